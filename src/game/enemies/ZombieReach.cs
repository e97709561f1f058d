// Where a zombie's blow gets to: its reach along the ground, and only as high or low as its arms go for its size.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Navigation;
using Hollowfield.Platform.Physics;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// The player as one zombie measures it: the eyes it keeps its distance from, and the feet it compares with its own.
/// Heights are shares of the zombie's standing height (its agent's), so a giant and a crawler each miss a player on a
/// crate they cannot step onto, and each hits one who stands on their own ground.
/// </summary>
internal sealed class ZombieReach(Transform? eyes, CharacterBody? player, NavAgent? agent)
{
    /// <summary>Standing height and chest height of a zombie with no agent: a man's.</summary>
    private const float ManHeight = 2f, ManChest = 1.2f;

    /// <summary>Eye height over the feet of a player with no character body.</summary>
    private const float EyeHeight = 1.62f;

    /// <summary>Where the player looks from; what a zombie keeps its reach from.</summary>
    public Transform? Eyes => eyes;

    /// <summary>The player's character body, shoved back out of a zombie's face.</summary>
    public CharacterBody? Player => player;

    /// <summary>The player's feet stand on ground the zombie's arms get to: not up on what it cannot climb, nor far below.</summary>
    public bool Level(Transform zombie)
    {
        if (!eyes.Exists()) return false;
        float tall = agent?.height ?? ManHeight;
        float rise = PlayerFeet() - (zombie.Position.Y - (agent?.baseOffset ?? ManChest));
        return rise <= EnemyNames.StrikeRise * tall && rise >= -EnemyNames.StrikeDrop * tall;
    }

    /// <summary>The player's eyes within <paramref name="reach"/> metres along the ground, on a level it strikes at.</summary>
    public bool Within(Transform zombie, float reach)
    {
        if (!eyes.Exists()) return false;
        var d = eyes.Position - zombie.Position;
        return d.X * d.X + d.Z * d.Z <= reach * reach && Level(zombie);
    }

    private float PlayerFeet()
    {
        if (!player.Exists()) return eyes!.Position.Y - EyeHeight;
        var centre = player.Transform.Position + Vector3.Transform(player.center, player.Transform.Rotation);
        return centre.Y - player.height / 2f;
    }
}
