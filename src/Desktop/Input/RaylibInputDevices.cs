using Raylib_cs;

namespace Ironyard.Desktop.Input;

/// <summary>The real devices, through raylib.</summary>
public sealed class RaylibInputDevices : IInputDevices
{
    // raylib's automation event that marks a key as down.
    private const uint KeyDownEvent = 2;

    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public int NextCharPressed() => Raylib.GetCharPressed();

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public bool IsMouseButtonPressed(MouseButton button) => Raylib.IsMouseButtonPressed(button);

    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button);

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public Vector2 MouseDelta => Raylib.GetMouseDelta();

    public float MouseWheel => Raylib.GetMouseWheelMove();

    public bool IsGamepadAvailable(int pad) => Raylib.IsGamepadAvailable(pad);

    public bool IsGamepadButtonPressed(int pad, GamepadButton button) => Raylib.IsGamepadButtonPressed(pad, button);

    public bool IsGamepadButtonDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);

    public float GamepadAxis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);

    public void LockPointer() => Raylib.DisableCursor();

    public void UnlockPointer() => Raylib.EnableCursor();

    public void HidePointer() => Raylib.HideCursor();

    public void ShowPointer() => Raylib.ShowCursor();

    /// <summary>
    /// raylib's own F12 capture (built into its frame end) writes screenshotNNN.png into the working
    /// directory whenever it sees F12 go down between two polls. No flag turns it off, so just before
    /// each frame ends F12 is marked as already held: the poll then never sees it go down, and the
    /// game's own screenshot, taken from the key queue, is the only one.
    /// </summary>
    public static unsafe void HoldBackCaptureKey()
    {
        var hold = new AutomationEvent { Frame = 0, Type = KeyDownEvent };
        hold.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(hold);
    }
}
