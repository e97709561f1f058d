// The shipped level tables as tests read them, so a level added to content as the guide says breaks no test.
using Hollowfield.Platform.Content;

namespace Hollowfield.Tests.Game.Enemies;

internal static class ShippedLevels
{
    /// <summary>The environments' level tables, environment 0 first.</summary>
    private static readonly string[] Tables = ["town", "farm"];

    /// <summary>Levels environment <paramref name="env"/> has, from content/levels.</summary>
    public static int Count(int env)
    {
        string file = Path.Combine(AppContext.BaseDirectory, "content", "levels", Tables[env] + ".jsonc");
        return Jsonc.Parse(File.ReadAllText(file))[Tables[env]]!["levels"]!.Items.Count;
    }
}
