using Ironyard.Engine.Input;

namespace Ironyard.Kit.Player;

/// <summary>
/// Which keys and buttons do what. Every action takes any number of keys (a keyboard key and a
/// gamepad button, say); <see cref="Bind"/> replaces them. The sticks come from the input service.
/// </summary>
public sealed class KitControls
{
    private static readonly int ActionCount = Enum.GetValues<KitAction>().Length;

    private readonly KeyCode[][] _keys = new KeyCode[ActionCount][];

    public KitControls()
    {
        ResetToDefaults();
    }

    /// <summary>WASD or arrows, Shift run, Space jump, Ctrl or C crouch, E use, R reload, mouse fire and aim, 1 to 9 and the wheel for guns.</summary>
    public void ResetToDefaults()
    {
        Bind(KitAction.Forward, KeyCode.W, KeyCode.Up);
        Bind(KitAction.Back, KeyCode.S, KeyCode.Down);
        Bind(KitAction.Left, KeyCode.A, KeyCode.Left);
        Bind(KitAction.Right, KeyCode.D, KeyCode.Right);
        Bind(KitAction.Run, KeyCode.LeftShift, KeyCode.RightShift, KeyCode.GamepadLeftStick);
        Bind(KitAction.Jump, KeyCode.Space, KeyCode.GamepadSouth);
        Bind(KitAction.Crouch, KeyCode.LeftControl, KeyCode.RightControl, KeyCode.C, KeyCode.GamepadEast);
        Bind(KitAction.Use, KeyCode.E, KeyCode.GamepadRightShoulder);
        Bind(KitAction.Reload, KeyCode.R, KeyCode.GamepadWest);
        Bind(KitAction.Fire, KeyCode.MouseLeft, KeyCode.GamepadRightTrigger);
        Bind(KitAction.Aim, KeyCode.MouseRight, KeyCode.GamepadLeftTrigger);
        Bind(KitAction.NextWeapon, KeyCode.GamepadNorth);
        Bind(KitAction.PreviousWeapon, KeyCode.GamepadLeftShoulder);
        for (var i = 0; i < 9; i++)
            Bind(KitAction.Weapon1 + i, KeyCode.Alpha1 + i);
    }

    /// <summary>Gives an action new keys (none leaves it unbound).</summary>
    public void Bind(KitAction action, params KeyCode[] keys)
    {
        if ((uint)action >= (uint)ActionCount)
            return;
        _keys[(int)action] = keys is null ? Array.Empty<KeyCode>() : (KeyCode[])keys.Clone();
    }

    public ReadOnlySpan<KeyCode> KeysOf(KitAction action) =>
        (uint)action < (uint)ActionCount ? _keys[(int)action] : ReadOnlySpan<KeyCode>.Empty;

    /// <summary>Any of the action's keys is down.</summary>
    public bool IsHeld(InputService input, KitAction action)
    {
        foreach (var k in KeysOf(action))
            if (input.GetKey(k))
                return true;
        return false;
    }

    /// <summary>One of the action's keys went down this frame.</summary>
    public bool WasPressed(InputService input, KitAction action)
    {
        foreach (var k in KeysOf(action))
            if (input.GetKeyDown(k))
                return true;
        return false;
    }
}
