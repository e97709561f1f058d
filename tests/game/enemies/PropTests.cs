// Moving props: the tolerance floor, the jump back to the start, and the two loops running side by side.
using System.Numerics;
using Hollowfield.Game.Enemies;
using Hollowfield.Platform.Testing;
using Xunit;

namespace Hollowfield.Tests.Game.Enemies;

public class PropTests
{
    private static GameHarness Props(string components) => GameHarness.FromText($$"""
        { "objects": [ { "name": "Prop", "position": [1, 0, 0], "components": [ {{components}} ] } ] }
        """, [Hollowfield.Game.GameAssembly.Assembly]);

    [Theory]
    [InlineData(0f, 0.15f)]
    [InlineData(0.1f, 0.15f)]
    [InlineData(0.5f, 0.5f)]
    public void TheToleranceIsNeverBelowFifteenHundredths(float given, float used)
    {
        using var h = Props($$"""{ "type": "PropMovementScript", "TrahsHold": {{LevelFixture.F(given)}} }""");
        h.Step();
        Assert.Equal(used, h.Get<PropMovementScript>("Prop").TrahsHold);
    }

    [Fact]
    public void AMovingPropWithNoSpeedStaysPut()
    {
        using var h = Props("""{ "type": "PropMovementScript", "isMoving": true, "targetPosition": [5, 0, 0], "speed": 0 }""");
        h.Step(30);
        Assert.Equal(new Vector3(1, 0, 0), h.Find("Prop").Transform.Position);
    }

    [Fact]
    public void OnTheFrameItGetsNearTheTargetItIsBackAtItsStartAndSetsOffAgain()
    {
        // 1 m at 6 m/s: 0.1 m a frame, so the 10th frame's step lands on the target.
        using var h = Props("""{ "type": "PropMovementScript", "isMoving": true, "targetPosition": [2, 0, 0], "speed": 6 }""");
        var t = h.Find("Prop").Transform;
        h.Step(8);
        Assert.Equal(1.8f, t.Position.X, 3);
        h.Step();   // 1.9: within 0.15 of the target on every axis
        Assert.Equal(new Vector3(1, 0, 0), t.Position);
        h.Step();
        Assert.Equal(1.1f, t.Position.X, 3);
    }

    [Fact]
    public void MovingAndTurningLoopEachWithItsOwnPeriod()
    {
        // Moves 1 m at 3 m/s (back every 19 frames); turns its yaw from 0 toward 40 degrees, one degree a frame (back every 40).
        using var h = Props("""
            { "type": "PropMovementScript", "isMoving": true, "targetPosition": [2, 0, 0], "speed": 3,
              "isRotating": true, "targetRotation": [0, 40, 0], "speedRotation": 1 }
            """);
        var t = h.Find("Prop").Transform;
        int positionResets = 0, rotationResets = 0;
        float lastX = 1, lastYaw = 0;
        for (int i = 0; i < 120; i++)
        {
            h.Step();
            if (t.Position.X < lastX) positionResets++;
            if (t.LocalEulerAngles.Y < lastYaw) rotationResets++;
            lastX = t.Position.X;
            lastYaw = t.LocalEulerAngles.Y;
        }
        Assert.Equal(6, positionResets);
        Assert.Equal(3, rotationResets);
        Assert.Equal(Vector3.Zero, new Vector3(t.LocalEulerAngles.X, 0, t.LocalEulerAngles.Z));
    }
}
