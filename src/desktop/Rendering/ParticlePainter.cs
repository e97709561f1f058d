// Particles as soft camera-facing quads, drawn inside a camera's 3D pass after the opaque meshes.
using System.Numerics;
using Hollowfield.Platform.Effects;
using Raylib_cs;

namespace Hollowfield.Desktop.Rendering;

/// <summary>Draws every live particle effect a camera sees. Needs a window; main thread only.</summary>
internal sealed class ParticlePainter : IDisposable
{
    private readonly Texture2D _dot;

    public ParticlePainter()
    {
        var image = Raylib.GenImageGradientRadial(32, 32, 0.35f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    public int Drawn { get; private set; }

    /// <summary>A soft white dot, also used for the ground shadows.</summary>
    public Texture2D Dot => _dot;

    /// <summary>Draws the effects <paramref name="cam"/> sees: those under <paramref name="held"/> (the item in the player's
    /// hands, drawn in its own pass) only when <paramref name="heldOnly"/>, every other one only when not.</summary>
    public void Draw(IReadOnlyList<ParticleEffect> effects, Platform.Rendering.Camera cam, Platform.Core.SceneObject? held, bool heldOnly)
    {
        Drawn = 0;
        if (effects.Count == 0) return;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (!e.Owner.ActiveInHierarchy || !cam.Sees(e.Owner.Layer) || Under(e.Owner, held) != heldOnly) continue;
            foreach (ref readonly var p in e.Particles)
            {
                var c = SceneRenderer.ToRl(p.Color);
                if (c.A == 0) continue;
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(p.Position - r - u, 0, 1);
                Corner(p.Position + r - u, 1, 1);
                Corner(p.Position + r + u, 1, 0);
                Corner(p.Position - r + u, 0, 0);
                Drawn++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    internal static bool Under(Platform.Core.SceneObject o, Platform.Core.SceneObject? root)
    {
        if (root == null) return false;
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(_dot);
}
