// Jitter2 shapes for colliders: scaled to their transforms, alone or as parts of a body.
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Hollowfield.Platform.Physics;

/// <summary>
/// Turns a collider's kind, dimensions, centre and transform into Jitter2 shapes, by one of two
/// paths. For a collider with a host body of its own, PlaceOwnHost sets the pose and yields the
/// scale that MakeScaledShape takes. For a collider on a PhysicsBody, RelativeToBody yields the
/// matrix that MakeBodyShape takes. Both paths size through ScaledDimensions, so the same minimum
/// extent and capsule rule hold on each, and SameSize checks an existing shape against a size in
/// that same form.
/// </summary>
internal static class ColliderShapes
{
    /// <summary>
    /// Floor for box edges and radii, so that a size or scale of 0 still gives a shape with some
    /// extent.
    /// </summary>
    private const float MinExtent = 1e-4f;

    /// <summary>Poses a collider's own host body: at the shape's centre, turned like its object.</summary>
    public static void PlaceOwnHost(ColliderState s, JRigidBody host, out Vector3 scale)
    {
        var c = s.Collider;
        var t = c.Transform;
        if (c is CharacterBody)
        {
            // Character capsules stay upright and unscaled whatever their object does.
            scale = Vector3.One;
            // Only rotation and position are applied, so scale does not move the centre: center
            // (0, 1, 0) on an object scaled by 2 stays 1 unit up.
            host.Position = (t.Position + Vector3.Transform(c.center, t.Rotation)).ToJ();
            host.Orientation = JQuaternion.Identity;
            return;
        }
        var m = t.WorldMatrix;
        scale = LossyScale(m);
        // The full matrix scales the centre too: center (0, 1, 0) under scale 2 ends up 2 units
        // from the object.
        host.Position = Vector3.Transform(c.center, m).ToJ();
        host.Orientation = t.Rotation.ToJ();
    }

    /// <summary>
    /// With row vectors, each of the first three rows is the image of a local axis, so its length
    /// is that axis's scale. Lengths carry no sign: a scale of -2 comes out as 2.
    /// </summary>
    public static Vector3 LossyScale(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());

    /// <summary>World size of a collider's shape under <paramref name="scale"/>: box edges, or (radius, height).</summary>
    public static Vector3 ScaledDimensions(ShapeKind kind, Vector3 dims, Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        // A sphere of radius 0.5 under scale (1, 3, 2) gets radius 1.5, since it must stay round;
        // a box scales each edge by its own axis.
        return kind switch
        {
            ShapeKind.Box => Vector3.Max(dims * scale, new Vector3(MinExtent)),
            ShapeKind.Sphere => new Vector3(MathF.Max(dims.X * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MinExtent), 0f, 0f),
            _ => CapsuleDims(dims.X * MathF.Max(scale.X, scale.Z), dims.Y * scale.Y),
        };
    }

    private static Vector3 CapsuleDims(float radius, float height)
    {
        // The radius is raised first because the height limit depends on it. Radius 0.5 with
        // height 0.6 becomes height 1, so the cylinder length (height minus two radii) is 0 and
        // not negative.
        radius = MathF.Max(radius, MinExtent);
        return new Vector3(radius, MathF.Max(height, 2f * radius), 0f);
    }

    public static RigidBodyShape MakeScaledShape(ColliderState s, Vector3 scale)
    {
        var d = ScaledDimensions(s.Collider.Kind, s.Collider.Dimensions, scale);
        return s.Collider.Kind switch
        {
            ShapeKind.Box => new BoxProxy(s, d.ToJ()),
            ShapeKind.Sphere => new SphereProxy(s, d.X),
            _ => new CapsuleProxy(s, d.X, d.Y - 2f * d.X),
        };
    }

    private static RigidBodyShape MakePlainShape(ShapeKind kind, Vector3 dims)
    {
        // Left unscaled because the matrix given to OffsetProxy already carries the scale; scaling
        // here as well would apply it twice.
        var d = ScaledDimensions(kind, dims, Vector3.One);
        return kind switch
        {
            ShapeKind.Box => new BoxShape(d.ToJ()),
            ShapeKind.Sphere => new SphereShape(d.X),
            _ => new CapsuleShape(d.X, d.Y - 2f * d.X),
        };
    }

    /// <summary>A body's collider as a shape in the body's frame (origin and rotation of the body's object, no scale).</summary>
    public static RigidBodyShape MakeBodyShape(ColliderState s, in Matrix4x4 relative)
    {
        var c = s.Collider;
        // An identity matrix also means unit scale, so a centred collider needs neither an offset
        // wrapper nor scaling.
        if (c.center == Vector3.Zero && NearlyEqual(relative, Matrix4x4.Identity)) return MakeScaledShape(s, Vector3.One);
        var translation = Vector3.Transform(c.center, relative);
        return new OffsetProxy(s, MakePlainShape(c.Kind, c.Dimensions), translation.ToJ(), relative.ToJLinear());
    }

    /// <summary>The collider object's pose and scale in its body's frame.</summary>
    public static Matrix4x4 RelativeToBody(Collider c, PhysicsBody body)
    {
        var world = c.Transform.WorldMatrix;
        // On the body's own object rotation and translation cancel, leaving only scale. Skipping
        // the inversion avoids rounding that could miss the identity shortcut in MakeBodyShape.
        if (c.Owner == body.Owner) return Matrix4x4.CreateScale(LossyScale(world));
        var bt = body.Transform;
        // The frame leaves out the body's scale, so that scale stays in the result and reaches the
        // shapes of child objects.
        var frame = Matrix4x4.CreateFromQuaternion(bt.Rotation) * Matrix4x4.CreateTranslation(bt.Position);
        Matrix4x4.Invert(frame, out var inv);
        return world * inv;
    }

    /// <summary>
    /// The fourth column is not compared, as it is constant in matrices built from scale, rotation
    /// and translation.
    /// </summary>
    public static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e
            && MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e
            && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e
            && MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e && MathF.Abs(a.M43 - b.M43) < e;
    }

    /// <summary>
    /// Takes sizes as ScaledDimensions returns them. The box limit is a squared distance, so 1e-10
    /// matches the 1e-5 used elsewhere; a capsule wanted as (0.5, 2, 0) must have length 1.
    /// </summary>
    public static bool SameSize(RigidBodyShape shape, Vector3 want) => shape switch
    {
        BoxShape b => Vector3.DistanceSquared(b.Size.ToN(), want) < 1e-10f,
        SphereShape sp => MathF.Abs(sp.Radius - want.X) < 1e-5f,
        CapsuleShape cp => MathF.Abs(cp.Radius - want.X) < 1e-5f && MathF.Abs(cp.Length - (want.Y - 2f * want.X)) < 1e-5f,
        _ => false,
    };
}
