using Ironyard.Engine;
using Ironyard.Engine.Navigation;
using Ironyard.Engine.Rendering;

namespace Ironyard.Kit.Npc;

/// <summary>
/// Poses a soldier's parts each frame from what he is doing: legs that walk and run in step with his
/// speed over the ground (and the body bobbing and leaning into a run), the rifle carried low on the
/// move and raised to the shoulder when he fights, the upper body turned toward his target, a flinch
/// when he is hit, legs dangling and hands up on the lines while he hangs under a parachute, and a
/// dip on landing. Leaves the body alone once he has died (the fall poses it then).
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

    /// <summary>Furthest the upper body turns from the hips toward a target, degrees.</summary>
    public float maxTwist = 55f;

    /// <summary>Set, the rifle is up (true) or carried (false) whatever the brain says (the line-up view).</summary>
    public bool? holdAim;

    /// <summary>Set, the point the upper body turns to instead of the brain's target.</summary>
    public Vector3? aimAt;

    // The hips: the upper body turns and leans about this point of the body model.
    private static readonly Vector3 Hips = new(0f, 0.85f, 0f);

    private NavAgent? _agent;
    private KitNpcHealth? _health;
    private KitNpcBrain? _brain;
    private SceneObject? _body;
    private readonly Part[] _upper = new Part[5];
    private int _upperCount;
    private Part _armL;
    private Part _armR;
    private Part _rifle;
    private Part _legL;
    private Part _legR;
    private float _speed;
    private bool _cleared;
    private Vector3 _last;
    private float _phase;
    private float _swing;
    private float _run;
    private float _aim;
    private float _twist;
    private float _flinch;
    private float _flinchSide;
    private float _hang;
    private float _land;
    private float _lastHitPoints = float.NaN;

    /// <summary>0 carrying the rifle low, 1 at the shoulder.</summary>
    public float Aim => _aim;

    /// <summary>Degrees the upper body is turned from the hips (toward the target).</summary>
    public float Twist => _twist;

    /// <summary>1 just after a hit, falling to 0 within a quarter of a second.</summary>
    public float Flinch => _flinch;

    /// <summary>1 while hanging under a parachute.</summary>
    public float Hang => _hang;

    /// <summary>Leg swing in degrees at this frame (the left leg's; the right is its mirror).</summary>
    public float LegSwing { get; private set; }

    protected override void OnWake()
    {
        _agent = GetComponent<NavAgent>();
        _health = GetComponent<KitNpcHealth>();
        _brain = GetComponent<KitNpcBrain>();
        _body = _health?.bodyModel ?? (SceneObject.ChildCount > 0 ? SceneObject.GetChild(0) : null);
        if (_body is not null)
        {
            AddUpper(_body.Find("Torso"));
            AddUpper(_body.Find("Head"));
            _rifle = AddUpper(_body.Find("Rifle"));
        }
        _armL = AddUpper(armLeft);
        _armR = AddUpper(armRight);
        if (legLeft is not null)
            _legL = new Part(legLeft, legLeft.LocalPosition, legLeft.LocalRotation, legLeft.GetComponent<MeshRenderer>());
        if (legRight is not null)
            _legR = new Part(legRight, legRight.LocalPosition, legRight.LocalRotation, legRight.GetComponent<MeshRenderer>());
        _last = Position;
    }

    private Part AddUpper(SceneObject? o)
    {
        if (o is null)
            return default;
        var p = new Part(o, o.LocalPosition, o.LocalRotation, o.GetComponent<MeshRenderer>());
        if (_upperCount < _upper.Length)
            _upper[_upperCount++] = p;
        return p;
    }

    protected override void OnUpdate()
    {
        if (_health is { IsDead: true })
        {
            // The fall takes the parts as they stand; the drawn pose goes back to them.
            if (!_cleared)
            {
                _cleared = true;
                ClearPlacements();
            }
            return;
        }
        _cleared = false;
        var dt = Clock.DeltaTime;
        if (dt <= 0f)
            return;
        var here = Position;
        var speed = MathUtil.FlatDistance(here, _last) / dt;
        _last = here;
        if (_agent is { IsLive: true } agent)
            speed = MathF.Min(speed, new Vector2(agent.Velocity.X, agent.Velocity.Z).Length() + 0.5f);
        _speed = speed;

        // Ease in and out of the walk so a stop does not freeze a leg in mid-air.
        _swing = MathUtil.MoveTowards(_swing, MathUtil.Clamp01(speed / 1.5f), dt * 4f);
        _run = MathUtil.MoveTowards(_run, MathUtil.Clamp01((speed - 2.2f) / 1.8f), dt * 3f);
        _phase += speed * cadence * dt * MathF.PI * 2f;
        if (_phase > MathF.PI * 2f)
            _phase -= MathF.PI * 2f;

        var fighting = holdAim ?? (_brain is { } brain && (brain.State == KitNpcState.Attack || brain.CanSeePlayer && brain.IsHostile));
        _aim = MathUtil.MoveTowards(_aim, fighting ? 1f : 0f, dt * 5f);
        _twist = MathUtil.MoveTowards(_twist, fighting ? TwistToTarget() : 0f, dt * 240f);

        // A hit shows as a drop in hit points: the upper body jolts back and a little aside.
        if (_health is not null)
        {
            var hp = _health.hitPoints;
            if (hp < _lastHitPoints - 0.01f)
            {
                _flinch = 1f;
                _flinchSide = Vector3.Dot(_health.LastHit.Direction, SceneObject.Right) >= 0f ? 1f : -1f;
            }
            _lastHitPoints = hp;
        }
        _flinch = MathUtil.MoveTowards(_flinch, 0f, dt * 4f);

        var hanging = _agent is not null && _agent.BaseOffset > 0.1f;
        if (_hang > 0.5f && !hanging)
            _land = 1f;
        _hang = MathUtil.MoveTowards(_hang, hanging ? 1f : 0f, dt * 3f);
        _land = MathUtil.MoveTowards(_land, 0f, dt * 2.5f);

        Pose();
    }

    private float TwistToTarget()
    {
        Vector3 point;
        if (aimAt is { } at)
            point = at;
        else if (_brain?.Target is { IsDestroyed: false } target)
            point = target.Position;
        else
            return 0f;
        var to = point - Position;
        if (to.X * to.X + to.Z * to.Z < 1e-4f)
            return 0f;
        var d = (MathUtil.YawOf(to) - MathUtil.YawOf(SceneObject.Forward)) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return Math.Clamp(d, -maxTwist, maxTwist);
    }

    // The pose is drawn, not felt: every part keeps the transform the walk always gave it (legs and
    // arms swinging about their joints), so the hit shapes on the parts sit where they always sat, and
    // the rest of the pose goes into each part's mesh placement.
    private void Pose()
    {
        var t = _phase;
        // What the parts' own transforms do (and their hit shapes with them).
        var oldLeg = MathF.Sin(t) * stride * MathF.Min(1.4f, 0.6f + _speed * 0.25f) * _swing;
        var oldSway = MathF.Sin(t) * 4f * _swing;
        var legLRot = MathUtil.Euler(oldLeg, 0f, 0f);
        var legRRot = MathUtil.Euler(-oldLeg, 0f, 0f);
        if (legLeft is not null)
            legLeft.LocalRotation = legLRot;
        if (legRight is not null)
            legRight.LocalRotation = legRRot;
        if (_armL.Object is not null)
            _armL.Object.LocalRotation = MathUtil.Euler(oldSway, 0f, 0f) * _armL.Rotation;
        if (_armR.Object is not null)
            _armR.Object.LocalRotation = MathUtil.Euler(-oldSway, 0f, 0f) * _armR.Rotation;

        // What is drawn.
        var walkLeg = MathF.Sin(t) * stride * MathF.Min(1.5f, 0.6f + _run * 0.6f + _swing * 0.3f) * _swing;
        var dangle = MathF.Sin((float)Clock.Time * 1.3f) * 6f;
        var leg = MathUtil.Lerp(walkLeg, dangle, _hang);
        LegSwing = leg;
        var legForward = 12f * _hang;
        // A bob at every footfall, a dip on landing.
        var bob = new Vector3(0f, MathF.Abs(MathF.Sin(t)) * (0.025f + 0.035f * _run) * _swing - 0.16f * _land * _land, 0f);
        Place(_legL, legLRot, MathUtil.Euler(leg + legForward, 0f, -3f * _hang), Vector3.Zero, bob);
        Place(_legR, legRRot, MathUtil.Euler(-leg + legForward, 0f, 3f * _hang), Vector3.Zero, bob);

        // Upper body about the hips: turned toward the target, leaning into a run, thrown back by a hit.
        var upper = MathUtil.Euler(-9f * _run - 6f * _land + 14f * _flinch, _twist, 6f * _flinch * _flinchSide);
        var carry = 1f - _aim;
        var swayArm = MathF.Sin(t) * 5f * _swing * carry;
        for (var i = 0; i < _upperCount; i++)
        {
            var p = _upper[i];
            if (p.Object.IsDestroyed)
                continue;
            var objectRotation = p.Object.LocalRotation;
            var local = p.Rotation;
            var offset = Vector3.Zero;
            if (ReferenceEquals(p.Object, _rifle.Object))
            {
                // Carried: muzzle down across the body; hanging: slung low.
                local = MathUtil.Euler(-28f * carry - 40f * _hang, 8f * carry, 0f) * local;
                offset = new Vector3(-0.04f * carry, -0.12f * carry - 0.1f * _hang, 0.06f * carry);
            }
            else if (ReferenceEquals(p.Object, _armL.Object) || ReferenceEquals(p.Object, _armR.Object))
            {
                var left = ReferenceEquals(p.Object, _armL.Object);
                var down = MathUtil.Euler(-22f * carry + (left ? swayArm : -swayArm), 0f, 0f) * local;
                // Hanging: both hands up on the lines.
                local = Quaternion.Slerp(down, MathUtil.Euler(165f, 0f, left ? -14f : 14f), _hang);
            }
            var moved = Hips + Vector3.Transform(p.Position + offset - Hips, upper) - p.Position;
            Place(p, objectRotation, upper * local, moved, bob);
        }
    }

    // Draws a part at rotation `drawn` and `moved` + `bob` from its place (both in the body's space)
    // while its object stays at `objectRotation`.
    private static void Place(in Part p, Quaternion objectRotation, Quaternion drawn, Vector3 moved, Vector3 bob)
    {
        if (p.Renderer is null)
            return;
        var back = Quaternion.Inverse(objectRotation);
        p.Renderer.MeshRotation = Quaternion.Normalize(back * drawn);
        p.Renderer.MeshOffset = Vector3.Transform(moved + bob, back);
    }

    private void ClearPlacements()
    {
        for (var i = 0; i < _upperCount; i++)
            Clear(_upper[i]);
        Clear(_legL);
        Clear(_legR);
    }

    private static void Clear(in Part p)
    {
        if (p.Renderer is null)
            return;
        p.Renderer.MeshRotation = Quaternion.Identity;
        p.Renderer.MeshOffset = Vector3.Zero;
    }

    private readonly record struct Part(SceneObject Object, Vector3 Position, Quaternion Rotation, MeshRenderer? Renderer);
}
