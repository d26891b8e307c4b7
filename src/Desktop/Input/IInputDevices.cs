using Raylib_cs;

namespace Ironyard.Desktop.Input;

/// <summary>
/// What <see cref="InputFeeder"/> reads from the keyboard, mouse and pads and asks of the pointer:
/// raylib in the game, a scripted stand-in in the feeder's own tests.
/// </summary>
public interface IInputDevices
{
    /// <summary>
    /// The next key pressed since the last poll, oldest first; <see cref="KeyboardKey.Null"/> once the
    /// queue is empty. A press and release that both fell between two frames is still in here.
    /// </summary>
    KeyboardKey NextKeyPressed();

    /// <summary>The next character typed since the last poll as a code point; 0 once the queue is empty.</summary>
    int NextCharPressed();

    bool IsKeyDown(KeyboardKey key);

    bool IsMouseButtonPressed(MouseButton button);

    bool IsMouseButtonDown(MouseButton button);

    Vector2 MousePosition { get; }

    Vector2 MouseDelta { get; }

    float MouseWheel { get; }

    bool IsGamepadAvailable(int pad);

    bool IsGamepadButtonPressed(int pad, GamepadButton button);

    bool IsGamepadButtonDown(int pad, GamepadButton button);

    float GamepadAxis(int pad, GamepadAxis axis);

    void LockPointer();

    void UnlockPointer();

    void HidePointer();

    void ShowPointer();
}
