// Circles, rings and rounded corners with as many segments as their size on screen needs. Software GL pays for
// every triangle, so a 5-pixel minimap dot drawn with raylib's 36 segments costs as much as a large panel.
using System.Numerics;
using Raylib_cs;

namespace Hollowfield.Desktop.Ui;

/// <summary>Curve drawing for the interface. Main thread, inside a frame.</summary>
internal static class Curves
{
    // A chord may fall this far (pixels) inside its arc: well under the half pixel that would move an edge.
    private const float Sag = 0.25f;

    /// <summary>Segments for an arc of <paramref name="degrees"/> at <paramref name="radius"/> pixels, never more than
    /// <paramref name="most"/> (what the shape was drawn with before) and never fewer than 4 (raylib's own floor).</summary>
    public static int Segments(float radius, float degrees, int most)
    {
        // A chord of angle t sags r(1 - cos(t/2)) ≈ r t² / 8 below its arc.
        float chord = MathF.Sqrt(8f * Sag / MathF.Max(radius, 0.01f));
        int needed = (int)MathF.Ceiling(MathF.Abs(degrees) * MathF.PI / 180f / chord);
        return Math.Clamp(needed, 4, Math.Max(4, most));
    }

    /// <summary>A filled circle.</summary>
    public static void Circle(Vector2 centre, float radius, Color c) =>
        Raylib.DrawCircleSector(centre, radius, 0, 360, Segments(radius, 360, 36), c);

    /// <summary>A ring, or part of one, from <paramref name="start"/> to <paramref name="end"/> degrees.</summary>
    public static void Ring(Vector2 centre, float inner, float outer, float start, float end, int most, Color c) =>
        Raylib.DrawRing(centre, inner, outer, start, end, Segments(outer, end - start, most), c);

    /// <summary>A filled rectangle with rounded corners (<paramref name="roundness"/> as raylib takes it).</summary>
    public static void RoundedRectangle(Rectangle r, float roundness, int most, Color c) =>
        Raylib.DrawRectangleRounded(r, roundness, CornerSegments(r, roundness, most), c);

    /// <summary>The outline of a rectangle with rounded corners.</summary>
    public static void RoundedOutline(Rectangle r, float roundness, int most, float thickness, Color c) =>
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, CornerSegments(r, roundness, most), thickness, c);

    // raylib rounds each corner with a radius of roundness times half the shorter side, in this many segments.
    private static int CornerSegments(Rectangle r, float roundness, int most) =>
        Segments(Math.Clamp(roundness, 0f, 1f) * MathF.Min(r.Width, r.Height) / 2f, 90, most);
}
