// Agents on the yard: reaching, refusing, turning, stopping, pausing, re-planning and keeping apart.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Navigation;
using Xunit;
using static Hollowfield.Tests.Platform.Navigation.NavFixture;

namespace Hollowfield.Tests.Platform.Navigation;

/// <summary>
/// Walks agents over baked levels and checks where they end up, how they turn and how close they
/// come to walls, points and each other. NavFixture supplies the parts: NewWorld bakes the yard or
/// a given level, Agent places a walker, and Run steps the world at 60 frames a second. Run calls
/// its callback before each frame, so a callback that measures sees the state left by the frame
/// before, and one that sets a destination affects the frame about to run. Each test has its own
/// world, so no agent or plan count carries over.
/// </summary>
public class NavAgentTests
{
    [Fact]
    public void AgentWalksRoundTheWallToItsDestination()
    {
        var (world, _) = NewWorld();
        var agent = Agent(world, new Vector3(-3, 0, 0));
        var goal = new Vector3(3, 0, 0);
        Assert.True(agent.SetDestination(goal));
        bool crossed = false;
        Run(world, 12f, () =>
        {
            var p = agent.Transform.Position;
            // The wall is 0.2 thick and ends at z = 5, so a centre kept 0.5 away stays outside |x|
            // < 0.6 and |z| < 5.5. The box tested is 0.1 smaller each way, to forgive small
            // errors.
            if (MathF.Abs(p.X) < 0.5f && MathF.Abs(p.Z) < 5.4f) crossed = true;
        });
        Assert.False(crossed, "the agent should never come within its radius of the wall");
        Assert.True(FlatDistance(agent.Transform.Position, goal) < 0.05f, $"agent ended at {agent.Transform.Position}");
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
    }

    [Fact]
    public void AgentKeepsAwayFromAPointWhetherWalkingAtItOrFoundInside()
    {
        var (world, _) = NewWorld();
        var walker = Agent(world, new Vector3(-8, 0, 5), "Walker");
        var inside = Agent(world, new Vector3(-2.3f, 0, 5), "Inside");
        var point = new Vector3(-2, 0, 5);
        // The walker comes from x = -8 and must halt near x = -3.5. The other agent starts 0.3 m
        // from the point with no destination, and must still be moved out to 1.5 m.
        walker.KeepAway(point, 1.5f);
        inside.KeepAway(point, 1.5f);
        // The walker is sent to the point itself: its steps stop on the circle, not at its destination.
        Assert.True(walker.SetDestination(point));
        float nearest = float.MaxValue;
        Run(world, 4f, () => nearest = MathF.Min(nearest, FlatDistance(walker.Transform.Position, point)));
        Assert.True(nearest >= 1.5f - 1e-3f, $"the walker came {nearest} m from the point");
        Assert.True(FlatDistance(walker.Transform.Position, point) < 1.55f, "the walker should end at the circle's edge");
        Assert.True(FlatDistance(inside.Transform.Position, point) >= 1.5f - 1e-3f, $"the agent inside stayed at {inside.Transform.Position}");
        // A radius of 0 lets it come on again.
        walker.KeepAway(point, 0f);
        // SetDestination is not called again: the walker must have kept its route while the circle
        // held it back.
        Run(world, 4f);
        Assert.True(FlatDistance(walker.Transform.Position, point) < 0.05f, $"freed, the walker ended at {walker.Transform.Position}");
    }

    [Fact]
    public void AgentClimbsTheRampToThePlatform()
    {
        var (world, _) = NewWorld();
        var agent = Agent(world, new Vector3(10, 0, 2));
        agent.speed = 5f;
        Assert.True(agent.SetDestination(new Vector3(10, 2, -10)));
        Run(world, 8f);
        Assert.Equal(2f, agent.Transform.Position.Y, 2);
        Assert.True(FlatDistance(agent.Transform.Position, new Vector3(10, 2, -10)) < 0.05f);
    }

    /// <summary>
    /// Two kinds of refusal: the pen and the block have standing room, but no route joins them to
    /// the floor (0.6 is over the 0.4 step height); the other two have no standing room near, one
    /// being 5 m past the floor's edge at x = 20 and one 5 m up.
    /// </summary>
    public static TheoryData<string, float, float, float> Refused => new()
    {
        { "inside the walled pen", 15, 0, 0 },
        { "on a block above step height", -10, 0.6f, 10 },
        { "past the edge of the floor", 25, 0, 0 },
        { "high in the air", 3, 5, 3 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void RefusedDestinationLeavesTheRouteAsItWas(string name, float x, float y, float z)
    {
        var (world, _) = NewWorld();
        var agent = Agent(world, new Vector3(5, 0, 5));
        var first = new Vector3(5, 0, -3);
        Assert.True(agent.SetDestination(first));
        Run(world, 0.5f);
        Assert.False(agent.SetDestination(new Vector3(x, y, z)), $"{name} should be refused");
        // A refused call must leave the stored destination alone as well as the route, since
        // callers can read it back.
        Assert.Equal(first, agent.destination);
        Run(world, 5f);
        Assert.True(FlatDistance(agent.Transform.Position, first) < 0.05f, $"after refusing {name} the agent should walk on to its first destination");
    }

    [Fact]
    public void CopiesOfATemplatedAgentEachWalk()
    {
        var (world, _) = NewWorld();
        var proto = Template.NewPrototype("Zombie");
        proto.Add<NavAgent>().speed = 2f;
        var template = new Template("Zombie", proto);
        var copies = new[]
        {
            world.Copy(template, new Vector3(4, 0, 4), Quaternion.Identity).Get<NavAgent>()!,
            world.Copy(template, new Vector3(4, 0, 8), Quaternion.Identity).Get<NavAgent>()!,
        };
        // This copy is made from a live object rather than the template, and must carry the speed
        // over too. The lanes lie 4 m apart, so the agents do not disturb each other.
        var again = world.Copy(copies[0].Owner, new Vector3(4, 0, 12), Quaternion.Identity).Get<NavAgent>()!;
        foreach (var a in copies.Append(again)) Assert.True(a.SetDestination(a.Transform.Position + new Vector3(4, 0, 0)));
        Run(world, 3f);
        Assert.All(copies.Append(again), a => Assert.Equal(8f, a.Transform.Position.X, 2));
    }

    [Fact]
    public void AgentMovedBehindAWallOffItsRouteFindsAWayRound()
    {
        var level = new NavBakeInput();
        level.Add(NavShape.Box(new Vector3(0, -0.5f, 0), new Vector3(24, 1, 24)));
        level.Add(NavShape.Box(new Vector3(0, 1.5f, 0), new Vector3(10, 3, 0.2f))); // east-west, x in [-5, 5]
        var (world, _) = NewWorld(level);
        var agent = Agent(world, new Vector3(-8, 0, -3));
        var goal = new Vector3(0, 0, 3);
        Assert.True(agent.SetDestination(goal));
        // Waits until the agent has rounded the wall's end and is on the goal's side, so the rest
        // of its route no longer leads round the wall. The 600 frames only bound the wait.
        for (int i = 0; i < 600 && agent.Transform.Position.Z < 1f; i++) world.RunFrame(Dt);
        // Game code puts it straight south of its goal, the wall between: heading north gets it nowhere.
        agent.Transform.Position = new Vector3(0, 0, -3);
        Run(world, 10f);
        Assert.True(FlatDistance(agent.Transform.Position, goal) < 0.05f, $"agent ended at {agent.Transform.Position}");
    }

    [Fact]
    public void AgentOffTheAreaRefusesEveryDestination()
    {
        var (world, _) = NewWorld();
        var agent = Agent(world, new Vector3(30, 0, 0));
        // The destination itself is good floor; the refusal comes from the agent standing 10 m
        // past the edge.
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.False(agent.isOnNavArea);
        Assert.False(agent.Warp(new Vector3(30, 0, 1)));
        Assert.True(agent.Warp(new Vector3(5, 0, 5.2f)));
        // A warp onto the area keeps the exact point asked for, with no snapping to a cell centre.
        Assert.Equal(new Vector3(5, 0, 5.2f), agent.Transform.Position);
        Assert.True(agent.SetDestination(new Vector3(6, 0, 5)));
    }

    [Fact]
    public void AgentTurnsTowardItsRouteAtItsAngularSpeed()
    {
        var (world, _) = NewWorld();
        var agent = Agent(world, new Vector3(5, 0, 5), yawDegrees: 0f);
        agent.angularSpeed = 90f;
        // Walking slowly keeps the agent near its start, so the bearing to the next destination
        // stays close to straight ahead.
        agent.speed = 0.5f;
        Assert.True(agent.SetDestination(new Vector3(15, 0, 5))); // due right: yaw 90
        Run(world, 0.5f);
        Assert.Equal(45f, Yaw(agent), 0);
        // Another second at 90 degrees would reach 135 if the turn did not stop at the route's
        // heading.
        Run(world, 1f);
        Assert.Equal(90f, Yaw(agent), 1);

        // No turning speed, no turning; left turns go the short way round.
        agent.angularSpeed = 0f;
        Assert.True(agent.SetDestination(new Vector3(5, 0, 12)));
        Run(world, 0.5f);
        Assert.Equal(90f, Yaw(agent), 1);
        agent.angularSpeed = 60f;
        // Half a second at 60 degrees takes 30 off 90 and gives 60; turning the long way round
        // would give 120.
        Run(world, 0.5f);
        Assert.Equal(60f, Yaw(agent), 0);
    }

    [Fact]
    public void StoppedAgentHoldsStillAndResumesItsRoute()
    {
        var (world, _) = NewWorld();
        var agent = Agent(world, new Vector3(-5, 0, 8));
        var goal = new Vector3(5, 0, 8);
        Assert.True(agent.SetDestination(goal));
        Run(world, 0.5f);
        agent.isStopped = true;
        var held = agent.Transform.Position;
        var yaw = Yaw(agent);
        // Asking for the goal again each frame, as chasing code does, must neither move nor turn a
        // stopped agent. The comparisons below are exact, so even a slight drift fails.
        Run(world, 1f, () => agent.SetDestination(goal));
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(yaw, Yaw(agent));
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.hasPath);

        agent.isStopped = false;
        Run(world, 5f);
        Assert.True(FlatDistance(agent.Transform.Position, goal) < 0.05f);
    }

    [Fact]
    public void AgentStandsStillWhileTimeIsPaused()
    {
        var (world, _) = NewWorld();
        var agent = Agent(world, new Vector3(-5, 0, 8));
        Assert.True(agent.SetDestination(new Vector3(5, 0, 12)));
        Run(world, 0.5f);
        var held = agent.Transform.Position;
        var yaw = Yaw(agent);
        world.Time.Scale = 0f;
        // Frames still run and destinations are still accepted at scale 0; only movement and
        // turning must stand still.
        Run(world, 1f, () => agent.SetDestination(new Vector3(5, 0, 12)));
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(yaw, Yaw(agent));
        world.Time.Scale = 1f;
        Run(world, 0.2f);
        Assert.NotEqual(held, agent.Transform.Position);
    }

    [Fact]
    public void SpeedAccelerationAndStoppingDistanceShapeTheWalk()
    {
        var (world, _) = NewWorld();
        var agent = Agent(world, new Vector3(-8, 0, 15));
        agent.speed = 4f;
        agent.acceleration = 6f;
        agent.stoppingDistance = 1.5f;
        var goal = new Vector3(8, 0, 15);
        Assert.True(agent.SetDestination(goal));
        float fastest = 0f;
        world.RunFrame(Dt);
        // One frame at 6 m/s² adds at most 6 / 60 = 0.1 m/s, so a jump straight to full speed
        // fails here.
        Assert.InRange(agent.velocity.Length(), 0.01f, 6f * Dt + 1e-4f);
        Run(world, 6f, () => fastest = MathF.Max(fastest, agent.velocity.Length()));
        Assert.InRange(fastest, 3.9f, 4.01f);
        Assert.InRange(FlatDistance(agent.Transform.Position, goal), 1.4f, 1.6f);

        // Speed 0 halts the agent on its route; restoring it walks on.
        agent.stoppingDistance = 0f;
        agent.speed = 0f;
        Run(world, 1f);
        var held = agent.Transform.Position;
        Run(world, 0.5f);
        Assert.Equal(held, agent.Transform.Position);
        // The agent had halted 1.5 m short. With the stopping distance now 0 it must cover the
        // rest without a new SetDestination, so both settings have to take effect on a route
        // already under way.
        agent.speed = 4f;
        Run(world, 3f);
        Assert.True(FlatDistance(agent.Transform.Position, goal) < 0.05f);
    }

    /// <summary>
    /// In the second row the target goes from z = -4 to z = 4, staying within the wall's length, so
    /// the route has to bend round an end.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Chases => new()
    {
        // name, agent start x, z, target start x, z: the target walks 1 m/s along +Z and is asked for every frame
        { "in the open", 5, 0, 10, 4 },
        { "behind the wall", -4, -2, 3, -4 },
    };

    [Theory]
    [MemberData(nameof(Chases))]
    public void SlowlyMovingDestinationAskedEveryFrameIsNotPlannedEveryFrame(string name, float ax, float az, float tx, float tz)
    {
        var (world, nav) = NewWorld();
        var agent = Agent(world, new Vector3(ax, 0, az));
        agent.stoppingDistance = 1f;
        var target = new Vector3(tx, 0, tz);
        long before = nav.Plans;
        int frames = 0;
        Run(world, 8f, () =>
        {
            target.Z += 1f * Dt;
            Assert.True(agent.SetDestination(target));
            frames++;
        });
        long plans = nav.Plans - before;
        // Run makes 480 frames here, each asking for a target about 17 mm further on. At most six
        // full plans means the route is otherwise adjusted or kept.
        Assert.True(plans <= 6, $"{name}: {plans} routes planned from scratch over {frames} frames");
        Assert.InRange(FlatDistance(agent.Transform.Position, target), 0.9f, 1.3f);
    }

    [Fact]
    public void AgentsSentToOneSpotKeepApart()
    {
        var (world, _) = NewWorld();
        var goal = new Vector3(6, 0, 10);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 5; i++)
        {
            // Starts alternate between z = 4 and z = 16, so the agents meet at the goal from both
            // sides.
            var a = Agent(world, new Vector3(2 + i * 2, 0, 4 + (i % 2) * 12), "Agent " + i);
            Assert.True(a.SetDestination(goal));
            agents.Add(a);
        }
        Run(world, 8f);
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
            {
                float d = FlatDistance(agents[i].Transform.Position, agents[j].Transform.Position);
                // Two radii make 1 m; the limit lets agents overlap by up to 0.15 m when crowded.
                Assert.True(d >= 0.85f, $"agents {i} and {j} are {d:0.00} m apart, radii 0.5 each");
            }
        Assert.All(agents, a => Assert.True(FlatDistance(a.Transform.Position, goal) < 2.5f));
    }

    [Fact]
    public void StoppedAgentIsPushedByNoneButOthersGiveWay()
    {
        var (world, _) = NewWorld();
        var dead = Agent(world, new Vector3(0, 0, 10), "Dead");
        dead.isStopped = true;
        var walker = Agent(world, new Vector3(-4, 0, 10), "Walker");
        Assert.True(walker.SetDestination(new Vector3(4, 0, 10)));
        float closest = float.MaxValue;
        Run(world, 5f, () => closest = MathF.Min(closest, FlatDistance(walker.Transform.Position, dead.Transform.Position)));
        Assert.Equal(new Vector3(0, 0, 10), dead.Transform.Position);
        // The straight line runs through the stopped agent, so the walker has to step aside.
        // Passing closer than the summed radii is allowed, down to 0.6 m.
        Assert.True(closest > 0.6f, $"walker came within {closest:0.00} m of the stopped agent");
        Assert.True(FlatDistance(walker.Transform.Position, new Vector3(4, 0, 10)) < 0.1f);
    }
}

/// <summary>
/// Guards the per-frame cost of navigation: a chase and a route query must run without giving the
/// garbage collector work once their buffers have grown.
/// </summary>
public class NavAllocationTests
{
    [Fact]
    public void ChasingAndRouteQueriesAllocateNothingOnceWarm()
    {
        var (world, nav) = NewWorld();
        var agents = new List<NavAgent>();
        for (int i = 0; i < 12; i++) agents.Add(Agent(world, new Vector3(-12 + 2 * i, 0, -14 + (i % 3) * 9), "Agent " + i));
        Vector3 target;
        var route = new List<Vector3>(256);
        // A local function that is called directly, never turned into a delegate, needs no closure
        // object on the heap, so the test adds no bytes of its own to the count.
        void Frame(int f)
        {
            // The target circles the thin wall, so routes bend, patch and re-plan.
            target = new Vector3(6 * MathF.Cos(f * 0.01f), 0, 7 * MathF.Sin(f * 0.01f));
            foreach (var a in agents) a.SetDestination(target);
            nav.FindPath(new Vector3(-8, 0, 0), target, route);
            world.RunFrame(Dt);
        }
        int frame = 0;
        // A lap takes about 628 frames (2π / 0.01), so 900 warm-up frames show the code the whole
        // circle before counting starts. The counted 600 then bring no new target positions that
        // could make a buffer grow.
        for (; frame < 900; frame++) Frame(frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (; frame < 1500; frame++) Frame(frame);
        // Only this thread's allocations are counted, and the total is taken before the message
        // text below is built.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes allocated over 600 warm frames");
        // Twelve agents need a first plan each, so more than 12 shows that planning went on and
        // the zero was not won by idling.
        Assert.True(nav.Plans > 12, "the chase should have planned routes");
    }
}
