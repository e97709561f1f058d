// An immediate route query (the bot's, a tool's) once dropped the agents' search under way and put it back at the end
// of the queue: the zombies then walked otherwise than in a replay of the same input, where no bot asks.
using System.Numerics;
using Hollowfield.Tests.Platform.Navigation;
using Xunit;

namespace Hollowfield.Tests.Regression;

public class RouteQueryLeavesAgentsAloneTests
{
    [Fact]
    public void AskingForARouteMidSearchChangesNoAgentsWalk()
    {
        var quiet = Walk(ask: false);
        var asked = Walk(ask: true);
        Assert.True(quiet.Count > 0);
        for (int i = 0; i < quiet.Count; i++)
            Assert.True(quiet[i] == asked[i], $"agent {i} stands at {asked[i]} after the query, {quiet[i]} without it");
    }

    // Agents round the wall on a small budget, so their searches run over several frames; a route is asked for
    // every frame in between.
    private static List<Vector3> Walk(bool ask)
    {
        var (world, nav) = NavFixture.NewWorld();
        nav.SearchBudget = 40;
        var agents = Enumerable.Range(0, 4).Select(i => NavFixture.Agent(world, new Vector3(-6, 0, -3 + 2 * i), "Agent" + i)).ToList();
        world.RunFrame(NavFixture.Dt);
        foreach (var a in agents) Assert.True(a.SetDestination(new Vector3(6, 0, 3)), "the far side of the wall is walkable");
        var route = new List<Vector3>();
        NavFixture.Run(world, 3f, () =>
        {
            if (ask) Assert.True(nav.FindPath(new Vector3(-15, 0, 15), new Vector3(15, 0, -15), route), "the yard is one walkable area");
        });
        return agents.Select(a => a.Transform.Position).ToList();
    }
}
