// How low a drawn shape reaches, so game code can lay a look on the ground without knowing its primitives.
using System.Numerics;

namespace Hollowfield.Platform.Rendering;

/// <summary>The lowest world height of drawn shapes, exact for each primitive under any rotation and stretch.</summary>
public static class ShapeBounds
{
    /// <summary>The lowest world height (metres) of <paramref name="shape"/>, unit size as drawn, placed by
    /// <paramref name="world"/>. A shape with no unit size (terrain) counts as a unit box.</summary>
    public static float LowestY(MeshShape shape, in Matrix4x4 world)
    {
        // A local point p lands at height p·(M12, M22, M32) + M42: the lowest point is the shape's support downwards.
        float ax = world.M12, ay = world.M22, az = world.M32;
        float across = MathF.Sqrt(ax * ax + az * az);
        float drop = shape switch
        {
            MeshShape.Sphere => 0.5f * MathF.Sqrt(ax * ax + ay * ay + az * az),
            MeshShape.Capsule => 0.5f * MathF.Abs(ay) + 0.5f * MathF.Sqrt(ax * ax + ay * ay + az * az),
            MeshShape.Cylinder => 0.5f * MathF.Abs(ay) + 0.5f * across,
            MeshShape.Cone => MathF.Max(0.5f * ay + 0.5f * across, -0.5f * ay),
            MeshShape.Plane => 0.5f * (MathF.Abs(ax) + MathF.Abs(az)),
            _ => 0.5f * (MathF.Abs(ax) + MathF.Abs(ay) + MathF.Abs(az)),
        };
        return world.M42 - drop;
    }

    /// <summary>The lowest world height of all that <paramref name="renderer"/> draws: its model's parts, or its own shape.</summary>
    public static float LowestY(MeshRenderer renderer)
    {
        var world = renderer.Transform.WorldMatrix;
        if (renderer.model is not { } model) return LowestY(renderer.shape, world);
        float lowest = float.MaxValue;
        foreach (var part in model.Parts)
            lowest = MathF.Min(lowest, part.Sculpt is { } sculpt ? sculpt.LowestY(part.Local * world) : LowestY(part.Shape, part.Local * world));
        return lowest;
    }
}
