// The horde: gameplay scene 1 with N zombies of every kind running at the player for 600 frames, headless.
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Hollowfield.Game.Enemies;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Bench;

public static class HordeBench
{
    public static int Run(string[] args)
    {
        // A thousand take some 20 s of game time to gather round the player; pools grow while they do.
        int zombies = 100, frames = 600, warmup = 1200;
        bool pin = !args.Contains("--no-pin");
        args = args.Where(a => a != "--no-pin").ToArray();
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            int v = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--zombies") zombies = v;
            else if (args[i] == "--frames") frames = v;
            else if (args[i] == "--warmup") warmup = v;
            else { Console.Error.WriteLine($"horde: unknown option {args[i]} (use --zombies N --frames F --warmup W --no-pin)"); return 2; }
        }
        // The game runs on one thread; keep the whole process on one core so the figures are that core's.
        if (pin) OneCore();

        var prefs = new MemoryPreferences();
        prefs.Write("SelectedEnv", 0);
        prefs.Write("Env1Selectedlvl", 0);
        using var h = GameHarness.FromContent(1, [Game.GameAssembly.Assembly], prefs, seed: 1);
        h.Log.KeepHistory = false;

        // Level 0 becomes a horde drawn from the last level's mix of kinds; the player stands at the crossroads for ever.
        var spawner = EnemySpawner.ins!;
        spawner.levelzombie[0] = spawner.levelzombie[^1];
        spawner.zombiesToSpawn[0] = zombies;
        spawner.totalZombies = zombies;
        var player = h.Find("Player");
        player.Transform.Position = new Vector3(0, 0.92f, 0);
        player.Get<Health>()!.totalHealth = 1e9f;
        h.Step();
        var horde = h.World.FindComponents<NewEnemyAI>();
        foreach (var z in horde) z.Provoke();

        var timer = new FrameTimer();
        var crossroads = player.Transform.Position;
        void Frame()
        {
            // The crowd shoves the player's body; it is put back on the spot (at the height it stands) so every
            // run measures the same siege.
            var at = player.Transform.Position;
            player.Transform.Position = new Vector3(crossroads.X, at.Y, crossroads.Z);
            h.World.RunFrame(GameHarness.FrameTime);
        }
        timer.Run(Frame, warmup, frames);
        int running = horde.Count(z => z.PlayerSpotted && !z.IsDead);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"zombies={horde.Count} pursuing={running} horde_frame_ms_p50={timer.PercentileUs(0.5) / 1000:F3} " +
            $"horde_frame_ms_p99={timer.PercentileUs(0.99) / 1000:F3} alloc_bytes_per_frame={timer.AllocPerFrame}"));
        return h.World.FaultCount == 0 ? 0 : 1;
    }

    // Only the game's thread is held to one core: the runtime's compiler and collector threads run beside it
    // as they do on any desktop, instead of starving behind a loop that never yields.
    private static void OneCore()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows()) return;
        long mask = System.Diagnostics.Process.GetCurrentProcess().ProcessorAffinity;
        mask &= -mask;
        if (OperatingSystem.IsLinux())
        {
            var set = new ulong[16];
            set[BitOperations.TrailingZeroCount(mask) / 64] = 1UL << (BitOperations.TrailingZeroCount(mask) % 64);
            if (sched_setaffinity(0, (nuint)(set.Length * sizeof(ulong)), set) != 0)
                Console.Error.WriteLine("horde: could not hold the game thread to one core; figures use every core");
        }
        else if (OperatingSystem.IsWindows()) SetThreadAffinityMask(GetCurrentThread(), (nuint)mask);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int sched_setaffinity(int pid, nuint size, ulong[] mask);

    [DllImport("kernel32")]
    private static extern nint GetCurrentThread();

    [DllImport("kernel32")]
    private static extern nuint SetThreadAffinityMask(nint thread, nuint mask);
}
