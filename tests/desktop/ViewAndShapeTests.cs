// The camera maths keeps +X on the right of the picture, and every shape's triangles face the way the renderer culls.
using System.Numerics;
using Hollowfield.Desktop.Rendering;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Rendering;
using Xunit;

namespace Hollowfield.Tests.Desktop;

public class ViewMathTests
{
    private static readonly Matrix4x4 Projection = ViewMath.Projection(60, 16f / 9, 0.1f, 100);

    [Theory]
    // yaw, pitch (degrees), world point in front of a camera at the origin, expected side and height on screen
    [InlineData(0, 0, 2, 0, 10, "right", "middle")]
    [InlineData(0, 0, -2, 0, 10, "left", "middle")]
    [InlineData(0, 0, 0, 2, 10, "centre", "top")]
    [InlineData(90, 0, 10, 0, -2, "right", "middle")]  // turned right to face +X, -Z lies on its right
    [InlineData(0, 30, 0, 0, 10, "centre", "top")]     // pitched down, the horizon point rises
    public void PointsLandWhereAPlayerExpects(float yaw, float pitch, float x, float y, float z, string side, string height)
    {
        var view = ViewMath.View(Vector3.Zero, MathUtil.FromEulerDegrees(new Vector3(pitch, yaw, 0)));
        var (pixel, inFront) = ViewMath.ToScreen(new Vector3(x, y, z), view, Projection, 1280, 720);
        Assert.True(inFront);
        string s = pixel.X > 660 ? "right" : pixel.X < 620 ? "left" : "centre";
        string h = pixel.Y < 340 ? "top" : pixel.Y > 380 ? "bottom" : "middle";
        Assert.Equal((side, height), (s, h));
    }

    [Fact]
    public void PointsBehindTheCameraAreNotOnScreen()
    {
        var view = ViewMath.View(Vector3.Zero, Quaternion.Identity);
        Assert.False(ViewMath.ToScreen(new Vector3(0, 0, -5), view, Projection, 1280, 720).InFront);
    }

    [Fact]
    public void ALaterSliceDrawsInFrontOfTheWorldEvenFartherAway()
    {
        var view = ViewMath.View(Vector3.Zero, Quaternion.Identity);
        float Depth(Matrix4x4 proj, float z)
        {
            var clip = Vector4.Transform(new Vector4(0, 0, z, 1), view * proj);
            return clip.Z / clip.W;
        }
        var held = ViewMath.Projection(60, 16f / 9, 0.01f, 50, -1f, -0.98f);
        // A wall 0.3 m away must not hide a gun drawn 0.6 m away in the held slice.
        Assert.True(Depth(held, 0.6f) < Depth(Projection, 0.3f));
        Assert.True(Depth(held, 0.3f) < Depth(held, 0.6f), "the slice keeps near-to-far order");
        Assert.InRange(Depth(Projection, 0.1f), -1.0001f, -0.9999f);
    }
}

public class ShapeMeshTests
{
    public static TheoryData<string, string> Shapes()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in Enum.GetNames<MeshShape>())
            foreach (var detail in Enum.GetNames<ShapeDetail>()) data.Add(name, detail);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TrianglesAreWoundForTheFlippedViewAndNormalsPointOut(string name, string detail)
    {
        var shape = Enum.Parse<MeshShape>(name);
        var m = shape switch
        {
            MeshShape.Terrain => ShapeMeshes.Terrain(new TerrainShape { cells = 8, size = 20, flatRadius = 2 }),
            // A sculpted ball round the origin, uploaded the way every sculpt is.
            MeshShape.Sculpt => ShapeMeshes.Sculpted(Sculpt.Of([new SculptShape("", SculptForm.Ball, Vector3.Zero, default, new Vector3(0.3f, 0.2f, 0.25f),
                0, 0, Quaternion.Identity, 0, 0.03f, false, 0, Color.White)]).Mesh(Enum.Parse<SculptDetail>(detail))),
            _ => ShapeMeshes.Build(shape, Enum.Parse<ShapeDetail>(detail)),
        };
        Assert.NotEmpty(m.Indices);
        Assert.Equal(0, m.Indices.Count % 3);
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-12f) continue; // pole slivers
            var normal = m.Normals[m.Indices[i]] + m.Normals[m.Indices[i + 1]] + m.Normals[m.Indices[i + 2]];
            // Stored clockwise in a right-handed reading: after the view's Z flip they face the camera.
            Assert.True(Vector3.Dot(cross, normal) < 0, $"{shape}: triangle {i / 3} would be culled from outside");
            var centre = (a + b + c) / 3;
            if (shape is not (MeshShape.Plane or MeshShape.Terrain))
                Assert.True(Vector3.Dot(normal, centre) > 0, $"{shape}: triangle {i / 3} has an inward normal");
        }
    }

    // About 40 pixels of radius at 1280x720 and a 60° view, in radians per metre of distance.
    private const float CoarseBelow = 0.064f;

    [Theory]
    // what, shape, scale, turned a quarter about Z, distance (m), detail expected
    [InlineData("a forearm at 3 m: long, but thin on screen", MeshShape.Capsule, 0.12f, 0.35f, 0.12f, false, 3f, "Coarse")]
    [InlineData("the same forearm held out sideways", MeshShape.Capsule, 0.12f, 0.35f, 0.12f, true, 3f, "Coarse")]
    [InlineData("the same forearm at 8 m", MeshShape.Capsule, 0.12f, 0.35f, 0.12f, false, 8f, "Tiny")]
    [InlineData("a torso at 3 m: wide on screen", MeshShape.Capsule, 0.45f, 0.35f, 0.3f, false, 3f, "Fine")]
    [InlineData("a neck cylinder at 2 m", MeshShape.Cylinder, 0.1f, 0.08f, 0.1f, false, 2f, "Coarse")]
    [InlineData("the same neck at 1 m", MeshShape.Cylinder, 0.1f, 0.08f, 0.1f, false, 1f, "Fine")]
    [InlineData("a head at 4 m", MeshShape.Sphere, 0.21f, 0.25f, 0.23f, false, 4f, "Coarse")]
    [InlineData("a long skull at 2 m: a sphere is round every way", MeshShape.Sphere, 0.12f, 0.45f, 0.12f, false, 2f, "Fine")]
    [InlineData("an eye at 2 m", MeshShape.Sphere, 0.04f, 0.04f, 0.03f, false, 2f, "Tiny")]
    [InlineData("a crate is drawn with its only mesh", MeshShape.Box, 0.2f, 0.2f, 0.2f, false, 50f, "Fine")]
    public void RoundPartsTakeTheDetailTheirCurvedSectionNeeds(string what, MeshShape shape, float sx, float sy, float sz,
        bool turned, float distance, string detail)
    {
        var world = Matrix4x4.CreateScale(sx, sy, sz)
            * (turned ? Matrix4x4.CreateRotationZ(MathF.PI / 2) : Matrix4x4.Identity)
            * Matrix4x4.CreateTranslation(0, 1, distance);
        Assert.True(Enum.Parse<ShapeDetail>(detail) == ShapeMeshes.DetailFor(shape, world, new Vector3(0, 1, 0), CoarseBelow),
            $"{what}: should be drawn {detail}");
    }
}

