// The game's own art for its house ads and its loading screen: dusk over the town and the farm, and three of the dead.
using System.Numerics;
using Raylib_cs;

namespace Hollowfield.Desktop.Ui;

internal static class HouseArt
{
    private static readonly Color Ink = new(10, 9, 14, 255);

    // Dusk over the fields: a sky fading to embers, the moon, a barn and a ruined street, a fence and three of the dead.
    public static void Draw(Rectangle r, bool figures)
    {
        int x = (int)r.X, y = (int)r.Y, w = (int)MathF.Ceiling(r.Width), h = (int)MathF.Ceiling(r.Height);
        Raylib.DrawRectangleGradientV(x, y, w, h / 2 + 1, new Color(18, 12, 30, 255), new Color(64, 30, 44, 255));
        Raylib.DrawRectangleGradientV(x, y + h / 2, w, h - h / 2, new Color(64, 30, 44, 255), new Color(150, 64, 36, 255));
        var moon = new Vector2(r.X + r.Width * 0.78f, r.Y + r.Height * 0.3f);
        float mr = r.Height * 0.11f;
        Raylib.DrawCircleV(moon, mr * 1.9f, new Color(242, 220, 180, 22));
        Raylib.DrawCircleV(moon, mr * 1.35f, new Color(242, 220, 180, 40));
        Raylib.DrawCircleV(moon, mr, new Color(242, 230, 200, 255));
        Raylib.DrawCircleV(moon + new Vector2(-mr * 0.3f, -mr * 0.2f), mr * 0.18f, new Color(215, 200, 170, 255));
        Raylib.DrawCircleV(moon + new Vector2(mr * 0.35f, mr * 0.3f), mr * 0.12f, new Color(215, 200, 170, 255));

        float ground = r.Y + r.Height * 0.86f;
        // Skyline: the town's broken blocks on the left, the farm's barn and silo on the right; the dead between, against the sky.
        float[] blocks = { 0.00f, 0.10f, 0.07f, 0.17f, 0.13f, 0.12f, 0.19f, 0.20f, 0.25f, 0.08f };
        for (int i = 0; i < blocks.Length; i += 2)
        {
            float bx = r.X + r.Width * blocks[i], bw = r.Width * 0.065f, bh = r.Height * blocks[i + 1];
            Raylib.DrawRectangleRec(new Rectangle(bx, ground - bh, bw, bh + 1), Ink);
        }
        float barnX = r.X + r.Width * 0.72f, barnW = r.Width * 0.12f, barnH = r.Height * 0.1f;
        Raylib.DrawRectangleRec(new Rectangle(barnX, ground - barnH, barnW, barnH + 1), Ink);
        SpritePainter.Triangle(new Vector2(barnX - barnW * 0.06f, ground - barnH), new Vector2(barnX + barnW * 1.06f, ground - barnH),
            new Vector2(barnX + barnW * 0.5f, ground - barnH - r.Height * 0.06f), Ink);
        Raylib.DrawRectangleRec(new Rectangle(barnX + barnW * 1.15f, ground - r.Height * 0.17f, barnW * 0.26f, r.Height * 0.17f + 1), Ink);
        Raylib.DrawCircleV(new Vector2(barnX + barnW * 1.28f, ground - r.Height * 0.17f), barnW * 0.13f, Ink);
        Raylib.DrawRectangleRec(new Rectangle(r.X, ground, r.Width, r.Y + r.Height - ground), Ink);
        for (float fx = r.X + r.Width * 0.55f; fx < r.Right(); fx += r.Width * 0.03f)
            Raylib.DrawRectangleRec(new Rectangle(fx, ground - r.Height * 0.035f, MathF.Max(1, r.Width * 0.006f), r.Height * 0.035f), Ink);
        Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width * 0.55f, ground - r.Height * 0.028f, r.Width * 0.45f, MathF.Max(1, r.Height * 0.005f)), Ink);
        if (!figures) return;
        Zombie(new Vector2(r.X + r.Width * 0.36f, ground + 1), r.Height * 0.3f, facing: 1f);
        Zombie(new Vector2(r.X + r.Width * 0.62f, ground + 1), r.Height * 0.25f, facing: -1f);
        Zombie(new Vector2(r.X + r.Width * 0.51f, ground + 1), r.Height * 0.17f, facing: 1f);
    }

    // A shambling figure, arms out toward the viewer's side: legs apart, a stooped back, the head low, eyes that glow as in the game.
    private static void Zombie(Vector2 feet, float height, float facing)
    {
        float line = height * 0.075f;
        var hip = feet - new Vector2(0, height * 0.46f);
        var neck = hip + new Vector2(facing * height * 0.08f, -height * 0.34f);
        Raylib.DrawLineEx(hip, feet + new Vector2(-height * 0.09f, 0), line, Ink);
        Raylib.DrawLineEx(hip, feet + new Vector2(height * 0.1f, 0), line, Ink);
        Raylib.DrawLineEx(hip, neck, line * 1.9f, Ink);
        Raylib.DrawCircleV(hip, line * 0.95f, Ink);
        var shoulder = neck + new Vector2(0, height * 0.04f);
        Raylib.DrawLineEx(shoulder, shoulder + new Vector2(facing * height * 0.3f, height * 0.03f), line * 0.8f, Ink);
        Raylib.DrawLineEx(shoulder, shoulder + new Vector2(facing * height * 0.26f, height * 0.1f), line * 0.8f, Ink);
        var head = neck + new Vector2(facing * height * 0.05f, -height * 0.06f);
        Raylib.DrawCircleV(head, height * 0.085f, Ink);
        var eye = new Color(255, 110, 60, 255);
        float e = MathF.Max(1f, height * 0.014f);
        Raylib.DrawCircleV(head + new Vector2(facing * height * 0.045f, -height * 0.01f), e, eye);
        Raylib.DrawCircleV(head + new Vector2(facing * height * 0.01f, -height * 0.01f), e, eye);
    }
}
