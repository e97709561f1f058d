// The Graphics setting in a real window: High puts the sun's shadow under a roof, Low keeps the flat look; Auto by GL;
// the contact shadow under what a body stands on.
using System.Numerics;
using Hollowfield.Desktop.Rendering;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Settings;
using Raylib_cs;
using Xunit;
using Color = Hollowfield.Platform.Core.Color;

namespace Hollowfield.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class ShadowRenderTests
{
    private const int Width = 480, Height = 270;

    // A roof over the left half of the ground ahead, the sun nearly overhead: High darkens the ground under the
    // roof, Low (contact shadows only) leaves both halves alike, and neither darkens the open ground.
    [DisplayFact]
    public void HighShadowsTheGroundUnderARoofAndLowDoesNot()
    {
        var world = RenderFixture.NewWorld();
        using var frontEnd = RenderFixture.OpenWindow(world, Width, Height);
        BuildRoofScene(world);
        var settings = world.Require<PlayerSettings>();

        settings.Set(Setting.Graphics, GraphicsLevel.Low);
        var (lowUnder, lowOpen) = GroundUnderAndOpen(world, frontEnd);
        settings.Set(Setting.Graphics, GraphicsLevel.High);
        var (highUnder, highOpen) = GroundUnderAndOpen(world, frontEnd);

        Assert.True(lowUnder > lowOpen * 0.85, $"Low should cast no sun shadow: under the roof {lowUnder:F0}, open ground {lowOpen:F0}");
        Assert.True(highUnder < highOpen * 0.7, $"High should shade the ground under the roof: {highUnder:F0} against {highOpen:F0} (Low {lowUnder:F0}, {lowOpen:F0})");
        Assert.True(Math.Abs(highOpen - lowOpen) < lowOpen * 0.15, $"open ground should be lit alike: High {highOpen:F0}, Low {lowOpen:F0}");
        // What lies in a shadow is still lit by the sky and the sunlit ground round it, not left to the fill alone.
        Assert.True(highUnder > highOpen * 0.22, $"the ground under the roof is near black: {highUnder:F0} against {highOpen:F0} in the open");
    }

    // A figure whose arms reach a metre ahead of its feet, seen from the side at Low: its contact shadow is dark on the
    // ground at its toes, and the ground under its hands is as light as open ground (the shadow once sat between
    // them, under the middle of all it held out).
    [DisplayFact]
    public void AContactShadowLiesUnderTheFeetNotUnderArmsReachingAhead()
    {
        var world = RenderFixture.NewWorld();
        using var frontEnd = RenderFixture.OpenWindow(world, Width, Height);
        var eye = new Vector3(3.2f, 1.6f, 0.5f);
        var angles = new Vector3(20, -90, 0);
        RenderFixture.CameraAndLights(world, eye, angles, new Vector3(80, 0, 0), new Color(0.9f, 0.9f, 0.9f), new Color(0.35f, 0.35f, 0.35f));
        RenderFixture.Mesh(world, "Ground", MeshShape.Plane, Vector3.Zero, new Vector3(40, 1, 40), new Color(0.7f, 0.7f, 0.7f));
        var figure = world.CreateObject("Figure");
        foreach (var (name, at, size) in new[] { ("Legs", new Vector3(0, 0.45f, 0), new Vector3(0.3f, 0.9f, 0.2f)),
                     ("Trunk", new Vector3(0, 1.2f, 0), new Vector3(0.4f, 0.6f, 0.25f)), ("Arms", new Vector3(0, 1.35f, 0.65f), new Vector3(0.3f, 0.12f, 1.1f)) })
            world.SetParent(RenderFixture.Mesh(world, name, MeshShape.Box, at, size, new Color(0.3f, 0.3f, 0.3f)), figure);
        world.Require<PlayerSettings>().Set(Setting.Graphics, GraphicsLevel.Low);
        var view = ViewMath.View(eye, MathUtil.FromEulerDegrees(angles));
        var proj = ViewMath.Projection(60, Width / (float)Height, 0.3f, 100);
        var (beside, underHands, open) = Picture(world, frontEnd, image =>
        {
            double At(float x, float z)
            {
                var (pixel, _) = ViewMath.ToScreen(new Vector3(x, 0, z), view, proj, Width, Height);
                var c = Raylib.GetImageColor(image, (int)pixel.X, (int)pixel.Y);
                return c.R + c.G + c.B;
            }
            return (At(0f, 0.17f), At(0f, 1.15f), At(0f, 2.5f));
        });
        Assert.True(beside < open * 0.8, $"the ground at the toes ({beside:F0}) is not in a shadow (open ground {open:F0})");
        Assert.True(underHands > open * 0.9, $"the ground under the hands ({underHands:F0}) is shaded like the feet (open ground {open:F0})");
    }

    // The town's low sun behind a wall and a body lying in the wall's shadow: at High it keeps most of the light it
    // has at Low, from the sky and the sunlit street round it, where it once kept the fill alone and lay near black.
    [DisplayFact]
    public void ABodyLyingInAWallsShadowAtHighStillReads()
    {
        var world = RenderFixture.NewWorld();
        using var frontEnd = RenderFixture.OpenWindow(world, Width, Height);
        var eye = new Vector3(0, 1.6f, -2f);
        var angles = new Vector3(25, 0, 0);
        RenderFixture.CameraAndLights(world, eye, angles, new Vector3(12, 180, 0), new Color(0.85f, 0.51f, 0.35f), new Color(0.31f, 0.23f, 0.32f));
        RenderFixture.Mesh(world, "Ground", MeshShape.Plane, new Vector3(0, 0, 10), new Vector3(60, 1, 60), new Color(0.35f, 0.3f, 0.28f));
        RenderFixture.Mesh(world, "Wall", MeshShape.Box, new Vector3(0, 2f, 5f), new Vector3(10, 4, 0.4f), new Color(0.5f, 0.3f, 0.25f));
        var body = RenderFixture.Mesh(world, "Body", MeshShape.Capsule, new Vector3(0, 0.18f, 1.5f), new Vector3(0.36f, 0.8f, 0.36f), new Color(0.35f, 0.4f, 0.45f));
        body.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var settings = world.Require<PlayerSettings>();
        var view = ViewMath.View(eye, MathUtil.FromEulerDegrees(angles));
        var proj = ViewMath.Projection(60, Width / (float)Height, 0.3f, 100);
        var (middle, _) = ViewMath.ToScreen(body.Transform.Position + new Vector3(0, 0.1f, 0), view, proj, Width, Height);

        settings.Set(Setting.Graphics, GraphicsLevel.Low);
        double low = Brightness(world, frontEnd, (int)middle.X, (int)middle.Y);
        settings.Set(Setting.Graphics, GraphicsLevel.High);
        double high = Brightness(world, frontEnd, (int)middle.X, (int)middle.Y);

        Assert.True(high < low, $"the body should lie in the wall's shadow at High: {high:F0} against {low:F0} at Low");
        Assert.True(high > low * 0.72, $"the body in the shadow is near black at High: {high:F0} against {low:F0} at Low");
    }

    // Mean brightness of a small patch round a pixel, a few frames after the setting changed.
    private static double Brightness(World world, Hollowfield.Desktop.DesktopFrontEnd frontEnd, int x0, int y0) =>
        Picture(world, frontEnd, image =>
        {
            double sum = 0;
            int n = 0;
            for (int y = y0 - 3; y <= y0 + 3; y++)
                for (int x = x0 - 12; x <= x0 + 12; x++, n++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    sum += c.R + c.G + c.B;
                }
            return sum / n;
        });

    // What <paramref name="read"/> finds in the picture a few frames on, once the setting has taken.
    private static T Picture<T>(World world, Hollowfield.Desktop.DesktopFrontEnd frontEnd, Func<Image, T> read)
    {
        for (int i = 0; i < 3; i++)
        {
            Assert.True(frontEnd.BeginFrame(out float dt));
            world.RunFrame(dt);
            frontEnd.EndFrame(world);
        }
        string file = Path.Combine(Path.GetTempPath(), $"hollowfield-shadow-{Environment.ProcessId}.png");
        frontEnd.SaveScreenshot(file);
        var image = Raylib.LoadImage(file);
        try
        {
            return read(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    public void AutoTellsASoftwareRendererByItsName(string renderer, bool software)
    {
        Assert.Equal(software, GraphicsChoice.IsSoftware(renderer));
        Assert.Equal(!software, GraphicsChoice.High(GraphicsLevel.Auto, software));
        Assert.False(GraphicsChoice.High(GraphicsLevel.Low, software), "Low is Low on any renderer");
        Assert.True(GraphicsChoice.High(GraphicsLevel.High, software), "High is High on any renderer");
    }

    private static void BuildRoofScene(World world)
    {
        RenderFixture.CameraAndLights(world, new Vector3(0, 0.8f, -2), new Vector3(12, 0, 0), new Vector3(80, 0, 0),
            new Color(1f, 0.95f, 0.85f), new Color(0.15f, 0.16f, 0.18f));
        RenderFixture.Mesh(world, "Ground", MeshShape.Plane, new Vector3(0, 0, 20), new Vector3(80, 1, 80), new Color(0.6f, 0.6f, 0.6f));
        RenderFixture.Mesh(world, "Roof", MeshShape.Box, new Vector3(-4.1f, 3f, 6), new Vector3(8, 0.2f, 12), new Color(0.4f, 0.3f, 0.25f));
    }

    // Mean brightness of the ground a few metres ahead (the rows that see the ground under the roof), left and right.
    private static (double Under, double Open) GroundUnderAndOpen(World world, Hollowfield.Desktop.DesktopFrontEnd frontEnd) =>
        Picture(world, frontEnd, image =>
        {
            double Mean(int x0, int x1)
            {
                double sum = 0;
                int n = 0;
                for (int y = Height * 42 / 100; y < Height * 55 / 100; y += 2)
                    for (int x = x0; x < x1; x += 2)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        sum += c.R + c.G + c.B;
                        n++;
                    }
                return sum / n;
            }
            return (Mean(Width / 20, Width * 3 / 10), Mean(Width * 7 / 10, Width * 19 / 20));
        });
}
