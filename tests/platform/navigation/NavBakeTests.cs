// The baked area: what counts as standing room, what joins up, and how the bake copes with odd input.
using System.Numerics;
using Hollowfield.Platform.Navigation;
using Xunit;

namespace Hollowfield.Tests.Platform.Navigation;

public class NavBakeTests
{
    private static readonly Vector3 Origin = new(5, 0, 5);

    public static TheoryData<string, float, float, float, bool, bool> Spots => new()
    {
        // name, x, y, z, walkable, a route from the open floor (ends within the snap distance are moved onto the area)
        { "open floor", 5, 0, 5, true, true },
        { "inside the thin wall, snapped beside it", 0.05f, 0, 0, false, true },
        { "closer to the wall than the radius", 0.35f, 0, 0, false, true },
        { "a radius and a cell from the wall", 0.9f, 0, 0, true, true },
        { "top of a step", 10, 0.3f, 10, true, true },
        { "top of a block above step height", -10, 0.6f, 10, true, false },
        { "middle of the gentle ramp", 10, 1, -5, true, true },
        { "platform at the top of the gentle ramp", 10, 2, -10, true, true },
        { "middle of the steep ramp", -10, 1, -7.42f, false, false },
        { "platform above the steep ramp", -10, 2, -10, true, false },
        { "inside the walled pen", 15, 0, 0, true, false },
        { "floor under the shelf", -10, 0, 0, true, true },
        { "top of the shelf", -10, 2.6f, 0, true, false },
        { "past the edge of the floor", 30, 0, 0, false, false },
        { "high above the floor", 5, 4, 5, false, false },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void BakedAreaKeepsStandingRoomAndJoinsWhatAnAgentCanReach(string name, float x, float y, float z, bool walkable, bool joined)
    {
        var (_, nav) = NavFixture.NewWorld();
        var p = new Vector3(x, y, z);
        Assert.True(walkable == nav.IsWalkable(p), $"{name}: walkable should be {walkable}");
        var route = new List<Vector3>();
        Assert.True(joined == nav.FindPath(Origin, p, route), $"{name}: a route from the open floor should {(joined ? "" : "not ")}exist");
    }

    [Fact]
    public void SamplePositionFindsTheNearestStandingPointWithinReach()
    {
        var (_, nav) = NavFixture.NewWorld();
        // Against the thin wall: the nearest standing point is a radius away from it.
        Assert.True(nav.SamplePosition(new Vector3(0.1f, 0, 2), 1f, out var hit));
        Assert.InRange(hit.X, 0.5f, 0.75f);
        Assert.Equal(0f, hit.Y, 3);
        Assert.Equal(2f, hit.Z, 3);
        Assert.False(nav.SamplePosition(new Vector3(25, 0, 0), 1f, out _));
    }

    [Fact]
    public void EmptyOrHugeInputBakesWithoutFailing()
    {
        var (world, nav) = NavFixture.NewWorld(new NavBakeInput());
        Assert.Equal(0, nav.Grid.NodeCount);
        Assert.False(nav.IsWalkable(Vector3.Zero));

        // A 100 km ground plane would need billions of cells: the bake coarsens and says so.
        nav.Settings.MaxColumns = 100_000;
        nav.Bake(new NavBakeInput().Add(NavShape.Box(new Vector3(0, -0.5f, 0), new Vector3(100_000, 1, 100_000))));
        Assert.True(nav.Grid.Width * (long)nav.Grid.Depth <= nav.Settings.MaxColumns);
        Assert.True(nav.IsWalkable(new Vector3(10, 0, 10)));
        Assert.Contains(world.Log.Notices, n => n.Contains("navigation"));
    }

    [Fact]
    public void SpheresAndCapsulesBlockAndCarryLikeBoxes()
    {
        var input = new NavBakeInput();
        input.Add(NavShape.Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)));
        input.Add(NavShape.Sphere(new Vector3(3, 0, 0), 1f));
        // A capsule lying along X, as a fallen pipe.
        input.Add(NavShape.Capsule(new Vector3(-3, 0.3f, 0), 0.3f, 4f, Quaternion.CreateFromYawPitchRoll(0, 0, MathF.PI / 2)));
        var (_, nav) = NavFixture.NewWorld(input);
        Assert.False(nav.IsWalkable(new Vector3(3, 0, 0)));
        Assert.False(nav.IsWalkable(new Vector3(3, 0, 1.2f)));
        Assert.True(nav.IsWalkable(new Vector3(3, 0, 2.6f)));
        Assert.False(nav.IsWalkable(new Vector3(-3, 0, 0.6f)));
        Assert.True(nav.IsWalkable(new Vector3(-3, 0, 1.5f)));
    }

    [Fact]
    public void BakeOnManyThreadsIsTheGridBakedOnOne()
    {
        // The yard's walls, steps, ramps and shelf give columns of several stretches and links of every kind.
        var input = NavFixture.Yard();
        input.Add(NavShape.Sphere(new Vector3(3, 0, 3), 1f));
        var settings = new NavBakeSettings { CellSize = 0.2f };
        var one = NavGridBaker.Bake(input, settings, null, maxThreads: 1);
        var many = NavGridBaker.Bake(input, settings, null, maxThreads: 8);
        Assert.True(one.NodeCount > 10_000, $"the yard should bake to many nodes, got {one.NodeCount}");
        Assert.Equal(one.ColumnStart, many.ColumnStart);
        Assert.Equal(one.Height, many.Height);
        Assert.Equal(one.SlopeX, many.SlopeX);
        Assert.Equal(one.SlopeZ, many.SlopeZ);
        Assert.Equal(one.NodeColumn, many.NodeColumn);
        Assert.Equal(one.Links, many.Links);
        Assert.Equal(one.Region, many.Region);
    }
}
