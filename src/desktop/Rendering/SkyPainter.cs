// The sky: painted before the world by a camera that clears to it, or after the solid world into what nothing covers.
using System.Numerics;
using Hollowfield.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Color = Hollowfield.Platform.Core.Color;

namespace Hollowfield.Desktop.Rendering;

/// <summary>A camera's clear colour or sky gradient. Needs a window; main thread only.</summary>
internal sealed class SkyPainter
{
    private Camera? _behindCam;
    private Rectangle _behindRect;

    /// <summary>Clears a camera's viewport to its colour or sky before anything else is drawn there.</summary>
    public static void ClearView(Camera cam, Rectangle rect, Quaternion rot)
    {
        int x = (int)rect.X, y = (int)rect.Y, w = (int)rect.Width, h = (int)rect.Height;
        switch (cam.clear)
        {
            case CameraClear.SolidColor:
                Raylib.DrawRectangle(x, y, w, h, SceneRenderer.ToRl(cam.background));
                break;
            case CameraClear.Sky:
                DrawSky(cam, x, y, w, h, rot, null);
                break;
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Sets the camera whose sky <see cref="PaintBehind"/> fills into <paramref name="viewport"/> (null: none).</summary>
    public void PaintBehindLater(Camera? cam, Rectangle viewport)
    {
        _behindCam = cam;
        _behindRect = viewport;
    }

    /// <summary>True while a sky waits for the solid world to be drawn.</summary>
    public bool Waiting => _behindCam != null;

    // The sky painted after the solid world, at the far end of the depth range, so only pixels nothing covers
    // are filled: the same rectangles in the viewport's own coordinates, with identity matrices.
    public void PaintBehind()
    {
        if (_behindCam is not { } cam || cam.clear is not (CameraClear.Sky or CameraClear.SolidColor)) { _behindCam = null; return; }
        _behindCam = null;
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var r = _behindRect;
        if (cam.clear == CameraClear.SolidColor)
            SkyQuad(r.X, r.Y, r.Width, r.Height, SceneRenderer.ToRl(cam.background), SceneRenderer.ToRl(cam.background));
        else DrawSky(cam, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, cam.Transform.Rotation, this);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private void SkyQuad(float x, float y, float w, float h, RlColor top, RlColor bottom)
    {
        const float Far = 0.999999f;
        var r = _behindRect;
        float x0 = (x - r.X) / r.Width * 2f - 1f, x1 = (x + w - r.X) / r.Width * 2f - 1f;
        float y0 = 1f - (y - r.Y) / r.Height * 2f, y1 = 1f - (y + h - r.Y) / r.Height * 2f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(x0, y0, Far);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(x0, y1, Far);
        Rlgl.Vertex3f(x1, y1, Far);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(x1, y0, Far);
        Rlgl.End();
    }

    // The gradient follows the camera's pitch: the horizon colour sits on the horizon line, the zenith colour above.
    private static void DrawSky(Camera cam, int x, int y, int w, int h, Quaternion rot, SkyPainter? behind)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        float pitchUp = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float halfFov = cam.fieldOfView * MathF.PI / 360f;
        float horizon = y + h * 0.5f * (1f + MathF.Tan(pitchUp) / MathF.Tan(halfFov));
        float topElevation = pitchUp + halfFov;
        RlColor SkyAt(float elevation) =>
            SceneRenderer.ToRl(Color.Lerp(cam.background, cam.skyTop, Math.Clamp(elevation / (50f * MathF.PI / 180f), 0f, 1f)));
        var top = SkyAt(topElevation);
        var ground = SceneRenderer.ToRl(cam.background);
        int horizonY = (int)Math.Clamp(horizon, y, y + h);
        if (horizonY > y)
        {
            var bottom = horizon > y + h ? SkyAt(pitchUp - halfFov) : ground;
            if (behind != null) behind.SkyQuad(x, y, w, horizonY - y, top, bottom);
            else Raylib.DrawRectangleGradientV(x, y, w, horizonY - y, top, bottom);
        }
        if (horizonY >= y + h) return;
        if (behind != null) behind.SkyQuad(x, horizonY, w, y + h - horizonY, ground, ground);
        else Raylib.DrawRectangle(x, horizonY, w, y + h - horizonY, ground);
    }
}
