namespace Ironyard.Engine.Input;

/// <summary>
/// Keyboard, mouse and gamepad state for one frame, plus the pointer lock and visibility the game asks
/// for. The desktop host (or a test) reports key changes and pointer motion; <see cref="BeginFrame"/>
/// turns them into this frame's pressed/released sets. A tap within one frame counts as both.
/// </summary>
public sealed class InputService
{
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly bool[] _pendingDown = new bool[KeyCount];
    private readonly bool[] _pendingUp = new bool[KeyCount];
    private readonly List<char> _pendingText = new();
    private readonly List<char> _text = new();
    private Vector2 _pendingMouseDelta;
    private float _pendingScroll;

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Pointer movement this frame in pixels (mouse look reads this while the pointer is locked).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame.</summary>
    public float Scroll { get; private set; }

    /// <summary>Left stick (x right, y forward), -1 to 1.</summary>
    public Vector2 GamepadMove { get; set; }

    /// <summary>Right stick (x right, y up), -1 to 1.</summary>
    public Vector2 GamepadLook { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public IReadOnlyList<char> TypedText => _text;

    /// <summary>Whether the game wants the pointer locked to the window (mouse look).</summary>
    public bool PointerLocked { get; set; }

    /// <summary>Whether the game wants the pointer drawn.</summary>
    public bool PointerVisible { get; set; } = true;

    /// <summary>Set by the host while a full-screen overlay (an ad) holds the input: the game sees nothing.</summary>
    public bool Held { get; set; }

    public bool GetKey(KeyCode key) => !Held && _held[(int)key];

    /// <summary>Went down this frame.</summary>
    public bool GetKeyDown(KeyCode key) => !Held && _pressed[(int)key];

    /// <summary>Was released this frame (the device back key arrives as <see cref="KeyCode.Escape"/>).</summary>
    public bool GetKeyUp(KeyCode key) => !Held && _released[(int)key];

    // ---- feeding -------------------------------------------------------------------------------

    public void ReportKey(KeyCode key, bool down)
    {
        if (key == KeyCode.None)
            return;
        if (down) _pendingDown[(int)key] = true;
        else _pendingUp[(int)key] = true;
    }

    /// <summary>A press and release within one frame, as a quick tap or a test would make.</summary>
    public void Tap(KeyCode key)
    {
        ReportKey(key, true);
        ReportKey(key, false);
    }

    public void ReportMouse(Vector2 position, Vector2 delta)
    {
        MousePosition = position;
        _pendingMouseDelta += delta;
    }

    public void ReportScroll(float amount) => _pendingScroll += amount;

    public void ReportText(char c) => _pendingText.Add(c);

    /// <summary>Applies what was reported since the last frame. Call once at the start of each frame.</summary>
    public void BeginFrame()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            var wasHeld = _held[i];
            var down = _pendingDown[i];
            var up = _pendingUp[i];
            _pressed[i] = down && !wasHeld;
            _released[i] = up && (wasHeld || down);
            _held[i] = up ? false : (down || wasHeld);
            _pendingDown[i] = false;
            _pendingUp[i] = false;
        }
        MouseDelta = _pendingMouseDelta;
        _pendingMouseDelta = Vector2.Zero;
        Scroll = _pendingScroll;
        _pendingScroll = 0f;
        _text.Clear();
        _text.AddRange(_pendingText);
        _pendingText.Clear();
    }

    /// <summary>Lets go of every key (focus lost, scene change).</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            if (_held[i]) _pendingUp[i] = true;
        }
    }
}
