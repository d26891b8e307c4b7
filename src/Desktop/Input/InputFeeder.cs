using Ironyard.Engine.Input;
using Raylib_cs;

namespace Ironyard.Desktop.Input;

/// <summary>
/// Carries the real keyboard, mouse and gamepad into the engine's input service once a frame, and
/// carries the game's wishes back to the window: pointer locked for mouse look, pointer shown or
/// hidden. Scripted key taps go through here too, so they look exactly like real keys.
/// </summary>
public sealed class InputFeeder
{
    /// <summary>Frames of mouse motion dropped after the pointer locks or the window comes back: raylib reports a jump.</summary>
    public const int SettleFrames = 2;

    private const int MaxPads = 4;

    private readonly InputService _input;
    private readonly bool[] _reportedDown = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] _downNow = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] _pressedNow = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly List<KeyCode> _releaseNextFrame = new();
    private readonly List<KeyCode> _scriptedUp = new();
    private bool _cursorLocked;
    private bool _cursorHidden;
    private bool _wasFocused = true;
    private int _settle;
    private int _pad = -1;

    public InputFeeder(InputService input)
    {
        _input = input;
    }

    /// <summary>
    /// The game plays itself (--autoplay): the real devices stand back so they cannot fight the bot.
    /// Only Esc (pause, back) and the F keys still come through; the pointer is never locked.
    /// </summary>
    public bool Autoplay { get; set; }

    /// <summary>Whether the pointer is locked to the window right now.</summary>
    public bool CursorLocked => _cursorLocked;

    /// <summary>The gamepad in use, or -1.</summary>
    public int Gamepad => _pad;

    /// <summary>A key pressed by a script this frame and let go next frame; a key with a character on its cap types it too.</summary>
    public void TapScripted(KeyCode key, char typed = '\0')
    {
        if (typed != '\0')
            _input.ReportText(typed);
        if (key == KeyCode.None)
            return;
        _input.ReportKey(key, true);
        _releaseNextFrame.Add(key);
    }

    /// <summary>
    /// Reads the devices and reports them, then starts the engine's input frame. Without focus the
    /// game hears nothing and every held key is let go, so nothing sticks down behind an alt-tab.
    /// </summary>
    public void Feed(bool focused)
    {
        _scriptedUp.Clear();
        _scriptedUp.AddRange(_releaseNextFrame);
        _releaseNextFrame.Clear();
        foreach (var key in _scriptedUp)
            _input.ReportKey(key, false);

        if (!focused)
        {
            if (_wasFocused)
            {
                ReleaseEverything();
                UnlockCursor();
            }
            _wasFocused = false;
            _input.BeginFrame();
            return;
        }
        if (!_wasFocused)
            _settle = SettleFrames;
        _wasFocused = true;

        ReadKeys();
        ReadMouse();
        ReadGamepad();
        if (Autoplay)
        {
            KeepOnlyAutoplayKeys();
        }
        Report();
        ReadText();
        _input.BeginFrame();
    }

    /// <summary>After the frame: follows the game's wish for a locked or hidden pointer.</summary>
    public void ApplyPointerWishes(bool focused)
    {
        var wantLock = focused && _input.PointerLocked && !_input.Held && !Autoplay;
        if (wantLock && !_cursorLocked)
        {
            Raylib.DisableCursor();
            _cursorLocked = true;
            _settle = SettleFrames;
        }
        else if (!wantLock && _cursorLocked)
        {
            UnlockCursor();
        }
        if (_cursorLocked)
            return;
        var hide = !_input.PointerVisible && !_input.Held;
        if (hide && !_cursorHidden)
        {
            Raylib.HideCursor();
            _cursorHidden = true;
        }
        else if (!hide && _cursorHidden)
        {
            Raylib.ShowCursor();
            _cursorHidden = false;
        }
    }

    // While the bot plays: Esc and the F keys only; no pointer motion, wheel, pad or typing.
    private void KeepOnlyAutoplayKeys()
    {
        for (var i = 1; i < _downNow.Length; i++)
        {
            var code = (KeyCode)i;
            if (code == KeyCode.Escape || code is >= KeyCode.F1 and <= KeyCode.F12)
            {
                continue;
            }
            _downNow[i] = false;
            _pressedNow[i] = false;
        }
        _input.GamepadMove = Vector2.Zero;
        _input.GamepadLook = Vector2.Zero;
    }

    private void UnlockCursor()
    {
        if (!_cursorLocked)
            return;
        Raylib.EnableCursor();
        _cursorLocked = false;
        _cursorHidden = false;
    }

    private void ReleaseEverything()
    {
        for (var i = 0; i < _reportedDown.Length; i++)
        {
            if (!_reportedDown[i])
                continue;
            _reportedDown[i] = false;
            _input.ReportKey((KeyCode)i, false);
        }
        _input.ReleaseAll();
        _input.GamepadMove = Vector2.Zero;
        _input.GamepadLook = Vector2.Zero;
    }

    private void ReadKeys()
    {
        Array.Clear(_downNow);
        Array.Clear(_pressedNow);
        foreach (var (key, code) in KeyMap.Keyboard)
        {
            if (Raylib.IsKeyPressed(key)) _pressedNow[(int)code] = true;
            if (Raylib.IsKeyDown(key)) _downNow[(int)code] = true;
        }
        foreach (var (button, code) in KeyMap.Mouse)
        {
            if (Raylib.IsMouseButtonPressed(button)) _pressedNow[(int)code] = true;
            if (Raylib.IsMouseButtonDown(button)) _downNow[(int)code] = true;
        }
    }

    private void ReadGamepad()
    {
        // Pads come and go (and are often missing for the first frames): look every frame.
        if (_pad < 0 || !Raylib.IsGamepadAvailable(_pad))
        {
            _pad = -1;
            for (var i = 0; i < MaxPads; i++)
            {
                if (Raylib.IsGamepadAvailable(i))
                {
                    _pad = i;
                    break;
                }
            }
        }
        _input.GamepadConnected = _pad >= 0;
        if (_pad >= 0)
        {
            foreach (var (button, code) in KeyMap.Gamepad)
            {
                if (Raylib.IsGamepadButtonPressed(_pad, button)) _pressedNow[(int)code] = true;
                if (Raylib.IsGamepadButtonDown(_pad, button)) _downNow[(int)code] = true;
            }
            // Some pads report their triggers only as axes (-1 at rest, 1 fully pulled).
            if (Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftTrigger) > 0.3f) _downNow[(int)KeyCode.GamepadLeftTrigger] = true;
            if (Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.RightTrigger) > 0.3f) _downNow[(int)KeyCode.GamepadRightTrigger] = true;
            _input.GamepadMove = StickShaping.Shape(Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftY));
            _input.GamepadLook = StickShaping.Shape(Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.RightY));
        }
        else
        {
            _input.GamepadMove = Vector2.Zero;
            _input.GamepadLook = Vector2.Zero;
        }
    }

    // Turns this frame's device state into key reports: down on a press (even one already let go),
    // up once no device holds the key any more.
    private void Report()
    {
        for (var i = 1; i < _reportedDown.Length; i++)
        {
            if (_pressedNow[i] || (_downNow[i] && !_reportedDown[i]))
            {
                _input.ReportKey((KeyCode)i, true);
                _reportedDown[i] = true;
            }
            if (_reportedDown[i] && !_downNow[i])
            {
                _input.ReportKey((KeyCode)i, false);
                _reportedDown[i] = false;
            }
        }
    }

    private void ReadMouse()
    {
        var delta = Raylib.GetMouseDelta();
        if (_settle > 0)
        {
            _settle--;
            delta = Vector2.Zero;
        }
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y) || Autoplay)
            delta = Vector2.Zero;
        _input.ReportMouse(Raylib.GetMousePosition(), delta);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && float.IsFinite(wheel) && !Autoplay)
            _input.ReportScroll(wheel);
    }

    private void ReadText()
    {
        // Drains raylib's queue of typed characters; anything outside the BMP arrives as a surrogate pair.
        for (var guard = 0; guard < 64; guard++)
        {
            var codepoint = Raylib.GetCharPressed();
            if (codepoint <= 0)
                break;
            if (Autoplay)
                continue;
            if (codepoint < 0x10000)
            {
                if (codepoint is < 0xD800 or > 0xDFFF)
                    _input.ReportText((char)codepoint);
            }
            else if (codepoint <= 0x10FFFF)
            {
                var v = codepoint - 0x10000;
                _input.ReportText((char)(0xD800 + (v >> 10)));
                _input.ReportText((char)(0xDC00 + (v & 0x3FF)));
            }
        }
    }
}
