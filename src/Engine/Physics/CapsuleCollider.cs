namespace Ironyard.Engine.Physics;

/// <summary>
/// A capsule along the object's local Y axis: <see cref="Height"/> is end to end, caps included.
/// The Y scale stretches the height, the larger of the X and Z scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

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

    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    internal override WorldShape ComputeShape()
    {
        var o = SceneObject;
        var s = Vector3.Abs(o.LossyScale);
        var radius = MathF.Abs(Sane(_radius, 0.5f, "radius")) * MathF.Max(s.X, s.Z);
        var height = MathF.Abs(Sane(_height, 2f, "height")) * s.Y;
        var half = MathF.Max(height * 0.5f - radius, 0f);
        var center = Vector3.Transform(Sane(_center, Vector3.Zero, "center"), o.WorldMatrix);
        var axis = o.Up;
        return WorldShape.Capsule(center - axis * half, center + axis * half, radius);
    }
}
