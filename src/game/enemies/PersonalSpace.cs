// A zombie's personal space: the player's eyes never come nearer its chest than where it stops to strike.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Navigation;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// Keeps a player who walks or is pressed into a zombie's face back at the distance the zombie strikes from, so its
/// reaching arms (each kind sized to them by where it stops) stay out of the camera. A shove of the player's body
/// rather than a collider: the zombie's hit shapes stay what a shot meets, and nothing else is held off by it.
/// </summary>
internal static class PersonalSpace
{
    /// <summary>Below this speed (m/s) toward the zombie the player is not walking into it: the crowd pressed it in.</summary>
    private const float Approach = 0.1f;

    /// <summary>
    /// Keeps the eyes of <paramref name="reach"/> <paramref name="space"/> metres (along the ground) from <paramref name="zombie"/>.
    /// A player walking into it is shoved back out through the character motor, so walls still hold. Whatever that
    /// leaves (a wall or another zombie behind the player, or the crowd pressing a zombie in on a player who stands
    /// still) its agent gives up by stepping back. Called from the zombie's frame step: after the player's fixed-step
    /// moves, before the agents step and before drawing, so the camera is never seen inside.
    /// </summary>
    public static void Keep(Transform zombie, ZombieReach reach, NavAgent? agent, float space)
    {
        var eyes = reach.Eyes;
        var player = reach.Player;
        if (!eyes.Exists()) return;
        var d = eyes.Position - zombie.Position;
        bool level = reach.Level(zombie);
        agent?.KeepAway(eyes.Position, level ? space : 0f);
        float along2 = d.X * d.X + d.Z * d.Z;
        if (!level || along2 >= space * space || !player.Exists() || !player.enabled) return;
        float along = MathF.Sqrt(along2);
        // Dead centre has no way out; the zombie's own forward is the way it would have been met.
        var away = along > 1e-4f ? new Vector3(d.X / along, 0f, d.Z / along) : Flat(zombie.Forward);
        // The one who closed in gives way: a zombie stepping back from a running player would be chased about.
        if (-Vector3.Dot(player.Velocity, away) > Approach) player.Move(away * (space - along));
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }
}
