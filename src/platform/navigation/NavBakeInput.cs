// What the walkable area is baked from: world-space solid shapes and the size of the agent that walks it.
using System.Numerics;

namespace Hollowfield.Platform.Navigation;

/// <summary>Kind of a solid shape the bake reads.</summary>
public enum NavShapeKind
{
    /// <summary>A box, by its half extents.</summary>
    Box,
    /// <summary>A sphere, by its radius.</summary>
    Sphere,
    /// <summary>An upright capsule, by its radius and half length.</summary>
    Capsule,
}

/// <summary>
/// One static solid in world space. A box has half extents along its rotated axes; a sphere a radius;
/// a capsule a radius and the half length of its core segment along its rotated Y axis. Metres.
/// </summary>
public readonly struct NavShape
{
    /// <summary>Which of the sizes below apply.</summary>
    public NavShapeKind Kind { get; init; }
    /// <summary>World centre.</summary>
    public Vector3 Center { get; init; }
    /// <summary>World rotation.</summary>
    public Quaternion Rotation { get; init; }
    /// <summary>Half the box's size along its own axes.</summary>
    public Vector3 HalfExtents { get; init; }
    /// <summary>Radius of a sphere or capsule.</summary>
    public float Radius { get; init; }
    /// <summary>Half the length of a capsule's cylinder, along its rotated Y axis.</summary>
    public float HalfLength { get; init; }

    /// <summary>A box of full <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public static NavShape Box(Vector3 center, Vector3 size, Quaternion? rotation = null) => new()
    {
        Kind = NavShapeKind.Box,
        Center = center,
        HalfExtents = Vector3.Abs(size) * 0.5f,
        Rotation = Quaternion.Normalize(rotation ?? Quaternion.Identity),
    };

    /// <summary>A sphere of <paramref name="radius"/> at <paramref name="center"/>.</summary>
    public static NavShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = NavShapeKind.Sphere,
        Center = center,
        Radius = MathF.Abs(radius),
        Rotation = Quaternion.Identity,
    };

    /// <summary>A capsule of full <paramref name="height"/> (caps included) along its rotated Y axis.</summary>
    public static NavShape Capsule(Vector3 center, float radius, float height, Quaternion? rotation = null)
    {
        radius = MathF.Abs(radius);
        return new()
        {
            Kind = NavShapeKind.Capsule,
            Center = center,
            Radius = radius,
            HalfLength = MathF.Max(0f, MathF.Abs(height) * 0.5f - radius),
            Rotation = Quaternion.Normalize(rotation ?? Quaternion.Identity),
        };
    }

    /// <summary>World-space axis-aligned bounds.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        switch (Kind)
        {
            case NavShapeKind.Sphere:
                return (Center - new Vector3(Radius), Center + new Vector3(Radius));
            case NavShapeKind.Capsule:
            {
                var axis = Vector3.Transform(Vector3.UnitY, Rotation) * HalfLength;
                var ext = Vector3.Abs(axis) + new Vector3(Radius);
                return (Center - ext, Center + ext);
            }
            default:
            {
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                var h = HalfExtents;
                var ext = new Vector3(
                    MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                    MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                    MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
                return (Center - ext, Center + ext);
            }
        }
    }
}

/// <summary>Size and abilities of the agent the area is baked for, and the grid's resolution.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Agent radius in metres: walkable cells keep at least this far from obstacles.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Agent height in metres: a surface needs this much free space above it.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Highest rise in metres an agent steps up between neighbouring cells.</summary>
    public float MaxStep { get; set; } = 0.4f;

    /// <summary>Steepest walkable surface, degrees from horizontal.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Grid cell edge in metres; keep it below the radius so thin walls cannot slip between cells.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>How far in metres a point may lie off the area and still count as on it (destinations, placing agents).</summary>
    public float SnapDistance { get; set; } = 0.5f;

    /// <summary>The bake coarsens the grid rather than exceed this many columns (a vast ground plane).</summary>
    public int MaxColumns { get; set; } = 4_000_000;

    /// <summary>A copy that can be changed without touching this one.</summary>
    public NavBakeSettings Clone() => (NavBakeSettings)MemberwiseClone();
}

/// <summary>The static solids of a scene, and optionally the part of the world to bake.</summary>
public sealed class NavBakeInput
{
    /// <summary>The static shapes, in the order they were added.</summary>
    public List<NavShape> Shapes { get; } = new();

    /// <summary>Horizontal extent to bake (min and max X/Z); null bakes the bounds of all shapes.</summary>
    public (Vector2 Min, Vector2 Max)? Area { get; set; }

    /// <summary>Adds <paramref name="shape"/>; returns this input for chaining.</summary>
    public NavBakeInput Add(NavShape shape)
    {
        Shapes.Add(shape);
        return this;
    }
}
