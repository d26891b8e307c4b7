/*
 * Keeps a local centre and radius, marks the shape dirty when either is set, and computes the
 * world sphere from the object's transform.
 */
namespace Ironyard.Engine.Physics;

/// <summary>A sphere in the object's local space; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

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

    internal override WorldShape ComputeShape()
    {
        var o = SceneObject;
        var s = Vector3.Abs(o.LossyScale);
        // Signs are dropped, so mirroring is harmless: radius 0.5 at scale (1, -3, 2) gives 1.5.
        var radius = MathF.Abs(Sane(_radius, 0.5f, "radius")) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        // Unlike the radius, the centre offset is scaled per axis by the matrix.
        return WorldShape.Sphere(Vector3.Transform(Sane(_center, Vector3.Zero, "center"), o.WorldMatrix), radius);
    }
}
