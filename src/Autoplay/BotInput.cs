using System.Numerics;
using Ironyard.Engine.Input;
using Ironyard.Kit.Player;

namespace Ironyard.Autoplay;

/// <summary>
/// The bot's hands: each decision says which keys it wants held this frame, which to tap and how far
/// to move the mouse, and <see cref="Flush"/> reports exactly that to the input service, as a keyboard
/// and a mouse would. Keys are found through the player's own bindings, so a rebound key is the one pressed.
/// </summary>
internal sealed class BotInput
{
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private readonly InputService _input;
    private readonly bool[] _want = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _tap = new bool[KeyCount];
    private Vector2 _mouse;

    public BotInput(InputService input) => _input = input;

    public InputService Service => _input;

    /// <summary>Holds a key down for this frame (it is let go in the first frame nobody asks for it).</summary>
    public void Hold(KeyCode key)
    {
        if (key != KeyCode.None)
            _want[(int)key] = true;
    }

    /// <summary>Press and release within the frame: one press of a button.</summary>
    public void Tap(KeyCode key)
    {
        if (key != KeyCode.None)
            _tap[(int)key] = true;
    }

    public void Hold(KitControls controls, KitAction action) => Hold(KeyOf(controls, action));

    public void Tap(KitControls controls, KitAction action) => Tap(KeyOf(controls, action));

    /// <summary>Mouse movement in pixels, added up over the frame.</summary>
    public void Look(Vector2 pixels)
    {
        if (float.IsFinite(pixels.X) && float.IsFinite(pixels.Y))
            _mouse += pixels;
    }

    /// <summary>The first keyboard or mouse key bound to an action (the pad's buttons are for pads); None when unbound.</summary>
    public static KeyCode KeyOf(KitControls controls, KitAction action)
    {
        foreach (var k in controls.KeysOf(action))
            if (k is not KeyCode.None && k < KeyCode.GamepadSouth)
                return k;
        return KeyCode.None;
    }

    /// <summary>Reports this frame's wishes and starts collecting the next frame's.</summary>
    public void Flush()
    {
        for (var i = 1; i < KeyCount; i++)
        {
            var key = (KeyCode)i;
            if (_want[i])
            {
                // Held again after the host let everything go (focus lost): the key is still meant to be down.
                if (!_down[i] || (!_input.Held && !_input.GetKey(key)))
                    _input.ReportKey(key, true);
                _down[i] = true;
            }
            else if (_down[i])
            {
                _input.ReportKey(key, false);
                _down[i] = false;
            }
            if (_tap[i] && !_down[i])
                _input.Tap(key);
            _want[i] = false;
            _tap[i] = false;
        }
        _input.ReportMouse(_input.MousePosition, _mouse);
        _mouse = Vector2.Zero;
    }

    /// <summary>Lets go of every key the bot holds (the next flush reports it).</summary>
    public void Clear()
    {
        Array.Clear(_want);
        Array.Clear(_tap);
        _mouse = Vector2.Zero;
    }
}
