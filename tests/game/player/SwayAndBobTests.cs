// The held gun trails the look input within its limits, and bobs only while its player walks on the ground.
using System.Numerics;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Input;
using Xunit;

namespace Hollowfield.Tests.Game.Player;

/// <summary>
/// Drives two components that move the gun's holder and compares its local position with a fixed
/// rest position. The sway test feeds look axes to a lone holder. The bob tests use Walker, which
/// puts the holder under a real player's camera and waits until the player stands, then walk, run
/// or jump. Results depend on the number of frames stepped, so the counts are part of each
/// expectation.
/// </summary>
public class SwayAndBobTests
{
    private static readonly Vector3 Rest = new(0.2f, -0.2f, 0.5f);

    /// <summary>
    /// The offset is the look input times -0.1, held within 0.6 either way: -3 gives 0.3 and 2
    /// gives -0.2, while 100 would give -10 and stops at -0.6.
    /// </summary>
    public static TheoryData<float, float, float, float> Looks => new()
    {
        // Mouse X, Mouse Y, offset from rest where the gun settles
        { 0f, 0f, 0f, 0f },
        { -3f, 2f, 0.3f, -0.2f },
        { 100f, -100f, -0.6f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void TheGunSettlesAgainstTheLookWithinItsLimitsAndComesBack(float lookX, float lookY, float dx, float dy)
    {
        using var rig = new CombatRig();
        var gun = rig.World.CreateObject("Holder");
        gun.Transform.LocalPosition = Rest;
        gun.Add<WeaponSway>();
        // One frame without look input lets the sway start while the holder is at Rest, the place
        // it must later return to.
        rig.Step();

        rig.Input.SetAxis("Mouse X", lookX);
        rig.Input.SetAxis("Mouse Y", lookY);
        rig.Step();
        // A tenth of the way in the first frame at 60 frames per second.
        Assert.Equal(Rest.X + dx * 0.1f, gun.Transform.LocalPosition.X, 4);
        // With a tenth of the remaining way covered per frame, 240 frames leave far less than the
        // tolerance.
        rig.Step(240);
        Assert.True(Vector3.Distance(Rest + new Vector3(dx, dy, 0f), gun.Transform.LocalPosition) < 1e-4f);

        rig.Input.SetAxis("Mouse X", 0f);
        rig.Input.SetAxis("Mouse Y", 0f);
        rig.Step(240);
        Assert.True(Vector3.Distance(Rest, gun.Transform.LocalPosition) < 1e-4f);
    }

    private static (CombatRig Rig, WeaponBob Bob) Walker(Vector3? feet = null)
    {
        var rig = new CombatRig();
        rig.Player(feet: feet);
        var holder = rig.World.CreateObject("Holder", rig.World.Find("Camera"));
        holder.Transform.LocalPosition = Rest;
        var bob = holder.Add<WeaponBob>();
        // Thirty frames let the player settle on the ground, since the gun bobs only there. The
        // caller owns the returned rig and must dispose it.
        rig.Step(30);
        return (rig, bob);
    }

    private static float SwingX(CombatRig rig, WeaponBob bob, int frames)
    {
        // Starting from the opposite extremes makes the first sample set both ends. The frames
        // stepped must cover a whole swing, or the width comes out too small.
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < frames; i++)
        {
            rig.Step();
            min = MathF.Min(min, bob.Transform.LocalPosition.X);
            max = MathF.Max(max, bob.Transform.LocalPosition.X);
        }
        return max - min;
    }

    [Fact]
    public void WalkingBobsAlongADiagonalAndStandingStillEasesBackToRest()
    {
        var (rig, bob) = Walker();
        using var _ = rig;
        rig.Input.SetAxis("Vertical", 1f);
        rig.Step(20);
        // Walking advances the phase by 0.1 per frame, 6 per second, so 20 frames give 2.
        Assert.Equal(2f, bob.Phase, 3);
        var away = bob.Transform.LocalPosition - Rest;
        Assert.True(away.X > 0f && away.Y < 0f, $"moves down while it moves right: {away}");
        Assert.Equal(-2f, away.Y / away.X, 3);
        Assert.Equal(Rest.Z, bob.Transform.LocalPosition.Z);

        rig.Input.SetAxis("Vertical", 0f);
        // The easing only approaches rest, so it gets many frames; the phase, by contrast, must be
        // exactly 0 again.
        rig.Step(700);
        Assert.Equal(0f, bob.Phase);
        Assert.True(Vector3.Distance(Rest, bob.Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void AFullDiagonalBobsNoWiderThanStraightAhead()
    {
        var (straight, a) = Walker();
        var (diagonal, b) = Walker();
        using (straight)
        using (diagonal)
        {
            straight.Input.SetAxis("Vertical", 1f);
            diagonal.Input.SetAxis("Vertical", 1f);
            diagonal.Input.SetAxis("Horizontal", 1f);
            straight.Step(90);
            diagonal.Step(90);
            // Both axes at 1 make a vector 1.41 long. Exact equality after the same 90 frames
            // shows that its length is limited to 1 before it drives the bob.
            Assert.Equal(a.Transform.LocalPosition, b.Transform.LocalPosition);
        }
    }

    [Fact]
    public void TheRunKeyBobsFasterAndWider()
    {
        var (walk, a) = Walker();
        var (run, b) = Walker();
        using (walk)
        using (run)
        {
            walk.Input.SetAxis("Vertical", 1f);
            run.Input.SetAxis("Vertical", 1f);
            run.Input.HoldKey(Key.LeftShift);
            walk.Step(10);
            run.Step(10);
            Assert.Equal(1f, a.Phase, 3);
            // Running advances the phase by 0.12 per frame against 0.1 for walking.
            Assert.Equal(1.2f, b.Phase, 3);

            // The start from rest would distort the widths, so it is left to fade before they are
            // measured.
            walk.Step(300);
            run.Step(300);
            // The easing damps the faster swing a little more, so it is less than the full 1.5 times wider.
            float ratio = SwingX(run, b, 300) / SwingX(walk, a, 300);
            Assert.InRange(ratio, 1.15f, 1.4f);
        }
    }

    [Fact]
    public void InTheAirTheGunStaysWhereItIsAndKeepsItsPhase()
    {
        var (rig, bob) = Walker();
        using var _ = rig;
        var body = rig.World.Find("Player")!.Get<Hollowfield.Platform.Physics.CharacterBody>()!;
        rig.Input.SetAxis("Vertical", 1f);
        rig.Step(20);
        rig.Input.Tap("Jump");
        Assert.True(rig.StepUntil(() => !body.IsGrounded, 10));
        // Phase and position are read only once the player has left the ground, so the last steps
        // of walking do not count as movement in the air.
        float phase = bob.Phase;
        var held = bob.Transform.LocalPosition;

        rig.Step(10);
        // If the player had landed already, the two comparisons below would say nothing about
        // being in the air.
        Assert.False(body.IsGrounded);
        Assert.Equal(phase, bob.Phase);
        Assert.Equal(held, bob.Transform.LocalPosition);
    }
}
