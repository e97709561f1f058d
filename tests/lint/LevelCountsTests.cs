// The level screen's zombie counts are text of their own: both gameplay scenes must create exactly what it promises.
using System.Globalization;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Testing;
using Xunit;

namespace Hollowfield.Tests.Lint;

public class LevelCountsTests
{
    private static readonly System.Reflection.Assembly[] Game = { Hollowfield.Game.GameAssembly.Assembly };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EverySceneHasEveryOfferedLevelWithTheCountTheMenuShows(int scene)
    {
        List<int> promised;
        using (var menu = GameHarness.FromContent(0, Game))
        {
            var screen = menu.World.FindComponents<LevelSelection>(includeInactive: true).Single();
            Assert.Equal(screen.env1LvlsSelectedIcons.Count, screen.noOfZombies.Count);
            promised = screen.noOfZombies.Select(LeadingNumber).ToList();
        }

        using var level = GameHarness.FromContent(scene, Game);
        var spawner = level.World.FindComponents<EnemySpawner>(includeInactive: true).Single();
        Assert.Equal(promised, spawner.zombiesToSpawn);
        Assert.Equal(promised.Count, spawner.levelzombie.Count);
        Assert.All(spawner.levelzombie, l => Assert.NotEmpty(l.zombies));
    }

    private static int LeadingNumber(string text)
    {
        var digits = new string(text.TakeWhile(char.IsAsciiDigit).ToArray());
        Assert.True(digits.Length > 0, $"\"{text}\" does not start with a count");
        return int.Parse(digits, CultureInfo.InvariantCulture);
    }
}
