// The level screen and each gameplay scene read the same level table: what the screen promises is what the scene creates.
using System.Globalization;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Testing;
using Xunit;

namespace Hollowfield.Tests.Lint;

/// <summary>
/// Builds two worlds from the shipped content and compares them. The menu scene supplies a table's
/// name and count texts, then a gameplay scene's spawner must carry the same name, counts and
/// number of zombie mixes.
/// </summary>
public class LevelCountsTests
{
    private static readonly System.Reflection.Assembly[] Game = { Hollowfield.Game.GameAssembly.Assembly };

    /// <summary>
    /// Each row pairs a table of the menu with its gameplay scene; scene 0 is the menu itself, so
    /// the scene numbers run one ahead.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    public void EverySceneHasEveryOfferedLevelWithTheCountTheMenuShows(int env, int scene)
    {
        ILevelList table;
        List<string> shown;
        using (var menu = GameHarness.FromContent(0, Game))
        {
            var screen = menu.World.FindComponents<LevelSelection>(includeInactive: true).Single();
            table = screen.environmentLevels[env];
            Assert.True(table.Count <= screen.levelButtons.Count, $"\"{table.Name}\" has more levels than the screen has buttons");
            // ToList asks for the texts now, while the menu world still exists.
            shown = Enumerable.Range(0, table.Count).Select(table.ZombieCountText).ToList();
        }

        using var level = GameHarness.FromContent(scene, Game);
        var spawner = level.World.FindComponents<EnemySpawner>(includeInactive: true).Single();
        Assert.Equal(table.Name, spawner.levelTable?.Name);
        // Compared in order, so level i on the menu must match level i of the spawner, and a
        // missing level fails.
        Assert.Equal(shown.Select(LeadingNumber), spawner.zombiesToSpawn);
        Assert.Equal(shown.Count, spawner.levelzombie.Count);
        Assert.All(spawner.levelzombie, l => Assert.NotEmpty(l.zombies));
        foreach (var extras in level.World.FindComponents<LevelExtras>(includeInactive: true))
            Assert.Equal(table.Name, extras.levelTable?.Name);
    }

    /// <summary>
    /// Takes only the digits at the front, so "12 zombies" gives 12.
    /// </summary>
    private static int LeadingNumber(string text)
    {
        var digits = new string(text.TakeWhile(char.IsAsciiDigit).ToArray());
        Assert.True(digits.Length > 0, $"\"{text}\" does not start with a count");
        return int.Parse(digits, CultureInfo.InvariantCulture);
    }
}
