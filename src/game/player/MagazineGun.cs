// A gun that reloads a whole magazine in one go: the common gun behaviour and nothing more.
namespace Hollowfield.Game.Player;

public sealed class MagazineGun : WeaponBase
{
}
