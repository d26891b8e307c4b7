/*
 * Works out distances, overlaps, contacts and ray hits between placed shapes, holding no state
 * between calls. Spheres and capsules are treated as a core segment with a radius, so most tests
 * find the nearest points of two cores, or of a core and a box, and compare that distance with the
 * radii. Boxes are handled in their own local frame, where they become plain extents around zero.
 * Overlap and Raycast pick a routine by shape kind, while SphereCast grows the target by the
 * sphere's radius and casts a point at it. Ray directions must have unit length, and the out
 * values of a ray or contact test mean something only when it returns true. PhysicsWorld calls in
 * here after its trees and its list of large colliders have narrowed the candidates.
 */
namespace Ironyard.Engine.Physics;

/// <summary>
/// The narrow phase: ray casts, overlap tests and contacts between placed shapes. Rays that start
/// inside a shape do not hit it, so a gun muzzle inside its owner's capsule sees past it.
/// </summary>
internal static class Geometry
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 3e-5 counts as a
    /// single point.
    /// </summary>
    private const float Epsilon = 1e-9f;

    // ---- closest points ------------------------------------------------------------------------

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p, out float t)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment of almost no length gives t = 0 and so point a, which avoids dividing by zero.
        // The clamp keeps the answer between the ends: on a segment of length 4, a point
        // projecting to 6 gives 1.5, clamped to 1, which is b.
        t = len2 < Epsilon ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between two segments, with the closest point on each.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        // A segment shrunk to a point has no direction to divide by, so each such case fixes that
        // parameter at 0 and solves for the other alone. Spheres come through here as segments
        // whose ends coincide.
        if (a <= Epsilon && e <= Epsilon)
        {
            s = t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // denom is a * e times the squared sine of the angle between the segments, so it
                // nears zero when they are parallel. Many pairs are then equally close, and s = 0
                // is as good a start as another because t is solved from it next.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves its range it is pinned to an end, and s must be solved again for
                // that end or the pair would no longer be the closest. With (0,0,0)-(2,0,0)
                // against (3,1,0)-(3,3,0), s clamps to 1, t comes out as -0.5 and is pinned to 0,
                // s is again 1, and the squared distance is 2.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>
    /// Squared distance between a segment and a box, with the closest points. The distance to a
    /// convex box is convex along the segment, so a golden-section search finds the minimum.
    /// </summary>
    public static float SegmentBox(in WorldShape box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        var e = box.HalfExtents;
        var d = lb - la;
        float t;
        // A segment with no length has nothing to search, so its start stands for all of it.
        if (d.LengthSquared() < 1e-12f)
        {
            t = 0f;
        }
        else
        {
            // The golden ratio's inverse lets one of the two inner samples be reused in each
            // round, so a round costs a single new distance. After 28 rounds the bracket is about
            // 1.4e-6 of the segment's length.
            const float g = 0.618034f;
            float lo = 0f, hi = 1f;
            var x1 = hi - g * (hi - lo);
            var x2 = lo + g * (hi - lo);
            var f1 = PointBoxLocal(la + d * x1, e);
            var f2 = PointBoxLocal(la + d * x2, e);
            for (var i = 0; i < 28; i++)
            {
                // The minimum cannot lie beyond the worse sample, so that end is cut off. The
                // better sample then becomes the other inner point, and its distance must move
                // along with it.
                if (f1 <= f2)
                {
                    hi = x2;
                    x2 = x1;
                    f2 = f1;
                    x1 = hi - g * (hi - lo);
                    f1 = PointBoxLocal(la + d * x1, e);
                }
                else
                {
                    lo = x1;
                    x1 = x2;
                    f1 = f2;
                    x2 = lo + g * (hi - lo);
                    f2 = PointBoxLocal(la + d * x2, e);
                }
            }
            t = (lo + hi) * 0.5f;
            // The ends are where the search is least exact; they are cheap to check.
            var ft = PointBoxLocal(la + d * t, e);
            var f0 = PointBoxLocal(la, e);
            var fEnd = PointBoxLocal(lb, e);
            // Ties go to the start, so a segment that begins inside the box reports its start
            // point at distance 0.
            if (f0 <= ft && f0 <= fEnd) t = 0f;
            else if (fEnd < ft) t = 1f;
        }
        var pl = la + d * t;
        var ql = Vector3.Clamp(pl, -e, e);
        onSegment = box.ToWorld(pl);
        onBox = box.ToWorld(ql);
        // Measured in local space but compared with world radii by the callers, so the box's local
        // frame must keep world lengths.
        return (pl - ql).LengthSquared();
    }

    /// <summary>
    /// Clamping leaves a point inside the box where it is, so the result is 0 throughout the inside
    /// and gives no penetration depth.
    /// </summary>
    private static float PointBoxLocal(Vector3 p, Vector3 e) => (p - Vector3.Clamp(p, -e, e)).LengthSquared();

    /// <summary>The point of a shape nearest to <paramref name="p"/> (the point itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.IsBox)
            return s.ToWorld(Vector3.Clamp(s.ToLocal(p), -s.HalfExtents, s.HalfExtents));
        var q = ClosestOnSegment(s.A, s.B, p, out _);
        var d = p - q;
        var len = d.Length();
        // Returning p when it is within the radius also covers a point on the axis, where len is 0
        // and the division would fail.
        return len <= s.Radius ? p : q + d * (s.Radius / len);
    }

    // ---- overlaps ------------------------------------------------------------------------------

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // The cheap bounds test comes first because the exact tests below cost much more. In
        // those, shapes that just touch count as overlapping.
        if (!a.Bounds.Intersects(b.Bounds))
            return false;
        if (a.IsBox && b.IsBox)
            return BoxBox(a, b);
        if (a.IsBox)
            return SegmentBox(a, b.A, b.B, out _, out _) <= b.Radius * b.Radius;
        // SegmentBox wants the box first, so the arguments swap; overlap does not depend on the
        // order.
        if (b.IsBox)
            return SegmentBox(b, a.A, a.B, out _, out _) <= a.Radius * a.Radius;
        var r = a.Radius + b.Radius;
        return SegmentSegment(a.A, a.B, b.A, b.B, out _, out _) <= r * r;
    }

    /// <summary>Separating-axis test of two oriented boxes (face axes, then the nine edge pairs).</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        const float eps = 1e-6f;
        // The offset between centres is expressed in a's axes, and each r entry is the dot product
        // of one axis of a with one of b. Every test below is built from these numbers, without
        // further trips to world space.
        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        // Parallel edges have a cross product near zero, which leaves both sides of an edge test
        // near zero too. The small addition keeps rounding from reporting a false gap there, at
        // the price of calling boxes a hair apart overlapping.
        float q00 = MathF.Abs(r00) + eps, q01 = MathF.Abs(r01) + eps, q02 = MathF.Abs(r02) + eps;
        float q10 = MathF.Abs(r10) + eps, q11 = MathF.Abs(r11) + eps, q12 = MathF.Abs(r12) + eps;
        float q20 = MathF.Abs(r20) + eps, q21 = MathF.Abs(r21) + eps, q22 = MathF.Abs(r22) + eps;
        float a0 = a.HalfExtents.X, a1 = a.HalfExtents.Y, a2 = a.HalfExtents.Z;
        float b0 = b.HalfExtents.X, b1 = b.HalfExtents.Y, b2 = b.HalfExtents.Z;

        // On each axis of a, the centre offset is compared with a's half extent plus b's reach
        // along it. Two aligned boxes with half extents of 1 and centres 2.5 apart on X give 2.5
        // against about 2, a gap, so they are apart.
        if (MathF.Abs(t0) > a0 + b0 * q00 + b1 * q01 + b2 * q02) return false;
        if (MathF.Abs(t1) > a1 + b0 * q10 + b1 * q11 + b2 * q12) return false;
        if (MathF.Abs(t2) > a2 + b0 * q20 + b1 * q21 + b2 * q22) return false;

        // The same test on b's axes, with the offset projected onto them and a's reach summed
        // instead.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > a0 * q00 + a1 * q10 + a2 * q20 + b0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > a0 * q01 + a1 * q11 + a2 * q21 + b1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > a0 * q02 + a1 * q12 + a2 * q22 + b2) return false;

        // Cross products of a's X axis with each axis of b; the next two groups do a's Y and Z.
        // The axes are not normalised, which is fine because both sides of the comparison scale by
        // the same length.
        if (MathF.Abs(t2 * r10 - t1 * r20) > a1 * q20 + a2 * q10 + b1 * q02 + b2 * q01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > a1 * q21 + a2 * q11 + b0 * q02 + b2 * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > a1 * q22 + a2 * q12 + b0 * q01 + b1 * q00) return false;

        if (MathF.Abs(t0 * r20 - t2 * r00) > a0 * q20 + a2 * q00 + b1 * q12 + b2 * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > a0 * q21 + a2 * q01 + b0 * q12 + b2 * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > a0 * q22 + a2 * q02 + b0 * q11 + b1 * q10) return false;

        if (MathF.Abs(t1 * r00 - t0 * r10) > a0 * q10 + a1 * q00 + b1 * q22 + b2 * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > a0 * q11 + a1 * q01 + b0 * q22 + b2 * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > a0 * q12 + a1 * q02 + b0 * q21 + b1 * q20) return false;
        // Convex boxes with no gap on any of the fifteen axes must overlap.
        return true;
    }

    // ---- contacts for the character controller ---------------------------------------------------

    /// <summary>
    /// Contact between a capsule (segment a..b, radius r) and a shape, when their surfaces are closer
    /// than <paramref name="skin"/>. The normal points from the shape towards the capsule; depth is
    /// how far the capsule must move along it to just touch (negative inside the skin band).
    /// </summary>
    /// <remarks><paramref name="point"/> is where the contact is on the other shape.</remarks>
    public static bool CapsuleContact(Vector3 a, Vector3 b, float r, float skin, in WorldShape other, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (other.IsBox)
        {
            var distSq = SegmentBox(other, a, b, out var p, out var q);
            var reach = r + skin;
            point = q;
            // Compared squared, so the root is taken only for contacts that are kept.
            if (distSq > reach * reach)
            {
                normal = default;
                depth = 0f;
                return false;
            }
            // A core this close to the box, or inside it, leaves p - q too short to give a
            // direction, so the normal has to come from the box's faces instead.
            if (distSq > 1e-10f)
            {
                var dist = MathF.Sqrt(distSq);
                normal = (p - q) / dist;
                // With r = 0.5, a distance of 0.52 gives -0.02: not touching yet, but reported if
                // skin is at least that wide.
                depth = r - dist;
                return true;
            }
            DeepBoxContact(other, a, b, r, out normal, out depth);
            return true;
        }

        var rr = r + other.Radius;
        var ds = SegmentSegment(a, b, other.A, other.B, out var c1, out var c2);
        var reachRound = rr + skin;
        if (ds > reachRound * reachRound)
        {
            normal = default;
            depth = 0f;
            point = default;
            return false;
        }
        var d = MathF.Sqrt(ds);
        if (d > 1e-6f)
        {
            normal = (c1 - c2) / d;
        }
        else
        {
            // Axes cross: push sideways, away from the other shape's middle.
            var away = (a + b) * 0.5f - other.Center;
            // Dropping the height keeps this push horizontal. If the middles are directly above
            // one another nothing is left to normalise, so world X is used to still return a unit
            // normal.
            away.Y = 0f;
            normal = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.UnitX;
        }
        // Radii of 0.5 and 0.3 with cores 0.6 apart give a depth of 0.2.
        depth = rr - d;
        point = c2 + normal * other.Radius;
        return true;
    }

    // The capsule's core is inside the box: push out through the face that needs the least travel.
    private static void DeepBoxContact(in WorldShape box, Vector3 a, Vector3 b, float r, out Vector3 normal, out float depth)
    {
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        var best = float.MaxValue;
        normal = Vector3.UnitY;
        for (var i = 0; i < 3; i++)
        {
            var e = i == 0 ? box.HalfExtents.X : i == 1 ? box.HalfExtents.Y : box.HalfExtents.Z;
            var ca = i == 0 ? la.X : i == 1 ? la.Y : la.Z;
            var cb = i == 0 ? lb.X : i == 1 ? lb.Y : lb.Z;
            // Leaving through the positive face means the end furthest back must clear it by r,
            // hence the smaller coordinate; the negative face uses the larger one. With e = 1,
            // ends at 0.2 and 1.8 and r = 0.5, up is 1.3 and down is 3.3, so the push goes up the
            // axis.
            var up = e - MathF.Min(ca, cb) + r;
            var down = MathF.Max(ca, cb) + e + r;
            // The strict comparison settles ties by order: X before Y before Z, and the positive
            // face before the negative.
            if (up < best)
            {
                best = up;
                normal = box.Axis(i);
            }
            if (down < best)
            {
                best = down;
                normal = -box.Axis(i);
            }
        }
        depth = best;
    }

    // ---- rays ----------------------------------------------------------------------------------

    /// <summary>First hit of a ray (unit direction) on a shape within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return RayBox(s, origin, dir, maxDistance, Vector3.Zero, out t, out normal);
            case ShapeKind.Sphere:
                return RaySphere(s.Center, s.Radius, origin, dir, maxDistance, out t, out normal);
            default:
                return RayCapsule(s.A, s.B, s.Radius, origin, dir, maxDistance, out t, out normal);
        }
    }

    /// <summary>First contact of a sphere of radius <paramref name="radius"/> swept along a ray.</summary>
    public static bool SphereCast(in WorldShape s, Vector3 origin, float radius, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        // Sweeping a sphere against a round shape is the same as casting a point at that shape
        // with both radii added. Spheres take this path too, as capsules with no length.
        if (!s.IsBox)
            return RayCapsule(s.A, s.B, s.Radius + radius, origin, dir, maxDistance, out t, out normal);

        // A box grown by a radius is a rounded box: flat faces, then edges that are capsules.
        if ((ClosestPoint(s, origin) - origin).LengthSquared() <= radius * radius)
        {
            t = 0f;
            normal = default;
            return false;
        }
        var e = s.HalfExtents;
        if (RayBox(s, origin, dir, maxDistance, new Vector3(radius), out t, out normal))
        {
            var local = s.ToLocal(origin + dir * t);
            // Counts the axes on which the hit lies beyond the original box. One means a flat
            // face, where the grown box is exact. Two or three mean an edge or corner, where it
            // sticks out past the rounded one. With half extents of 1 and radius 0.5, (1.5, 0.3,
            // 0) is a face hit but (1.5, 1.2, 0) needs the edges.
            var outside = (MathF.Abs(local.X) > e.X + 1e-5f ? 1 : 0) + (MathF.Abs(local.Y) > e.Y + 1e-5f ? 1 : 0) + (MathF.Abs(local.Z) > e.Z + 1e-5f ? 1 : 0);
            if (outside <= 1)
                return true;
        }
        else
        {
            // Missing the grown box means missing the rounded one, unless the start sits in a
            // corner pocket of the grown box (outside the rounded box, inside its corners).
            var lo = Vector3.Abs(s.ToLocal(origin));
            if (lo.X > e.X + radius || lo.Y > e.Y + radius || lo.Z > e.Z + radius)
                return false;
        }

        // Try the twelve edges as capsules, whose round ends also cover the corners. From a pocket
        // the flat faces cannot be hit first, since they lie on the grown box's own surface.
        var found = false;
        t = float.MaxValue;
        normal = default;
        for (var axis = 0; axis < 3; axis++)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                // The two bits of corner pick the signs of the two fixed coordinates, so 0 to 3
                // visit the four edges parallel to the current axis.
                var su = (corner & 1) == 0 ? -1f : 1f;
                var sv = (corner & 2) == 0 ? -1f : 1f;
                Vector3 p, q;
                if (axis == 0)
                {
                    p = new Vector3(-e.X, su * e.Y, sv * e.Z);
                    q = new Vector3(e.X, su * e.Y, sv * e.Z);
                }
                else if (axis == 1)
                {
                    p = new Vector3(su * e.X, -e.Y, sv * e.Z);
                    q = new Vector3(su * e.X, e.Y, sv * e.Z);
                }
                else
                {
                    p = new Vector3(su * e.X, sv * e.Y, -e.Z);
                    q = new Vector3(su * e.X, sv * e.Y, e.Z);
                }
                // Passing the best distance so far as the limit lets farther edges fail early, and
                // te < t keeps the first edge found on a tie.
                if (RayCapsule(s.ToWorld(p), s.ToWorld(q), radius, origin, dir, MathF.Min(maxDistance, t), out var te, out var ne) && te < t)
                {
                    t = te;
                    normal = ne;
                    found = true;
                }
            }
        }
        return found;
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, Vector3 grow, out float t, out Vector3 normal)
    {
        var o = s.ToLocal(origin);
        var d = s.DirectionToLocal(dir);
        var e = s.HalfExtents + grow;
        // The ray is inside the box only while it is between both faces on all three axes. tMin is
        // the latest entry and tMax the earliest exit; axis and sign remember which face gave the
        // latest entry.
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var ei = i == 0 ? e.X : i == 1 ? e.Y : e.Z;
            // A ray parallel to these faces never crosses them: it misses if it starts outside
            // them, and otherwise this axis sets no limit. Skipping it also avoids dividing by
            // zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -ei || oi > ei)
                {
                    t = 0f;
                    normal = default;
                    return false;
                }
                continue;
            }
            var inv = 1f / di;
            var t1 = (-ei - oi) * inv;
            var t2 = (ei - oi) * inv;
            var faceSign = -1f;
            // Moving in the negative direction meets the positive face first, so the distances
            // swap and the normal's sign flips. From -3 with direction +1 and ei = 1, the entry is
            // 2, the exit is 4 and the normal points to the negative side.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                faceSign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = faceSign;
            }
            if (t2 < tMax)
                tMax = t2;
            if (tMin > tMax)
            {
                t = 0f;
                normal = default;
                return false;
            }
        }
        // A negative entry means the ray starts inside or the box is behind it. An entry of
        // exactly 0, starting on a face and heading in, still counts as a hit.
        if (axis < 0 || tMin < 0f || tMin > maxDistance)
        {
            t = 0f;
            normal = default;
            return false;
        }
        t = tMin;
        normal = s.Axis(axis) * sign;
        return true;
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        var m = origin - c;
        var b = Vector3.Dot(m, dir);
        var cc = m.LengthSquared() - r * r;
        t = 0f;
        normal = default;
        // Starting inside or on the sphere, or heading away from it, can never be a hit, so only
        // the nearer root matters below.
        if (cc <= 0f || b > 0f)
            return false;
        var disc = b * b - cc;
        if (disc < 0f)
            return false;
        // The shorter root form relies on a unit dir. With the centre 5 ahead and r = 1, b is -5,
        // cc is 24 and disc is 1, so t is 4.
        t = -b - MathF.Sqrt(disc);
        if (t < 0f)
            t = 0f;
        if (t > maxDistance)
            return false;
        var n = origin + dir * t - c;
        // With a radius near zero the hit point falls on the centre and gives no direction, so the
        // normal faces back along the ray.
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    private static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var onAxis = ClosestOnSegment(a, b, origin, out _);
        if ((origin - onAxis).LengthSquared() <= r * r)
            return false;

        var ba = b - a;
        var oa = origin - a;
        var baba = ba.LengthSquared();
        if (baba > 1e-10f)
        {
            var bard = Vector3.Dot(ba, dir);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(dir, oa);
            var oaoa = oa.LengthSquared();
            // Coefficients for hitting the endless cylinder around the axis, multiplied through by
            // baba to avoid a division. For an axis from (0,0,0) to (0,2,0), r = 0.5 and a ray
            // from (-3,1,0) along +X, qa is 4, qb is -12, qc is 35 and h is 4, so tc is 2.5.
            var qa = baba - bard * bard;
            var qb = baba * rdoa - baoa * bard;
            var qc = baba * oaoa - baoa * baoa - r * r * baba;
            var h = qb * qb - qa * qc;
            // qa falls to zero as the ray lines up with the axis; such a ray can only enter
            // through an end, so it is left to the spheres below.
            if (qa > 1e-8f * baba && h >= 0f)
            {
                var tc = (-qb - MathF.Sqrt(h)) / qa;
                var y = baoa + tc * bard;
                // y is the position along the axis scaled by baba, so 0 to baba is the straight
                // part. In the example y is 2 out of 4, halfway up.
                if (y > 0f && y < baba && tc >= 0f)
                {
                    // The capsule lies wholly within the cylinder, so no end can be reached sooner
                    // and the search can stop.
                    if (tc > maxDistance)
                        return false;
                    t = tc;
                    var p = origin + dir * t;
                    var axisPoint = a + ba * (y / baba);
                    normal = Vector3.Normalize(p - axisPoint);
                    return true;
                }
            }
        }

        // The ray did not enter through the straight side, so a first touch can only be on a
        // rounded end. Both are tried as full spheres and the nearer wins, with a taking ties.
        var hitA = RaySphere(a, r, origin, dir, maxDistance, out var ta, out var na);
        var hitB = RaySphere(b, r, origin, dir, maxDistance, out var tb, out var nb);
        if (hitA && (!hitB || ta <= tb))
        {
            t = ta;
            normal = na;
            return true;
        }
        if (hitB)
        {
            t = tb;
            normal = nb;
            return true;
        }
        return false;
    }
}
