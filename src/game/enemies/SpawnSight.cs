// Whether the player's view takes in a spawn point: no zombie should appear out of nothing in front of the player.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Physics;

namespace Hollowfield.Game.Enemies;

/// <summary>The one test of a spawn point against the player's view, shared by the level's spawner and the night's waves.</summary>
public static class SpawnSight
{
    // Half the widest view (a wide window at the widest field of view setting), degrees; and where a zombie's chest is.
    private const float ViewHalfAngle = 75f;
    private const float ChestHeight = 1.2f;
    private const int SceneryMask = ~((1 << 8) | (1 << 9));

    /// <summary>True when a zombie's chest at <paramref name="point"/> would be nearer than <paramref name="within"/>
    /// metres, inside the view's cone and with nothing solid between it and <paramref name="eye"/>.</summary>
    public static bool SeenNear(Transform eye, Vector3 point, IPhysics? physics, float within)
    {
        var chest = point + new Vector3(0f, ChestHeight, 0f);
        var to = chest - eye.Position;
        float distance = to.Length();
        if (distance >= within) return false;
        if (distance < 0.01f) return true;
        var flat = new Vector2(to.X, to.Z);
        var ahead = new Vector2(eye.Forward.X, eye.Forward.Z);
        if (flat.LengthSquared() > 1e-6f && ahead.LengthSquared() > 1e-6f
            && Vector2.Dot(Vector2.Normalize(flat), Vector2.Normalize(ahead)) < MathF.Cos(ViewHalfAngle * MathF.PI / 180f)) return false;
        // Walls and props between hide the point; the player's own body and the zombies made so far do not.
        return physics == null || !physics.Raycast(eye.Position, to / distance, out _, distance - 0.3f, SceneryMask, hitTriggers: false);
    }
}
