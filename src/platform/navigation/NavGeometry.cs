// Closed-form tests of the bake: where a vertical line passes through a solid, and whether a sphere touches one.
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hollowfield.Platform.Navigation;

/// <summary>
/// Answers two questions about one solid at a time: over which heights a vertical line is inside
/// it, and whether a sphere reaches into it. Both entry points branch on the shape's kind, and a
/// capsule's span is assembled from two end spheres plus a cylindrical side. No state is kept
/// between calls. Rotations must be unit quaternions, since the conjugate is used as the inverse
/// and the rotated Y axis as a unit vector. When a span test returns false, its heights and normal
/// mean nothing.
/// </summary>
internal static class NavGeometry
{
    /// <summary>
    /// Below this a direction component, or a squared length, counts as zero, so nothing is divided
    /// by it.
    /// </summary>
    private const float Parallel = 1e-7f;

    /// <summary>Heights where the vertical line through (<paramref name="x"/>, <paramref name="z"/>) is inside
    /// the shape, and the outward normal of the surface at the top of that stretch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool VerticalSpan(in NavShape s, float x, float z, out float bottom, out float top, out Vector3 topNormal)
    {
        switch (s.Kind)
        {
            case NavShapeKind.Sphere:
                return SphereSpan(s.Center, s.Radius, x, z, out bottom, out top, out topNormal);
            case NavShapeKind.Capsule:
                return CapsuleSpan(s, x, z, out bottom, out top, out topNormal);
            default:
                return BoxSpan(s, x, z, out bottom, out top, out topNormal);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool BoxSpan(in NavShape s, float x, float z, out float bottom, out float top, out Vector3 topNormal)
    {
        // The line is moved into the box's own frame, where the box is three axis-aligned slabs.
        // Because that transform is rigid, the parameter y remains a world height.
        var inv = Quaternion.Conjugate(s.Rotation);
        // Local point = a + y * b for the world point (x, y, z).
        var a = Vector3.Transform(new Vector3(x - s.Center.X, -s.Center.Y, z - s.Center.Z), inv);
        var b = Vector3.Transform(Vector3.UnitY, inv);
        float lo = float.NegativeInfinity, hi = float.PositiveInfinity;
        int topAxis = 1;
        float topSign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float ai = a[i], bi = b[i], h = s.HalfExtents[i];
            if (MathF.Abs(bi) < Parallel)
            {
                // The line runs along this slab, so it is inside at all heights or at none; lying
                // exactly on a face counts as inside.
                if (MathF.Abs(ai) > h) { bottom = top = 0f; topNormal = default; return false; }
                continue;
            }
            // Heights where the line crosses the two faces. An unrotated box centred at Y 5 with
            // half height 1 has ai = -5 and bi = 1, giving 4 and 6.
            float s1 = (-h - ai) / bi, s2 = (h - ai) / bi;
            float sLo = MathF.Min(s1, s2), sHi = MathF.Max(s1, s2);
            if (sLo > lo) lo = sLo;
            // The slab left first caps the stretch, so its face supplies the top normal: the
            // positive face if the line climbs along that axis, otherwise the negative one.
            if (sHi < hi) { hi = sHi; topAxis = i; topSign = bi > 0f ? 1f : -1f; }
        }
        bottom = lo;
        top = hi;
        var local = Vector3.Zero;
        local[topAxis] = topSign;
        topNormal = Vector3.Transform(local, s.Rotation);
        // Slabs that do not overlap leave the entry above the exit, which is a miss.
        return lo <= hi;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool SphereSpan(Vector3 c, float r, float x, float z, out float bottom, out float top, out Vector3 topNormal)
    {
        float dx = x - c.X, dz = z - c.Z;
        float rest = r * r - dx * dx - dz * dz;
        if (rest < 0f || r <= 0f) { bottom = top = 0f; topNormal = default; return false; }
        float h = MathF.Sqrt(rest);
        bottom = c.Y - h;
        top = c.Y + h;
        topNormal = new Vector3(dx, h, dz) / r;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool CapsuleSpan(in NavShape s, float x, float z, out float bottom, out float top, out Vector3 topNormal)
    {
        var u = Vector3.Transform(Vector3.UnitY, s.Rotation);
        var p0 = s.Center - u * s.HalfLength;
        var p1 = s.Center + u * s.HalfLength;
        // Starts as an inverted, empty stretch, so it stays inverted if none of the three parts is
        // hit.
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        // The capsule is convex, so its stretch is the union of the two end spheres' and the side's.
        if (SphereSpan(p0, s.Radius, x, z, out var b0, out var t0, out _)) { lo = b0; hi = t0; }
        if (SphereSpan(p1, s.Radius, x, z, out var b1, out var t1, out _)) { lo = MathF.Min(lo, b1); hi = MathF.Max(hi, t1); }
        if (SideSpan(p0, u, 2f * s.HalfLength, s.Radius, x, z, out var bs, out var ts)) { lo = MathF.Min(lo, bs); hi = MathF.Max(hi, ts); }
        if (lo > hi) { bottom = top = 0f; topNormal = default; return false; }
        bottom = lo;
        top = hi;
        var q = new Vector3(x, hi, z);
        // The surface normal points from the nearest point of the core segment to the top point;
        // straight up stands in when the two coincide.
        var n = q - ClosestOnSegment(q, p0, u, 2f * s.HalfLength);
        topNormal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        return true;
    }

    // The cylindrical side of a capsule: points within r of the axis whose projection lies on the segment.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool SideSpan(Vector3 p0, Vector3 u, float length, float r, float x, float z, out float lo, out float hi)
    {
        lo = float.NegativeInfinity;
        hi = float.PositiveInfinity;
        if (length <= 0f) return false;
        var w = new Vector3(x, 0f, z) - p0;
        float wu = Vector3.Dot(w, u);
        var a = w - wu * u;
        // The offset from the axis at height y is a + y * b, so being within r means bb*y² +
        // 2*ab*y + aa <= 0.
        var b = Vector3.UnitY - u.Y * u;
        float bb = b.LengthSquared(), ab = Vector3.Dot(a, b), aa = a.LengthSquared() - r * r;
        if (bb < Parallel)
        {
            // For an upright axis the distance to it is the same at all heights, so only the end
            // planes below limit the stretch.
            if (aa > 0f) return false;
        }
        else
        {
            float disc = ab * ab - bb * aa;
            if (disc < 0f) return false;
            float root = MathF.Sqrt(disc);
            lo = (-ab - root) / bb;
            hi = (-ab + root) / bb;
        }
        if (MathF.Abs(u.Y) < Parallel)
        {
            // For a level axis the projection does not change with height, so the line is wholly
            // between the end planes or wholly outside.
            if (wu < 0f || wu > length) return false;
        }
        else
        {
            // Heights where the projection reaches either end. An upright axis starting at Y 1
            // with length 2 has wu = -1, giving 1 and 3.
            float s1 = -wu / u.Y, s2 = (length - wu) / u.Y;
            lo = MathF.Max(lo, MathF.Min(s1, s2));
            hi = MathF.Min(hi, MathF.Max(s1, s2));
        }
        return lo <= hi;
    }

    /// <summary>
    /// Needs a unit u and a length that is not negative, as Math.Clamp throws when its bounds are
    /// reversed.
    /// </summary>
    private static Vector3 ClosestOnSegment(Vector3 p, Vector3 p0, Vector3 u, float length) =>
        p0 + u * Math.Clamp(Vector3.Dot(p - p0, u), 0f, length);

    /// <summary>True when a sphere reaches strictly inside the shape.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool SphereOverlaps(in NavShape s, Vector3 center, float radius)
    {
        switch (s.Kind)
        {
            case NavShapeKind.Sphere:
            {
                float r = radius + s.Radius;
                // Strict comparison, so mere contact is no overlap: radii 0.5 and 1 at distance
                // 1.5 give 2.25 < 2.25, false.
                return Vector3.DistanceSquared(center, s.Center) < r * r;
            }
            case NavShapeKind.Capsule:
            {
                var u = Vector3.Transform(Vector3.UnitY, s.Rotation);
                var p0 = s.Center - u * s.HalfLength;
                float r = radius + s.Radius;
                return Vector3.DistanceSquared(center, ClosestOnSegment(center, p0, u, 2f * s.HalfLength)) < r * r;
            }
            default:
            {
                var local = Vector3.Transform(center - s.Center, Quaternion.Conjugate(s.Rotation));
                // Clamping yields the box point nearest the centre. A centre inside is its own
                // nearest point, so the distance is 0 and any nonzero radius overlaps.
                var clamped = Vector3.Clamp(local, -s.HalfExtents, s.HalfExtents);
                return Vector3.DistanceSquared(local, clamped) < radius * radius;
            }
        }
    }
}
