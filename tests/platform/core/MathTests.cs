// Euler angles in content and the inspector round-trip through rotations.
using System.Numerics;
using Hollowfield.Platform.Core;
using Xunit;

namespace Hollowfield.Tests.Platform.Core;

/// <summary>
/// Checks MathUtil's angle conversions and zero-safe normalising against known results. The round
/// trip compares rotations, not angles, since different angles can describe one rotation.
/// </summary>
public class MathTests
{
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-60, 270, 0)]
    [InlineData(10, 0, -35)]
    public void EulerDegreesRoundTrip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(new Vector3(x, y, z));
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // A quaternion and its negative are the same rotation, so the dot product may be near 1 or
        // -1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{MathUtil.ToEulerDegrees(q)} does not give the same rotation");
    }

    [Fact]
    public void PositiveYawTurnsRightAndPositivePitchLooksDown()
    {
        var right = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(new Vector3(0, 90, 0)));
        var down = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(new Vector3(30, 0, 0)));
        Assert.True(right.X > 0.99f);
        // Pitching +Z by 30 degrees gives Y = -sin 30 = -0.5.
        Assert.True(down.Y < -0.4f);
    }

    [Fact]
    public void NormalizingZeroGivesZeroNotNaN() => Assert.Equal(Vector3.Zero, MathUtil.NormalizeOrZero(Vector3.Zero));
}
