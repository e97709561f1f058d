// The order in which the engine calls components, over a whole loaded scene.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Testing;
using Xunit;

namespace Hollowfield.Tests.Platform.Core;

/// <summary>
/// Loads small scenes from JSON text through GameHarness, steps them, and compares what the
/// components logged or counted with exact expectations. Most tests share Scene, in which A refers
/// to B and owns an inactive child. Probe writes a line for a lifecycle call, so comparing the log
/// with an array checks the order and also that nothing else ran. Tests that look at later events
/// step once and clear the history first, which drops the start-up lines.
/// </summary>
public class LifecycleTests
{
    /// <summary>
    /// Scene text names components by bare type name, so the harness needs the assembly that holds
    /// them; Probe only serves to find it.
    /// </summary>
    internal static readonly System.Reflection.Assembly[] Asm = { typeof(Probe).Assembly };

    /// <summary>
    /// A comes before B yet refers to it, so a peer that is set in A's creation step shows that
    /// references were resolved across the whole scene first.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "A", "components": [ { "type": "Probe", "label": "a", "peer": { "ref": "B" } } ],
            "children": [ { "name": "Sleeper", "active": false, "components": [ { "type": "Probe", "label": "sleeper" } ] } ] },
          { "name": "B", "components": [ { "type": "Probe", "label": "b" } ] }
        ] }
        """;

    [Fact]
    public void EveryCreationStepRunsBeforeAnyFirstFrameStep()
    {
        using var h = GameHarness.FromText(Scene, Asm);
        h.Step();
        // Creation and activation run as a pair per object, while first-frame steps wait for both
        // objects. Sleeper is inactive and so leaves no line.
        Assert.Equal(new[] { "a:created", "a:activated", "b:created", "b:activated", "a:first", "b:first" }, h.LogLines);
        Assert.True(h.Get<Probe>("A").sawPeerOnCreate, "references are set before creation steps run");
    }

    [Fact]
    public void CreationStepsOfASceneFindItsLaterObjectsButNotInactiveOnes()
    {
        // The four names cover a later root, its active child, its inactive child, and an object
        // that First itself switches off after the lookups.
        using var h = GameHarness.FromText("""
            { "objects": [
              { "name": "First", "components": [ { "type": "LookupProbe", "lookFor": [ "Later", "Child", "Asleep", "Off" ],
                  "switchOff": { "ref": "Off" } } ] },
              { "name": "Later", "components": [ { "type": "Probe", "label": "later" } ],
                "children": [ { "name": "Child" }, { "name": "Asleep", "active": false } ] },
              { "name": "Off", "components": [ { "type": "Probe", "label": "off" } ] }
            ] }
            """, Asm);
        h.Step();
        // LookupProbe stores the path, plus "+probe" if the object has one. Child has none, and
        // Asleep is missing because Find gave null for it.
        var probe = h.Get<LookupProbe>("First");
        // "Off" was found before the same step switched it off; its own steps never ran.
        Assert.Equal(new[] { "Later+probe", "Later/Child", "Off+probe" }, probe.found);
        Assert.Equal(new[] { "later:created", "later:activated", "later:first" }, h.LogLines);
    }

    [Fact]
    public void InactiveObjectIsCreatedAtItsFirstActivationAndStartsOnce()
    {
        using var h = GameHarness.FromText(Scene, Asm);
        h.Step();
        h.Log.ClearHistory();
        var sleeper = h.Find("A/Sleeper");
        sleeper.SetActive(true);
        h.Step();
        sleeper.SetActive(false);
        sleeper.SetActive(true);
        // The extra steps give a second first-frame step time to show up after the reactivation.
        h.Step(3);
        Assert.Equal(new[] { "sleeper:created", "sleeper:activated", "sleeper:first", "sleeper:deactivated", "sleeper:activated" }, h.LogLines);
    }

    [Fact]
    public void DeactivatingAParentDeactivatesItsActiveChildrenOnly()
    {
        using var h = GameHarness.FromText(Scene, Asm);
        h.Step();
        h.Log.ClearHistory();
        h.Find("A").SetActive(false);
        // No step comes between, so deactivation runs inside SetActive. Sleeper was already
        // inactive and logs nothing.
        Assert.Equal(new[] { "a:deactivated" }, h.LogLines);
        Assert.False(h.Find("A/Sleeper").ActiveInHierarchy);
    }

    [Fact]
    public void TimeScaleZeroStopsFixedStepsButNotFrames()
    {
        using var h = GameHarness.FromText("""{ "objects": [ { "name": "C", "components": [ { "type": "StepCounter" } ] } ] }""", Asm);
        var c = h.Get<StepCounter>("C");
        h.Step(60);
        Assert.InRange(c.fixedSteps, 59, 61);
        int fixedBefore = c.fixedSteps, framesBefore = c.frames;
        h.World.Time.Scale = 0;
        h.Step(60);
        Assert.Equal(fixedBefore, c.fixedSteps);
        Assert.Equal(framesBefore + 60, c.frames);
    }

    [Fact]
    public void DestroyedObjectsTestAbsentThroughEveryReference()
    {
        using var h = GameHarness.FromText(Scene, Asm);
        h.Step();
        var b = h.Find("B");
        var probe = b.Get<Probe>()!;
        var a = h.Get<Probe>("A");
        h.World.Destroy(b);
        Assert.True(a.peer.Exists(), "destruction waits for the end of the step");
        h.Step();
        Assert.False(a.peer.Exists());
        // The engine cannot clear a local variable, so Exists has to read the state of the object
        // itself.
        Assert.False(b.Exists());
        Assert.False(probe.Transform.Exists());
        Assert.Null(h.World.Find("B"));
        Assert.Contains("b:destroyed", h.LogLines);
    }

    [Fact]
    public void DelayedDestructionWaitsForGameTime()
    {
        using var h = GameHarness.FromText(Scene, Asm);
        var b = h.Find("B");
        h.World.Destroy(b, 1f);
        h.World.Time.Scale = 0;
        h.Step(120);
        Assert.True(b.Exists());
        h.World.Time.Scale = 1;
        // These 62 steps carry game time past the one-second delay; the 120 steps at scale zero
        // added nothing to it.
        h.Step(62);
        Assert.False(b.Exists());
    }
}
