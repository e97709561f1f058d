// Template copies, scene loads with survivors, and the two scene-singleton rules.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Testing;
using Xunit;

namespace Hollowfield.Tests.Platform.Core;

/// <summary>
/// Each test builds its own world from JSON text and reads what happened from the "label:event"
/// lines that Probe logs. The only state the tests share is the static _slot.
/// </summary>
public class CopyAndSceneTests
{
    /// <summary>
    /// Both references name the same path, but "other" is a SceneObject field and "peer" a Probe
    /// field, so one resolves to the Lid object and the other to the Probe on it.
    /// </summary>
    private static readonly Dictionary<string, string> Templates = new()
    {
        ["Crate"] = """
            { "object": { "name": "Crate", "components": [ { "type": "Probe", "label": "crate", "other": { "ref": "Crate/Lid" },
                                                             "peer": { "ref": "Crate/Lid" } } ],
                          "children": [ { "name": "Lid", "components": [ { "type": "Probe", "label": "lid" } ] } ] } }
            """,
    };

    [Fact]
    public void CopyPointsAtItsOwnPartsAndIsCreatedBeforeTheCallReturns()
    {
        using var h = GameHarness.FromText("""{ "objects": [ { "name": "Root" } ] }""", LifecycleTests.Asm, Templates);
        var template = h.Content.GetTemplate("Crate");
        var a = h.World.Copy(template, new Vector3(1, 0, 0), Quaternion.Identity);
        // Counted before any Step, so both OnCreated calls have to run inside Copy itself.
        Assert.Equal(2, h.CountLog("crate:created") + h.CountLog("lid:created"));
        var b = h.World.Copy(template, new Vector3(2, 0, 0), Quaternion.Identity);
        var pa = a.Get<Probe>()!;
        var pb = b.Get<Probe>()!;
        // References inside a template must land in the copy that holds them. With two copies
        // alive, a reference left on the template or on the other copy fails here.
        Assert.Same(a.FindChild("Lid"), pa.other);
        Assert.Same(b.FindChild("Lid"), pb.other);
        Assert.Same(b.FindChild("Lid")!.Get<Probe>(), pb.peer);
        Assert.Equal(new Vector3(2, 0, 0), b.Transform.Position);
        Assert.True(template.Prototype.IsPrototype, "the template itself never runs");
        // The prototype's Probe is labelled "crate" too, so a count of 2 shows that the search
        // passes over it.
        Assert.Equal(2, h.World.FindComponents<Probe>().Count(p => p.label == "crate"));
    }

    [Fact]
    public void SceneLoadReplacesObjectsAndKeepsSurvivors()
    {
        using var h = GameHarness.FromText("""
            { "objects": [ { "name": "First", "components": [ { "type": "Probe", "label": "first" } ] },
                           { "name": "Keeper", "components": [ { "type": "Probe", "label": "keeper" } ] } ] }
            """,
            LifecycleTests.Asm, configure: l => l.AddSceneText("second", """{ "objects": [ { "name": "Second" } ] }"""));
        // Scene "second" has no Keeper of its own, so the one found after the load can only be
        // this object.
        h.World.KeepAcrossLoads(h.Find("Keeper"));
        var first = h.Find("First");
        h.World.LoadScene("second");
        Assert.True(first.Exists(), "a load waits for the next frame");
        h.Step();
        Assert.False(first.Exists());
        Assert.NotNull(h.World.Find("Second"));
        Assert.NotNull(h.World.Find("Keeper"));
        // Finding Keeper by name is not enough: this also shows that its OnDestroyed did not run
        // during the load.
        Assert.Equal(0, h.CountLog("keeper:destroyed"));
        Assert.Equal("second", h.World.ActiveSceneName);
        Assert.Equal(1, h.World.ActiveSceneIndex);
    }

    /// <summary>
    /// A static field outlives a test and its world, so the test sets it to null before the first
    /// claim.
    /// </summary>
    private static Probe? _slot;

    [Fact]
    public void SingletonClaimsEmptyOrDestroyedSlotsAndEitherRemovesOrLeavesTheNewcomer()
    {
        using var h = GameHarness.FromText("""
            { "objects": [ { "name": "X", "components": [ { "type": "Probe", "label": "x" } ] },
                           { "name": "Y", "components": [ { "type": "Probe", "label": "y" } ] },
                           { "name": "Z", "components": [ { "type": "Probe", "label": "z" } ] } ] }
            """, LifecycleTests.Asm);
        var x = h.Get<Probe>("X");
        var y = h.Get<Probe>("Y");
        var z = h.Get<Probe>("Z");
        _slot = null;
        Assert.True(SceneSingleton.Claim(ref _slot, x));
        Assert.False(SceneSingleton.Claim(ref _slot, y));
        Assert.Same(x, _slot);
        Assert.False(SceneSingleton.ClaimOrDestroy(ref _slot, z));
        // The claims ran before this step, so z is removed before its OnFirstFrame, and "z:first"
        // stays at 0.
        h.Step();
        Assert.False(z.Exists(), "a losing newcomer's object is destroyed");
        Assert.Equal(0, h.CountLog("z:first"));
        Assert.True(y.Exists(), "the leave-alone rule keeps the newcomer");
        h.World.Destroy(x.Owner);
        h.Step();
        // _slot still holds a reference to x here. Claim has to treat a destroyed holder like an
        // empty slot, not just test for null.
        Assert.True(SceneSingleton.Claim(ref _slot, y), "a destroyed holder frees the slot");

        // A world left running on the thread (a test that did not dispose its own) keeps no claim on the next one's.
        using var other = GameHarness.FromText("""
            { "objects": [ { "name": "W", "components": [ { "type": "Probe", "label": "w" } ] } ] }
            """, LifecycleTests.Asm);
        // y still exists in the first world, which is disposed only when the method ends, so the
        // slot is free because the worlds differ and not because its holder is gone.
        Assert.True(SceneSingleton.Claim(ref _slot, other.Get<Probe>("W")), "a holder of another world leaves the slot free");
    }
}
