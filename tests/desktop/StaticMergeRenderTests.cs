// Scenery merged at load must draw the very picture its parts drew one by one, and never a stale one.
using System.Numerics;
using Hollowfield.Desktop;
using Hollowfield.Platform.Core;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Xunit;

namespace Hollowfield.Tests.Desktop;

/// <summary>
/// Compares screenshots of the fixture's scene drawn part by part and drawn from merged batches,
/// before and after one part moves. Prepare builds the batches and ForgetMerged drops them, so the
/// order of the frames decides which way each picture is drawn. Frame produces a picture and
/// MaxDifference reduces two of them to their worst channel difference.
/// </summary>
[Collection(WindowCollection.Name)]
public class StaticMergeRenderTests
{
    private const int Width = 640, Height = 360;

    [DisplayFact]
    public void MergedSceneryLooksAsItsPartsDidAndAMovedPartIsDrawnWhereItNowIs()
    {
        var world = RenderFixture.NewWorld();
        using var frontEnd = RenderFixture.OpenWindow(world, Width, Height);
        RenderFixture.Build(world);
        var renderer = frontEnd.Renderer;

        // This reference has to be taken before Prepare, while nothing is merged.
        var apart = Frame(frontEnd, world);
        renderer.Prepare(world);
        Assert.True(renderer.MergedBatches >= 2, "the fixture's wall, box and ground should be merged by material");
        var merged = Frame(frontEnd, world);
        Assert.True(MaxDifference(apart, merged) <= 2, $"merged scenery should look as it did drawn part by part (off by {MaxDifference(apart, merged)})");

        // The wall moves: its batch must give it back to the per-part path, never show it where it stood.
        int before = renderer.MergedBatches;
        // The wall goes from x -3 to -0.5, far enough to change many pixels.
        world.Find("Wall")!.Transform.LocalPosition += new Vector3(2.5f, 0, 0);
        var moved = Frame(frontEnd, world);
        // Exactly one batch may go: losing more would mean that scenery which did not move was
        // given up too.
        Assert.Equal(before - 1, renderer.MergedBatches);
        // Dropping the remaining batches makes the next frame a part-by-part reference for the new
        // position.
        renderer.ForgetMerged();
        var movedApart = Frame(frontEnd, world);
        Assert.True(MaxDifference(movedApart, moved) <= 2, "after a move the picture should be the one drawn part by part");
        // The match above would also hold if neither picture showed the move, so this one requires
        // a clear change.
        Assert.True(MaxDifference(merged, moved) > 40, "the moved wall should show in its new place");
    }

    private static Color[] Frame(DesktopFrontEnd frontEnd, World world)
    {
        Assert.True(frontEnd.BeginFrame(out _));
        // A fixed step keeps the world's advance independent of how fast the machine draws.
        world.RunFrame(1f / 60f);
        frontEnd.EndFrame(world);
        string file = Path.Combine(Path.GetTempPath(), $"hollowfield-merge-{Environment.ProcessId}.png");
        frontEnd.SaveScreenshot(file);
        var image = Raylib.LoadImage(file);
        try
        {
            var colors = new Color[Width * Height];
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++) colors[y * Width + x] = Raylib.GetImageColor(image, x, y);
            return colors;
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(file);
        }
    }

    /// <summary>
    /// One bad pixel is enough to set the result: (10, 20, 30) against (12, 15, 30) gives 5. Alpha
    /// is ignored, and both arrays must have the same length.
    /// </summary>
    private static int MaxDifference(Color[] a, Color[] b)
    {
        int worst = 0;
        for (int i = 0; i < a.Length; i++)
            worst = Math.Max(worst, Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B))));
        return worst;
    }
}
