// A scene from content: its fixed colliders become the walkable area when it loads, and its agents walk it.
using System.Numerics;
using Hollowfield.Platform.Navigation;
using Hollowfield.Platform.Testing;
using Xunit;

namespace Hollowfield.Tests.Platform.Navigation;

/// <summary>
/// Loads scenes from JSON text through GameHarness and checks the navigation area that results. One
/// scene holds a floor, a wall, a trigger and an agent with its own collider, to show which
/// colliders count as level geometry and that the agent walks with the settings in its JSON. The
/// other lists a probe ahead of the floor, to show that an early query does not fix the area too
/// soon.
/// </summary>
public class NavSceneTests
{
    private const string Scene = """
    {
      "objects": [
        { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [30, 1, 30] } ] },
        { "name": "Wall", "position": [0, 1.5, 0], "components": [ { "type": "BoxCollider", "size": [0.2, 3, 10] } ] },
        { "name": "Marker", "position": [6, 0, 6], "components": [ { "type": "BoxCollider", "size": [1, 1, 1], "isTrigger": true } ] },
        { "name": "Zombie", "position": [-3, 0, 0], "components": [
            { "type": "CapsuleCollider", "center": [0, 1, 0], "radius": 0.4, "height": 1.8 },
            { "type": "NavAgent", "speed": 3, "angularSpeed": 240, "stoppingDistance": 0.5 } ] }
      ]
    }
    """;

    [Fact]
    public void LoadedSceneIsBakedFromItsFixedCollidersAndItsAgentWalksIt()
    {
        using var h = GameHarness.FromText(Scene, [typeof(NavSceneTests).Assembly]);
        h.World.RunFrame(GameHarness.FrameTime);
        var nav = h.World.Require<INavigation>();
        Assert.True(nav.IsWalkable(new Vector3(5, 0, 5)));
        // The wall's face is at x = 0.1, so this point is clear of the wall itself but too close
        // for an agent to stand.
        Assert.False(nav.IsWalkable(new Vector3(0.2f, 0, 0)));
        Assert.True(nav.IsWalkable(new Vector3(6, 0, 6)), "a trigger is not an obstacle");
        Assert.True(nav.IsWalkable(new Vector3(-3, 0, 0)), "an agent's own collider is not level geometry");

        var zombie = h.World.Find("Zombie")!.Get<NavAgent>()!;
        Assert.Equal(0.5f, zombie.stoppingDistance);
        var goal = new Vector3(3, 0, 0);
        Assert.True(zombie.SetDestination(goal));
        for (int i = 0; i < 600; i++) h.World.RunFrame(GameHarness.FrameTime);
        float d = NavFixture.FlatDistance(zombie.Transform.Position, goal);
        // The agent should halt about 0.5 m short, the stopping distance read from the scene;
        // reaching the goal itself would fail.
        Assert.InRange(d, 0.3f, 0.55f);
        Assert.Equal(0, h.World.FaultCount);
    }

    /// <summary>Asks the navigation service a question while its scene is still being activated.</summary>
    public sealed class EarlyNavProbe : Hollowfield.Platform.Core.Component
    {
        /// <summary>
        /// The answer is thrown away; what matters is that a query arrives while colliders may
        /// still be missing.
        /// </summary>
        protected internal override void OnCreated() => World.Require<INavigation>().IsWalkable(new Vector3(2, 0, 2));
    }

    [Fact]
    public void QueryDuringSceneActivationDoesNotBakeBeforeEveryColliderHasJoined()
    {
        // The order matters: the probe comes before the floor. If its query baked at once and that
        // result were kept, there would be no floor in it and the point (2, 0, 2) would not be
        // walkable below.
        const string scene = """
        {
          "objects": [
            { "name": "Probe", "components": [ { "type": "EarlyNavProbe" } ] },
            { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [10, 1, 10] } ] }
          ]
        }
        """;
        using var h = GameHarness.FromText(scene, [typeof(NavSceneTests).Assembly]);
        h.World.RunFrame(GameHarness.FrameTime);
        Assert.True(h.World.Require<INavigation>().IsWalkable(new Vector3(2, 0, 2)));
    }
}
