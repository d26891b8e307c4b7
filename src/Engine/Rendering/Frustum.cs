namespace Ironyard.Engine.Rendering;

/// <summary>The six planes of a camera's view, for skipping what cannot be seen.</summary>
public readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    /// <summary>
    /// From a view-projection matrix in the System.Numerics convention (row vectors, depth 0 to 1, as
    /// <see cref="Camera.ProjectionMatrix"/> makes).
    /// </summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        // clip = v * m, so each clip coordinate is a dot product with a column of m.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(
            Make(cw + cx), Make(cw - cx),
            Make(cw + cy), Make(cw - cy),
            Make(cz), Make(cw - cz));

        static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
    }

    public bool Contains(Vector3 p) =>
        Inside(_left, p) && Inside(_right, p) && Inside(_bottom, p) && Inside(_top, p) && Inside(_near, p) && Inside(_far, p);

    /// <summary>False only when the box is surely outside (conservative near the corners).</summary>
    public bool Intersects(BoundingBox box) =>
        Reaches(_left, box) && Reaches(_right, box) && Reaches(_bottom, box) && Reaches(_top, box) && Reaches(_near, box) && Reaches(_far, box);

    private static bool Inside(Plane plane, Vector3 p) => Vector3.Dot(plane.Normal, p) + plane.D >= 0f;

    private static bool Reaches(Plane plane, BoundingBox box)
    {
        // The corner furthest along the plane normal; if even that is behind, the box is out.
        var n = plane.Normal;
        var p = new Vector3(n.X >= 0 ? box.Max.X : box.Min.X, n.Y >= 0 ? box.Max.Y : box.Min.Y, n.Z >= 0 ? box.Max.Z : box.Min.Z);
        return Vector3.Dot(n, p) + plane.D >= 0f;
    }
}
