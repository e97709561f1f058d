// The interface's icons, drawn from shapes so they stay sharp at any window size.
using System.Numerics;
using Hollowfield.Platform.Rendering;
using Raylib_cs;

namespace Hollowfield.Desktop.Ui;

/// <summary>Draws a named sprite (see <see cref="Sprites"/>) filling a rectangle. Main thread, inside a frame.</summary>
internal static class SpritePainter
{
    /// <summary>False for a name it does not know (the caller draws a plain rectangle then).</summary>
    public static bool Draw(string name, Rectangle r, Color c)
    {
        // Shapes are laid out on a square around the centre of the rectangle, so a wide or tall
        // rectangle leaves margins rather than stretching the icon. Only the vignette and the two
        // fades fill it all.
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // The shorter side sets the scale: a 40 by 20 rectangle gives s = 20, h = 10 and line = 2.
        // The floor of 2 keeps strokes visible on tiny icons.
        float s = MathF.Min(r.Width, r.Height), h = s / 2, line = MathF.Max(2f, s * 0.1f);
        // Maps icon units to pixels: -1 to 1 spans the square and y grows downwards, so with h =
        // 20, P(0.75f, -0.6f) lies 15 right of the centre and 12 above it.
        Vector2 P(float x, float y) => centre + new Vector2(x, y) * h;
        // Keeps the red, green and blue of c, so a gradient towards it changes only in opacity and
        // does not darken on the way.
        var clear = c with { A = 0 };
        switch (name)
        {
            case Sprites.Circle: Curves.Circle(centre, h, c); break;
            case Sprites.Ring: Curves.Ring(centre, h - line, h, 0, 360, 48, c); break;
            case Sprites.Crosshair:
                // Each arm starts at 0.35 h, which leaves a gap around the centre dot.
                foreach (var d in new[] { new Vector2(1, 0), new Vector2(-1, 0), new Vector2(0, 1), new Vector2(0, -1) })
                    Raylib.DrawLineEx(centre + d * h * 0.35f, centre + d * h, line * 0.8f, c);
                Curves.Circle(centre, line * 0.5f, c);
                break;
            case Sprites.Pause:
                Raylib.DrawRectangleRec(new Rectangle(centre.X - h * 0.55f, centre.Y - h * 0.7f, h * 0.38f, h * 1.4f), c);
                Raylib.DrawRectangleRec(new Rectangle(centre.X + h * 0.17f, centre.Y - h * 0.7f, h * 0.38f, h * 1.4f), c);
                break;
            case Sprites.Play: Triangle(P(-0.5f, -0.7f), P(0.75f, 0), P(-0.5f, 0.7f), c); break;
            case Sprites.ArrowLeft: Chevron(centre, h, new Vector2(-1, 0), line, c); break;
            case Sprites.ArrowRight: Chevron(centre, h, new Vector2(1, 0), line, c); break;
            case Sprites.ArrowUp: Chevron(centre, h, new Vector2(0, -1), line, c); break;
            case Sprites.ArrowDown: Chevron(centre, h, new Vector2(0, 1), line, c); break;
            case Sprites.Check:
                // Both strokes meet at (-0.2, 0.5); move that point in both calls or the tick
                // comes apart.
                Raylib.DrawLineEx(P(-0.7f, 0), P(-0.2f, 0.5f), line * 1.4f, c);
                Raylib.DrawLineEx(P(-0.2f, 0.5f), P(0.75f, -0.6f), line * 1.4f, c);
                break;
            case Sprites.Cross:
                Raylib.DrawLineEx(P(-0.6f, -0.6f), P(0.6f, 0.6f), line * 1.4f, c);
                Raylib.DrawLineEx(P(0.6f, -0.6f), P(-0.6f, 0.6f), line * 1.4f, c);
                break;
            case Sprites.Lock:
                Curves.Ring(P(0, -0.25f), h * 0.3f, h * 0.3f + line, 180, 360, 24, c);
                // P multiplies by h, so half the stroke is divided by h first. With h = 20 and
                // line = 4 the leg is centred 8 pixels from the middle, halfway across the
                // shackle's band of 6 to 10.
                Raylib.DrawLineEx(P(-0.3f - line / h / 2, -0.25f), P(-0.3f - line / h / 2, 0), line, c);
                Raylib.DrawLineEx(P(0.3f + line / h / 2, -0.25f), P(0.3f + line / h / 2, 0), line, c);
                // The body starts at -0.05 h, slightly above where the legs end, so no seam shows
                // between them.
                Curves.RoundedRectangle(new Rectangle(centre.X - h * 0.6f, centre.Y - h * 0.05f, h * 1.2f, h * 0.8f), 0.2f, 6, c);
                break;
            case Sprites.Home:
                // The roof's base at -0.05 h reaches below the top of the walls at -0.1 h, which
                // closes the joint.
                Triangle(P(0, -0.8f), P(0.8f, -0.05f), P(-0.8f, -0.05f), c);
                Raylib.DrawRectangleRec(new Rectangle(centre.X - h * 0.55f, centre.Y - h * 0.1f, h * 1.1f, h * 0.85f), c);
                break;
            case Sprites.Restart:
            case Sprites.Reload:
                // The arc covers 270 of 360 degrees in a band centred on radius 0.6 h; the
                // triangle is its arrowhead.
                Curves.Ring(centre, h * 0.6f - line / 2, h * 0.6f + line / 2, 60, 330, 32, c);
                Triangle(P(0.3f, -0.85f), P(0.75f, -0.45f), P(0.15f, -0.3f), c);
                break;
            case Sprites.Jump:
                Chevron(P(0, -0.15f), h * 0.8f, new Vector2(0, -1), line, c);
                Chevron(P(0, 0.35f), h * 0.8f, new Vector2(0, -1), line, c);
                break;
            case Sprites.Fire:
                Curves.Ring(centre, h * 0.55f, h * 0.55f + line, 0, 360, 32, c);
                Curves.Circle(centre, h * 0.2f, c);
                foreach (var d in new[] { new Vector2(1, 0), new Vector2(-1, 0), new Vector2(0, 1), new Vector2(0, -1) })
                    Raylib.DrawLineEx(centre + d * h * 0.35f, centre + d * h, line * 0.7f, c);
                break;
            case Sprites.Heart:
                // The lobes reach 0.73 h to either side, so the triangle's upper corners at 0.72 h
                // continue their outline down to the point.
                Curves.Circle(P(-0.33f, -0.2f), h * 0.4f, c);
                Curves.Circle(P(0.33f, -0.2f), h * 0.4f, c);
                Triangle(P(-0.72f, -0.05f), P(0.72f, -0.05f), P(0, 0.8f), c);
                break;
            case Sprites.Skull:
                Curves.Circle(P(0, -0.15f), h * 0.65f, c);
                Raylib.DrawRectangleRec(new Rectangle(centre.X - h * 0.35f, centre.Y + h * 0.2f, h * 0.7f, h * 0.55f), c);
                // The eyes are dark discs painted over the skull, not holes, so they must come
                // after it. Their alpha follows the icon's (255 gives 216), so both fade together.
                var hole = new Color(0, 0, 0, (int)(c.A * 0.85f));
                Curves.Circle(P(-0.25f, -0.15f), h * 0.17f, hole);
                Curves.Circle(P(0.25f, -0.15f), h * 0.17f, hole);
                break;
            case Sprites.Star:
                for (int i = 0; i < 5; i++)
                {
                    // Starts at -90 degrees, which is up because y grows downwards, and steps 72
                    // degrees per point.
                    float a0 = -MathF.PI / 2 + i * MathF.Tau / 5;
                    // The inner corners sit 108 degrees to either side of the tip, on notches
                    // between other points: for the tip at -90 they are at 18 and -198. Each
                    // triangle therefore reaches past the centre.
                    Triangle(centre + Dir(a0) * h, centre + Dir(a0 + MathF.Tau * 0.3f) * h * 0.38f,
                        centre + Dir(a0 - MathF.Tau * 0.3f) * h * 0.38f, c);
                }
                // Fills the middle; -54 degrees is halfway between the points at -90 and -18, so
                // the pentagon's corners face the notches.
                Raylib.DrawPoly(centre, 5, h * 0.4f, -90 + 36, c);
                break;
            case Sprites.Video:
                Curves.RoundedRectangle(new Rectangle(centre.X - h * 0.8f, centre.Y - h * 0.55f, h * 1.6f, h * 1.1f), 0.25f, 8, c);
                Triangle(P(-0.25f, -0.3f), P(0.35f, 0), P(-0.25f, 0.3f), new Color(0, 0, 0, (int)(c.A * 0.8f)));
                break;
            case Sprites.Vignette:
            {
                // The gradient calls take whole pixels. Each band is a quarter of its side, so
                // 1280 by 720 gives 320 and 180; the far bands are measured back from the far
                // edge, which leaves any division remainder in the middle.
                int x = (int)r.X, y = (int)r.Y, w = (int)r.Width, hh = (int)r.Height, bw = w / 4, bh = hh / 4;
                Raylib.DrawRectangleGradientV(x, y, w, bh, c, clear);
                Raylib.DrawRectangleGradientV(x, y + hh - bh, w, bh, clear, c);
                Raylib.DrawRectangleGradientH(x, y, bw, hh, c, clear);
                Raylib.DrawRectangleGradientH(x + w - bw, y, bw, hh, clear, c);
                break;
            }
            case Sprites.FadeDown: Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, c, clear); break;
            case Sprites.FadeUp: Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, clear, c); break;
            // Nothing has been drawn when this is reached, so the caller can paint its own shape
            // in the same place.
            default: return false;
        }
        return true;
    }

    /// <summary>
    /// Takes radians; growing angles turn clockwise on screen because y points down.
    /// </summary>
    private static Vector2 Dir(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    /// <summary>
    /// Expects dir to have length 1, since it scales both the tip and the arms. For (1, 0) the tip
    /// is 0.45 h to the right and the arms end 0.25 h to the left, 0.6 h above and below.
    /// </summary>
    private static void Chevron(Vector2 centre, float h, Vector2 dir, float line, Color c)
    {
        var side = new Vector2(-dir.Y, dir.X);
        var tip = centre + dir * h * 0.45f;
        Raylib.DrawLineEx(tip, centre - dir * h * 0.25f + side * h * 0.6f, line * 1.3f, c);
        Raylib.DrawLineEx(tip, centre - dir * h * 0.25f - side * h * 0.6f, line * 1.3f, c);
        // The radius is half the stroke of 1.3 line, which rounds the corner where the two arms
        // meet.
        Curves.Circle(tip, line * 0.65f, c);
    }

    /// <summary>A filled triangle in any winding (raylib culls the other one).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // The sign of the cross product gives the winding. For (0,0), (1,0), (0,1) it is 1,
        // clockwise on screen, so b and c are swapped to give raylib the counter-clockwise order
        // it draws.
        float z = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (z > 0) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }
}
