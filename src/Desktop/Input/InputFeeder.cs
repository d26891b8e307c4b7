using Ironyard.Engine.Input;
using Raylib_cs;

namespace Ironyard.Desktop.Input;

/// <summary>
/// Carries the real keyboard, mouse and gamepad into the engine's input service once a frame, and
/// carries the game's wishes back to the window: pointer locked for mouse look, pointer shown or
/// hidden. Scripted key taps go through here too, so they look exactly like real keys.
/// Key presses come from the devices' queue of presses, not from comparing two frames, so a tap
/// shorter than a frame still counts; a key held on (the system's key repeat) is one press.
/// </summary>
public sealed class InputFeeder
{
    /// <summary>Frames of mouse motion dropped after the pointer locks or the window comes back: raylib reports a jump.</summary>
    public const int SettleFrames = 2;

    private const int MaxPads = 4;

    private readonly InputService _input;
    private readonly IInputDevices _devices;
    private readonly bool[] _carriedPress = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] _pressAgain = new bool[Enum.GetValues<KeyCode>().Length];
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
        : this(input, new RaylibInputDevices())
    {
    }

    public InputFeeder(InputService input, IInputDevices devices)
    {
        _input = input;
        _devices = devices;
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

    /// <summary>Whether a key went down this frame (queued presses included), whatever the game made of it.</summary>
    public bool WasPressed(KeyCode key) => key != KeyCode.None && _pressedNow[(int)key];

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
            // What was typed into a window in the background is not the game's.
            DrainQueues();
            Array.Clear(_pressedNow);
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
            _devices.LockPointer();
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
            _devices.HidePointer();
            _cursorHidden = true;
        }
        else if (!hide && _cursorHidden)
        {
            _devices.ShowPointer();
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
            _carriedPress[i] = false;
            _pressAgain[i] = false;
        }
        _input.GamepadMove = Vector2.Zero;
        _input.GamepadLook = Vector2.Zero;
    }

    private void UnlockCursor()
    {
        if (!_cursorLocked)
            return;
        _devices.UnlockPointer();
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
        Array.Clear(_carriedPress);
        Array.Clear(_pressAgain);
        _input.ReleaseAll();
        _input.GamepadMove = Vector2.Zero;
        _input.GamepadLook = Vector2.Zero;
    }

    private void ReadKeys()
    {
        Array.Clear(_downNow);
        Array.Clear(_pressedNow);
        // A key let go and pressed again between two frames, or pressed twice: the second press is
        // this frame's, so the game sees a release and then a fresh press.
        for (var i = 1; i < _pressedNow.Length; i++)
        {
            if (_carriedPress[i])
            {
                _pressedNow[i] = true;
                _carriedPress[i] = false;
            }
        }
        for (var guard = 0; guard < 64; guard++)
        {
            var key = _devices.NextKeyPressed();
            if (key == KeyboardKey.Null)
                break;
            var code = KeyMap.ToKeyCode(key);
            if (code == KeyCode.None)
                continue;
            var i = (int)code;
            if (_pressedNow[i] || _reportedDown[i])
                _pressAgain[i] = true;
            else
                _pressedNow[i] = true;
        }
        foreach (var (key, code) in KeyMap.Keyboard)
        {
            // F12 is held down in raylib's own state on purpose (see RaylibInputDevices): it only ever taps.
            if (key != KeyboardKey.F12 && _devices.IsKeyDown(key)) _downNow[(int)code] = true;
        }
        foreach (var (button, code) in KeyMap.Mouse)
        {
            if (_devices.IsMouseButtonPressed(button)) _pressedNow[(int)code] = true;
            if (_devices.IsMouseButtonDown(button)) _downNow[(int)code] = true;
        }
    }

    private void DrainQueues()
    {
        for (var guard = 0; guard < 64 && _devices.NextKeyPressed() != KeyboardKey.Null; guard++)
        {
        }
        for (var guard = 0; guard < 64 && _devices.NextCharPressed() > 0; guard++)
        {
        }
    }

    private void ReadGamepad()
    {
        // Pads come and go (and are often missing for the first frames): look every frame.
        if (_pad < 0 || !_devices.IsGamepadAvailable(_pad))
        {
            _pad = -1;
            for (var i = 0; i < MaxPads; i++)
            {
                if (_devices.IsGamepadAvailable(i))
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
                if (_devices.IsGamepadButtonPressed(_pad, button)) _pressedNow[(int)code] = true;
                if (_devices.IsGamepadButtonDown(_pad, button)) _downNow[(int)code] = true;
            }
            // Some pads report their triggers only as axes (-1 at rest, 1 fully pulled).
            if (_devices.GamepadAxis(_pad, GamepadAxis.LeftTrigger) > 0.3f) _downNow[(int)KeyCode.GamepadLeftTrigger] = true;
            if (_devices.GamepadAxis(_pad, GamepadAxis.RightTrigger) > 0.3f) _downNow[(int)KeyCode.GamepadRightTrigger] = true;
            _input.GamepadMove = StickShaping.Shape(_devices.GamepadAxis(_pad, GamepadAxis.LeftX), _devices.GamepadAxis(_pad, GamepadAxis.LeftY));
            _input.GamepadLook = StickShaping.Shape(_devices.GamepadAxis(_pad, GamepadAxis.RightX), _devices.GamepadAxis(_pad, GamepadAxis.RightY));
        }
        else
        {
            _input.GamepadMove = Vector2.Zero;
            _input.GamepadLook = Vector2.Zero;
        }
    }

    // Turns this frame's device state into key reports: down on a press (even one already let go),
    // up once no device holds the key any more. A second press of a key the game still sees held is
    // a release now and the press next frame, so neither is lost.
    private void Report()
    {
        for (var i = 1; i < _reportedDown.Length; i++)
        {
            var again = _pressAgain[i];
            _pressAgain[i] = false;
            if (again)
            {
                _carriedPress[i] = true;
                if (!_pressedNow[i])
                {
                    // Held, let go and pressed again: the release now, the press next frame.
                    _input.ReportKey((KeyCode)i, false);
                    _reportedDown[i] = false;
                    continue;
                }
            }
            if (_pressedNow[i] || (_downNow[i] && !_reportedDown[i]))
            {
                _input.ReportKey((KeyCode)i, true);
                _reportedDown[i] = true;
            }
            if (_reportedDown[i] && (!_downNow[i] || again))
            {
                _input.ReportKey((KeyCode)i, false);
                _reportedDown[i] = false;
            }
        }
    }

    private void ReadMouse()
    {
        var delta = _devices.MouseDelta;
        if (_settle > 0)
        {
            _settle--;
            delta = Vector2.Zero;
        }
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y) || Autoplay)
            delta = Vector2.Zero;
        _input.ReportMouse(_devices.MousePosition, delta);
        var wheel = _devices.MouseWheel;
        if (wheel != 0f && float.IsFinite(wheel) && !Autoplay)
            _input.ReportScroll(wheel);
    }

    private void ReadText()
    {
        // Drains raylib's queue of typed characters; anything outside the BMP arrives as a surrogate pair.
        for (var guard = 0; guard < 64; guard++)
        {
            var codepoint = _devices.NextCharPressed();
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
