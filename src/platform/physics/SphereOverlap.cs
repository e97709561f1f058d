// Whether a shape overlaps a sphere: closed forms for plain shapes, the general overlap test for offset ones.
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hollowfield.Platform.Physics;

internal static class SphereOverlap
{
    /// <summary>The shape where its rigid body holds it against the sphere.</summary>
    public static bool Test(RigidBodyShape shape, JVector center, float radius)
    {
        ref var d = ref shape.RigidBody.Data;
        return Test(shape, d.Position, d.Orientation, center, radius);
    }

    /// <summary>The shape at a given pose against the sphere.</summary>
    public static bool Test(RigidBodyShape shape, in JVector position, in JQuaternion orientation, JVector center, float radius)
    {
        switch (shape)
        {
            case SphereProxy sp:
            {
                float r = sp.Radius + radius;
                return (center - position).LengthSquared() <= r * r;
            }
            case BoxProxy bp:
            {
                var local = JVector.ConjugatedTransform(center - position, orientation);
                var h = bp.Size * 0.5f;
                var q = new JVector(Math.Clamp(local.X, -h.X, h.X), Math.Clamp(local.Y, -h.Y, h.Y), Math.Clamp(local.Z, -h.Z, h.Z));
                return (local - q).LengthSquared() <= radius * radius;
            }
            case CapsuleProxy cp:
            {
                var axis = JVector.Transform(JVector.UnitY, orientation);
                var rel = center - position;
                float half = cp.Length * 0.5f;
                float along = Math.Clamp(JVector.Dot(rel, axis), -half, half);
                float r = cp.Radius + radius;
                return (rel - axis * along).LengthSquared() <= r * r;
            }
            default:
            {
                var sphere = SupportPrimitives.CreateSphere(radius);
                var relPos = position - center;
                return NarrowPhase.Overlap(in sphere, in shape, in orientation, in relPos);
            }
        }
    }
}
