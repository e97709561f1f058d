// The Graphics setting in a real window: High puts the sun's shadow under a roof, Low keeps the flat look; Auto by GL.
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
    private static (double Under, double Open) GroundUnderAndOpen(World world, Hollowfield.Desktop.DesktopFrontEnd frontEnd)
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
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(file);
        }
    }
}
