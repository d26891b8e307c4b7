namespace Ironyard.Engine.Physics;

/// <summary>A box: <see cref="Center"/> and <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    /// <summary>Full edge lengths before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    internal override WorldShape ComputeShape()
    {
        var o = SceneObject;
        var center = Sane(_center, Vector3.Zero, "center");
        var size = Sane(_size, Vector3.One, "size");
        var half = Vector3.Abs(size * o.LossyScale) * 0.5f;
        return WorldShape.Box(Vector3.Transform(center, o.WorldMatrix), o.Rotation, half);
    }
}
