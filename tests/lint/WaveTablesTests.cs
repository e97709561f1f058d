// Each night's waves grow, bring only the kinds the campaign has shown by then, and reach a full crowd.
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Enemies.Survival;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Testing;
using Xunit;

namespace Hollowfield.Tests.Lint;

/// <summary>
/// Loads each scene's real content and compares its survival wave table with the campaign level
/// table of the same name. Waves are walked in order while the set of kinds shown so far grows, and
/// each wave is also measured against the one before it. The crowd limit is checked last.
/// </summary>
public class WaveTablesTests
{
    private static readonly System.Reflection.Assembly[] Game = { Hollowfield.Game.GameAssembly.Assembly };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EverySceneNightGrowsOnTheKindsItsCampaignHasShown(int scene)
    {
        using var h = GameHarness.FromContent(scene, Game);
        var waves = Assert.Single(h.World.FindComponents<WaveSpawner>(includeInactive: true));
        var levels = Assert.Single(h.World.FindComponents<EnemySpawner>(includeInactive: true)).levelTable!;
        var table = waves.waveTable!;
        Assert.Equal(levels.Name, table.Name);

        var shown = new HashSet<Template>();
        // Runs five waves past the table's last row, so the waves Wave gives beyond the rows must
        // keep growing too.
        for (int wave = 1; wave <= table.Rows.Count + 5; wave++)
        {
            // Waves count from 1 and levels from 0: wave 3 adds the kinds of Levels[2]. Once the
            // levels run out, the set stays as it is.
            if (wave - 1 < levels.Levels.Count) shown.UnionWith(levels.Levels[wave - 1].mix!);
            var (count, speed, mix) = table.Wave(wave);
            Assert.All(mix, k => Assert.True(shown.Contains(k), $"wave {wave} of \"{table.Name}\" brings {k.Name} before the campaign shows it"));
            Assert.All(mix, k => Assert.True(table.PointsFor(k) > 0, $"{k.Name} scores nothing"));
            if (wave == 1) continue;
            var (before, slower, _) = table.Wave(wave - 1);
            Assert.True(count > before, $"wave {wave} brings no more than wave {wave - 1}");
            Assert.True(speed >= slower, $"wave {wave} is slower than wave {wave - 1}");
        }
        Assert.True(table.MaxAlive >= 150);
        Assert.True(Enumerable.Range(1, 12).Any(w => table.Wave(w).Zombies >= table.MaxAlive), "no wave up to 12 fills the crowd");
    }
}
