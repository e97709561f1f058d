// How a gun reads its fire control.
namespace Hollowfield.Game.Player;

public enum FireMode
{
    /// <summary>One shot per press.</summary>
    SemiAuto = 0,

    /// <summary>Shots for as long as the control is held.</summary>
    FullAuto = 1,
}
