// Where the box banner goes; the network has no centre-side places, so those two fall back to the bottom corners.
namespace Hollowfield.Game.Ads;

public enum BannerBoxPos
{
    bottomleft = 0,
    bottomRight = 1,
    TopLeft = 2,
    TopRight = 3,
    Center = 4,
    Top = 5,
    Bottom = 6,
    CenterLeft = 7,
    CenterRight = 8,
}
