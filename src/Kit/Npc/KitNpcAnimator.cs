using Ironyard.Engine;
using Ironyard.Engine.Navigation;

namespace Ironyard.Kit.Npc;

/// <summary>
/// Walks a soldier's legs and arms in step with its speed over the ground. Leaves the body alone
/// once it has died (the fall poses it then).
/// </summary>
public sealed class KitNpcAnimator : Behaviour
{
    public SceneObject? legLeft;
    public SceneObject? legRight;
    public SceneObject? armLeft;
    public SceneObject? armRight;

    /// <summary>Leg swing at a walk, degrees either way.</summary>
    public float stride = 28f;

    /// <summary>Strides per metre walked.</summary>
    public float cadence = 0.9f;

    private NavAgent? _agent;
    private KitNpcHealth? _health;
    private Quaternion _armLeftRest = Quaternion.Identity;
    private Quaternion _armRightRest = Quaternion.Identity;
    private Vector3 _last;
    private float _phase;
    private float _swing;

    protected override void OnWake()
    {
        _agent = GetComponent<NavAgent>();
        _health = GetComponent<KitNpcHealth>();
        if (armLeft is not null)
            _armLeftRest = armLeft.LocalRotation;
        if (armRight is not null)
            _armRightRest = armRight.LocalRotation;
        _last = Position;
    }

    protected override void OnUpdate()
    {
        if (_health is { IsDead: true })
            return;
        var dt = Clock.DeltaTime;
        if (dt <= 0f)
            return;
        var here = Position;
        var speed = MathUtil.FlatDistance(here, _last) / dt;
        _last = here;
        if (_agent is { IsLive: true } agent)
            speed = MathF.Min(speed, new Vector2(agent.Velocity.X, agent.Velocity.Z).Length() + 0.5f);

        // Ease in and out of the walk so a stop does not freeze a leg in mid-air.
        var target = MathUtil.Clamp01(speed / 1.5f);
        _swing = MathUtil.MoveTowards(_swing, target, dt * 4f);
        _phase += speed * cadence * dt * MathF.PI * 2f;
        if (_phase > MathF.PI * 2f)
            _phase -= MathF.PI * 2f;

        var leg = MathF.Sin(_phase) * stride * MathF.Min(1.4f, 0.6f + speed * 0.25f) * _swing;
        if (legLeft is not null)
            legLeft.LocalRotation = MathUtil.Euler(leg, 0f, 0f);
        if (legRight is not null)
            legRight.LocalRotation = MathUtil.Euler(-leg, 0f, 0f);
        var sway = MathF.Sin(_phase) * 4f * _swing;
        if (armLeft is not null)
            armLeft.LocalRotation = MathUtil.Euler(sway, 0f, 0f) * _armLeftRest;
        if (armRight is not null)
            armRight.LocalRotation = MathUtil.Euler(-sway, 0f, 0f) * _armRightRest;
    }
}
