// Times frames of a world and counts the bytes they allocate, after a warm-up.
using System.Diagnostics;
using System.Globalization;

namespace Hollowfield.Bench;

public sealed class FrameTimer
{
    private readonly List<double> _us = new();

    public long AllocatedBytes { get; private set; }
    public int Frames => _us.Count;

    /// <summary>Runs <paramref name="warmup"/> untimed frames, then <paramref name="frames"/> timed ones.</summary>
    public void Run(Action frame, int warmup, int frames)
    {
        _us.Clear();
        _us.Capacity = Math.Max(_us.Capacity, frames);
        // Idle between warm-up frames as a frame loop waiting for the display does: pinned to one core,
        // a loop that never yields starves the runtime's background compiler and times unoptimised code.
        for (int i = 0; i < warmup; i++)
        {
            frame();
            Thread.Sleep(1);
        }
        if (warmup > 0) Thread.Sleep(200);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The collection moved the heap about; a few more frames bring the caches back before timing.
        for (int i = 0; i < Math.Min(warmup, 30); i++) frame();
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            _us.Add(sw.Elapsed.TotalMicroseconds);
        }
        AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public double PercentileUs(double fraction)
    {
        var sorted = _us.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public long AllocPerFrame => Frames == 0 ? 0 : AllocatedBytes / Frames;

    public static string F(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
}
