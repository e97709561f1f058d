// Engine overhead: 10,000 idle objects and 1,000 whose frame step moves their transform.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Storage;

namespace Hollowfield.Bench;

/// <summary>
/// Times whole frames of a world with no services added, stepped by FrameTimer at a fixed 1/60 s,
/// so that what is measured is the object and component loop and the writes to the transforms.
/// </summary>
public static class EngineBench
{
    private sealed class Idle : Component { }

    private sealed class Mover : Component
    {
        private float _phase;
        protected internal override void OnFrame()
        {
            _phase += Time.Delta;
            // The phase grows with the frame time, so the point moves along a unit circle and a
            // frame does not just write the last position again.
            Transform.LocalPosition = new Vector3(MathF.Sin(_phase), 0, MathF.Cos(_phase));
        }
    }

    public static int Run()
    {
        using var world = new World(new GameLog(), new MemoryPreferences(), new GameRandom(1));
        for (int i = 0; i < 10_000; i++) world.CreateObject("idle " + i).Add<Idle>();
        for (int i = 0; i < 1_000; i++) world.CreateObject("mover " + i).Add<Mover>();
        var timer = new FrameTimer();
        timer.Run(() => world.RunFrame(1f / 60f), warmup: 300, frames: 3000);
        Console.WriteLine($"engine_frame_us_p50={FrameTimer.F(timer.PercentileUs(0.5))} engine_frame_us_p99={FrameTimer.F(timer.PercentileUs(0.99))} alloc_bytes_per_frame={timer.AllocPerFrame}");
        return 0;
    }
}
