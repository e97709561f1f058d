// A navigation agent made as a template copy joins the navigation and walks, like one placed in the scene.
using System.Numerics;
using Hollowfield.Platform.Navigation;
using Hollowfield.Platform.Testing;
using Xunit;

namespace Hollowfield.Tests.Regression;

/// <summary>
/// Loads a floor and a walker template, copies the template twice while the world is running, and
/// sends both copies across the floor. The copies are not part of the loaded scene, so they must
/// join the navigation when they are made.
/// </summary>
public class CopiedNavAgentTests
{
    [Fact]
    public void AnAgentCopiedFromATemplateIsSteppedAndReachesItsDestination()
    {
        using var h = GameHarness.FromText(
            """{ "objects": [ { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [20, 1, 20] } ] } ] }""",
            [typeof(CopiedNavAgentTests).Assembly],
            new Dictionary<string, string> { ["Walker"] = """{ "object": { "name": "Walker", "components": [ { "type": "NavAgent", "speed": 4 } ] } }""" });
        // The world is stepped before the copies exist, so they arrive in one already running.
        h.Step();
        // The floor's top is at y 0 and it reaches 10 units each way, so starts and destinations
        // lie on it.
        var a = h.World.Copy(h.Content.GetTemplate("Walker"), new Vector3(-5, 0, 0), Quaternion.Identity).Get<NavAgent>()!;
        var b = h.World.Copy(h.Content.GetTemplate("Walker"), new Vector3(-5, 0, 4), Quaternion.Identity).Get<NavAgent>()!;

        Assert.True(a.SetDestination(new Vector3(5, 0, 0)), "the copy stands on the walkable area");
        Assert.True(b.SetDestination(new Vector3(5, 0, 4)));
        // Each walk is 10 units at speed 4, about 2.5 seconds of movement, and the steps must
        // cover that.
        h.Step(240);
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(5, 0, 0)) < 0.3f, $"first copy at {a.Transform.Position}");
        Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(5, 0, 4)) < 0.3f, $"second copy at {b.Transform.Position}");
    }
}
