// Names the game's assembly for the content registry (its components may be named by content files).
namespace Hollowfield.Game;

public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
