// Draws a picture from content filling a rectangle: the art behind the loading screen and the house ads.
using Hollowfield.Platform.Ui;
using Raylib_cs;
using Hollowfield.Desktop.Rendering;

namespace Hollowfield.Desktop.Ui;

/// <summary>Draws <see cref="Picture.Parts"/> in order. Main thread, inside a frame.</summary>
internal static class PicturePainter
{
    /// <summary>Fills <paramref name="r"/> with <paramref name="picture"/>; shapes marked as detail only when
    /// <paramref name="detail"/> is set.</summary>
    public static void Draw(Picture picture, Rectangle r, bool detail)
    {
        foreach (var part in picture.Parts)
        {
            if (part.Detail && !detail) continue;
            var c = SceneRenderer.ToRl(part.Color);
            var a = part.A.In(r.X, r.Y, r.Width, r.Height);
            // Lengths never fall below a pixel, so a small banner keeps its fence posts and the eyes their glow.
            float length = MathF.Max(1f, part.LengthAcross * r.Width + part.LengthDown * r.Height);
            switch (part.Shape)
            {
                case PictureShapeKind.Rect or PictureShapeKind.Gradient:
                    var b = part.B.In(r.X, r.Y, r.Width, r.Height);
                    // Whole pixels outward, so shapes that meet leave no seam between them.
                    int x = (int)MathF.Floor(MathF.Min(a.X, b.X)), y = (int)MathF.Floor(MathF.Min(a.Y, b.Y));
                    int w = Math.Max(1, (int)MathF.Ceiling(MathF.Max(a.X, b.X)) - x), h = Math.Max(1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y)) - y);
                    if (part.Shape == PictureShapeKind.Rect) Raylib.DrawRectangle(x, y, w, h, c);
                    else Raylib.DrawRectangleGradientV(x, y, w, h, c, SceneRenderer.ToRl(part.BottomColor));
                    break;
                case PictureShapeKind.Circle:
                    Curves.Circle(a, length, c);
                    break;
                case PictureShapeKind.Triangle:
                    SpritePainter.Triangle(a, part.B.In(r.X, r.Y, r.Width, r.Height), part.C.In(r.X, r.Y, r.Width, r.Height), c);
                    break;
                case PictureShapeKind.Line:
                    Raylib.DrawLineEx(a, part.B.In(r.X, r.Y, r.Width, r.Height), length, c);
                    break;
            }
        }
    }
}
