// The shipped game in a real 1280×720 window, driven frame by frame from a test, with screenshots read back as pixels.
using Hollowfield.Desktop;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Ui;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Xunit;

namespace Hollowfield.Tests.Desktop;

internal sealed class ScreenWorld : IDisposable
{
    public const int Width = 1280, Height = 720;

    private readonly DesktopFrontEnd _frontEnd;

    public ScreenWorld(int scene, MemoryPreferences? prefs = null, int seed = 1)
    {
        var content = new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content"),
            ComponentRegistry.For(Hollowfield.Game.GameAssembly.Assembly));
        PlatformServices.RegisterAssetFamilies(content);
        content.Load();
        Prefs = prefs ?? new MemoryPreferences();
        World = new World(new GameLog(keepHistory: true), Prefs, new GameRandom(seed), content);
        World.AddService(content);
        PlatformServices.Install(World, content.Registry.GameSetup);
        _frontEnd = new DesktopFrontEnd(new LaunchOptions { Width = Width, Height = Height });
        _frontEnd.Install(World);
        World.LoadSceneNow(scene);
    }

    public World World { get; }
    public MemoryPreferences Prefs { get; }
    public IUi Ui => World.Require<IUi>();

    /// <summary>Runs and draws frames as the window loop does.</summary>
    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Assert.True(_frontEnd.BeginFrame(out _));
            World.RunFrame(1f / 60f);
            _frontEnd.EndFrame(World);
        }
    }

    /// <summary>Draws nothing new: only the front end's end of frame, as after a frame whose steps asked for a scene.</summary>
    public void DrawOnly() => _frontEnd.EndFrame(World);

    public SceneObject Find(string path) => World.FindPath(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    public ScreenRect Bounds(string path)
    {
        Assert.True(Ui.TryGetBounds(Find(path), out var b), $"'{path}' is not laid out");
        return b;
    }

    /// <summary>The last frame's pixels. Kept as <paramref name="name"/>.png in $HOLLOWFIELD_SHOTS when that is set, to look at.</summary>
    public Shot Screenshot(string name)
    {
        string keep = Environment.GetEnvironmentVariable("HOLLOWFIELD_SHOTS") ?? "";
        string file = keep.Length > 0 ? Path.Combine(keep, name + ".png") : Path.Combine(Path.GetTempPath(), $"hollowfield-{name}-{Environment.ProcessId}.png");
        _frontEnd.SaveScreenshot(file);
        var image = Raylib.LoadImage(file);
        try
        {
            var pixels = new Color[Width * Height];
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++) pixels[y * Width + x] = Raylib.GetImageColor(image, x, y);
            return new Shot(pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
            if (keep.Length == 0) File.Delete(file);
        }
    }

    public void Dispose()
    {
        _frontEnd.Dispose();
        World.Dispose();
    }
}

internal sealed record Shot(Color[] Pixels)
{
    public Color At(float x, float y) => Pixels[(int)y * ScreenWorld.Width + (int)x];

    /// <summary>Mean brightness 0…255 over a rectangle.</summary>
    public double Brightness(float x, float y, float w, float h)
    {
        double sum = 0;
        int n = 0;
        for (int j = (int)y; j < (int)(y + h); j++)
            for (int i = (int)x; i < (int)(x + w); i++)
            {
                var c = Pixels[j * ScreenWorld.Width + i];
                sum += (c.R + c.G + c.B) / 3.0;
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }
}
