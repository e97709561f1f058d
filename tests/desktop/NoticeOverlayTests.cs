// A save that keeps failing stays on screen in a real window, a notice too long for the window wraps inside it, and a
// notice (no sound device, say) fades away after a few seconds rather than lying over the screen under it.
using Hollowfield.Desktop;
using Hollowfield.Platform.Core;
using Raylib_cs;
using Xunit;

namespace Hollowfield.Tests.Desktop;

/// <summary>
/// Draws notices over an empty world in a real window and finds them again in a screenshot by the
/// colour of their ink. Shoot runs a few frames and returns the pixels row by row; Lit turns those
/// that match a colour test into coordinates, from which the test reads position and extent. The
/// fading is checked apart from this, by calling the painter's function of age directly, so it
/// needs no display.
/// </summary>
[Collection(WindowCollection.Name)]
public class NoticeOverlayTests
{
    private const int Width = 640, Height = 360;

    [DisplayFact]
    public void TheStandingLineStaysUntilClearedAndLongNoticesWrapInsideTheWindow()
    {
        using var world = RenderFixture.NewWorld();
        using var frontEnd = RenderFixture.OpenWindow(world, Width, Height);
        frontEnd.SetStandingNotice("Progress not saved: the disk is full. Retrying");
        // About 300 characters, far more than one line of a window 640 wide can hold.
        frontEnd.ShowNotice(string.Join(" ", Enumerable.Repeat("could not keep the previous save as prefs.txt.bak:", 6)));

        var shown = Shoot(world, frontEnd, "standing");
        // Nothing else is drawn over the empty world: every lit pixel is the notices' text or their boxes.
        var standing = Lit(shown, c => c.R > 150 && c.R - c.G > 40 && c.B < c.G + 20);
        // The standing line's ink is told by red well above green, the notice's by green that is
        // itself bright and well above blue.
        var notice = Lit(shown, c => c.R > 150 && c.G > 130 && c.G - c.B > 30);
        Assert.True(standing.Count > 100, $"the standing line should show ({standing.Count} pixels of its ink)");
        Assert.True(notice.Count > 300, $"the long notice should show ({notice.Count} pixels of its ink)");
        // Y grows downwards, so the lowest pixel of the standing line must lie above the highest
        // one of the notice.
        Assert.True(standing.Max(p => p.Y) < notice.Min(p => p.Y), "the standing line comes first, above the notices");
        Assert.True(notice.Min(p => p.X) > 8 && notice.Max(p => p.X) < Width - 8, "a long notice is wrapped inside the window, not cut at its edges");
        Assert.True(notice.Max(p => p.Y) - notice.Min(p => p.Y) > 40, "wrapped onto several lines");

        // Null takes the line away. Only its ink is looked for afterwards, as the long notice may
        // still be showing.
        frontEnd.SetStandingNotice(null);
        var cleared = Shoot(world, frontEnd, "cleared");
        Assert.Empty(Lit(cleared, c => c.R > 150 && c.R - c.G > 40 && c.B < c.G + 20));
    }

    /// <summary>
    /// Pins the curve at points: full at 2 s, half at 3.25 s, nothing at 5 s and long after.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1f)]
    [InlineData(2.0, 1f)]
    [InlineData(3.25, 0.5f)]
    [InlineData(5.0, 0f)]
    [InlineData(60.0, 0f)]
    public void ANoticeShowsInFullThenFadesAndIsGoneWithinFiveSeconds(double age, float shown)
    {
        Assert.Equal(shown, Hollowfield.Desktop.Ui.OverlayPainter.Fade(age), 3);
    }

    /// <summary>
    /// The process id in the file name keeps test runs side by side from overwriting each other's
    /// picture. The image is native memory that the garbage collector does not free, so it is
    /// unloaded even when reading it throws.
    /// </summary>
    private static Raylib_cs.Color[] Shoot(World world, DesktopFrontEnd frontEnd, string name)
    {
        for (int i = 0; i < 3; i++)
        {
            Assert.True(frontEnd.BeginFrame(out float dt));
            world.RunFrame(dt);
            frontEnd.EndFrame(world);
        }
        string file = Path.Combine(Path.GetTempPath(), $"hollowfield-notice-{name}-{Environment.ProcessId}.png");
        frontEnd.SaveScreenshot(file);
        var image = Raylib.LoadImage(file);
        try
        {
            var colors = new Raylib_cs.Color[Width * Height];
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
    /// Undoes the row by row order: with a width of 640, index 1290 is x 10, y 2.
    /// </summary>
    private static List<(int X, int Y)> Lit(Raylib_cs.Color[] pixels, Func<Raylib_cs.Color, bool> match)
    {
        var list = new List<(int, int)>();
        for (int i = 0; i < pixels.Length; i++)
            if (match(pixels[i])) list.Add((i % Width, i / Width));
        return list;
    }
}
