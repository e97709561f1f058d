// Navigation cost: 1,000 agents chasing one target that runs round a level of scattered obstacles.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Navigation;
using Hollowfield.Platform.Storage;

namespace Hollowfield.Bench;

/// <summary>
/// Measures what path planning adds to a frame when a crowd follows one moving target. Run bakes a
/// random level, places the target and the agents on walkable ground, then steps the target before
/// the world in each frame, so the chasers ask for its newest position. One seeded generator feeds
/// the level, the starts and the target's later routes, in that order. An extra draw anywhere
/// shifts everything after it and makes the figures incomparable with earlier runs.
/// </summary>
public static class NavigationBench
{
    private const float Half = 60f;

    /// <summary>Asks for the shared target every frame, as a chasing zombie does.</summary>
    private sealed class Chaser : Component
    {
        public Target? target;
        private NavAgent? _agent;

        protected internal override void OnCreated() => _agent = Get<NavAgent>();

        protected internal override void OnFrame()
        {
            if (target != null) _agent?.SetDestination(target.Position);
        }
    }

    /// <summary>Runs at player speed from one random walkable point to the next along routes of the area.</summary>
    private sealed class Target
    {
        private readonly INavigation _nav;
        private readonly Random _rng;
        private readonly List<Vector3> _route = new(256);
        /// <summary>
        /// Index of the waypoint being run to; with the route still empty it is already past the
        /// end, so the first Step plans one.
        /// </summary>
        private int _next;

        public Target(INavigation nav, Random rng, Vector3 start)
        {
            _nav = nav;
            _rng = rng;
            Position = start;
        }

        public Vector3 Position { get; private set; }

        public void Step(float dt, float speed)
        {
            // The distance to spend this frame: 5 m/s for 1/60 s is about 0.083 m. With a waypoint
            // 0.03 m off, the target lands on it and spends the other 0.053 m towards the next, so
            // corners cost no speed.
            float left = speed * dt;
            while (left > 0f)
            {
                // Without a new route the target stands still for the rest of this frame and tries
                // again in the next.
                if (_next >= _route.Count && !NewRoute()) return;
                var to = _route[_next];
                float d = Vector3.Distance(Position, to);
                // A waypoint at distance zero is taken here too, since left is above zero, which
                // keeps the division below from dividing by zero.
                if (d <= left) { Position = to; left -= d; _next++; }
                else { Position += (to - Position) * (left / d); left = 0f; }
            }
        }

        private bool NewRoute()
        {
            for (int tries = 0; tries < 20; tries++)
            {
                var p = RandomPoint(_rng, 0.8f);
                if (_nav.FindPath(Position, p, _route) && _route.Count > 0) { _next = 0; return true; }
            }
            return false;
        }
    }

    public static int Run(string[] args)
    {
        int agents = IntOption(args, "--agents", 1000);
        int frames = IntOption(args, "--frames", 3000);
        var rng = new Random(7);
        using var world = new World(new GameLog(), new MemoryPreferences(), new GameRandom(1));
        var nav = new NavigationSystem(world);
        // Given without a usable number, the option leaves the budget at the system's own default.
        if (args.Contains("--budget")) nav.SearchBudget = IntOption(args, "--budget", nav.SearchBudget);
        world.AddService<INavigation>(nav);

        var level = Level(rng);
        var sw = Stopwatch.StartNew();
        nav.Bake(level);
        double bakeMs = sw.Elapsed.TotalMilliseconds;

        var target = new Target(nav, rng, Walkable(nav, rng));
        for (int i = 0; i < agents; i++)
        {
            var o = world.CreateObject("Zombie " + i);
            o.Transform.Position = Walkable(nav, rng);
            var agent = o.Add<NavAgent>();
            agent.speed = 3f + (float)rng.NextDouble();
            agent.radius = 0.4f;
            agent.stoppingDistance = 1f;
            o.Add<Chaser>().target = target;
        }

        long plansBefore = 0, nodesBefore = 0;
        var timer = new FrameTimer();
        // Run with no timed frames, only to warm up, so that the plan and node counters can be
        // read between warm-up and timing.
        timer.Run(() =>
        {
            target.Step(1f / 60f, 5f);
            world.RunFrame(1f / 60f);
        }, warmup: 600, frames: 0);
        plansBefore = nav.Plans;
        nodesBefore = nav.SearchedNodes;
        // With warmup at 0 the timer adds no untimed frames of its own, so exactly the timed
        // frames lie between the two counter readings.
        timer.Run(() =>
        {
            target.Step(1f / 60f, 5f);
            world.RunFrame(1f / 60f);
        }, warmup: 0, frames: frames);
        double plansPerFrame = (double)(nav.Plans - plansBefore) / frames;
        double nodesPerFrame = (double)(nav.SearchedNodes - nodesBefore) / frames;

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"nav_agents={agents} nav_cells={nav.Grid.Width * nav.Grid.Depth} nav_bake_ms={bakeMs:F0} " +
            $"nav_plans_per_frame={plansPerFrame:F2} nav_search_nodes_per_frame={nodesPerFrame:F0} " +
            $"nav_frame_ms_p50={timer.PercentileUs(0.5) / 1000:F3} nav_frame_ms_p99={timer.PercentileUs(0.99) / 1000:F3} " +
            $"nav_alloc_bytes_per_frame={timer.AllocPerFrame}"));
        return 0;
    }

    /// <summary>A 120 m square floor with 200 boxes of 1–6 × 1–4 × 1–6 m at random turns.</summary>
    private static NavBakeInput Level(Random rng)
    {
        var input = new NavBakeInput();
        // Centred half a metre down and 1 m thick, so the floor's top is at y = 0, where the
        // random points lie.
        input.Add(NavShape.Box(new Vector3(0, -0.5f, 0), new Vector3(2 * Half, 1, 2 * Half)));
        for (int i = 0; i < 200; i++)
        {
            var size = new Vector3(1 + 5 * (float)rng.NextDouble(), 1 + 3 * (float)rng.NextDouble(), 1 + 5 * (float)rng.NextDouble());
            // Raised by half its height, the box stands on the floor instead of being sunk into
            // it.
            var at = RandomPoint(rng, 0.95f) + new Vector3(0, size.Y / 2, 0);
            // Half a turn covers every case, as a box turned by 180 degrees looks the same.
            var yaw = Quaternion.CreateFromYawPitchRoll((float)(rng.NextDouble() * Math.PI), 0, 0);
            input.Add(NavShape.Box(at, size, yaw));
        }
        return input;
    }

    private static Vector3 RandomPoint(Random rng, float spread) =>
        new((float)(rng.NextDouble() * 2 - 1) * Half * spread, 0, (float)(rng.NextDouble() * 2 - 1) * Half * spread);

    /// <summary>
    /// Draws until a point is walkable, so it needs a baked level with open ground; on one with
    /// none it would not return.
    /// </summary>
    private static Vector3 Walkable(NavigationSystem nav, Random rng)
    {
        while (true)
        {
            var p = RandomPoint(rng, 0.95f);
            if (nav.IsWalkable(p)) return p;
        }
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}
