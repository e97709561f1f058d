// Camera matrices for OpenGL from our left-handed world (+X right, +Y up, +Z forward), in System.Numerics form.
using System.Numerics;

namespace Hollowfield.Desktop.Rendering;

/// <summary>
/// View and projection matrices in System.Numerics' row-vector convention (v * M). Transpose them for raylib.
/// The view flips Z: our forward becomes OpenGL's −Z, so +X stays on the right of the picture.
/// </summary>
internal static class ViewMath
{
    public static Matrix4x4 View(Vector3 eye, Quaternion rotation)
    {
        var camera = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(camera, out var inverse);
        return inverse * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>OpenGL perspective, with clip depth squeezed into [<paramref name="depthLo"/>, <paramref name="depthHi"/>]
    /// of the normalised range −1…1: a held gun draws into a slice in front of everything already drawn.</summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far, float depthLo = -1f, float depthHi = 1f)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        float a = (depthHi - depthLo) / 2f, b = (depthHi + depthLo) / 2f;
        float m33 = (far + near) / (near - far), m43 = 2f * far * near / (near - far);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, a * m33 - b, -1,
            0, 0, a * m43, 0);
    }

    /// <summary>Where a world point lands in a picture of the given size (pixels from the top left), and whether it
    /// lies in front of the camera.</summary>
    public static (Vector2 Pixel, bool InFront) ToScreen(Vector3 world, Matrix4x4 view, Matrix4x4 projection, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        if (clip.W <= 1e-6f) return (default, false);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return (new Vector2((ndc.X + 1f) * 0.5f * width, (1f - ndc.Y) * 0.5f * height), true);
    }
}
