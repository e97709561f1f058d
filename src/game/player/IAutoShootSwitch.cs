// What a gun asks of the heads-up display: whether the player switched automatic fire on.
namespace Hollowfield.Game.Player;

/// <summary>Implemented by the heads-up display; guns find it by type once, before their first frame.</summary>
public interface IAutoShootSwitch
{
    /// <summary>True while guns should fire by themselves at an enemy straight ahead.</summary>
    bool AutoShootOn { get; }
}
