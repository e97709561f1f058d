// Reads the level's fixed colliders from physics as the solids the walkable grid is baked from.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Physics;

namespace Hollowfield.Platform.Navigation;

internal static class PhysicsGeometry
{
    /// <summary>The fixed geometry of the world's physics, or null when the world has no physics service.
    /// Colliders on agents are left out: a zombie placed in a scene is not a wall.</summary>
    public static NavBakeInput? Collect(World world)
    {
        var physics = world.Service<IPhysics>();
        if (physics == null) return null;
        var shapes = new List<StaticShape>();
        physics.CollectStaticShapes(shapes);
        var input = new NavBakeInput();
        foreach (var s in shapes)
        {
            if (OnAgent(s.Collider.Owner)) continue;
            input.Add(s.Kind switch
            {
                ShapeKind.Box => NavShape.Box(s.Position, s.Size, s.Rotation),
                ShapeKind.Sphere => NavShape.Sphere(s.Position, s.Radius),
                _ => NavShape.Capsule(s.Position, s.Radius, s.Height, s.Rotation),
            });
        }
        return input;
    }

    private static bool OnAgent(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
            if (o.Get<NavAgent>() != null) return true;
        return false;
    }
}
