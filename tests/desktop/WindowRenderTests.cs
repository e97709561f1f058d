// A real window draws a lit scene and its interface: the picture is varied, +X is on the right, text shows, the gun stays in front.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;
using Raylib_cs;
using Color = Hollowfield.Platform.Core.Color;
using MeshRenderer = Hollowfield.Platform.Rendering.MeshRenderer;
using Xunit;

namespace Hollowfield.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class WindowRenderTests
{
    private const int Width = 640, Height = 360;

    [DisplayFact]
    public void ALitSceneShowsOnTheRightSidesWithReadableTextAndTheGunInFront()
    {
        var world = RenderFixture.NewWorld();
        using var frontEnd = RenderFixture.OpenWindow(world, Width, Height);
        var camera = RenderFixture.Build(world);
        AddLabel(world, "Zombies left: 12");
        // A wall half a metre ahead: the gun, 0.5 m out and drawn in its own depth slice, must still show.
        var wall = world.CreateObject("Close Wall");
        wall.Transform.LocalPosition = camera.Transform.Position + new Vector3(0.9f, -0.4f, 0.45f);
        wall.Transform.LocalScale = new Vector3(0.6f, 0.8f, 0.05f);
        wall.Add<MeshRenderer>().color = new Color(0.9f, 0.9f, 0.9f);

        for (int i = 0; i < 5; i++)
        {
            Assert.True(frontEnd.BeginFrame(out float dt));
            world.RunFrame(dt);
            frontEnd.EndFrame(world);
        }
        string file = Path.Combine(Path.GetTempPath(), $"hollowfield-render-{Environment.ProcessId}.png");
        frontEnd.SaveScreenshot(file);
        var pixels = ReadPng(file);
        File.Delete(file);

        Assert.True(pixels.Distinct().Count() > 200, "the picture should be a lit scene, not a few flat colours");
        var reds = Where(pixels, c => c.R > 140 && c.G < 70 && c.B < 70);
        Assert.True(reds.Count > 100, "the red box should be visible");
        Assert.True(reds.Average(p => p.X) > Width * 0.55, "the box at +X should show on the right");
        // The label sits top-left over the sky; its glyphs differ from the sky right beside it.
        Assert.True(Spread(pixels, 10, 10, 200, 30) > 3 * Spread(pixels, 420, 10, 200, 30) + 10, "the label's text should show");
        var gun = pixels[(int)(Height * 0.85) * Width + (int)(Width * 0.78)];
        Assert.True(gun.R < 70 && gun.G < 70 && gun.B < 80, $"the held gun should cover the close wall, found {gun}");
    }

    [DisplayFact]
    public void FullscreenAndBackRestoresTheWindowedSize()
    {
        using var window = new Hollowfield.Desktop.Window.GameWindow(800, 450, fullscreen: false);
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
        window.ToggleFullscreen();
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
        Assert.True(window.IsFullscreen);
        Assert.Equal((Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()), Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor())),
            (window.Width, window.Height));
        window.ToggleFullscreen();
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
        Assert.False(window.IsFullscreen);
        Assert.Equal((800, 450), (window.Width, window.Height));
        Assert.False(window.CloseRequested, "no key asked the window to close");
    }

    // raylib keeps the GL pointers of a closed window and calls them again when the next window fails to open: the
    // libraries behind them must still be there, or that failure is a jump into unmapped code.
    [DisplayFact]
    public void ClosingTheWindowLeavesEveryLibraryItLoadedInPlace()
    {
        if (!OperatingSystem.IsLinux()) return;
        HashSet<string> whileOpen;
        using (new Hollowfield.Desktop.Window.GameWindow(320, 200, fullscreen: false))
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            whileOpen = MappedLibraries();
        }
        Assert.Empty(whileOpen.Except(MappedLibraries()));
    }

    private static HashSet<string> MappedLibraries() => File.ReadAllLines("/proc/self/maps")
        .Select(line => line.IndexOf('/') is int at and >= 0 ? line[at..] : "")
        .Where(path => path.Contains(".so", StringComparison.Ordinal)).ToHashSet();

    private static void AddLabel(World world, string text)
    {
        var canvas = world.CreateObject("HUD");
        canvas.Add<Canvas>();
        var o = world.CreateObject("Counter", canvas);
        var rect = o.Add<UiRect>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.offsetMin = new Vector2(20, 20);
        rect.offsetMax = new Vector2(420, 80);
        var label = o.Add<Label>();
        label.text = text;
        label.fontSize = 40;
        label.alignment = TextAlignment.MiddleLeft;
        label.color = new Color(1, 1, 1);
    }

    private static List<(int X, int Y)> Where(Raylib_cs.Color[] pixels, Func<Raylib_cs.Color, bool> match)
    {
        var list = new List<(int, int)>();
        for (int i = 0; i < pixels.Length; i++)
            if (match(pixels[i])) list.Add((i % Width, i / Width));
        return list;
    }

    // Standard deviation of brightness over a rectangle.
    private static double Spread(Raylib_cs.Color[] pixels, int x, int y, int w, int h)
    {
        var values = new List<double>();
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
            {
                var c = pixels[j * Width + i];
                values.Add((c.R + c.G + c.B) / 3.0);
            }
        double mean = values.Average();
        return Math.Sqrt(values.Average(v => (v - mean) * (v - mean)));
    }

    private static Raylib_cs.Color[] ReadPng(string file)
    {
        var image = Raylib.LoadImage(file);
        try
        {
            Assert.Equal((Width, Height), (image.Width, image.Height));
            var colors = new Raylib_cs.Color[Width * Height];
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++) colors[y * Width + x] = Raylib.GetImageColor(image, x, y);
            return colors;
        }
        finally { Raylib.UnloadImage(image); }
    }
}

/// <summary>raylib has one window per process: window tests never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
