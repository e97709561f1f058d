// Sculpted bodies: a blend of rounded shapes meshes into a closed, outward-facing surface on the true shape, coarser
// meshes have fewer triangles, colours and baked shade follow the shapes, and a mesh is made once and shared.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Rendering;
using Xunit;

namespace Hollowfield.Tests.Platform.Rendering;

public class SculptTests
{
    private static readonly Color Skin = new(0.5f, 0.6f, 0.4f), Cloth = new(0.3f, 0.35f, 0.5f);

    private static SculptShape Ball(Vector3 at, float r, Color c, float blend = 0.03f, bool carve = false, string name = "") =>
        new(name, SculptForm.Ball, at, default, new Vector3(r), 0, 0, Quaternion.Identity, 0, blend, carve, 0, c);

    private static SculptShape Limb(Vector3 a, Vector3 b, float r, Color c, float blend = 0.03f) =>
        new("", SculptForm.Limb, a, b, default, r, r, Quaternion.Identity, 0, blend, false, 0, c);

    // A torso with an arm hung at its side and a tear in the front: a crease, a thin part and a cut, all in one.
    private static Sculpt Body() => Sculpt.Of([
        Ball(new Vector3(0, 0.3f, 0), 0.16f, Cloth),
        Limb(new Vector3(0.17f, 0.42f, 0), new Vector3(0.19f, 0.05f, 0), 0.045f, Skin, blend: 0.02f),
        Ball(new Vector3(0, 0.3f, 0.16f), 0.05f, Skin, carve: true, blend: 0.01f)]);

    // Every edge is met again the other way by a neighbour: no holes, and no triangle turned against its neighbours.
    private static void AssertClosed(SculptMesh mesh, string what)
    {
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                int a = mesh.Indices[t + e], b = mesh.Indices[t + (e + 1) % 3];
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        Assert.All(edges, e => Assert.True(edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) == e.Value, $"{what}: edge {e.Key} is not met the other way"));
    }

    // Triangles whose winding disagrees with the field's outward gradient at their corners; a coarse grid folds a few in
    // a crease narrower than its cells (the armpit here), which a far body never shows.
    private static int FacingIn(SculptMesh mesh)
    {
        int inward = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]]) <= 0) inward++;
        }
        return inward;
    }

    [Fact]
    public void SimplifyingKeepsTheSurfaceClosedWithinItsBoundAndFoldsNothingNew()
    {
        var body = Body();
        var fine = body.Mesh(SculptDetail.Fine);
        var simple = SculptSimplifier.Simplify(body, fine, Sculpt.Strays[^1]);

        AssertClosed(simple, "simplified");
        Assert.True(simple.TriangleCount < fine.TriangleCount * 0.6, $"{simple.TriangleCount} triangles left of {fine.TriangleCount}");
        Assert.True(FacingIn(simple) <= FacingIn(fine), $"{FacingIn(simple)} triangles face in, the grid's {FacingIn(fine)}");
        // A triangle no collapse touched strays as far as the grid left it; every other one within the bound.
        float bound = MathF.Max(Sculpt.Strays[^1], WorstMiddle(body, fine));
        Assert.True(WorstMiddle(body, simple) <= bound, $"a triangle's middle lies {WorstMiddle(body, simple):0.000} m off the surface");
    }

    private static float WorstMiddle(Sculpt body, SculptMesh mesh)
    {
        float worst = 0f;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var middle = (mesh.Positions[mesh.Indices[t]] + mesh.Positions[mesh.Indices[t + 1]] + mesh.Positions[mesh.Indices[t + 2]]) / 3f;
            worst = MathF.Max(worst, MathF.Abs(body.Distance(middle + body.Centre)));
        }
        return worst;
    }

    [Fact]
    public void EveryDetailIsAClosedSurfaceOnTheShapeFacingOutAndCoarserOnesAreLighter()
    {
        var body = Body();
        int previous = int.MaxValue;
        var inward = new Dictionary<SculptDetail, int>();
        foreach (var detail in Enum.GetValues<SculptDetail>())
        {
            var mesh = body.Mesh(detail);
            float cell = mesh.CellSize;
            // Meshes are built about the sculpt's centre.
            Assert.All(mesh.Positions, p => Assert.True(MathF.Abs(body.Distance(p + body.Centre)) < cell * 0.4f, $"{detail}: a vertex {body.Distance(p + body.Centre):0.000} m off the surface"));
            AssertClosed(mesh, detail.ToString());
            int outward = mesh.TriangleCount - FacingIn(mesh);
            inward[detail] = mesh.TriangleCount - outward;
            // The coarser meshes are the grid's simplified: they may keep its folds, never add their own.
            if (detail == SculptDetail.Fine) Assert.True(outward >= mesh.TriangleCount * 0.95, $"Fine: {inward[detail]} of {mesh.TriangleCount} triangles face in");
            else Assert.True(inward[detail] <= inward[SculptDetail.Fine], $"{detail}: {inward[detail]} triangles face in, the grid's {inward[SculptDetail.Fine]}");
            Assert.True(mesh.TriangleCount < previous, $"{detail}: {mesh.TriangleCount} triangles, not fewer than the finer mesh's {previous}");
            previous = mesh.TriangleCount;
        }
    }

    [Fact]
    public void ColoursFollowTheShapesAndACreaseIsShadedDarkerThanOpenSkin()
    {
        var body = Body();
        var mesh = body.Mesh(SculptDetail.Fine);
        Color At(Vector3 p) => mesh.Colors[Enumerable.Range(0, mesh.Positions.Length).MinBy(i => Vector3.DistanceSquared(mesh.Positions[i] + body.Centre, p))];
        static float Luma(Color c) => c.R + c.G + c.B;
        static float Hue(Color c) => c.B - c.G;
        // The open back of the coat, the skin inside the tear, and the armpit where the arm meets the coat.
        var back = At(new Vector3(0, 0.3f, -0.2f));
        var tear = At(new Vector3(0, 0.3f, 0.12f));
        var armOutside = At(new Vector3(0.25f, 0.2f, 0));
        var armpit = At(new Vector3(0.14f, 0.36f, 0));
        Assert.True(Hue(back) > 0 && Hue(tear) < 0 && Hue(armOutside) < 0, "coat blue, skin green where each shows");
        Assert.True(Luma(armpit) < Luma(armOutside) * 0.85f, $"the armpit ({Luma(armpit):0.00}) should be shaded against the open arm ({Luma(armOutside):0.00})");
    }

    [Fact]
    public void TheSameShapesAreOneSculptMeshedOnceAndAReshapeMakesAnother()
    {
        var a = Body();
        var mesh = a.Mesh(SculptDetail.Coarse);
        Assert.Same(a, Body());
        Assert.Same(mesh, Body().Mesh(SculptDetail.Coarse));
        var named = Sculpt.Of([Ball(Vector3.Zero, 0.1f, Skin, name: "belly"), Ball(new Vector3(0, 0.2f, 0), 0.08f, Skin)]);
        var fat = named.With(c => c, [new SculptEdit { shape = "belly", scale = new Vector3(2) }]);
        Assert.NotSame(named, fat);
        Assert.True(named.Distance(new Vector3(0.15f, 0, 0)) > 0 && fat.Distance(new Vector3(0.15f, 0, 0)) < 0, "the reshaped belly is twice as wide");
        Assert.Same(named, named.With(c => c, [new SculptEdit { shape = "tail" }]));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(35f, 60f, 1.4f)]
    public void ALaidBodysLowestPointIsItsMeshsLowestHoweverItIsTurnedAndStretched(float pitch, float roll, float stretch)
    {
        var body = Sculpt.Of([
            Ball(new Vector3(0, 0.3f, 0), 0.16f, Cloth),
            Limb(new Vector3(0.17f, 0.42f, 0), new Vector3(0.19f, 0.05f, 0.1f), 0.045f, Skin),
            new SculptShape("", SculptForm.Block, new Vector3(0, -0.1f, 0.05f), default, new Vector3(0.05f, 0.04f, 0.12f), 0, 0,
                Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0), 0.03f, 0.03f, false, 0, Skin)]);
        // As a part is placed: its centre at the part's origin, then the kind's stretch, then the joint's turn.
        var world = Matrix4x4.CreateTranslation(body.Centre) * Matrix4x4.CreateScale(stretch, 1, stretch)
            * Matrix4x4.CreateFromYawPitchRoll(0.4f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0, 2, 0);
        var mesh = body.Mesh(SculptDetail.Fine);
        float lowestVertex = mesh.Positions.Min(p => Vector3.Transform(p, world).Y);
        Assert.InRange(body.LowestY(world), lowestVertex - Sculpt.CellSize * 0.5f, lowestVertex + 0.005f);
    }

    [Theory]
    [InlineData("close by: the grid's own mesh", 1f, 0.5f, SculptDetail.Fine)]
    [InlineData("at 1.8 m, where a man-sized body has gone coarse", 1f, 1.8f, SculptDetail.Coarse)]
    [InlineData("a few metres off", 1f, 2.8f, SculptDetail.Tiny)]
    [InlineData("down the street", 1f, 20f, SculptDetail.Far)]
    [InlineData("at arm's length", 1f, 1f, SculptDetail.Near)]
    [InlineData("a giant strays farther: at 1.8 m it is only near", 1.55f, 1.8f, SculptDetail.Near)]
    public void AFarBodyTakesACoarserMesh(string _, float scale, float distance, SculptDetail expected)
    {
        // The game's view: 1280 × 720 at a 65° field of view.
        float pixelAngle = 2f * MathF.Tan(65f * MathF.PI / 360f) / 720f;
        Assert.Equal(expected, Sculpt.DetailFor(scale, distance, pixelAngle));
    }

    [Theory]
    [InlineData("carve", "a sculpt's first shape has nothing to carve from")]
    [InlineData("flat", "a sculpt's shape \"jaw\" has no thickness")]
    [InlineData("huge", "a sculpt 8.02 m across is more than its finest mesh can hold")]
    public void AShapeThatCannotMakeASurfaceIsRefused(string fault, string message)
    {
        SculptShape[] shapes = fault switch
        {
            "carve" => [Ball(Vector3.Zero, 0.1f, Skin, carve: true)],
            "flat" => [Ball(Vector3.Zero, 0.1f, Skin), Ball(Vector3.Zero, 0f, Skin, name: "jaw")],
            _ => [Ball(Vector3.Zero, 4f, Skin)],
        };
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => Sculpt.Of(shapes)).Message);
    }
}
