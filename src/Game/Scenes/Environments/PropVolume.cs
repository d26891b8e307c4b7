using System.Numerics;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// One collider of a prop in world space: a turned box, a sphere or a capsule along its local Y.
/// The scene adapter makes exactly these colliders, and the layout checks ask the same shapes, so what
/// the checks pass is what the player bumps into.
/// </summary>
public readonly record struct PropVolume(
    PropVolumeKind Kind,
    Vector3 Center,
    Quaternion Rotation,
    Vector3 HalfExtents,
    float Radius,
    float HalfHeight)
{
    public static PropVolume Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        new(PropVolumeKind.Box, center, rotation, Vector3.Abs(halfExtents), 0f, 0f);

    public static PropVolume Sphere(Vector3 center, float radius) =>
        new(PropVolumeKind.Sphere, center, Quaternion.Identity, Vector3.Zero, MathF.Abs(radius), 0f);

    /// <param name="halfHeight">Half the length of the inner segment, caps not included.</param>
    public static PropVolume Capsule(Vector3 center, Quaternion rotation, float radius, float halfHeight) =>
        new(PropVolumeKind.Capsule, center, rotation, Vector3.Zero, MathF.Abs(radius), MathF.Max(0f, halfHeight));

    /// <summary>Smallest world-aligned box around the volume: corner with the lowest coordinates.</summary>
    public Vector3 BoundsMin => Center - WorldHalfSize();

    public Vector3 BoundsMax => Center + WorldHalfSize();

    /// <summary>Distance from a point to the volume's surface; 0 when the point is inside.</summary>
    public float DistanceTo(Vector3 point)
    {
        switch (Kind)
        {
            case PropVolumeKind.Box:
            {
                var local = ToLocal(point);
                var outside = Vector3.Max(Vector3.Abs(local) - HalfExtents, Vector3.Zero);
                return outside.Length();
            }
            case PropVolumeKind.Sphere:
                return MathF.Max(0f, Vector3.Distance(point, Center) - Radius);
            default:
            {
                var local = ToLocal(point);
                var y = Math.Clamp(local.Y, -HalfHeight, HalfHeight);
                return MathF.Max(0f, Vector3.Distance(local, new Vector3(0f, y, 0f)) - Radius);
            }
        }
    }

    public bool Contains(Vector3 point) => DistanceTo(point) <= 0f;

    /// <summary>
    /// Shortest distance from a segment to the volume. The distance to a convex shape is a convex
    /// function along the segment, so a ternary search finds its minimum without special cases.
    /// </summary>
    public float DistanceToSegment(Vector3 a, Vector3 b)
    {
        float lo = 0f, hi = 1f;
        for (var i = 0; i < 40; i++)
        {
            var m1 = lo + (hi - lo) / 3f;
            var m2 = hi - (hi - lo) / 3f;
            if (DistanceTo(Vector3.Lerp(a, b, m1)) <= DistanceTo(Vector3.Lerp(a, b, m2)))
                hi = m2;
            else
                lo = m1;
        }
        var best = DistanceTo(Vector3.Lerp(a, b, (lo + hi) * 0.5f));
        return MathF.Min(best, MathF.Min(DistanceTo(a), DistanceTo(b)));
    }

    /// <summary>
    /// First hit of a ray (direction of unit length) within <paramref name="maxDistance"/>. A ray that
    /// starts inside hits at distance 0, facing back along the ray.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = -direction;
        if (Contains(origin))
            return true;
        var found = Kind switch
        {
            PropVolumeKind.Box => RayBox(ToLocal(origin), ToLocalDirection(direction), HalfExtents, out distance, out normal),
            PropVolumeKind.Sphere => RaySphere(origin - Center, direction, Radius, out distance, out normal),
            _ => RayCapsule(ToLocal(origin), ToLocalDirection(direction), out distance, out normal),
        };
        if (!found || distance > maxDistance)
            return false;
        if (Kind != PropVolumeKind.Sphere)
            normal = Vector3.Transform(normal, Rotation);
        return true;
    }

    private Vector3 ToLocal(Vector3 point) => Vector3.Transform(point - Center, Quaternion.Conjugate(Rotation));

    private Vector3 ToLocalDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Conjugate(Rotation));

    private Vector3 WorldHalfSize()
    {
        switch (Kind)
        {
            case PropVolumeKind.Sphere:
                return new Vector3(Radius);
            case PropVolumeKind.Capsule:
            {
                var axis = Vector3.Abs(Vector3.Transform(new Vector3(0f, HalfHeight, 0f), Rotation));
                return axis + new Vector3(Radius);
            }
            default:
            {
                // The turned box's extent along each world axis: sum of its axes' projections.
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                var h = HalfExtents;
                return new Vector3(
                    MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                    MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                    MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            }
        }
    }

    private static bool RayBox(Vector3 o, Vector3 d, Vector3 h, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi)
                    return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tNear)
            {
                tNear = t1;
                axis = i;
                sign = s;
            }
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar)
                return false;
        }
        if (axis < 0 || tNear < 0f)
            return false;
        distance = tNear;
        normal = axis == 0 ? new Vector3(sign, 0f, 0f) : axis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);
        return true;
    }

    private static bool RaySphere(Vector3 o, Vector3 d, float r, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var b = Vector3.Dot(o, d);
        var c = Vector3.Dot(o, o) - r * r;
        var disc = b * b - c;
        if (disc < 0f)
            return false;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0f)
            return false;
        distance = t;
        normal = Vector3.Normalize(o + d * t);
        return true;
    }

    private bool RayCapsule(Vector3 o, Vector3 d, out float distance, out Vector3 normal)
    {
        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;

        // The side: an infinite cylinder around Y, kept where the hit lies between the caps.
        var a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            var b = o.X * d.X + o.Z * d.Z;
            var c = o.X * o.X + o.Z * o.Z - Radius * Radius;
            var disc = b * b - a * c;
            if (disc >= 0f)
            {
                var t = (-b - MathF.Sqrt(disc)) / a;
                var y = o.Y + d.Y * t;
                if (t >= 0f && y >= -HalfHeight && y <= HalfHeight)
                {
                    best = t;
                    var p = o + d * t;
                    bestNormal = Vector3.Normalize(new Vector3(p.X, 0f, p.Z));
                }
            }
        }
        foreach (var end in (ReadOnlySpan<float>)[-HalfHeight, HalfHeight])
        {
            var c = new Vector3(0f, end, 0f);
            if (RaySphere(o - c, d, Radius, out var t, out var n) && t < best)
            {
                best = t;
                bestNormal = n;
            }
        }
        distance = best;
        normal = bestNormal;
        return float.IsFinite(best);
    }
}
