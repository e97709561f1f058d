// The UMP45: a magazine gun with nothing beyond the common gun behaviour.
namespace Hollowfield.Game.Player;

public sealed class UMP45 : WeaponBase
{
}
