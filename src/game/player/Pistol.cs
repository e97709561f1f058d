// The pistol: the starting gun, with a slide that locks back on the last shot.
namespace Hollowfield.Game.Player;

public sealed class Pistol : SlideStopWeapon
{
}
