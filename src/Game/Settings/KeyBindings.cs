using Ironyard.Engine.Input;
using Ironyard.Kit.Player;

namespace Ironyard.Game.Settings;

/// <summary>
/// One keyboard key or mouse button per action. A key does one thing only: binding a key another
/// action holds swaps the two, so nothing is ever left on two actions or silently dropped. Gamepad
/// buttons are fixed and come on top of the bindings while the gamepad is switched on.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>Number of bindable actions.</summary>
    public static readonly int ActionCount = Enum.GetValues<BindingAction>().Length;

    private static readonly KeyCode[] Defaults =
    {
        KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D,
        KeyCode.LeftShift, KeyCode.Space, KeyCode.LeftControl, KeyCode.E, KeyCode.R,
        KeyCode.MouseLeft, KeyCode.MouseRight,
        KeyCode.Q, KeyCode.Z,
        KeyCode.Alpha1, KeyCode.Alpha2,
        KeyCode.Escape,
    };

    private static readonly KeyCode[] GamepadButtons =
    {
        KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.None,
        KeyCode.GamepadLeftStick, KeyCode.GamepadSouth, KeyCode.GamepadEast, KeyCode.GamepadRightShoulder, KeyCode.GamepadWest,
        KeyCode.GamepadRightTrigger, KeyCode.GamepadLeftTrigger,
        KeyCode.GamepadNorth, KeyCode.GamepadLeftShoulder,
        KeyCode.GamepadDpadLeft, KeyCode.GamepadDpadRight,
        KeyCode.GamepadStart,
    };

    // Second keys the kit has always offered (arrows, right-hand modifiers, C, the number row),
    // kept for as long as no binding takes them.
    private static readonly KeyCode[][] Alternates =
    {
        new[] { KeyCode.Up }, new[] { KeyCode.Down }, new[] { KeyCode.Left }, new[] { KeyCode.Right },
        new[] { KeyCode.RightShift }, Array.Empty<KeyCode>(), new[] { KeyCode.RightControl, KeyCode.C },
        Array.Empty<KeyCode>(), Array.Empty<KeyCode>(), Array.Empty<KeyCode>(), Array.Empty<KeyCode>(),
        Array.Empty<KeyCode>(), Array.Empty<KeyCode>(), Array.Empty<KeyCode>(), Array.Empty<KeyCode>(),
        Array.Empty<KeyCode>(),
    };

    private static readonly KitAction?[] KitActions =
    {
        KitAction.Forward, KitAction.Back, KitAction.Left, KitAction.Right,
        KitAction.Run, KitAction.Jump, KitAction.Crouch, KitAction.Use, KitAction.Reload,
        KitAction.Fire, KitAction.Aim,
        KitAction.NextWeapon, KitAction.PreviousWeapon,
        KitAction.Weapon1, KitAction.Weapon2,
        null,
    };

    private readonly KeyCode[] _keys = (KeyCode[])Defaults.Clone();

    /// <summary>Raised after any binding changed (once for a swap).</summary>
    public event Action? Changed;

    /// <summary>The key an action has out of the box.</summary>
    public static KeyCode DefaultKey(BindingAction action) => IsAction(action) ? Defaults[(int)action] : KeyCode.None;

    /// <summary>The fixed gamepad button of an action, or <see cref="KeyCode.None"/>.</summary>
    public static KeyCode GamepadButton(BindingAction action) => IsAction(action) ? GamepadButtons[(int)action] : KeyCode.None;

    /// <summary>Keyboard keys and mouse buttons can be bound; gamepad buttons and "none" cannot.</summary>
    public static bool IsBindable(KeyCode key) =>
        key > KeyCode.None && key < KeyCode.GamepadSouth && Enum.IsDefined(key);

    public static bool IsAction(BindingAction action) => (uint)action < (uint)ActionCount;

    /// <summary>The key of an action (<see cref="KeyCode.None"/> when unbound).</summary>
    public KeyCode this[BindingAction action] => KeyFor(action);

    public KeyCode KeyFor(BindingAction action) => IsAction(action) ? _keys[(int)action] : KeyCode.None;

    /// <summary>The action holding a key, or null.</summary>
    public BindingAction? ActionFor(KeyCode key)
    {
        if (key == KeyCode.None)
            return null;
        for (var i = 0; i < _keys.Length; i++)
            if (_keys[i] == key)
                return (BindingAction)i;
        return null;
    }

    /// <summary>Whether every action has its default key.</summary>
    public bool IsDefault
    {
        get
        {
            for (var i = 0; i < _keys.Length; i++)
                if (_keys[i] != Defaults[i])
                    return false;
            return true;
        }
    }

    /// <summary>Puts an action on a key. False (and nothing changes) for an unbindable key or action.</summary>
    public bool Bind(BindingAction action, KeyCode key) => Bind(action, key, out _);

    /// <summary>
    /// Puts an action on a key; the action that held the key gets this action's old key in exchange
    /// (<paramref name="swappedWith"/>). False, with nothing changed, for an unbindable key or action.
    /// </summary>
    public bool Bind(BindingAction action, KeyCode key, out BindingAction? swappedWith)
    {
        swappedWith = null;
        if (!IsAction(action) || !IsBindable(key))
            return false;
        var old = _keys[(int)action];
        if (old == key)
            return true;
        var holder = ActionFor(key);
        if (holder is { } other)
        {
            _keys[(int)other] = old;
            swappedWith = other;
        }
        _keys[(int)action] = key;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Leaves an action without a key.</summary>
    public void Unbind(BindingAction action)
    {
        if (!IsAction(action) || _keys[(int)action] == KeyCode.None)
            return;
        _keys[(int)action] = KeyCode.None;
        Changed?.Invoke();
    }

    /// <summary>Every action back on its default key.</summary>
    public void ResetToDefaults()
    {
        if (IsDefault)
            return;
        Array.Copy(Defaults, _keys, _keys.Length);
        Changed?.Invoke();
    }

    /// <summary>The action's key (or, with the gamepad on, its button) is down.</summary>
    public bool IsHeld(InputService input, BindingAction action, bool gamepad = false)
    {
        var key = KeyFor(action);
        if (key != KeyCode.None && input.GetKey(key))
            return true;
        var button = gamepad ? GamepadButton(action) : KeyCode.None;
        return button != KeyCode.None && input.GetKey(button);
    }

    /// <summary>The action's key (or, with the gamepad on, its button) went down this frame.</summary>
    public bool WasPressed(InputService input, BindingAction action, bool gamepad = false)
    {
        var key = KeyFor(action);
        if (key != KeyCode.None && input.GetKeyDown(key))
            return true;
        var button = gamepad ? GamepadButton(action) : KeyCode.None;
        return button != KeyCode.None && input.GetKeyDown(button);
    }

    /// <summary>
    /// Hands the bindings to the kit's controls: each action gets its bound key, the kit's usual second
    /// keys that no binding took, and its gamepad button while the gamepad is on. The primary gun is
    /// the kit's first weapon slot and the sniper its second; slots 3 to 9 keep the number row.
    /// </summary>
    public void ApplyTo(KitControls controls, bool gamepad)
    {
        var keys = new List<KeyCode>(4);
        for (var i = 0; i < ActionCount; i++)
        {
            if (KitActions[i] is not { } kitAction)
                continue;
            keys.Clear();
            if (_keys[i] != KeyCode.None)
                keys.Add(_keys[i]);
            foreach (var alternate in Alternates[i])
                if (ActionFor(alternate) is null)
                    keys.Add(alternate);
            if (gamepad && GamepadButtons[i] != KeyCode.None)
                keys.Add(GamepadButtons[i]);
            controls.Bind(kitAction, keys.ToArray());
        }
        for (var slot = 3; slot <= 9; slot++)
        {
            var key = KeyCode.Alpha0 + slot;
            controls.Bind(KitAction.Weapon1 + (slot - 1), ActionFor(key) is null ? new[] { key } : Array.Empty<KeyCode>());
        }
    }

    // Loading sets keys one by one and resolves clashes afterwards.
    internal void Set(BindingAction action, KeyCode key) => _keys[(int)action] = key;
}
