// The player's body and view: stick input, slopes, jumps and landings, recoil and the pitch clamp, footsteps, pushing, the cursor.
using System.Numerics;
using Hollowfield.Desktop.Input;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Game.Player;

/// <summary>
/// Drives a player in a headless CombatRig and measures its body, camera and sounds after a counted
/// number of frames, each 1/60 s. Most tests build a rig, add the player, step until it has
/// settled, then set input, step again and measure. An axis keeps its value over the following
/// steps until it is set again, while a tap is a single press. Each test disposes its own rig, so
/// no world, input or list of played sounds carries over.
/// </summary>
public class FirstPersonControllerTests
{
    private static CharacterBody Body(FirstPersonController fpc) => fpc.Owner.Get<CharacterBody>()!;

    /// <summary>
    /// Looks the camera up by the name the rig gives it, so the rig must have made a player first.
    /// </summary>
    private static Transform Camera(CombatRig rig) => rig.World.Find("Camera")!.Transform;

    /// <summary>Camera pitch in degrees, negative looking up.</summary>
    private static float Pitch(CombatRig rig)
    {
        // Euler angles may come back as 0 to 360, so 350 is turned into -10 while 90 stays as it
        // is.
        float x = Camera(rig).LocalEulerAngles.X;
        return x > 180f ? x - 360f : x;
    }

    private static float HorizontalSpeed(FirstPersonController fpc)
    {
        // The vertical part is left out, so that falling or being held to the ground does not
        // count as speed.
        var v = Body(fpc).Velocity;
        return new Vector2(v.X, v.Z).Length();
    }

    /// <summary>
    /// The sticks (1, 1) and (-0.3, 0.4) have lengths of about 1.41 and 0.5, yet both expect 8:
    /// only the direction counts. No run button is needed, since the rig leaves m_IsWalking unset.
    /// </summary>
    public static TheoryData<float, float, float> Sticks => new()
    {
        // Horizontal, Vertical, ground speed (run speed 8)
        { 0f, 0f, 0f },
        { 0f, 1f, 8f },
        { 1f, 1f, 8f },
        { -0.3f, 0.4f, 8f },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void AnyStickDeflectionMovesAtFullSpeedAndNoneStaysStill(float h, float v, float speed)
    {
        using var rig = new CombatRig();
        var fpc = rig.Player();
        // The body starts about 2 cm above the floor, so it has to settle before its start
        // position is taken.
        rig.Step(30);
        var start = fpc.Transform.Position;

        rig.Input.SetAxis("Horizontal", h);
        rig.Input.SetAxis("Vertical", v);
        rig.Step(30);

        Assert.Equal(speed, HorizontalSpeed(fpc), 2);
        var travelled = fpc.Transform.Position - start;
        // Normalising a centred stick would divide zero by zero and put NaN into the position,
        // which this catches.
        Assert.True(float.IsFinite(travelled.X) && float.IsFinite(travelled.Z));
        // A dot product above 0.99 allows about 8 degrees between the path and the stick.
        if (speed == 0f) Assert.True(new Vector2(travelled.X, travelled.Z).Length() < 1e-4f, $"drifted {travelled}");
        else Assert.True(Vector3.Dot(Vector3.Normalize(travelled), Vector3.Normalize(new Vector3(h, 0, v))) > 0.99f);
    }

    /// <summary>The desktop's own mapping of a keyboard or a pad, fed from a state the test sets.</summary>
    private sealed class Devices(DeviceState state) : IInputSource
    {
        /// <summary>
        /// The bindings read empty in-memory preferences, so the default keys apply.
        /// </summary>
        private readonly DeviceMapper _mapper = new() { InPlay = true, CursorLocked = true, Names = PlayerControls.Input,
            Bindings = new KeyBindings(new MemoryPreferences(), PlayerControls.KeyActionList) };

        public int Order => InputSourceOrder.Devices;
        public void Poll(InputFrame frame) => _mapper.Map(state, frame, CombatRig.Frame);
    }

    /// <summary>
    /// False plays on the keyboard with W and left Shift, true on a pad with the left stick and
    /// left shoulder button.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HoldingRunGoesAtTheRunSpeedAndTheHeadBobsFasterForIt(bool pad)
    {
        using var rig = new CombatRig();
        var state = new DeviceState();
        rig.World.Require<IVirtualInput>().AddSource(new Devices(state));
        var fpc = rig.Player(f =>
        {
            // Makes walking the speed when run is not held, so that only the button can bring the
            // run speed.
            f.m_IsWalking = true;
            f.m_UseHeadBob = true;
            f.m_FootstepSounds = new[] { CombatRig.Clip("step1"), CombatRig.Clip("step2") };
        });
        rig.Step(30);

        // Half a second to come up to speed, then four seconds: the speed, and how often the head dips.
        (float Speed, int Dips) Go(bool run)
        {
            // The state outlives each call, so what the previous call held is dropped first.
            state.Clear();
            if (pad) (state.PadConnected, state.PadLeft, state.PadLeftShoulder) = (true, new Vector2(0, -1), run);
            else
            {
                state.Held.Add(Key.W);
                if (run) state.Held.Add(Key.LeftShift);
            }
            rig.StepSeconds(0.5f);
            int dips = 0;
            float last = Camera(rig).LocalPosition.Y;
            for (int i = 0; i < 240; i++)
            {
                rig.Step();
                float y = Camera(rig).LocalPosition.Y;
                // Counts a downward crossing of the 0.7 rest height, not the frames below it:
                // 0.71, 0.69, 0.68 is one dip.
                if (last >= 0.7f && y < 0.7f) dips++;
                last = y;
            }
            return (HorizontalSpeed(fpc), dips);
        }

        var walk = Go(run: false);
        var run = Go(run: true);
        Assert.Equal(fpc.m_WalkSpeed, walk.Speed, 2);
        Assert.Equal(fpc.m_RunSpeed, run.Speed, 2);
        Assert.True(run.Dips > walk.Dips, $"the head dipped {run.Dips} times running and {walk.Dips} walking");
        // Going back to a walk shows that running ends with the button and does not stick.
        Assert.Equal(fpc.m_WalkSpeed, Go(run: false).Speed, 2);
    }

    [Fact]
    public void WalkingDownASlopeFollowsItsPlaneAtFullSpeed()
    {
        using var rig = new CombatRig();
        var ramp = rig.World.CreateObject("Ramp");
        // A 20° ramp falling away along +Z from the player's feet.
        ramp.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(20, 0, 0));
        // Lowers the 1 m thick box by half its thickness along its own normal, so its top passes
        // through (0, 0, 10). At z = 0 that top is 10 × tan 20°, about 3.6 m up, which is why the
        // player is dropped from 6 m.
        ramp.Transform.LocalPosition = new Vector3(0, 0, 10) - Vector3.Transform(Vector3.UnitY, ramp.Transform.LocalRotation) * 0.5f;
        ramp.Add<BoxCollider>().size = new Vector3(6, 1, 30);
        rig.Physics.SyncTransforms();
        var fpc = rig.Player(feet: new Vector3(0, 6f, 0));
        rig.Step(60);
        Assert.True(Body(fpc).IsGrounded);

        rig.Input.SetAxis("Vertical", 1f);
        bool stayedDown = true;
        // Forty frames at 8 m/s cover about 5.3 m, so the player is still on the ramp and has not
        // reached the floor at z = 10.
        for (int i = 0; i < 40; i++)
        {
            rig.Step();
            // Gathered on every frame, since a short hop could be over by the last one.
            stayedDown &= Body(fpc).IsGrounded;
        }

        var velocity = Body(fpc).Velocity;
        Assert.True(stayedDown, "left the ground on the way down");
        // The full 8 m/s runs along the slope; a speed kept only horizontally would show as more
        // than 8 here.
        Assert.Equal(8f, velocity.Length(), 1);
        Assert.InRange(MathUtil.AngleBetween(velocity, new Vector3(0, -MathF.Sin(20 * MathUtil.Deg2Rad), MathF.Cos(20 * MathUtil.Deg2Rad))), 0f, 2f);
    }

    [Fact]
    public void AJumpPressedInTheAirWaitsForTheLanding()
    {
        using var rig = new CombatRig();
        var fpc = rig.Player(f =>
        {
            f.m_JumpSound = CombatRig.Clip("jump");
            f.m_LandSound = CombatRig.Clip("land");
        }, feet: new Vector3(0, 2f, 0));
        // Three frames from 2 m up leave the player still falling when the jump is pressed.
        rig.Step(3);
        Assert.False(Body(fpc).IsGrounded);
        rig.Input.Tap("Jump");
        rig.Step();

        Assert.True(rig.StepUntil(() => Body(fpc).IsGrounded, 120));
        Assert.True(rig.StepUntil(() => Body(fpc).Velocity.Y > 1f, 3), "jumped on the first step after landing");
        Assert.Equal(1, rig.Played("jump"));
        Assert.Equal(1, rig.Played("land"));
        // The landing sound is played on the source itself, unlike footsteps, which are one-shots.
        Assert.False(rig.Audio.Played.Single(p => p.Clip == "land").OneShot);
    }

    [Fact]
    public void AfterALandingTheNextFootstepWaitsHalfAStepOnly()
    {
        using var rig = new CombatRig();
        var fpc = rig.Player(f =>
        {
            f.m_LandSound = CombatRig.Clip("land");
            f.m_FootstepSounds = new[] { CombatRig.Clip("step1"), CombatRig.Clip("step2") };
            // The cycle grows by 8 + 8 × 0.7 = 13.6 a second. The wait after landing is 0.5 of
            // that cycle, about 2.2 frames, not half of this interval of 10, which would be 22.
            f.m_StepInterval = 10f;
        });
        rig.Step(30);
        rig.Input.SetAxis("Vertical", 1f);
        rig.Step(20);
        rig.Input.Tap("Jump");
        Assert.True(rig.StepUntil(() => !Body(fpc).IsGrounded, 10));
        // The second landing is the one wanted; the first came when the player settled on the
        // floor at the start.
        Assert.True(rig.StepUntil(() => rig.Played("land") == 2, 120), "no landing after the jump");
        int stepsAtLanding = rig.Played("step1") + rig.Played("step2");

        // Running at 8 m/s the cycle gains about 13.6 a second: half a step is two or three fixed steps, a whole one 44.
        int frames = 0;
        // The cap ends the loop if no footstep comes, and the range check below then fails.
        while (rig.Played("step1") + rig.Played("step2") == stepsAtLanding && frames < 60)
        {
            rig.Step();
            frames++;
        }
        Assert.InRange(frames, 2, 4);
    }

    [Fact]
    public void LandingDipsTheCameraAndBringsItBack()
    {
        using var rig = new CombatRig();
        var fpc = rig.Player(f =>
        {
            f.m_UseHeadBob = true;
            f.m_JumpBob = new LerpControlledBob { BobDuration = 0.2f, BobAmount = 0.1f };
        }, feet: new Vector3(0, 1f, 0));
        float rest = 0.7f;
        Assert.True(rig.StepUntil(() => Body(fpc).IsGrounded, 120));
        float lowest = rest;
        // Half a second leaves room for a 0.2 s dip and an equally long return.
        for (int i = 0; i < 30; i++)
        {
            rig.Step();
            lowest = MathF.Min(lowest, Camera(rig).LocalPosition.Y);
        }

        // Frames may fall on either side of the deepest point, so slightly less than 0.1 passes;
        // the upper end only allows for rounding.
        Assert.InRange(rest - lowest, 0.09f, 0.1001f);
        Assert.Equal(rest, Camera(rig).LocalPosition.Y, 5);
    }

    [Fact]
    public void OneShotsRecoilLiftsTheViewForAQuarterSecondAndItStaysThere()
    {
        using var rig = new CombatRig();
        rig.Player();
        var gun = rig.Gun<SlideStopWeapon>(g => { g.recoil = 0.5f; g.fireMode = FireMode.SemiAuto; });
        // The gun may not fire during its first second, so a tap before this would do nothing.
        rig.Arm();
        rig.Input.Tap("Fire1");
        rig.Step();
        // Paused, the pending recoil neither decays nor lifts the view.
        rig.World.Time.Scale = 0f;
        rig.Step(30);
        float paused = Pitch(rig);
        rig.World.Time.Scale = 1f;

        // The two waits fall on either side of the quarter second: 0.2 s is still inside it, 0.3 s
        // past it.
        rig.StepSeconds(0.2f);
        float early = Pitch(rig);
        rig.StepSeconds(0.1f);
        float settled = Pitch(rig);
        rig.StepSeconds(1f);

        Assert.Equal(0f, paused, 4);
        // Up is negative, so the larger pitch is the one lifted less.
        Assert.True(early > settled, "still rising after 0.2 s");
        Assert.InRange(settled, -4.1f, -3.7f);
        Assert.Equal(settled, Pitch(rig), 4);
        Assert.Equal(11, gun.bulletsInClip);
    }

    [Fact]
    public void LookingStraightUpStopsAtTheClamp()
    {
        using var rig = new CombatRig();
        rig.Player();
        // Far more than the clamp allows: the last check shows 2 degrees per unit, so 50 asks for
        // 100 degrees in one frame.
        rig.Input.SetAxis("Mouse Y", 50f);
        rig.Step(10);
        Assert.Equal(-90f, Pitch(rig), 1);

        rig.Input.SetAxis("Mouse Y", -10f);
        rig.Step();
        // One frame of -10 brings the view down 20 degrees at once. Had the excess from the ten
        // frames been stored, it would still be at the clamp.
        Assert.Equal(-70f, Pitch(rig), 1);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void FootstepsNeverRepeatAClipAndTwoClipsAlternate(int clips)
    {
        using var rig = new CombatRig();
        var names = Enumerable.Range(1, clips).Select(i => "step" + i).ToArray();
        var fpc = rig.Player(f => f.m_FootstepSounds = names.Select(CombatRig.Clip).ToArray());
        rig.Step(30);
        rig.Input.SetAxis("Vertical", 1f);
        // At 13.6 a second and an interval of 4, six seconds give about 20 footsteps.
        rig.StepSeconds(6f);

        var steps = rig.Audio.Played.Where(p => p.Clip.StartsWith("step")).Select(p => p.Clip).ToList();
        // An empty list would pass the pair check below, so enough footsteps are required first.
        Assert.True(steps.Count > 10, $"only {steps.Count} footsteps");
        // Pairs each footstep with the next. With two clips, no repeat already means strict
        // alternation.
        Assert.All(steps.Zip(steps.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.All(rig.Audio.Played.Where(p => p.Clip.StartsWith("step")), p => Assert.True(p.OneShot));
    }

    [Fact]
    public void WalkingIntoALooseCratePushesItAndStandingOnItPushesNothing()
    {
        using var rig = new CombatRig();
        var crate = rig.Box("Crate", new Vector3(0, 0.5f, 3f), Vector3.One).Add<PhysicsBody>();
        var fpc = rig.Player();
        rig.Step(30);

        rig.Input.SetAxis("Vertical", 1f);
        // The crate's near face is at z = 2.5 and the body's radius is 0.4, so contact comes after
        // about 2.1 m, well within 60 frames at 8 m/s.
        Assert.True(rig.StepUntil(() => crate.Velocity.Z > 0.1f, 60), "the crate was not pushed");
        // One touch at the run speed of 8 m/s gives the 1 kg crate 0.8 m/s, less what the floor takes in the same step.
        Assert.InRange(crate.Velocity.Z, 0.2f, 0.81f);

        using var top = new CombatRig();
        // The top is at y = 1 and wide enough to stand on, and the feet start 5 cm above it.
        var under = top.Box("Crate", new Vector3(0, 0.5f, 0f), new Vector3(4, 1, 4));
        under.Add<PhysicsBody>().mass = 20f;
        top.Player(feet: new Vector3(0, 1.05f, 0));
        top.StepSeconds(1f);
        var v = under.Get<PhysicsBody>()!.Velocity;
        // Only sideways motion counts, as the crate may still settle vertically under the load.
        Assert.True(new Vector2(v.X, v.Z).Length() < 1e-3f, $"standing on the crate pushed it: {v}");
    }

    [Fact]
    public void EscapeFreesTheCursorAndAClickCapturesItAgain()
    {
        using var rig = new CombatRig();
        rig.Player();
        var cursor = rig.World.Require<ICursor>();
        rig.Step(2);
        // No input has been given yet, so the capture comes from play starting, not from a click.
        Assert.True(cursor.IsLocked);

        rig.Input.TapKey(Key.Escape);
        rig.Step(2);
        Assert.False(cursor.IsLocked);
        // Checked apart from the lock, because a freed cursor that stays hidden would be of no
        // use.
        Assert.True(cursor.IsVisible);

        rig.Input.Click(new Vector2(10, 10));
        rig.Step(2);
        Assert.True(cursor.IsLocked);
    }
}
