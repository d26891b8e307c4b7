namespace Ironyard.Engine.Physics;

/// <summary>
/// An upright capsule moved by code: <see cref="Move"/> slides it along solid colliders, steps it up
/// kerbs and stairs no higher than <see cref="StepOffset"/>, and reports what it touched. The caller
/// applies gravity (or uses <see cref="SimpleMove"/>). The capsule stays upright whatever the
/// object's rotation; <see cref="Center"/> is in the object's local space. A controller is itself a
/// collider: rays hit it, and it takes part in triggers like a body.
/// </summary>
public sealed class CharacterController : Collider
{
    // Moves are cut into steps no longer than this share of the radius, so even a thin wall is met
    // before the capsule's core can pass its middle.
    private const float StepShareOfRadius = 0.5f;
    private const int MaxSubsteps = 256;
    private const int ResolveIterations = 4;

    // Marks a touch of real floor (not a kerb edge) while moving; never reported outside.
    private const CollisionFlags FloorContact = (CollisionFlags)0x100;

    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _fallSpeed;
    private bool _warnedNotLive;
    private bool _warnedBadMotion;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    /// <summary>End to end, caps included.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    /// <summary>Tallest ledge the controller walks up without jumping.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest ground, in degrees, that counts as floor; steeper is wall.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Surfaces this close count as touched (for grounding and flags) without any overlap.</summary>
    public float SkinWidth { get; set; } = 0.08f;

    /// <summary>Pull used by <see cref="SimpleMove"/>.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Standing on floor after the last move.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>How fast the last move actually went (displacement over the frame time).</summary>
    public Vector3 Velocity { get; private set; }

    internal override WorldShape ComputeShape()
    {
        var o = SceneObject;
        var s = Vector3.Abs(o.LossyScale);
        var radius = MathF.Abs(Sane(_radius, 0.5f, "radius")) * MathF.Max(s.X, s.Z);
        var height = MathF.Abs(Sane(_height, 2f, "height")) * s.Y;
        var half = MathF.Max(height * 0.5f - radius, 0f);
        var center = Vector3.Transform(Sane(_center, Vector3.Zero, "center"), o.WorldMatrix);
        return WorldShape.Capsule(center - Vector3.UnitY * half, center + Vector3.UnitY * half, radius);
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, this frame), sliding along what it meets.
    /// Returns what the capsule touched on the way. The move is cut into steps of half a radius, so
    /// nothing thinner than that is passed at any speed up to about a hundred radii per call.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsLive || World is null || !IsRegistered)
        {
            if (!_warnedNotLive)
            {
                _warnedNotLive = true;
                Runtime.Log.Warn($"{this}: Move called while the controller is not active; ignored");
            }
            return CollisionFlags.None;
        }
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            if (!_warnedBadMotion)
            {
                _warnedBadMotion = true;
                Runtime.Log.Warn($"{this}: Move({motion}) is not a number; standing still instead");
            }
            motion = Vector3.Zero;
        }

        var world = World;
        world.SyncForQuery();
        RefreshShape();
        var start = SceneObject.Position;
        var ctx = new MoveContext(this, start, Shape);
        var stepOffset = MathF.Max(0f, float.IsFinite(StepOffset) ? StepOffset : 0f);

        // One broad-phase query for everything the move (and a possible step up) could reach.
        var reach = Shape.Bounds;
        var moved = new Bounds(reach.Min + motion, reach.Max + motion);
        var sweep = Bounds.Union(reach, moved).Expanded(ctx.Skin + MathF.Max(stepOffset, ctx.Radius) + 0.05f);
        world.GatherSolids(sweep, this, world.MoveCandidates);
        var solids = world.MoveCandidates;

        var pos = start;
        var flags = Slide(ref pos, motion, motion, ref ctx, solids);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        if (stepOffset > 0f && (flags & CollisionFlags.Sides) != 0 && motion.Y <= 1e-4f &&
            horizontal.LengthSquared() > 1e-8f && (IsGrounded || (flags & CollisionFlags.Below) != 0))
        {
            TryStepUp(ref pos, ref flags, start, horizontal, motion.Y, stepOffset, ref ctx, solids);
        }

        flags &= ~FloorContact;
        SceneObject.Position = pos;
        RefreshShape();
        var dt = Clock.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>
    /// Walks at <paramref name="speed"/> (units per second, height ignored) and falls under
    /// <see cref="Gravity"/>. Returns whether the controller is grounded.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Clock.DeltaTime;
        if (IsGrounded && _fallSpeed < 0f)
            _fallSpeed = 0f;
        _fallSpeed += Gravity.Y * dt;
        Move(new Vector3(speed.X * dt, _fallSpeed * dt, speed.Z * dt));
        if (IsGrounded && _fallSpeed < 0f)
            _fallSpeed = 0f;
        return IsGrounded;
    }

    private void TryStepUp(ref Vector3 pos, ref CollisionFlags flags, Vector3 start, Vector3 horizontal, float down,
        float stepOffset, ref MoveContext ctx, List<Collider> solids)
    {
        var achieved = MathUtil.FlatDistance(pos, start);
        var probe = start;
        var up = Slide(ref probe, new Vector3(0f, stepOffset, 0f), horizontal, ref ctx, solids);
        var lifted = probe.Y - start.Y;
        if (lifted <= 1e-4f)
            return;
        var drop = lifted + ctx.Skin * 2f + MathF.Max(0f, -down);

        // Is it a ledge at all? Reach a radius further from the lifted spot and set down: there must
        // be real floor, no higher than a step. (A frame's walk alone may only reach its edge.)
        var length = horizontal.Length();
        var check = probe;
        Slide(ref check, horizontal * (MathF.Max(length, ctx.Radius + ctx.Skin) / length), horizontal, ref ctx, solids);
        var checkLand = Slide(ref check, new Vector3(0f, -drop, 0f), horizontal, ref ctx, solids);
        if ((checkLand & FloorContact) == 0 || check.Y > start.Y + stepOffset + 1e-3f)
            return;

        var across = Slide(ref probe, horizontal, horizontal, ref ctx, solids);
        // Setting down onto the ledge's edge counts as standing on it; the next moves ride on over.
        var land = Slide(ref probe, new Vector3(0f, -drop, 0f), horizontal, ref ctx, solids);
        // Worth it only if we landed on floor and got further than sliding did.
        if ((land & CollisionFlags.Below) == 0 || MathUtil.FlatDistance(probe, start) <= achieved + 1e-3f)
            return;
        if (probe.Y > start.Y + stepOffset + 1e-3f)
            return;
        pos = probe;
        flags = (up & CollisionFlags.Above) | (across & (CollisionFlags.Sides | CollisionFlags.Above)) | land;
    }

    /// <summary>
    /// Moves in short steps, pushing out of whatever it sinks into and sliding along it.
    /// <paramref name="heading"/> is where the walker means to go, for telling kerbs ahead from edges behind.
    /// </summary>
    private static CollisionFlags Slide(ref Vector3 pos, Vector3 motion, Vector3 heading, ref MoveContext ctx, List<Collider> solids)
    {
        var flags = CollisionFlags.None;
        var remaining = motion;
        var length = motion.Length();
        var substeps = (int)MathF.Ceiling(length / ctx.MaxStep);
        substeps = Math.Clamp(substeps, 1, MaxSubsteps);
        for (var s = 0; s < substeps; s++)
        {
            var step = remaining / (substeps - s);
            pos += step;
            remaining -= step;
            Resolve(ref pos, ref remaining, motion, heading, ref flags, ref ctx, solids);
            if (remaining.LengthSquared() < 1e-12f && s < substeps - 1)
            {
                // Fully blocked: the rest of the move has nowhere to go.
                break;
            }
        }
        return flags;
    }

    private static void Resolve(ref Vector3 pos, ref Vector3 remaining, Vector3 motion, Vector3 heading, ref CollisionFlags flags,
        ref MoveContext ctx, List<Collider> solids)
    {
        for (var iteration = 0; iteration < ResolveIterations; iteration++)
        {
            var pushed = false;
            for (var i = 0; i < solids.Count; i++)
            {
                var a = pos + ctx.OffsetA;
                var b = pos + ctx.OffsetB;
                if (!Geometry.CapsuleContact(a, b, ctx.Radius, ctx.Skin, solids[i].Shape, out var n, out var depth, out var point))
                    continue;
                // Within the skin but moving away: not a touch.
                if (depth <= 0f && Vector3.Dot(motion, n) > 1e-6f)
                    continue;

                var walkable = n.Y >= ctx.CosSlope;
                // A kerb edge low on the capsule's rounded bottom, walked into: ride up over it like
                // a ramp rather than stopping dead.
                var kerb = !walkable && n.Y > 0.05f && motion.Y <= 1e-4f && ctx.StepOffset > 0f &&
                    point.Y - (a.Y - ctx.Radius) <= ctx.StepOffset &&
                    heading.X * n.X + heading.Z * n.Z < 0f &&
                    IsLedge(solids[i].Shape, point, a.Y - ctx.Radius, ctx.StepOffset);
                flags |= walkable ? CollisionFlags.Below | FloorContact : kerb ? CollisionFlags.Below : n.Y < -0.3f ? CollisionFlags.Above : CollisionFlags.Sides;

                // Inside the skin band it only counts as a touch; the move goes on until real contact,
                // so a landing ends on the floor rather than hovering up to a skin above it.
                if (depth <= 1e-5f)
                    continue;
                // Floor pushes straight up, so standing on a slope does not creep downhill.
                if (kerb)
                    pos.Y += MathF.Min(depth / n.Y, ctx.StepOffset);
                else if (walkable && n.Y > 0.5f)
                    pos.Y += depth / n.Y;
                else
                    pos += n * depth;
                pushed = true;
                if (kerb)
                {
                    if (remaining.Y < 0f)
                        remaining.Y = 0f;
                    continue;
                }

                var slideNormal = n;
                if (!walkable && n.Y > 0f)
                {
                    // A wall or a too-steep slope: slide as if it were vertical, never climb it.
                    var flat = new Vector3(n.X, 0f, n.Z);
                    if (flat.LengthSquared() > 1e-8f)
                        slideNormal = Vector3.Normalize(flat);
                }
                if (walkable && remaining.Y < 0f)
                    remaining.Y = 0f;
                var into = Vector3.Dot(remaining, slideNormal);
                if (into < 0f)
                    remaining -= slideNormal * into;
            }
            if (!pushed)
                break;
        }
    }

    /// <summary>
    /// Whether a contact low on the capsule is the top edge of something short enough to step onto,
    /// rather than the face of a steep slope (which must stay a wall).
    /// </summary>
    private static bool IsLedge(in WorldShape shape, Vector3 point, float bottom, float stepOffset)
    {
        if (!shape.IsBox)
            return shape.Bounds.Max.Y - bottom <= stepOffset + 1e-3f;
        var local = Vector3.Abs(shape.ToLocal(point));
        var e = shape.HalfExtents - new Vector3(1e-3f);
        var atLimits = (local.X >= e.X ? 1 : 0) + (local.Y >= e.Y ? 1 : 0) + (local.Z >= e.Z ? 1 : 0);
        return atLimits >= 2;
    }

    /// <summary>The capsule's measurements for one move, relative to the object's position.</summary>
    private struct MoveContext
    {
        public Vector3 OffsetA;
        public Vector3 OffsetB;
        public float Radius;
        public float Skin;
        public float MaxStep;
        public float CosSlope;
        public float StepOffset;

        public MoveContext(CharacterController cc, Vector3 position, in WorldShape shape)
        {
            StepOffset = float.IsFinite(cc.StepOffset) ? MathF.Max(cc.StepOffset, 0f) : 0f;
            OffsetA = shape.A - position;
            OffsetB = shape.B - position;
            Radius = MathF.Max(shape.Radius, 0.01f);
            Skin = float.IsFinite(cc.SkinWidth) ? Math.Clamp(cc.SkinWidth, 0.001f, Radius) : 0.08f;
            MaxStep = MathF.Max(Radius * StepShareOfRadius, 0.01f);
            var limit = float.IsFinite(cc.SlopeLimit) ? Math.Clamp(cc.SlopeLimit, 0f, 89f) : 45f;
            CosSlope = MathF.Cos(limit * MathUtil.Deg2Rad) - 1e-4f;
        }
    }
}
