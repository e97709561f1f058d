// Physics queries through the platform against raw Jitter2 on one scene: 500 fixed boxes, 1,000 capsules.
using System.Diagnostics;
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Storage;

namespace Hollowfield.Bench;

/// <summary>
/// Times four kinds of physics query, a character's moves and whole world steps on one seeded
/// scene. Run builds the scene, steps it, and picks the query inputs before any timing, so each
/// round asks the same questions. It then times the queries in rounds, counts their allocations in
/// a separate loop, and only afterwards adds the walking character and times full frames. The scene
/// and the inputs draw from one generator, so the order of the draws decides both.
/// </summary>
public static class PhysicsBench
{
    private const int ZombieLayer = 9;
    private const int Queries = 4096;
    /// <summary>
    /// An odd count, so the median is a true middle value: index 3 of the 7 sorted times. One more
    /// round runs first and is dropped.
    /// </summary>
    private const int Rounds = 7;
    /// <summary>
    /// 40 passes of 4,096 queries make 163,840 per timing, long enough that the stopwatch's own
    /// cost vanishes in the average.
    /// </summary>
    private const int PassesPerRound = 40;

    public static int Run()
    {
        using var world = new World(new GameLog(), new MemoryPreferences(), new GameRandom(1));
        var physics = new PhysicsWorld();
        world.AddService<IPhysics>(physics);
        var rng = new Random(12345);
        BuildScene(world, rng);
        for (int i = 0; i < 10; i++) world.RunFrame(1f / 60f);

        var origins = new Vector3[Queries];
        var dirs = new Vector3[Queries];
        var centers = new Vector3[Queries];
        for (int i = 0; i < Queries; i++)
        {
            // Rays from inside a shape count for raw Jitter2 but not for the platform, so start outside.
            do origins[i] = new Vector3(Next(rng, -100, 100), Next(rng, 0.5f, 2.5f), Next(rng, -100, 100));
            while (physics.CheckSphere(origins[i], 0.01f, PhysicsLayers.All));
            float yaw = Next(rng, 0, MathF.Tau);
            // Nearly level: the steepest fall, about 0.05 m per metre, brings a ray from 2.5 m to
            // the ground in some 50 m, so some rays end there and others run on towards the 100 m
            // limit.
            dirs[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw), Next(rng, -0.05f, 0.02f), MathF.Cos(yaw)));
            // At 1 m up, the 0.5 m overlap sphere stays clear of the ground, while the 0.4 m
            // sphere swept down by 0.9 m reaches it.
            centers[i] = new Vector3(Next(rng, -100, 100), 1f, Next(rng, -100, 100));
        }

        int rayHits = 0, rawHits = 0;
        for (int i = 0; i < Queries; i++)
        {
            if (physics.Raycast(origins[i], dirs[i], out _, 100f)) rayHits++;
            if (physics.RawRaycast(origins[i], dirs[i], 100f, out _)) rawHits++;
        }
        // The time ratio only means something if both ways find the same hits, so a difference in
        // the counts is reported, though the run goes on.
        if (rayHits != rawHits) Console.Error.WriteLine($"warning: platform rays hit {rayHits}, raw rays {rawHits}");

        var ray = new List<double>();
        var raw = new List<double>();
        var overlap = new List<double>();
        var sweep = new List<double>();
        int mask = PhysicsLayers.Mask(0) | PhysicsLayers.Mask(ZombieLayer);
        // Collects the hits of the timed loops and is printed in part at the end, so the compiler
        // cannot drop queries whose results nobody uses.
        int sink = 0;
        for (int round = 0; round < Rounds + 1; round++)
        {
            // The loop sits inside the delegate, so one delegate call is shared by 4,096 queries
            // and hardly shows in the time of each.
            double r1 = Time(() => { for (int i = 0; i < Queries; i++) if (physics.Raycast(origins[i], dirs[i], out _, 100f)) sink++; });
            double r0 = Time(() => { for (int i = 0; i < Queries; i++) if (physics.RawRaycast(origins[i], dirs[i], 100f, out _)) sink++; });
            double o = Time(() => { for (int i = 0; i < Queries; i++) if (physics.CheckSphere(centers[i], 0.5f, mask)) sink++; });
            double s = Time(() => { for (int i = 0; i < Queries; i++) if (physics.SphereCast(centers[i], 0.4f, -Vector3.UnitY, out _, 0.9f, hitTriggers: false)) sink++; });
            if (round == 0) continue; // warm-up
            ray.Add(r1); raw.Add(r0); overlap.Add(o); sweep.Add(s);
        }

        // Allocation after warm-up, with nothing else in the loop.
        var hitList = new List<Collider>(64);
        // Read after the hit list is made, so the list's first 64 places are not charged to the
        // queries.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Queries; i++)
        {
            if (physics.Raycast(origins[i], dirs[i], out _)) sink++;
            if (physics.Raycast(origins[i], dirs[i], out _, 100f)) sink++;
            if (physics.CheckSphere(centers[i], 0.5f, mask)) sink++;
            sink += physics.OverlapSphere(centers[i], 2f, hitList, mask);
            if (physics.SphereCast(centers[i], 0.4f, -Vector3.UnitY, out _, 0.9f, hitTriggers: false)) sink++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Must match the number of queries in the loop above: five per turn, 20,480 in all.
        long counted = 5L * Queries;

        // Adds the walker to the world, so the frames timed next include it; swapping the two
        // would change the step figure.
        double moveUs = TimeCharacterMoves(world);
        var step = new FrameTimer();
        step.Run(() => world.RunFrame(1f / 60f), warmup: 60, frames: 600);

        double rayNs = Median(ray), rawNs = Median(raw);
        Console.WriteLine(
            $"ray_ns={FrameTimer.F(rayNs)} raw_ray_ns={FrameTimer.F(rawNs)} ray_ratio={(rayNs / rawNs).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} " +
            $"overlap_ns={FrameTimer.F(Median(overlap))} sphere_cast_ns={FrameTimer.F(Median(sweep))} " +
            $"move_us={FrameTimer.F(moveUs)} alloc_bytes_per_query={(double)allocated / counted:0.###} step_ms_p50={FrameTimer.F(step.PercentileUs(0.5) / 1000)} " +
            $"ray_hit_fraction={(double)rayHits / Queries:0.00} sink={sink % 10}");
        return 0;
    }

    private static void BuildScene(World world, Random rng)
    {
        var ground = world.CreateObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().size = new Vector3(220, 1, 220);
        for (int i = 0; i < 500; i++)
        {
            var o = world.CreateObject("Box " + i);
            var size = new Vector3(Next(rng, 1, 6), Next(rng, 1, 4), Next(rng, 1, 6));
            // Half its height up, so each box rests on the ground, whose top is at y = 0.
            o.Transform.LocalPosition = new Vector3(Next(rng, -100, 100), size.Y / 2, Next(rng, -100, 100));
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Next(rng, 0, MathF.Tau));
            o.Add<BoxCollider>().size = size;
        }
        // Zombie-like: a kinematic body on the root, its capsule centred above the feet.
        for (int i = 0; i < 1000; i++)
        {
            var o = world.CreateObject("Capsule " + i);
            o.Layer = ZombieLayer;
            o.Transform.LocalPosition = new Vector3(Next(rng, -100, 100), 0, Next(rng, -100, 100));
            o.Add<PhysicsBody>().isKinematic = true;
            var c = o.Add<CapsuleCollider>();
            c.radius = 0.4f;
            c.height = 1.8f;
            c.center = new Vector3(0, 0.9f, 0);
        }
    }

    /// <summary>Microseconds per move of a character walking round a circle among the boxes and capsules.</summary>
    private static double TimeCharacterMoves(World world)
    {
        var o = world.CreateObject("Walker");
        o.Transform.LocalPosition = new Vector3(0, 0.92f, 0);
        var body = o.Add<CharacterBody>();
        body.radius = 0.4f;
        body.height = 1.8f;
        const int moves = 20_000;
        float dt = 1f / 60f;
        // Ten seconds of untimed walking first; the timed moves then start the circle's angle
        // again from zero, but from wherever the body has got to.
        for (int i = 0; i < 600; i++) body.Move(Walk(i) * dt);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < moves; i++) body.Move(Walk(i) * dt);
        return sw.Elapsed.TotalMicroseconds / moves;

        static Vector3 Walk(int i)
        {
            // The heading turns 0.01 radian a move, so a full circle takes about 628 moves. At 6
            // m/s and 60 moves a second that is a circle of 10 m radius where nothing blocks it.
            // The steady 1 m/s downwards presses the body to the ground.
            float a = i * 0.01f;
            return new Vector3(MathF.Cos(a) * 6f, -1f, MathF.Sin(a) * 6f);
        }
    }

    private static float Next(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);

    /// <summary>Nanoseconds per query of <paramref name="pass"/> (which runs <see cref="Queries"/> of them).</summary>
    private static double Time(Action pass)
    {
        var sw = Stopwatch.StartNew();
        for (int p = 0; p < PassesPerRound; p++) pass();
        return sw.Elapsed.TotalNanoseconds / ((double)Queries * PassesPerRound);
    }

    private static double Median(List<double> xs)
    {
        var a = xs.ToArray();
        Array.Sort(a);
        // For an even count this is the upper of the two middle values; an empty list would throw.
        return a[a.Length / 2];
    }
}
