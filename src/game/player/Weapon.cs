// The six guns, by gun number; a value's text is the name of that gun's object under the gun holder.
namespace Hollowfield.Game.Player;

public enum Weapon
{
    Pistol = 0,
    Revolver = 1,
    SMG = 2,
    UMP45 = 3,
    StovRifle = 4,
    Shotgun = 5,
}
