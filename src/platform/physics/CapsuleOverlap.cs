// How far an upright capsule overlaps a sphere or another capsule, in closed form.
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Hollowfield.Platform.Physics;

internal static class CapsuleOverlap
{
    /// <summary>
    /// Overlap of an upright capsule (<paramref name="radius"/>, half its axis <paramref name="half"/>) at <paramref name="pos"/> with a sphere or capsule, in closed form: a crowd pressing
    /// in would otherwise cost a polytope expansion per body per round. False with <paramref name="handled"/>
    /// false when the shape is another kind, or the two axes cross and only the general solver knows the way out.
    /// </summary>
    public static bool Round(RigidBodyShape shape, in RigidBodyData d, Vector3 pos, float radius, float half, out bool handled,
        out Vector3 normal, out float penetration)
    {
        handled = false;
        normal = Vector3.Zero;
        penetration = 0f;
        float r;
        var c = d.Position.ToN();
        Vector3 b0 = c, b1 = c;
        if (shape is SphereShape sphere) r = sphere.Radius;
        else if (shape is CapsuleShape cap)
        {
            r = cap.Radius;
            var axis = Vector3.Transform(new Vector3(0f, cap.Length * 0.5f, 0f), d.Orientation.ToN());
            b0 = c - axis;
            b1 = c + axis;
        }
        else return false;

        var a0 = new Vector3(pos.X, pos.Y - half, pos.Z);
        var a1 = new Vector3(pos.X, pos.Y + half, pos.Z);
        ClosestOnSegments(a0, a1, b0, b1, out var pa, out var pb);
        var delta = pb - pa;
        float sum = radius + r, dist2 = delta.LengthSquared();
        if (dist2 >= sum * sum) { handled = true; return false; }
        if (dist2 < 1e-10f) return false;
        float dist = MathF.Sqrt(dist2);
        handled = true;
        normal = delta / dist;
        penetration = sum - dist;
        return true;
    }

    private static void ClosestOnSegments(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 onP, out Vector3 onQ)
    {
        var u = p1 - p0;
        var v = q1 - q0;
        var w = p0 - q0;
        float a = Vector3.Dot(u, u), e = Vector3.Dot(v, v), f = Vector3.Dot(v, w);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { s = 0f; t = 0f; }
        else if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(u, w);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(u, v), denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        onP = p0 + u * s;
        onQ = q0 + v * t;
    }
}
