// What one frame drew, surface by surface: benchmarks redraw it another way to see what the renderer costs.
using System.Numerics;
using Raylib_cs;

namespace Hollowfield.Desktop.Rendering;

/// <summary>One surface as drawn: its shape's vertices, its material and its world matrix.</summary>
internal readonly record struct CapturedSurface(MeshData Shape, Platform.Rendering.Material Material, Matrix4x4 World, bool Transparent);

/// <summary>One batch of draws with one camera set-up (a camera's view, or the held item's slice).</summary>
internal sealed class CapturedPass
{
    public Matrix4x4 View, Projection;
    public Rectangle Viewport;
    public int ScreenHeight;
    public readonly FrameLighting Lighting = new();
    public readonly List<CapturedSurface> Surfaces = new();
}

/// <summary>The passes of the frames drawn while a renderer's <see cref="SceneRenderer.Capture"/> is set.</summary>
internal sealed class FrameCapture
{
    public readonly List<CapturedPass> Passes = new();

    internal void Record(PassDrawer drawer, int opaque)
    {
        var pass = new CapturedPass();
        drawer.CopyPass(pass, opaque);
        Passes.Add(pass);
    }
}
