// The character capsule: standing, sliding, slopes, steps, touches and fast moves.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Physics;
using Xunit;

namespace Hollowfield.Tests.Platform.Physics;

/// <summary>
/// Drives a capsule character through small physics scenes and checks where it ends up, what it
/// reports as ground and which contacts it tells listeners about. Most tests call Walking, which
/// adds a Walker that calls Move in its fixed step, then run frames with Step and read the body's
/// state. The ceiling test has no Walker and calls Move itself, so it can judge the flags of one
/// single move. Each test builds its own scene and disposes it at the end, so no state passes
/// between tests.
/// </summary>
public class CharacterBodyTests
{
    private sealed class TouchLog : Component, ICharacterTouchListener
    {
        public readonly List<CharacterTouch> Touches = new();
        public CollisionFlags FlagsSeen;

        public void OnCharacterTouch(in CharacterTouch touch)
        {
            Touches.Add(touch);
            // Sampled inside the callback, not after the step, so a test can tell that the flags
            // are already up to date when listeners are called. Each touch overwrites the last
            // value.
            FlagsSeen = touch.Character.CollisionFlags;
        }
    }

    /// <summary>
    /// The velocity is re-applied in the Walker's fixed step until a test changes it. The stick
    /// value is the downward speed used while grounded; off the ground the Walker builds up fall
    /// speed from gravity instead.
    /// </summary>
    private static (CharacterBody Body, Walker Walker) Walking(PhysicsScene s, Vector3 feet, Vector3 velocity, float stick = 1f)
    {
        var body = s.Character(feet);
        var w = body.Owner.Add<Walker>();
        w.velocity = velocity;
        w.stick = stick;
        return (body, w);
    }

    /// <summary>
    /// The transform sits at the capsule's centre, so half the height comes off. A 1.8 m character
    /// spawned at feet 0 has its centre at 0.92, which gives 0.02 here.
    /// </summary>
    private static float Feet(CharacterBody b) => b.Transform.Position.Y - b.height / 2;

    [Fact]
    public void StandsGroundedOnTheFloorAtSkinHeight()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var (body, _) = Walking(s, new Vector3(0, 0.5f, 0), Vector3.Zero);
        s.Step(60);
        Assert.True(body.IsGrounded);
        Assert.Equal(CollisionFlags.Below, body.CollisionFlags);
        // The lower bound matters as much as the upper one: the capsule must hover a little above
        // the floor, by no more than its skin plus 5 mm.
        Assert.InRange(Feet(body), 0.005f, body.skinWidth + 0.005f);
        Assert.InRange(body.Velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void SlidesAlongAWallItWalksIntoAtAnAngle()
    {
        using var s = new PhysicsScene();
        s.Floor();
        s.Box("Wall", new Vector3(0, 1.5f, 3), new Vector3(40, 3, 1)); // face at z = 2.5
        var (body, walker) = Walking(s, Vector3.Zero, new Vector3(2, 0, 4));
        float maxZ = float.MinValue;
        var flagsSeen = CollisionFlags.None;
        // The furthest z and the flags are gathered frame by frame, because a brief overshoot or a
        // contact lost later would not show in the final state.
        for (int i = 0; i < 90; i++)
        {
            s.Step();
            maxZ = MathF.Max(maxZ, body.Transform.Position.Z);
            flagsSeen |= walker.lastFlags;
        }
        Assert.True(maxZ <= 2.5f - body.radius + 1e-3f, $"capsule reached z {maxZ}");
        Assert.True(maxZ >= 2.5f - body.radius - body.skinWidth - 0.01f, "it walked up to the wall");
        Assert.True(body.Transform.Position.X > 2.8f, $"it slid along the wall to x {body.Transform.Position.X}");
        Assert.True(body.IsGrounded);
        // The flags were OR-ed over the run, so equality also proves that Above was never raised.
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flagsSeen);
        // Velocity reports the motion that was left after the wall: the 4 m/s asked for along Z
        // reads as zero while the 2 m/s along X survives.
        Assert.Equal(0f, body.Velocity.Z, 2);
        Assert.Equal(2f, body.Velocity.X, 1);
    }

    [Fact]
    public void StaysGroundedRunningDownASlopeWithOnlyASmallDownwardPush()
    {
        using var s = new PhysicsScene();
        s.Ramp(30f, z0: 0f, length: 20f);
        // At z 16 the ramp surface is 16 · tan 30° ≈ 9.24 m high, so the character drops about 0.8
        // m before it settles.
        var (body, walker) = Walking(s, new Vector3(0, 10f, 16f), Vector3.Zero);
        s.Step(60);
        Assert.True(body.IsGrounded, "settled on the ramp");
        float startY = body.Transform.Position.Y;
        // The flag is never reset by the Walker and the opening drop has set it, so it must be
        // cleared after settling and before the run.
        walker.everLeftGround = false;
        // Running down at 7 m/s the surface falls away at 7 · tan 30° ≈ 4 m/s, while the push is
        // only 1 m/s. Grounding therefore can't come from the push alone.
        walker.velocity = new Vector3(0, 0, -7f);
        s.Step(60);
        Assert.False(walker.everLeftGround, "left the ground while running down");
        Assert.True(body.Transform.Position.Y < startY - 3f, "it went down the ramp");
    }

    [Theory]
    [InlineData("step", 0.25f, true)]
    [InlineData("step", 0.5f, false)]
    [InlineData("ramp", 30f, true)]
    [InlineData("ramp", 60f, false)]
    public void ClimbsStepsAndSlopesWithinItsLimitsOnly(string kind, float size, bool climbs)
    {
        using var s = new PhysicsScene();
        s.Floor();
        // Both obstacles begin at z 2: the step is 4 m deep around z 4, and the ramp's low end is
        // put there.
        if (kind == "step") s.Box("Step", new Vector3(0, size / 2, 4f), new Vector3(6, size, 4));
        else s.Ramp(size, z0: 2f);
        var (body, _) = Walking(s, Vector3.Zero, Vector3.Zero);
        // Set here so that the cases lie on either side of known limits: 0.25 and 0.5 m around
        // 0.3, 30° and 60° around 45°.
        body.stepOffset = 0.3f;
        body.slopeLimit = 45f;
        s.Step(10);
        body.Owner.Get<Walker>()!.velocity = new Vector3(0, 0, 3f);
        s.Step(90);

        float z = body.Transform.Position.Z;
        if (climbs)
        {
            Assert.True(z > 3.5f, $"stopped at z {z}");
            Assert.True(Feet(body) > 0.2f, $"feet at {Feet(body)}");
            Assert.True(body.IsGrounded);
        }
        else
        {
            Assert.True(z < 2.1f, $"got onto it, z {z}");
            Assert.True(Feet(body) < 0.1f, $"feet at {Feet(body)}");
        }
    }

    [Fact]
    public void ReportsEachColliderTouchedWithItsBodyPointAndMoveDirection()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var crate = s.Box("Crate", new Vector3(0, 0.5f, 2f), Vector3.One);
        // Gives the crate a body for the touch to report. The floor has none, which is why its
        // touch must carry null.
        var crateBody = crate.Owner.Add<PhysicsBody>();
        var (body, _) = Walking(s, Vector3.Zero, new Vector3(0, 0, 3f));
        var log = body.Owner.Add<TouchLog>();
        s.Step(40);

        var crateTouch = log.Touches.FirstOrDefault(t => t.Collider == crate);
        Assert.True(crateTouch.Collider != null, "the crate was reported");
        Assert.Same(crateBody, crateTouch.Body);
        Assert.Same(body, crateTouch.Character);
        // The crate's near face starts at z 1.5, and its normal points back at the character.
        Assert.InRange(crateTouch.Point.Z, 1.4f, 1.6f);
        Assert.Equal(-1f, crateTouch.Normal.Z, 1);
        Assert.True(crateTouch.MoveDirection.Z > 0.9f);
        var floorTouch = log.Touches.First(t => t.Collider == floor);
        Assert.Null(floorTouch.Body);
        Assert.True((log.FlagsSeen & CollisionFlags.Below) != 0, "flags are current when listeners hear");
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(30f)]
    public void DoesNotTunnelThroughAThinWallAtRunningSpeed(float speed)
    {
        using var s = new PhysicsScene();
        s.Floor();
        s.Box("Pane", new Vector3(0, 1.5f, 3f), new Vector3(10, 3, 0.02f));
        var (body, _) = Walking(s, Vector3.Zero, new Vector3(0, 0, speed));
        // The pane is 2 cm thick, which 30 m/s crosses in under a millisecond. Checking each frame
        // catches a pass at the moment it happens.
        for (int i = 0; i < 60; i++)
        {
            s.Step();
            Assert.True(body.Transform.Position.Z < 3f - body.radius, $"frame {i}: z {body.Transform.Position.Z}");
        }
    }

    [Fact]
    public void FallingFastLandsOnAThinFloor()
    {
        using var s = new PhysicsScene();
        s.Box("Thin", new Vector3(0, -0.01f, 0), new Vector3(10, 0.02f, 10));
        // A 60 m drop ends at about 34 m/s, against a floor 2 cm thick whose top is at y 0.
        var (body, _) = Walking(s, new Vector3(0, 60f, 0), Vector3.Zero);
        s.Step(300);
        Assert.True(body.IsGrounded);
        Assert.InRange(Feet(body), 0f, 0.05f);
    }

    [Fact]
    public void HittingACeilingSetsAboveAndStopsTheRise()
    {
        using var s = new PhysicsScene();
        s.Floor();
        s.Box("Ceiling", new Vector3(0, 2.5f, 0), new Vector3(10, 0.2f, 10)); // underside at 2.4
        var body = s.Character(Vector3.Zero);
        s.Step();
        // The head starts at 1.82 and the ceiling is at 2.4, so only about 0.58 of the 1 m rise is
        // free.
        var flags = body.Move(new Vector3(0, 1f, 0));
        Assert.Equal(CollisionFlags.Above, flags);
        Assert.False(body.IsGrounded);
        Assert.InRange(body.Transform.Position.Y + body.height / 2, 2.4f - body.skinWidth - 0.01f, 2.4f);
    }

    [Fact]
    public void WalksThroughTriggersAndIsPushedOutOfAWallItWasPutInside()
    {
        using var s = new PhysicsScene();
        s.Floor();
        s.Box("Zone", new Vector3(0, 1, 2), new Vector3(4, 2, 0.5f)).isTrigger = true;
        var wall = s.Box("Wall", new Vector3(0, 1.5f, -3f), new Vector3(10, 3, 1)); // z -3.5 .. -2.5
        var (body, _) = Walking(s, Vector3.Zero, new Vector3(0, 0, 4f));
        s.Step(60);
        Assert.True(body.Transform.Position.Z > 3f, "the trigger did not stop it");

        // With the walk stopped, only the push out of the wall can bring the character back
        // towards +Z.
        body.Owner.Get<Walker>()!.velocity = Vector3.Zero;
        body.Transform.Position = new Vector3(0, 0.92f, -2.3f); // 0.2 m into the wall's face
        s.Step(2);
        Assert.True(body.Transform.Position.Z >= -2.5f + body.radius - 1e-3f, $"still inside at z {body.Transform.Position.Z}");
        // The ray meets the character before the wall behind it, so queries see the capsule where
        // it was pushed to.
        Assert.True(s.Physics.Raycast(new Vector3(0, 1, 1), -Vector3.UnitZ, out var hit));
        Assert.Same(body, hit.Collider);
        Assert.NotSame(wall, hit.Collider);
    }
}
