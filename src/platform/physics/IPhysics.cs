// The physics service as the game sees it: queries, impulses and the static geometry other services bake from.
using System.Numerics;

namespace Hollowfield.Platform.Physics;

/// <summary>
/// Rigid-body physics of one world. Distances are in metres (scene units), times in seconds of game time,
/// impulses in kg·m/s, masks are 32-bit layer sets (<see cref="PhysicsLayers"/>). Every member is for the
/// main thread only, from component steps and services; none may be called while the world steps.
/// Queries see colliders where the last fixed step (or <see cref="SyncTransforms"/>) left them, skip
/// switched-off colliders and never report a collider the query starts inside.
/// </summary>
public interface IPhysics
{
    /// <summary>Acceleration applied to dynamic bodies that use gravity, in m/s² (default (0, −9.81, 0)).
    /// Read by the first-person controller for falling.</summary>
    Vector3 Gravity { get; set; }

    /// <summary>First collider hit by the ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// (need not be unit length), at any distance, over <see cref="PhysicsLayers.DefaultRaycastLayers"/>,
    /// triggers included. Used by shots. False (and a default hit) when nothing is hit or the direction is zero.</summary>
    bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, out RaycastHit)"/>, but only hits nearer than
    /// <paramref name="maxDistance"/> metres count. Used by automatic fire and zombie strikes.</summary>
    bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance);

    /// <summary>Whether the ray hits anything nearer than <paramref name="maxDistance"/> metres on the default
    /// layers, triggers included: the answer of the overloads with a hit, without sorting out which collider is
    /// nearest. Used by zombie strikes, which only ask whether something is in front.</summary>
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance);

    /// <summary>Ray cast against the layers in <paramref name="layerMask"/>; <paramref name="hitTriggers"/>
    /// false skips trigger colliders. <paramref name="maxDistance"/> may be infinity.</summary>
    bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers = true);

    /// <summary>Sweeps a sphere of <paramref name="radius"/> metres from <paramref name="origin"/> along
    /// <paramref name="direction"/> for up to <paramref name="maxDistance"/> metres and reports the first
    /// collider it would touch: <see cref="RaycastHit.Point"/> is the contact, <see cref="RaycastHit.Normal"/>
    /// the surface normal there, <see cref="RaycastHit.Distance"/> how far the sphere travelled.
    /// Colliders the sphere starts in are skipped. Used by the controller's ground probe.</summary>
    bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask = PhysicsLayers.All, bool hitTriggers = true);

    /// <summary>Whether any collider on <paramref name="layerMask"/> overlaps the sphere (touching counts).
    /// Used by zombie vision and attack tests every frame; allocates nothing.</summary>
    bool CheckSphere(Vector3 center, float radius, int layerMask, bool hitTriggers = true);

    /// <summary>Clears <paramref name="results"/> and fills it with every collider on <paramref name="layerMask"/>
    /// that overlaps the sphere, in no particular order; returns their count. Allocates nothing once the
    /// list has grown to the size needed.</summary>
    int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = PhysicsLayers.All, bool hitTriggers = true);

    /// <summary>Adds an impulse (kg·m/s) at a world point to a dynamic body, waking it; kinematic and static
    /// bodies ignore it. Used by the controller pushing loose crates.</summary>
    void AddImpulseAtPoint(PhysicsBody body, Vector3 impulse, Vector3 point);

    /// <summary>Makes queries see transform changes made since the last fixed step (the step does this itself).</summary>
    void SyncTransforms();

    /// <summary>Clears <paramref name="into"/> and adds the world-space shape of every enabled, non-trigger
    /// collider without a rigid body (the level's fixed geometry), read from the transforms now.
    /// Used by navigation to bake its walkable grid when a scene has loaded.</summary>
    void CollectStaticShapes(List<StaticShape> into);
}

/// <summary>What a ray or sphere cast hit.</summary>
public readonly struct RaycastHit
{
    /// <summary>A hit on <paramref name="collider"/> at <paramref name="point"/>, <paramref name="distance"/> along the ray.</summary>
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; }

    /// <summary>World point of the hit.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal at the hit, pointing out of the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>Metres from the origin along the (normalised) direction.</summary>
    public float Distance { get; }

    /// <summary>The rigid body that owns the collider, or null for fixed geometry and character bodies.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    /// <summary>The object the hit belongs to: the rigid body's object, else the collider's own.</summary>
    public Core.SceneObject HitObject => Collider.AttachedBody?.Owner ?? Collider.Owner;

    /// <summary>Transform of <see cref="HitObject"/>.</summary>
    public Core.Transform Transform => HitObject.Transform;
}

/// <summary>Kinds of collider shape.</summary>
public enum ShapeKind
{
    /// <summary>A box of <see cref="StaticShape.Size"/>.</summary>
    Box,
    /// <summary>A sphere of <see cref="StaticShape.Radius"/>.</summary>
    Sphere,
    /// <summary>Upright along the rotation's Y axis: two half-spheres joined by a cylinder.</summary>
    Capsule,
}

/// <summary>A fixed collider's shape in world space.</summary>
public readonly struct StaticShape
{
    /// <summary>A static collider's shape as it stands in the world.</summary>
    public StaticShape(Collider collider, ShapeKind kind, Vector3 position, Quaternion rotation, Vector3 size, float radius, float height)
    {
        Collider = collider;
        Kind = kind;
        Position = position;
        Rotation = rotation;
        Size = size;
        Radius = radius;
        Height = height;
    }

    /// <summary>The collider the shape belongs to.</summary>
    public Collider Collider { get; }
    /// <summary>Which sizes apply.</summary>
    public ShapeKind Kind { get; }

    /// <summary>World centre of the shape.</summary>
    public Vector3 Position { get; }

    /// <summary>World rotation of the shape.</summary>
    public Quaternion Rotation { get; }

    /// <summary>Box: full edge lengths along its local axes, scale applied. Zero for other kinds.</summary>
    public Vector3 Size { get; }

    /// <summary>Sphere or capsule radius, scale applied. Zero for boxes.</summary>
    public float Radius { get; }

    /// <summary>Capsule: total height, end caps included, scale applied. Zero for other kinds.</summary>
    public float Height { get; }

    /// <summary>Layer of the collider's object.</summary>
    public int Layer => Collider.Owner.Layer;

    /// <summary>World-space axis-aligned bounds.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        Vector3 half;
        switch (Kind)
        {
            case ShapeKind.Sphere:
                half = new Vector3(Radius);
                break;
            case ShapeKind.Capsule:
            {
                var axis = Vector3.Transform(Vector3.UnitY, Rotation) * (Height * 0.5f - Radius);
                half = Vector3.Abs(axis) + new Vector3(Radius);
                break;
            }
            default:
            {
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                var h = Size * 0.5f;
                half = new Vector3(
                    MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                    MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                    MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
                break;
            }
        }
        return (Position - half, Position + half);
    }
}
