// Muzzle flashes and blood marks, drawn from the effect atlases inside a camera's 3D pass after the opaque meshes.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Effects;
using Hollowfield.Platform.Rendering;
using Raylib_cs;
using Color = Hollowfield.Platform.Core.Color;

namespace Hollowfield.Desktop.Rendering;

/// <summary>
/// A flash is added light: flame cards crossed along the barrel and a star across its end, each faded as it turns
/// edge-on to the eye, so it reads from every side and never shows as a line. A blood mark darkens what is under it
/// (multiplied, so it keeps the surface's light and fog, and overlapping marks come out the same in any order).
/// Needs a window; main thread only; allocates nothing per frame.
/// </summary>
internal sealed class EffectPainter : IDisposable
{
    private readonly Texture2D _splatters = Upload(EffectDrawings.Splatters(), EffectDrawings.SplatterWidth, EffectDrawings.SplatterHeight);
    private readonly Texture2D _flashes = Upload(EffectDrawings.Flashes(), EffectDrawings.FlashWidth, EffectDrawings.FlashHeight);

    /// <summary>Draws the blood marks <paramref name="cam"/> sees.</summary>
    public void DrawMarks(IReadOnlyList<SurfaceMark> marks, Camera cam)
    {
        if (marks.Count == 0) return;
        Begin(_splatters, BlendMode.Multiplied);
        for (int i = 0; i < marks.Count; i++)
        {
            var m = marks[i];
            if (!cam.Sees(m.Owner.Layer)) continue;
            var world = m.Transform.WorldMatrix;
            var across = new Vector3(world.M11, world.M12, world.M13) * 0.5f;
            var along = new Vector3(world.M31, world.M32, world.M33) * 0.5f;
            var c = new Vector3(world.M41, world.M42, world.M43);
            var cell = EffectDrawings.SplatterCellOf(m.pattern);
            if (m.mirrored) (cell.X, cell.Z) = (cell.Z, cell.X);
            var tint = SceneRenderer.ToRl(m.color);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, 255);
            Quad(c - across - along, c + across - along, c + across + along, c - across + along, cell);
        }
        End();
    }

    /// <summary>Draws the flashes <paramref name="cam"/> sees: those under <paramref name="held"/> (the item in the
    /// player's hands, drawn in its own pass) only when <paramref name="heldOnly"/>, every other one only when not.</summary>
    public void DrawFlashes(IReadOnlyList<MuzzleFlash> flashes, Camera cam, SceneObject? held, bool heldOnly)
    {
        if (flashes.Count == 0) return;
        Begin(_flashes, BlendMode.AddColors);
        var eye = cam.Transform.Position;
        for (int i = 0; i < flashes.Count; i++)
        {
            var f = flashes[i];
            if (!f.Showing || !f.Owner.ActiveInHierarchy || !cam.Sees(f.Owner.Layer) || ParticlePainter.Under(f.Owner, held) != heldOnly) continue;
            Flash(f, eye);
        }
        End();
    }

    private static void Flash(MuzzleFlash f, Vector3 eye)
    {
        var t = f.Transform;
        var at = t.Position;
        var forward = t.Forward;
        var toEye = eye - at;
        toEye = toEye.LengthSquared() > 1e-8f ? Vector3.Normalize(toEye) : -forward;
        // The first frame is the whole flash; after it the fire spreads a little and dies.
        float phase = f.Phase;
        float glow = 1f - 0.6f * phase, grow = 0.9f + 0.35f * phase;
        float length = f.length * f.Stretch * grow, half = f.width * 0.5f * grow;
        var hot = Vector3.Lerp(Rgb(f.color), Vector3.One, 0.55f);
        var flame = EffectDrawings.FlameCellOf(f.shape == FlashShape.Burst, f.Variant);
        for (int k = 0; k < f.cards; k++)
        {
            float turn = f.Roll + k * MathF.PI / f.cards;
            var side = MathF.Cos(turn) * t.Right + MathF.Sin(turn) * t.Up;
            float facing = MathF.Abs(Vector3.Dot(Vector3.Cross(forward, side), toEye));
            Tint(Rgb(f.color), glow * Ramp(0.08f, 0.45f, facing));
            var tip = at + forward * length;
            Quad(at + side * half, tip + side * half, tip - side * half, at - side * half, flame);
        }
        float endOn = MathF.Abs(Vector3.Dot(forward, toEye));
        var star = EffectDrawings.StarCellOf(f.prongs);
        var a = MathF.Cos(f.Roll) * t.Right + MathF.Sin(f.Roll) * t.Up;
        var b = Vector3.Cross(forward, a);
        float r = f.starSize * 0.5f * grow;
        var mouth = at + forward * (length * 0.08f);
        Tint(Rgb(f.color), glow * Ramp(0.1f, 0.5f, endOn));
        Quad(mouth - a * r - b * r, mouth + a * r - b * r, mouth + a * r + b * r, mouth - a * r + b * r, star);
        // A white-hot heart that faces the eye, so an oblique view between the cards still sees the shot.
        var right = Vector3.Cross(toEye, Vector3.UnitY);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : t.Right;
        var up = Vector3.Cross(right, toEye);
        (right, up) = (MathF.Cos(f.Roll) * right + MathF.Sin(f.Roll) * up, MathF.Cos(f.Roll) * up - MathF.Sin(f.Roll) * right);
        float heart = r * 0.5f;
        Tint(hot, glow);
        Quad(mouth - right * heart - up * heart, mouth + right * heart - up * heart, mouth + right * heart + up * heart,
            mouth - right * heart + up * heart, star);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private static float Ramp(float from, float to, float x) => Math.Clamp((x - from) / (to - from), 0f, 1f);

    // Added light: the colour itself carries the strength.
    private static void Tint(Vector3 rgb, float strength)
    {
        var c = Vector3.Clamp(rgb * strength, Vector3.Zero, Vector3.One) * 255f;
        Rlgl.Color4ub((byte)c.X, (byte)c.Y, (byte)c.Z, 255);
    }

    // Corners in turn round the quad: the cell's left-top, right-top, right-bottom, left-bottom.
    private static void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector4 cell)
    {
        Corner(p0, cell.X, cell.Y);
        Corner(p1, cell.Z, cell.Y);
        Corner(p2, cell.Z, cell.W);
        Corner(p3, cell.X, cell.W);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Begin(Texture2D texture, BlendMode blend)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(blend);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static unsafe Texture2D Upload(byte[] rgba, int width, int height)
    {
        Texture2D texture;
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        // Mipmaps keep a far mark from shimmering as the view moves.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_splatters);
        Raylib.UnloadTexture(_flashes);
    }
}
