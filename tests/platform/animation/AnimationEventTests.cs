// Animation events call their operations once per pass at their times, across loops and big steps, and stand still when paused.
using Hollowfield.Platform.Animation;
using Hollowfield.Platform.Core;
using Xunit;
using static Hollowfield.Tests.Platform.Animation.AnimatorFixture;

namespace Hollowfield.Tests.Platform.Animation;

/// <summary>
/// Plays small clips on a fixture object whose probe records each operation with its argument and
/// time, then compares the record with what the clip should have called. The later tests bind
/// events or tracks that cannot work and expect a fault naming the problem. Frame is 1/16 s, which
/// binary floating point holds exactly, so times can be compared for equality.
/// </summary>
public class AnimationEventTests
{
    [Fact]
    public void EventsFireOnceAtTheirTimesWithTheirArguments()
    {
        var w = NewWorld();
        var (_, anim, probe) = Gun(w, "events");
        Run(w, 32);

        Assert.Equal(new[] { "ping", "mark 5", "flag True" }, probe.Calls.Select(c => c.Call));
        // The event at the clip's start is recorded one frame in, when the first step has run; the
        // others fall on their own times, at frames 8 and 16.
        Assert.Equal(new[] { Frame, 0.5, 1.0 }, probe.Calls.Select(c => c.At));
    }

    [Theory]
    [InlineData("Loop", 14, 4, 4)]  // 0.25 s loop for 0.875 s: starts at 0, .25, .5, .75; marks at .125 … .875
    [InlineData("Fast", 2, 9, 8)]   // 1/16 s loop, 4 passes a frame: every pass counted, the one starting at 0.5 too
    public void LoopingClipsFireTheirEventsOncePerPass(string state, int frames, int pings, int marks)
    {
        var w = NewWorld();
        var (_, anim, probe) = Gun(w, "events");
        anim.Play(state);
        // A Fast step is 4/16 = 0.25 s, so two steps make 0.5 s: eight whole passes and the start
        // of a ninth, hence 9 pings but 8 marks.
        for (int i = 0; i < frames; i++) w.RunFrame(state == "Fast" ? 4 * Frame : Frame);

        Assert.Equal(pings, probe.Count("ping"));
        Assert.Equal(marks, probe.Count(state == "Fast" ? "mark 2" : "mark 1"));
    }

    [Fact]
    public void AtTimeScaleZeroNothingAdvancesAndNothingFires()
    {
        var w = NewWorld();
        var (_, anim, probe) = Gun(w, "events");
        // Four frames are 0.25 s, halfway to the mark at 0.5 s; the four after the pause reach it
        // exactly, which shows that the pause lost no time and added none.
        Run(w, 4);
        w.Time.Scale = 0f;
        float held = anim.StateTime;

        Run(w, 60);
        Assert.Equal(held, anim.StateTime);
        Assert.Equal(new[] { "ping" }, probe.Calls.Select(c => c.Call));

        w.Time.Scale = 1f;
        Run(w, 4);
        Assert.Equal(new[] { "ping", "mark 5" }, probe.Calls.Select(c => c.Call));
    }

    [Fact]
    public void AnEventThatStartsAStateEndsItsPassAndTheFadingStateCallsNothing()
    {
        var w = NewWorld();
        var (_, anim, probe) = Gun(w, "events");
        anim.Play("Insert");
        Run(w, 16); // four inserts of 0.25 s, each restarted by its own end event

        Assert.Equal(4, probe.Count("mark 3"));
        Assert.Equal(4, probe.Count("next"));

        Run(w, 3);  // the fifth insert has passed its shell event
        anim.CrossFade("Fire", 0.5f);
        // Cleared before any frame of the fade runs. The insert stood at 3/16 s, so the next four
        // frames would carry it past its end event at 0.25 s, while the fade of 0.5 s is still
        // going.
        probe.Calls.Clear();
        Run(w, 4);

        Assert.Equal(new[] { "ping" }, probe.Calls.Select(c => c.Call)); // Fire's own start event, nothing from the insert
    }

    /// <summary>
    /// Each row holds an event and part of the message it must cause: an unknown operation, a
    /// missing argument, and an argument the operation does not take.
    /// </summary>
    public static TheoryData<string, string> BadBindings => new()
    {
        { """{ "time": 0.1, "op": "Missing" }""", "no component there has a bindable operation Missing" },
        { """{ "time": 0.1, "op": "Mark" }""", "EventProbe.Mark takes (Int32), not no argument" },
        { """{ "time": 0.1, "op": "Ping", "boolArg": true }""", "EventProbe.Ping takes ()" },
    };

    [Theory]
    [MemberData(nameof(BadBindings))]
    public void EventsThatCannotBeBoundAreClearFaultsWhenTheObjectIsCreated(string evt, string problem)
    {
        // With two dollar signs only double braces insert a value, so the single ones stay plain
        // JSON.
        var lib = Library($$"""
            { "m": { "states": [ { "name": "S", "clip": "c" } ],
                     "clips": [ { "name": "c", "length": 1, "events": [ {{evt}} ] } ] } }
            """);
        var w = NewWorld();
        var proto = Template.NewPrototype("Zombie");
        proto.Add<EventProbe>();
        var anim = proto.Add<Animator>();
        anim.controller = lib.GetAsset<AnimatorController>("m");
        Assert.Contains(anim.ContentProblems(), p => p.Contains(problem)); // checkable on the template itself

        w.Copy(proto, default, System.Numerics.Quaternion.Identity);
        // Copying into a world reports the same problem as one fault, whose text must also name
        // the clip.
        Assert.Equal(1, w.FaultCount);
        Assert.Contains(problem, w.LastFault);
        Assert.Contains("clip \"c\"", w.LastFault);
    }

    [Fact]
    public void AMissingChildToAnimateIsAClearFault()
    {
        var lib = Library("""
            { "m": { "states": [ { "name": "S", "clip": "c" } ],
                     "clips": [ { "name": "c", "length": 1, "tracks": [ { "path": "Arm/Hand", "scale": [[0, 2, 2, 2]] } ] } ] } }
            """);
        var w = NewWorld();
        var o = w.CreateObject("Zombie");
        o.Add<Animator>().controller = lib.GetAsset<AnimatorController>("m");
        // Two frames but one fault: the missing child is reported once and not again in each
        // frame.
        Run(w, 2);

        Assert.Equal(1, w.FaultCount);
        Assert.Contains("no child \"Arm/Hand\"", w.LastFault);
    }
}
