// The simulated ads on screen: banners in their slots and the full-screen test ad with its close control.
using System.Numerics;
using Hollowfield.Platform.Ads;
using Raylib_cs;

namespace Hollowfield.Desktop.Ui;

/// <summary>Draws <see cref="IAdOverlay.Describe"/>'s frame over everything else. Needs a window; main thread only.</summary>
internal sealed class AdPainter
{
    private readonly FontSet _fonts;

    public AdPainter(FontSet fonts) => _fonts = fonts;

    /// <summary>Screen pixels per ad pixel for a window of this height (ads are laid out for 720 lines).</summary>
    public static float ScaleFor(float height) => MathF.Max(0.25f, height / 720f);

    public void Draw(IAdOverlay ads, int width, int height)
    {
        float scale = ScaleFor(height);
        var frame = ads.Describe(new Vector2(width, height), scale);
        foreach (var b in frame.Banners) DrawBanner(b, scale);
        if (frame.FullScreen is { } full) DrawFullScreen(full, scale);
    }

    private void DrawBanner(in BannerDraw b, float scale)
    {
        var r = Rect(b.Bounds);
        Raylib.DrawRectangleRec(r, new Color(245, 245, 240, 255));
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1, scale), new Color(60, 120, 200, 255));
        float size = MathF.Min(r.Height * 0.42f, 22 * scale);
        var tag = new Rectangle(r.X + 4 * scale, r.Y + 4 * scale, _fonts.Measure(AdOverlayFrame.TestAdLabel, size * 0.7f, true).X + 8 * scale, size * 0.9f);
        Raylib.DrawRectangleRec(tag, new Color(60, 120, 200, 255));
        _fonts.Draw(AdOverlayFrame.TestAdLabel, new Vector2(tag.X + 4 * scale, tag.Y + size * 0.08f), size * 0.7f, new Color(255, 255, 255, 255), bold: true);
        string text = b.NonPersonalised ? $"{b.Size} banner · {AdOverlayFrame.NonPersonalisedLabel}" : $"{b.Size} banner";
        var m = _fonts.Measure(text, size);
        _fonts.Draw(text, new Vector2(r.X + (r.Width - m.X) / 2, r.Y + (r.Height - m.Y) / 2), size, new Color(40, 40, 40, 255));
    }

    private void DrawFullScreen(FullScreenDraw f, float scale)
    {
        var r = Rect(f.Bounds);
        Raylib.DrawRectangleRec(r, new Color(14, 16, 22, 245));
        var card = new Rectangle(r.X + r.Width * 0.2f, r.Y + r.Height * 0.22f, r.Width * 0.6f, r.Height * 0.56f);
        Raylib.DrawRectangleRounded(card, 0.08f, 10, new Color(36, 64, 110, 255));
        Raylib.DrawRectangleRoundedLinesEx(card, 0.08f, 10, 2 * scale, new Color(120, 170, 240, 255));
        var white = new Color(255, 255, 255, 255);
        Centered(AdOverlayFrame.TestAdLabel, card.Y + card.Height * 0.12f, card, 56 * scale, white, bold: true);
        string kind = f.Format == AdFormat.Rewarded ? "Rewarded video" : "Interstitial";
        Centered(kind, card.Y + card.Height * 0.38f, card, 30 * scale, new Color(210, 225, 250, 255), bold: false);
        if (f.NonPersonalised) Centered(AdOverlayFrame.NonPersonalisedLabel, card.Y + card.Height * 0.52f, card, 20 * scale, new Color(190, 200, 220, 255), false);
        if (f.Format == AdFormat.Rewarded)
        {
            string state = f.RewardEarned ? "Reward earned - close when ready" : $"Reward in {MathF.Ceiling(f.SecondsLeft):0} s";
            Centered(state, card.Y + card.Height * 0.7f, card, 26 * scale, f.RewardEarned ? new Color(140, 230, 140, 255) : white, true);
        }
        Centered(f.AdUnit, card.Bottom() - 34 * scale, card, 16 * scale, new Color(150, 165, 190, 255), false);
        var close = Rect(f.CloseButton);
        var centre = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        Raylib.DrawCircleV(centre, MathF.Min(close.Width, close.Height) / 2, new Color(240, 240, 240, 230));
        SpritePainter.Draw(Platform.Rendering.Sprites.Cross, new Rectangle(close.X + close.Width * 0.25f, close.Y + close.Height * 0.25f,
            close.Width * 0.5f, close.Height * 0.5f), new Color(30, 30, 30, 255));
    }

    private void Centered(string text, float y, Rectangle within, float size, Color color, bool bold)
    {
        var m = _fonts.Measure(text, size, bold);
        _fonts.Draw(text, new Vector2(within.X + (within.Width - m.X) / 2, y), size, color, bold);
    }

    private static Rectangle Rect(AdRect r) => new(r.X, r.Y, r.Width, r.Height);
}

internal static class RectangleExtensions
{
    public static float Bottom(this Rectangle r) => r.Y + r.Height;
}
