using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Input;

namespace Ironyard.Game.Device;

/// <summary>
/// Turns a displayed model while a finger drags across the screen. On the desktop the finger is the
/// left mouse button held down; holding the right button as well counts as a second finger, which
/// stops the turning as a pinch would. Put it on the gun turning in the shop.
/// </summary>
public sealed class ObjectRoateWithTouch : Behaviour
{
    /// <summary>Degrees per second while the finger moves, however far it moves.</summary>
    public const float TurnSpeed = 200f;

    /// <summary>Frames of a touch that never turn the model (so a tap does not jerk it).</summary>
    public const int SettleFrames = 10;

    /// <summary>The model to turn.</summary>
    public SceneObject? m_objecttorotate;

    /// <summary>Horizontal touch positions, whole pixels.</summary>
    public float m_firstpoint;
    public float m_secondpoint;

    /// <summary>Frames since the current single touch began.</summary>
    public int m_inc;

    // The pointer stays put while it is locked to the window (mouse look), so follow its motion then.
    private float _x;

    /// <summary>How many fingers are down: the left button is the first, the right one a second beside it.</summary>
    public int TouchCount
    {
        get
        {
            var input = Services.Input;
            if (!input.GetKey(KeyCode.MouseLeft))
                return 0;
            return input.GetKey(KeyCode.MouseRight) ? 2 : 1;
        }
    }

    protected override void OnUpdate()
    {
        var input = Services.Input;
        _x = input.PointerLocked ? _x + input.MouseDelta.X : input.MousePosition.X;
        var touches = TouchCount;
        if (touches == 0)
        {
            m_inc = 0;
            return;
        }
        if (m_objecttorotate is null || touches != 1)
            return;

        if (m_inc == 0)
            m_firstpoint = m_secondpoint = MathF.Truncate(_x);
        m_inc++;
        if (m_inc <= SettleFrames)
            return;

        m_secondpoint = MathF.Truncate(_x);
        if (m_firstpoint > m_secondpoint)
            _Rotating(true);
        else if (m_firstpoint < m_secondpoint)
            _Rotating(false);
    }

    protected override void OnLateUpdate()
    {
        if (m_inc >= SettleFrames)
            m_firstpoint = MathF.Truncate(_x);
    }

    /// <summary>Turns the model about its own up axis, positive when <paramref name="m_right"/>, else the other way.</summary>
    public void _Rotating(bool m_right)
    {
        if (m_objecttorotate is null)
            return;
        var degrees = TurnSpeed * Clock.DeltaTime * (m_right ? 1f : -1f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);
        m_objecttorotate.LocalRotation = Quaternion.Normalize(m_objecttorotate.LocalRotation * turn);
    }
}
