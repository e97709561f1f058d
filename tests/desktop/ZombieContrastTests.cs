// A zombie 15 m down the player's first view, drawn in each environment's own light, stands out of what it hides.
using System.Numerics;
using Hollowfield.Desktop;
using Hollowfield.Game.Enemies;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Hollowfield.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class ZombieContrastTests(ITestOutputHelper output)
{
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// Least mean brightness difference, on 0–1, between the zombie's pixels and the same pixels without it. A tenth of
    /// the range is about 25 grey levels: on a figure some 70 pixels tall that is a shape the eye picks out at once,
    /// where the old lighting measured 0.08 in the town and 0.04 on the farm (a dark body on dark fog). It asks for no
    /// lit figure: a dark one against bright fog reads as well, as a silhouette does.
    /// </summary>
    private const double MinContrast = 0.10;

    [DisplayFact]
    public void AZombieFifteenMetresAwayStandsOutInBothEnvironments()
    {
        var measured = new[] { 1, 2 }.Select(scene => (Scene: scene, Contrast: Measure(scene, out int pixels), Pixels: pixels)).ToList();
        foreach (var m in measured) output.WriteLine($"scene {m.Scene}: contrast {m.Contrast:0.000} over {m.Pixels} pixels");
        Assert.All(measured, m =>
        {
            Assert.True(m.Pixels > 300, $"scene {m.Scene}: the zombie covers only {m.Pixels} pixels; it should be a figure, not a speck");
            Assert.True(m.Contrast >= MinContrast,
                $"scene {m.Scene}: the zombie differs from what it hides by {m.Contrast:0.000} of full brightness (at least {MinContrast} wanted)");
        });
    }

    private static double Measure(int scene, out int pixels)
    {
        var prefs = new MemoryPreferences();
        prefs.Write("SelectedEnv", scene - 1);
        using var h = GameHarness.FromContent(scene, [Hollowfield.Game.GameAssembly.Assembly], prefs, seed: 1);
        using var frontEnd = new DesktopFrontEnd(new LaunchOptions { Width = Width, Height = Height });
        frontEnd.Install(h.World);
        Frames(frontEnd, h, 2);
        // The level's own zombies and the HUD out of the way: only the one placed here is measured.
        foreach (var z in h.World.FindComponents<NewEnemyAI>()) z.Owner.SetActive(false);
        foreach (var c in h.World.FindComponents<Enemy>()) c.Owner.SetActive(false);
        h.Find("HUD").SetActive(false);

        var eye = Camera.Main(h.World)!.Transform;
        var ahead = Vector3.Normalize(eye.Forward with { Y = 0 });
        var feet = (eye.Position + ahead * 15f) with { Y = 0 };
        var template = h.Content.GetTemplate("Walker");
        var zombie = h.World.Copy(template, feet, Quaternion.CreateFromYawPitchRoll(MathF.Atan2(-ahead.X, -ahead.Z), 0, 0));
        zombie.Transform.Position = feet + new Vector3(0, zombie.Get<Hollowfield.Platform.Navigation.NavAgent>()!.baseOffset, 0);
        var meshes = new List<MeshRenderer>();
        zombie.GetAllInChildren(meshes);
        // Its shadow on the ground would count as the zombie; the figure itself is what must read.
        foreach (var m in meshes) m.castShadows = false;

        var with = Shot(frontEnd, h);
        var box = ScreenBox(meshes, Camera.Main(h.World)!);
        zombie.SetActive(false);
        var without = Shot(frontEnd, h);
        var again = Shot(frontEnd, h);

        // Its pixels: inside its box on screen, changed by taking it away, and not flickering (fire, mist) by themselves.
        double sum = 0;
        pixels = 0;
        for (int y = box.Top; y <= box.Bottom; y++)
            for (int x = box.Left; x <= box.Right; x++)
            {
                int i = y * Width + x;
                if (with[i] == without[i] || without[i] != again[i]) continue;
                sum += Math.Abs(Brightness(with[i]) - Brightness(without[i]));
                pixels++;
            }
        return pixels == 0 ? 0 : sum / pixels;
    }

    // The rectangle on screen round every part of the zombie, a few pixels wider.
    private static (int Left, int Top, int Right, int Bottom) ScreenBox(List<MeshRenderer> meshes, Camera camera)
    {
        var eye = camera.Transform;
        var toView = Quaternion.Inverse(eye.Rotation);
        float scale = Height / 2f / MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        float left = Width, top = Height, right = 0, bottom = 0;
        foreach (var m in meshes)
        {
            if (m.model == null || !m.Owner.ActiveInHierarchy) continue;
            foreach (var part in m.model.Parts)
                for (int c = 0; c < 8; c++)
                {
                    var corner = new Vector3((c & 1) - 0.5f, (c >> 1 & 1) - 0.5f, (c >> 2 & 1) - 0.5f);
                    var v = Vector3.Transform(Vector3.Transform(corner, part.Local * m.Transform.WorldMatrix) - eye.Position, toView);
                    float x = Width / 2f + v.X / v.Z * scale, y = Height / 2f - v.Y / v.Z * scale;
                    (left, right, top, bottom) = (MathF.Min(left, x), MathF.Max(right, x), MathF.Min(top, y), MathF.Max(bottom, y));
                }
        }
        const int margin = 4;
        return (Math.Max(0, (int)left - margin), Math.Max(0, (int)top - margin),
            Math.Min(Width - 1, (int)right + margin), Math.Min(Height - 1, (int)bottom + margin));
    }

    internal static double Brightness(uint rgb) => (0.299 * (rgb >> 16 & 255) + 0.587 * (rgb >> 8 & 255) + 0.114 * (rgb & 255)) / 255.0;

    internal static void Frames(DesktopFrontEnd frontEnd, GameHarness h, int n)
    {
        for (int i = 0; i < n; i++)
        {
            Assert.True(frontEnd.BeginFrame(out _));
            h.World.RunFrame(GameHarness.FrameTime);
            frontEnd.EndFrame(h.World);
        }
    }

    internal static uint[] Shot(DesktopFrontEnd frontEnd, GameHarness h)
    {
        Frames(frontEnd, h, 2);
        return Picture(frontEnd);
    }

    /// <summary>The frame just drawn, as 0xRRGGBB per pixel.</summary>
    internal static uint[] Picture(DesktopFrontEnd frontEnd)
    {
        string file = Path.Combine(Path.GetTempPath(), $"hollowfield-contrast-{Environment.ProcessId}.png");
        frontEnd.SaveScreenshot(file);
        var image = Raylib.LoadImage(file);
        try
        {
            var colors = new uint[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colors[y * image.Width + x] = (uint)(c.R << 16 | c.G << 8 | c.B);
                }
            return colors;
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(file);
        }
    }
}
