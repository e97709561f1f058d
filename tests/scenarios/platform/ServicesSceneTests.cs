// A small yard written as content (floor, walls, a ramp, crates, two agents, a capsule body) runs headless with every service.
using System.Numerics;
using Hollowfield.Platform.Navigation;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Testing;
using Xunit;

namespace Hollowfield.Tests.Scenarios.Platform;

/// <summary>
/// Loads the yard from text and runs navigation, rigid bodies and a character body together in one
/// world for ten simulated seconds, then checks where things came to rest and what a ray hits.
/// Destinations are set after a first step, and the body is moved by hand before each later one.
/// </summary>
public class ServicesSceneTests
{
    /// <summary>
    /// The floor's top lies at y = 0, as its centre is at -0.5 and it is 1 thick. The wall spans x
    /// from -5 to 5 and z from 3.75 to 4.25, so walkers starting at z = 0 must pass round an end to
    /// reach z = 8.
    /// </summary>
    private const string Yard = """
        { "objects": [
          { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [30, 1, 30] } ] },
          { "name": "Wall", "position": [0, 1, 4], "components": [ { "type": "BoxCollider", "size": [10, 2, 0.5] } ] },
          { "name": "Ramp", "position": [-8, 0.5, 0], "rotation": [-15, 0, 0], "components": [ { "type": "BoxCollider", "size": [3, 0.3, 8] } ] },
          { "name": "Crate", "position": [5, 3, 0], "components": [ { "type": "BoxCollider", "size": [1, 1, 1] }, { "type": "PhysicsBody", "mass": 5 } ] },
          { "name": "Crate 2", "position": [6, 5, 0.2], "components": [ { "type": "BoxCollider", "size": [1, 1, 1] }, { "type": "PhysicsBody", "mass": 5 } ] },
          { "name": "Walker", "position": [-2, 0, 0], "components": [ { "type": "CapsuleCollider", "center": [0, 1, 0] }, { "type": "NavAgent", "speed": 4 } ] },
          { "name": "Walker 2", "position": [2, 0, 0], "components": [ { "type": "CapsuleCollider", "center": [0, 1, 0] }, { "type": "NavAgent", "speed": 4 } ] },
          { "name": "Body", "position": [0, 1.2, -6], "components": [ { "type": "CharacterBody", "radius": 0.4, "height": 1.8 } ] }
        ] }
        """;

    [Fact]
    public void AgentsWalkRoundTheWallCratesSettleAndTheBodyStandsOnTheFloor()
    {
        using var h = GameHarness.FromText(Yard, Array.Empty<System.Reflection.Assembly>());
        h.Step();
        var goal = new Vector3(0, 0, 8);
        Assert.True(h.Get<NavAgent>("Walker").SetDestination(goal), "a point behind the wall is reachable round it");
        Assert.True(h.Get<NavAgent>("Walker 2").SetDestination(goal + new Vector3(1.5f, 0, 0)));
        var body = h.Get<CharacterBody>("Body");
        for (int i = 0; i < 600; i++)
        {
            // The test supplies the body's fall itself: 9.81 / 60, about 0.16 m a step, a steady
            // speed rather than an accelerating one.
            body.Move(new Vector3(0, -9.81f, 0) * (1f / 60f));
            h.Step();
        }
        Assert.True(Vector3.Distance(h.Find("Walker").Transform.Position, goal) < 1.5f, $"walker stopped at {h.Find("Walker").Transform.Position}");
        Assert.True(body.IsGrounded);
        Assert.InRange(h.Find("Crate").Transform.Position.Y, 0.4f, 0.6f);
        // A crate on the floor has its centre at 0.5 and one lying on the other crate at 1.5; the
        // second may end either way.
        Assert.InRange(h.Find("Crate 2").Transform.Position.Y, 0.4f, 1.6f);
        Assert.True(h.World.Require<IPhysics>().Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Wall", hit.HitObject!.Name);
        Assert.Equal(0, h.World.FaultCount);
    }
}
