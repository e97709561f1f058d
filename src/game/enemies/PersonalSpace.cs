// A zombie's personal space: the player's eyes never come nearer its chest than where it stops to strike.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Navigation;
using Hollowfield.Platform.Physics;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// Keeps a player who walks or is pressed into a zombie's face back at the distance the zombie strikes from, so its
/// reaching arms (each kind sized to them by where it stops) stay out of the camera. A shove of the player's body
/// rather than a collider: the zombie's hit shapes stay what a shot meets, and nothing else is held off by it.
/// </summary>
internal static class PersonalSpace
{
    /// <summary>A player pressed this little inside is left be: the next frame's shove gets it, and the zombie need
    /// not shuffle back for a centimetre.</summary>
    private const float Slack = 0.01f;

    /// <summary>
    /// Shoves <paramref name="player"/> out until <paramref name="eyes"/> stand <paramref name="space"/> metres (along
    /// the ground) from <paramref name="zombie"/>, through the character motor so walls still hold; what the motor
    /// cannot give (a wall or another zombie behind the player) the zombie gives up by stepping back itself. Called
    /// from the zombie's frame step: after the player's fixed-step moves and before drawing, so the camera is never
    /// seen inside.
    /// </summary>
    public static void Keep(Transform zombie, Transform? eyes, CharacterBody? player, NavAgent? agent, float space)
    {
        if (!eyes.Exists()) return;
        var d = eyes.Position - zombie.Position;
        if (MathF.Abs(d.Y) > EnemyNames.StrikeHeight) return;
        float along2 = d.X * d.X + d.Z * d.Z;
        if (along2 >= space * space) return;
        float along = MathF.Sqrt(along2);
        // Dead centre has no way out; the zombie's own forward is the way it would have been met.
        var away = along > 1e-4f ? new Vector3(d.X / along, 0f, d.Z / along) : Flat(zombie.Forward);
        if (player.Exists() && player.enabled)
        {
            player.Move(away * (space - along));
            d = eyes.Position - zombie.Position;
            along = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }
        float left = space - along;
        if (left <= Slack || agent == null) return;
        agent.Warp(zombie.Position - away * left - new Vector3(0f, agent.baseOffset, 0f));
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }
}
