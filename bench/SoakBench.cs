// The long soak: the bot plays, pauses, restarts and goes home for many frames; prints what held and the heap's course.
using System.Diagnostics;
using System.Globalization;
using Hollowfield.Platform.Testing;

namespace Hollowfield.Bench;

/// <summary>
/// Run reads its options, hands a seeded harness world to the soak and reports the result on the
/// console. The exit code is 0 when the soak held, 1 when it did not and 2 for an unknown option.
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        long frames = 200_000;
        int seed = 1;
        // Options are read in pairs, so a last one without a value is ignored: "--frames 500
        // --seed" leaves the seed at 1.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--frames") frames = long.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else { Console.Error.WriteLine($"soak: unknown option {args[i]} (use --frames N --seed S)"); return 2; }
        }
        using var h = GameHarness.FromContent(0, [Game.GameAssembly.Assembly], seed: seed);
        var clock = Stopwatch.StartNew();
        // The heap callback forces a full collection so that garbage does not pass for growth;
        // time spent in it counts towards the seconds.
        var r = Game.Autoplay.Soak.Run(h.World, frames, () => GC.GetTotalMemory(forceFullCollection: true));
        double seconds = clock.Elapsed.TotalSeconds;
        if (r.Broken != null) Console.WriteLine("soak: broken: " + r.Broken);
        if (r.GaveUp != null) Console.WriteLine("soak: bot stuck: " + r.GaveUp);
        Console.WriteLine("soak: heap KiB at each return home: " + string.Join(" ", r.HeapAtMenu.Select(b => b >> 10)));
        // The baseline is the second sample, not the first: 40, 50 and 52 MiB give first 51200 and
        // last 53248 KiB. With a single sample, first is 0.
        long first = r.HeapAtMenu.Count > 1 ? r.HeapAtMenu[1] : 0, last = r.HeapAtMenu.Count > 0 ? r.HeapAtMenu[^1] : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak_frames={r.Frames} levels={r.Levels} completed={r.Completed} restarts={r.Restarts} interstitials={r.Interstitials} videos={r.Videos} returns_home={r.HeapAtMenu.Count} peak_objects={r.PeakObjects} heap_kib_first={first >> 10} heap_kib_last={last >> 10} heap_kib_max={(r.HeapAtMenu.Count > 0 ? r.HeapAtMenu.Max() >> 10 : 0)} seconds={seconds:0.0} ok={(r.Broken == null && r.GaveUp == null && r.Frames == frames ? 1 : 0)}"));
        // Same test as the printed ok: a run that ends short of the requested frames fails even
        // when neither message is set.
        return r.Broken == null && r.GaveUp == null && r.Frames == frames ? 0 : 1;
    }
}
