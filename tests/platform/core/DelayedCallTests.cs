// Delayed calls and routines run on game time; deactivation drops routines but keeps delayed calls.
using Hollowfield.Platform.Testing;
using Xunit;

namespace Hollowfield.Tests.Platform.Core;

/// <summary>
/// Checks when delayed calls and routines on a Probe come due and what cancels them. Start prepares
/// the object, each test schedules work and steps frames, and the log shows what ran: "p:ping" for
/// a delayed call, "p:woke" for a routine.
/// </summary>
public class DelayedCallTests
{
    /// <summary>
    /// Takes one step and then clears the log, so start-up lines cannot affect the counts.
    /// </summary>
    private static GameHarness Start(out Probe p)
    {
        var h = GameHarness.FromText("""{ "objects": [ { "name": "P", "components": [ { "type": "Probe", "label": "p" } ] } ] }""", LifecycleTests.Asm);
        h.Step();
        h.Log.ClearHistory();
        p = h.Get<Probe>("P");
        return h;
    }

    /// <summary>
    /// The wait is 0.5 s: 29 frames fall short and 32 leave a small margin. At scale 0 game time
    /// stands still, so even 600 frames bring nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 29, false)]
    [InlineData(false, 1f, 32, true)]
    [InlineData(false, 0f, 600, false)]
    [InlineData(true, 1f, 29, false)]
    [InlineData(true, 1f, 32, true)]
    [InlineData(true, 0f, 600, false)]
    public void DelayedCallsAndRoutinesComeDueOnGameTime(bool routine, float scale, int frames, bool expected)
    {
        using var h = Start(out var p);
        h.World.Time.Scale = scale;
        if (routine) p.RunRoutine(0.5f); else p.Later(0.5f);
        h.Step(frames);
        Assert.Equal(expected, h.CountLog(routine ? "p:woke" : "p:ping") == 1);
    }

    [Fact]
    public void DeactivationDropsRoutinesButKeepsDelayedCalls()
    {
        using var h = Start(out var p);
        p.Later(0.2f);
        p.RunRoutine(0.2f);
        p.Owner.SetActive(false);
        // The object stays inactive throughout, so the ping has to arrive while its owner is off.
        h.Step(30);
        Assert.Equal(1, h.CountLog("p:ping"));
        Assert.Equal(0, h.CountLog("p:woke"));
    }

    [Fact]
    public void DestructionDropsBoth()
    {
        using var h = Start(out var p);
        p.Later(0.2f);
        p.RunRoutine(0.2f);
        h.World.Destroy(p.Owner);
        h.Step(30);
        Assert.Equal(0, h.CountLog("p:ping"));
        Assert.Equal(0, h.CountLog("p:woke"));
        // The entries must leave the scheduler too, not merely be skipped when due.
        Assert.Equal(0, h.World.Scheduler.Count);
    }

    [Fact]
    public void SchedulingAnOperationThatDoesNotExistFailsAtOnce()
    {
        using var h = Start(out var p);
        // The name is checked when scheduling; no frame is stepped here.
        Assert.ThrowsAny<Exception>(() => h.World.Scheduler.Schedule(p, "NoSuchOperation", 1f));
    }
}
