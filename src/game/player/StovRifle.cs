// The StovRifle: a magazine gun with nothing beyond the common gun behaviour.
namespace Hollowfield.Game.Player;

public sealed class StovRifle : WeaponBase
{
}
