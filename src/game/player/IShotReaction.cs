// What a shot asks of the behaviour of the enemy it hits, beyond its hit points.
namespace Hollowfield.Game.Player;

/// <summary>
/// Implemented by an enemy's behaviour component on the object a pellet hits: the gun calls
/// <see cref="PlayTakeHitSound"/> and then <see cref="Provoke"/> once per pellet.
/// </summary>
public interface IShotReaction
{
    /// <summary>Plays the enemy's hit sound once.</summary>
    void PlayTakeHitSound();

    /// <summary>Makes the enemy treat the player as seen from now on.</summary>
    void Provoke();
}
