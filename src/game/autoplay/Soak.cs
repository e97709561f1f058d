// A long run of the bot in soak mode, watched frame by frame, with the managed heap sampled at each return home.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Autoplay;

public static class Soak
{
    /// <summary>What a soak found. <see cref="HeapAtMenu"/>: bytes live after a full collection, each time the
    /// menu was reached again, in order.</summary>
    public sealed record Report(long Frames, string? Broken, int PeakObjects, IReadOnlyList<long> HeapAtMenu,
        int Levels, int Completed, int Restarts, int Interstitials, int Videos, string? GaveUp);

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s on a world whose first scene is loaded. Stops early at the
    /// first broken rule. <paramref name="sampleHeap"/> is asked at each return to the menu (e.g. a full collection).</summary>
    public static Report Run(World world, long frames, Func<long> sampleHeap)
    {
        // Every line kept over a million frames would be the leak the heap figures then report.
        world.Log.KeepHistory = false;
        world.Log.ClearHistory();
        var bot = new Autoplay(world, AutoplayMode.Soak);
        var check = new SoakCheck();
        world.AddService(bot);
        world.AddService(check);
        var heap = new List<long>();
        int lastScene = world.ActiveSceneIndex;
        long f = 0;
        for (; f < frames && check.Broken == null && !bot.Finished; f++)
        {
            world.RunFrame(1f / 60f);
            if (world.ActiveSceneIndex != lastScene && world.ActiveSceneIndex == AutoplayNames.MenuScene) heap.Add(sampleHeap());
            lastScene = world.ActiveSceneIndex;
        }
        return new Report(f, check.Broken, check.PeakObjects, heap, bot.Results.Count, bot.Results.Count(r => r.Completed), bot.Restarts,
            bot.AdsSeen.Interstitials, bot.AdsSeen.Videos, bot.GaveUp);
    }
}
