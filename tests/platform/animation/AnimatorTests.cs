// State machines: cross-fades blend and finish on time, parameters drive transitions, names the machine lacks are ignored.
using System.Numerics;
using Hollowfield.Platform.Animation;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Testing;
using Xunit;
using static Hollowfield.Tests.Platform.Animation.AnimatorFixture;

namespace Hollowfield.Tests.Platform.Animation;

/// <summary>
/// Drives animators built by the shared fixture through play, fade, parameter and activation calls,
/// steps the world, then reads the state and the child transforms. The expected numbers rest on a
/// step of 1/16 s: a 0.25 s fade lasts four steps, and Fire's turn of 90 degrees in 0.5 s advances
/// 11.25 degrees a step. Changing the fixture's step or clips therefore shifts the values asserted
/// here.
/// </summary>
public class AnimatorTests
{
    /// <summary>
    /// Idle holds Slide at 0 and Fire at -1, so a value between them tells how far a fade has come.
    /// </summary>
    private static float SlideZ(SceneObject gun) => gun.FindPath("Slide")!.Transform.LocalPosition.Z;

    [Fact]
    public void ACrossFadeBlendsThePoseAndHandsOverAfterItsTime()
    {
        var w = NewWorld();
        var (gun, anim, _) = Gun(w, "pose");
        Run(w, 1);
        Assert.Equal("Idle", anim.CurrentState);

        anim.CrossFade("Fire", 0.25f);
        Run(w, 1);
        Assert.True(gun.FindPath("Slide/Flash")!.ActiveSelf, "the active flag follows the new state from the fade's start");
        Run(w, 1);
        // The target is already the current state while the fade runs; only IsInTransition tells
        // that the blend is unfinished.
        Assert.Equal("Fire", anim.CurrentState);
        Assert.True(anim.IsInTransition);
        Assert.Equal(-0.5f, SlideZ(gun), 4); // halfway through the fade, halfway between the poses

        Run(w, 2);
        Assert.False(anim.IsInTransition, "a 0.25 s fade is over after 0.25 s");
        Assert.Equal(-1f, SlideZ(gun), 4);
    }

    [Fact]
    public void AFadeInterruptedMidwayBlendsOnFromWhereThePoseWas()
    {
        var w = NewWorld();
        var (gun, anim, _) = Gun(w, "pose");
        anim.CrossFade("Fire", 0.25f);
        Run(w, 2);

        // Two steps into the first fade Slide stands at -0.5. A blend that started from Fire's
        // full pose would give -0.75 after the next step instead of -0.375.
        anim.CrossFade("Idle", 0.25f);
        Run(w, 1);

        Assert.Equal(-0.375f, SlideZ(gun), 4); // a quarter of the way from -0.5 back to 0, no jump to -1
    }

    [Fact]
    public void ClipsPoseChildrenAndRestChannelsTheNewStateDoesNotDrive()
    {
        var w = NewWorld();
        var (gun, anim, _) = Gun(w, "pose");
        var flash = gun.FindPath("Slide/Flash")!;

        anim.Play("Fire");
        Run(w, 1);
        Assert.True(flash.ActiveSelf, "the flash key at 0 switches it on");
        Run(w, 3);
        Assert.False(flash.ActiveSelf, "the flash key at 0.25 switches it off");
        Assert.Equal(45f, gun.FindPath("Slide")!.Transform.LocalEulerAngles.Y, 2); // Euler keys 0 → 90 over 0.5 s

        // Fire has run four steps by now. Restarted, it reads one step, 0.0625 s, which is under
        // the 0.07 limit; carrying on, it would read 0.3125 s.
        anim.CrossFade("Fire", 0.25f);
        Run(w, 1);
        Assert.True(anim.StateTime < 0.07f, "fading into the current state starts it again");

        // Fire has left Slide turned, so the identity rotation below shows that the angle is put
        // back and not left over from the old state.
        anim.Play("Idle");
        Run(w, 1);
        Assert.Equal(Quaternion.Identity, gun.FindPath("Slide")!.Transform.LocalRotation);
        Assert.False(flash.ActiveSelf);
    }

    [Fact]
    public void AHiddenChildIsPosedAgainTheFrameItShows()
    {
        var w = NewWorld();
        var (gun, anim, _) = Gun(w, "pose");
        var slide = gun.FindPath("Slide")!;
        var flash = gun.FindPath("Slide/Flash")!;

        anim.Play("Fire");
        Run(w, 1);
        Assert.True(flash.ActiveSelf);
        Assert.Equal(0.1f, flash.Transform.LocalPosition.Y, 4); // switched on and moved by one key, in one frame

        // Only the child is hidden. The gun and its animator stay active, so the clip runs on for
        // these three steps and Slide must show step five's angle, 56.25 degrees, when it returns.
        slide.SetActive(false);
        Run(w, 3);
        slide.SetActive(true);
        Run(w, 1);
        Assert.Equal(5 * 90f / 8, slide.Transform.LocalEulerAngles.Y, 2); // where the clip is at 5/16 s
    }

    [Fact]
    public void BoolsAndTriggersDriveTransitions()
    {
        var w = NewWorld();
        var (_, anim, _) = Gun(w, "zombie");
        Run(w, 1);
        Assert.Equal("Walk", anim.CurrentState);

        // Both are set before one step. Walk goes to Run first and leaves the trigger waiting; the
        // next step uses it to go from Run to Attack.
        anim.SetTrigger("ShouldAttack");
        anim.SetBool("Running", true);
        Run(w, 1);
        Assert.Equal("Run", anim.CurrentState);
        Assert.True(anim.IsTriggerSet("ShouldAttack"), "a trigger no transition used stays set");

        Run(w, 1);
        Assert.Equal("Attack", anim.CurrentState);
        Assert.False(anim.IsTriggerSet("ShouldAttack"), "the transition that used the trigger cleared it");

        Run(w, 4);
        Assert.Equal("Run", anim.CurrentState); // back after the strike clip's end (exit time 1)

        // Set and reset between two steps, the trigger is gone before the machine looks at it, so
        // Attack is not entered.
        anim.SetTrigger("ShouldAttack");
        anim.ResetTrigger("ShouldAttack");
        anim.SetBool("Walking", true);
        Run(w, 2);
        Assert.Equal("Walk", anim.CurrentState);

        // Died stays true for all eight steps. If the any-state transition kept firing, StateTime
        // would stay near one step, 0.0625 s, and never pass 0.2.
        anim.SetBool("Died", true);
        Run(w, 8);
        Assert.Equal("Death", anim.CurrentState);
        Assert.True(anim.StateTime > 0.2f, "a transition from any state does not restart its own target every frame");
    }

    [Fact]
    public void NamesTheMachineLacksAreIgnored()
    {
        var w = NewWorld();
        var (_, anim, _) = Gun(w, "zombie");
        // An animator with no controller must take the same calls quietly; its current state stays
        // null.
        var bare = w.CreateObject("Bare").Add<Animator>();
        Run(w, 1);

        foreach (var a in new[] { anim, bare })
        {
            a.Play("Nope");
            a.CrossFade("Nope", 0.1f);
            a.SetBool("Nope", true);
            a.SetTrigger("Nope");
            a.ResetTrigger("Nope");
            Assert.False(a.GetBool("Nope"));
        }
        anim.SetBool("ShouldAttack", true); // a trigger is not a bool
        anim.SetTrigger("Running");         // nor a bool a trigger
        Run(w, 2);

        // Running has a transition out of Walk, so remaining in Walk shows that SetTrigger did not
        // switch the bool on.
        Assert.Equal("Walk", anim.CurrentState);
        Assert.False(anim.IsTriggerSet("ShouldAttack"));
        Assert.False(anim.GetBool("Running"));
        Assert.Null(bare.CurrentState);
        Assert.Equal(0, w.FaultCount);
    }

    [Fact]
    public void EachActivationStartsAgainFromTheDefaultStateWithParametersCleared()
    {
        var w = NewWorld();
        var (gun, anim, _) = Gun(w, "zombie");
        anim.SetBool("Running", true);
        Run(w, 2);
        Assert.Equal("Run", anim.CurrentState);

        gun.SetActive(false);
        Run(w, 2);
        gun.SetActive(true);

        // No step runs between the activation and these checks, so the reset has to happen within
        // SetActive itself.
        Assert.Equal("Walk", anim.CurrentState);
        Assert.False(anim.GetBool("Running"));
    }

    [Fact]
    public void MachinesNamedInContentRunOnEachCopyWithItsOwnChildrenAndParameters()
    {
        const string template = """
            { "object": { "name": "Gun", "components": [ { "type": "EventProbe" }, { "type": "Animator", "controller": "pose" } ],
                          "children": [ { "name": "Slide", "children": [ { "name": "Flash", "active": false } ] } ] } }
            """;
        // The machines are added as asset text through the configure hook, so the template can
        // name "pose" as its controller. The probe's assembly is passed in so that its type name
        // can be resolved.
        using var h = GameHarness.FromText("""{ "objects": [] }""", [typeof(EventProbe).Assembly],
            new Dictionary<string, string> { ["Gun"] = template }, configure: l => l.AddAssetText(AnimationAssets.Folder, Machines));
        var gun = h.Content.GetTemplate("Gun");
        var a = h.World.Copy(gun, Vector3.Zero, Quaternion.Identity);
        var b = h.World.Copy(gun, Vector3.One, Quaternion.Identity);

        // Only the first copy is told to play. Play does not fade, so its Slide is at -1 after one
        // step while the second copy's stays at 0.
        a.Get<Animator>()!.Play("Fire");
        h.Step(1);

        Assert.Equal(-1f, SlideZ(a), 4);
        Assert.Equal(0f, SlideZ(b), 4);
        Assert.Equal("Idle", b.Get<Animator>()!.CurrentState);
        Assert.Equal(0, h.World.FaultCount);
    }

    [Fact]
    public void AnAnimatorPosedLessOftenKeepsItsClockAndEventsAndACrowdSpreadsItsPoses()
    {
        var w = NewWorld();
        var (a, slowA, _) = Gun(w, "pose");
        var (b, slowB, _) = Gun(w, "pose");
        var (_, slowEvents, slowProbe) = Gun(w, "events");
        var (_, everyEvents, everyProbe) = Gun(w, "events");
        // Two animators share a rate of one pose every two steps, to show that they take turns.
        // The third, at every three steps, is paired with a full-rate twin to compare event calls.
        slowA.poseEvery = slowB.poseEvery = 2;
        slowEvents.poseEvery = 3;
        slowA.Play("Fire");
        slowB.Play("Fire");
        slowEvents.Play("Loop");
        everyEvents.Play("Loop");
        static float Turn(SceneObject gun) => gun.FindPath("Slide")!.Transform.LocalEulerAngles.Y;

        Run(w, 1);
        Assert.Equal(11.25f, Turn(a), 2); // a state just entered is posed at once, whatever the rate
        Assert.Equal(11.25f, Turn(b), 2);
        var posed = (A: 0, B: 0);
        // Fire turns Slide on every one of these steps, so a changed angle means a new pose was
        // taken. Five steps at half rate give two or three poses, depending on which step the
        // animator's turn falls.
        for (int i = 0; i < 5; i++)
        {
            var (wasA, wasB) = (Turn(a), Turn(b));
            Run(w, 1);
            bool movedA = Turn(a) != wasA, movedB = Turn(b) != wasB;
            Assert.False(movedA && movedB, "two animators at half rate pose on different steps");
            posed = (posed.A + (movedA ? 1 : 0), posed.B + (movedB ? 1 : 0));
        }

        Assert.InRange(posed.A, 2, 3);
        Assert.InRange(posed.B, 2, 3);
        // Six steps have run. As the two alternate, the later pose dates from step five or six,
        // 56.25 or 67.5 degrees; an angle from a clock slowed to the pose rate would match
        // neither.
        float last = Math.Max(Turn(a), Turn(b));
        Assert.True(last is 56.25f or 67.5f, $"the latest pose is the clip's at the step it was taken, not {last}");
        Assert.Equal(6 * Frame, slowA.StateTime, 4);
        // Events must follow the clock and not the poses, so posing every third step may neither
        // drop nor repeat a call.
        Assert.Equal(everyProbe.Calls, slowProbe.Calls);
    }
}
