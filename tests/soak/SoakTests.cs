// The bot plays, pauses, restarts and goes home for 20,000 frames: every rule holds and nothing piles up.
using Hollowfield.Platform.Testing;
using Hollowfield.Tests.Scenarios.Whole;
using Xunit;

namespace Hollowfield.Tests.Soak;

[Collection(WholeGame.Name)]
public class SoakTests
{
    private const int Frames = 20_000;

    [Fact]
    public void TwentyThousandFramesOfPlayKeepEveryRuleAndAFlatHeap()
    {
        using var h = GameHarness.FromContent(0, [Hollowfield.Game.GameAssembly.Assembly], seed: 78);
        var report = Hollowfield.Game.Autoplay.Soak.Run(h.World, Frames, () => GC.GetTotalMemory(forceFullCollection: true));

        Assert.True(report.Broken == null, report.Broken);
        Assert.True(report.GaveUp == null, "the bot got stuck: " + report.GaveUp);
        Assert.Equal(Frames, report.Frames);
        Assert.Empty(h.World.Log.History);
        Assert.True(report.Levels >= 2, $"only {report.Levels} levels were played to their end");
        Assert.True(report.PeakObjects < 5_000, $"{report.PeakObjects} live objects at the peak");
        Assert.True(report.Interstitials > 0 && report.Restarts > 0, $"{report.Interstitials} interstitials, {report.Restarts} restarts: the run missed part of the game");
        Assert.True(report.HeapAtMenu.Count >= 4, $"the menu was reached again only {report.HeapAtMenu.Count} times");
        // The first visits warm caches up; after that, every return home finds about as much live memory.
        long baseline = report.HeapAtMenu.Skip(1).Take(2).Max();
        long allowed = baseline + Math.Max(8L << 20, baseline / 4);
        Assert.All(report.HeapAtMenu.Skip(3), bytes => Assert.True(bytes <= allowed,
            $"the heap grew from {baseline >> 10} KiB to {bytes >> 10} KiB across returns home: {string.Join(", ", report.HeapAtMenu.Select(b => b >> 10))}"));
    }
}
