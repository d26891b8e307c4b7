namespace Ironyard.Engine.Physics;

/// <summary>
/// Base of every collider shape. Shapes are given in the object's local space and follow its world
/// transform (position, rotation, lossy scale). A collider takes part in physics while it is live:
/// enabled, on an active object, not being destroyed. Trigger volumes report overlaps instead of blocking.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    // Only the engine makes shapes: the narrow phase knows exactly boxes, spheres and capsules.
    private protected Collider()
    {
    }

    /// <summary>A trigger volume reports enter/stay/exit instead of blocking bodies.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            World?.TriggerFlagChanged(this);
        }
    }

    /// <summary>The physics layer, 0 to 31, taken from the object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The body this collider moves with (on its object or a parent), if any.</summary>
    public PhysicsBody? AttachedBody => BodyObject?.GetComponent<PhysicsBody>();

    /// <summary>World-space box around the shape, as of now.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return Shape.Bounds;
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        RefreshShape();
        return Geometry.ClosestPoint(Shape, point);
    }

    /// <summary>Casts a ray against this collider alone, whatever its layer, trigger flag or state.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance >= 0f))
            return false;
        direction /= len;
        RefreshShape();
        if (!Geometry.Raycast(Shape, origin, direction, maxDistance, out var t, out var n))
            return false;
        hit = new RaycastHit(this, origin + direction * t, n, t);
        return true;
    }

    // ---- world bookkeeping (owned by PhysicsWorld) ----------------------------------------------

    internal PhysicsWorld? World;
    internal int Id;
    internal int Proxy = -1;
    internal Placement Placement;
    internal readonly int[] SetIndex = [-1, -1, -1, -1];
    internal WorldShape Shape;
    internal int SeenVersion = -1;
    internal bool ShapeDirty = true;
    internal int IgnoreCount;
    internal bool WarnedBadShape;

    /// <summary>The nearest object up the hierarchy carrying a body or a character controller.</summary>
    internal SceneObject? BodyObject;

    internal bool Moves => BodyObject is not null;

    internal bool Registered;

    internal bool IsRegistered => Registered;

    /// <summary>Places the shape in the world from the object's current transform.</summary>
    internal abstract WorldShape ComputeShape();

    private protected void MarkShapeDirty() => ShapeDirty = true;

    /// <summary>Recomputes the shape when the transform or a size changed; true when it did.</summary>
    internal bool RefreshShape()
    {
        var version = SceneObject.TransformVersion;
        if (version == SeenVersion && !ShapeDirty)
            return false;
        SeenVersion = version;
        ShapeDirty = false;
        Shape = ComputeShape();
        if (Registered)
            World!.MoveProxy(this);
        return true;
    }

    /// <summary>A size that is not a finite number would poison every query: warn once, use the fallback.</summary>
    private protected float Sane(float value, float fallback, string what)
    {
        if (float.IsFinite(value))
            return value;
        if (!WarnedBadShape)
        {
            WarnedBadShape = true;
            Runtime.Log.Warn($"{this}: {what} is {value}; using {fallback}");
        }
        return fallback;
    }

    private protected Vector3 Sane(Vector3 value, Vector3 fallback, string what)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z))
            return value;
        if (!WarnedBadShape)
        {
            WarnedBadShape = true;
            Runtime.Log.Warn($"{this}: {what} is {value}; using {fallback}");
        }
        return fallback;
    }

    protected internal override void OnAttached() => Runtime.Physics().Refresh(this);

    protected internal override void OnActiveChanged(bool activeAndEnabled) => Runtime.Physics().Refresh(this);

    protected internal override void OnRemoved() => Runtime.Physics().Forget(this);
}
