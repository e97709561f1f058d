// The simulated ads on screen, drawn as the game's own house ads: banners in their slots and the full-screen ad with its close control.
using System.Numerics;
using Hollowfield.Platform.Ads;
using Hollowfield.Platform.Ui;
using Raylib_cs;

namespace Hollowfield.Desktop.Ui;

/// <summary>Draws <see cref="IAdOverlay.Describe"/>'s frame over everything else. Every ad keeps the "Test Ad" marking and
/// its ad unit in small type. Needs a window; main thread only.</summary>
internal sealed class AdPainter
{
    private static readonly Color Gold = new(242, 193, 78, 255);
    private static readonly Color Ember = new(201, 71, 31, 255);
    private static readonly Color Paper = new(241, 233, 218, 255);
    private static readonly Color Muted = new(167, 159, 144, 255);
    private static readonly Color Badge = new(60, 120, 200, 255);

    /// <summary>
    /// Borrowed from the caller: this class only measures and draws with it, and never disposes it.
    /// </summary>
    private readonly FontSet _fonts;

    public AdPainter(FontSet fonts) => _fonts = fonts;

    /// <summary>The game's words and art for its house ads, once content has them; without them an ad is its marking alone.</summary>
    public TitleCard? Card { get; set; }

    /// <summary>
    /// Looked up on each use, so a card set between frames shows in the next one.
    /// </summary>
    private TitleCardRecord Words => Card?.Record ?? NoWords;

    /// <summary>
    /// Its texts must not be null: the drawing code reads their Length and measures them unchecked.
    /// </summary>
    private static readonly TitleCardRecord NoWords = new();

    /// <summary>Screen pixels per ad pixel for a window of this height (ads are laid out for 720 lines).</summary>
    public static float ScaleFor(float height) => MathF.Max(0.25f, height / 720f);

    public void Draw(IAdOverlay ads, int width, int height)
    {
        // One scale serves both the layout and the painting, so bounds and text sizes agree. A
        // 1080-line window gives 1.5.
        float scale = ScaleFor(height);
        var frame = ads.Describe(new Vector2(width, height), scale);
        // Banners go first, so a full-screen ad covers them.
        foreach (var b in frame.Banners) DrawBanner(b, scale);
        if (frame.FullScreen is { } full) DrawFullScreen(full, scale);
    }

    private void DrawBanner(in BannerDraw b, float scale)
    {
        var r = Rect(b.Bounds);
        // Text here is neither wrapped nor shrunk, so the clip is what keeps a long title inside
        // its slot. It stays in force until EndScissorMode, so nothing may return in between.
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        Art(r, detail: r.Height > 100 * scale);
        if (r.Height > 100 * scale)
        {
            Centered(Words.title, r.Y + r.Height * 0.5f, r, 34 * scale, Gold, bold: true, shadow: true);
            Centered(Words.strapline, r.Y + r.Height * 0.5f + 40 * scale, r, 15 * scale, Paper, bold: false, shadow: true);
            Unit(b.AdUnit, r, scale);
        }
        else
        {
            // A low banner sizes its text from its own height, not from the scale. At 50 pixels
            // high the title is 18 pixels from y 6, and the strapline about 11 pixels from y 28,
            // so the two lines do not overlap.
            float size = r.Height * 0.36f;
            _fonts.Draw(Words.title, new Vector2(r.X + r.Width * 0.28f, r.Y + r.Height * 0.12f), size, Gold, bold: true);
            _fonts.Draw(Words.strapline, new Vector2(r.X + r.Width * 0.28f, r.Y + r.Height * 0.56f), size * 0.62f, Paper);
            // 78 in from the right edge and 70 wide leaves a margin of 8 ad pixels.
            var cta = new Rectangle(r.X + r.Width - 78 * scale, r.Y + r.Height * 0.25f, 70 * scale, r.Height * 0.5f);
            if (Words.shortCallToAction.Length > 0) Pill(cta, Words.shortCallToAction, size * 0.6f);
        }
        // Drawn after the art and the words so that neither can hide the marking.
        TestBadge(new Vector2(r.X + 3 * scale, r.Y + 3 * scale), 10 * scale, b.NonPersonalised);
        Raylib.EndScissorMode();
        // Drawn once the clip is lifted, because the clip's whole-pixel edges could shave the
        // frame.
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1, scale), new Color(242, 193, 78, 160));
    }

    private void DrawFullScreen(FullScreenDraw f, float scale)
    {
        var r = Rect(f.Bounds);
        Art(r, detail: true);
        // A dark band behind the words keeps them readable over the moon and the sky.
        var band = new Rectangle(r.X, r.Y + r.Height * 0.16f, r.Width, r.Height * 0.36f);
        // Two gradients meet at their darkest, 34% of the way down, and fade to nothing at 16% and
        // 52%, so the band shows no hard edge.
        Raylib.DrawRectangleGradientV((int)band.X, (int)band.Y, (int)band.Width, (int)(band.Height * 0.5f), new Color(0, 0, 0, 0), new Color(0, 0, 0, 120));
        Raylib.DrawRectangleGradientV((int)band.X, (int)(band.Y + band.Height * 0.5f), (int)band.Width, (int)(band.Height * 0.5f), new Color(0, 0, 0, 120), new Color(0, 0, 0, 0));
        Centered(Words.title, r.Y + r.Height * 0.2f, r, 96 * scale, Gold, bold: true, shadow: true);
        Centered(Words.tagline, r.Y + r.Height * 0.2f + 112 * scale, r, 28 * scale, Paper, bold: false, shadow: true);
        Centered(Words.blurb, r.Y + r.Height * 0.2f + 152 * scale, r, 20 * scale, Muted, bold: false, shadow: true);

        // A rewarded ad shows its countdown low on the screen, where other formats have their
        // button.
        if (f.Format == AdFormat.Rewarded) DrawRewardState(f, r, scale);
        else if (Words.callToAction.Length > 0)
            Pill(new Rectangle(r.X + r.Width / 2 - 130 * scale, r.Y + r.Height * 0.88f, 260 * scale, 60 * scale), Words.callToAction, 28 * scale);

        TestBadge(new Vector2(r.X + 16 * scale, r.Y + 16 * scale), 18 * scale, f.NonPersonalised);
        Unit(f.AdUnit, r, scale);
        // The overlay decides where the close control lies; this only paints it, last, so that it
        // stays on top.
        var close = Rect(f.CloseButton);
        var centre = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        Raylib.DrawCircleV(centre, MathF.Min(close.Width, close.Height) / 2, new Color(240, 240, 240, 235));
        SpritePainter.Draw(Platform.Rendering.Sprites.Cross, new Rectangle(close.X + close.Width * 0.25f, close.Y + close.Height * 0.25f,
            close.Width * 0.5f, close.Height * 0.5f), new Color(30, 30, 30, 255));
    }

    // The reward's countdown as a bar filling along under the words, then the word that it is earned.
    private void DrawRewardState(FullScreenDraw f, Rectangle r, float scale)
    {
        // The floor keeps a video of zero length from dividing by zero.
        float length = MathF.Max(f.VideoSeconds, 0.01f);
        // With 12 of 30 seconds left this is 0.6, so 312 of the bar's 520 ad pixels fill. An
        // earned reward fills the bar whatever time is left.
        float done = f.RewardEarned ? 1f : Math.Clamp(1f - f.SecondsLeft / length, 0f, 1f);
        var bar = new Rectangle(r.X + r.Width / 2 - 260 * scale, r.Y + r.Height * 0.885f, 520 * scale, 12 * scale);
        Raylib.DrawRectangleRounded(bar, 1f, 8, new Color(241, 233, 218, 60));
        if (done > 0f) Raylib.DrawRectangleRounded(bar with { Width = bar.Width * done }, 1f, 8, f.RewardEarned ? new Color(123, 216, 90, 255) : Gold);
        // Rounded up, so 0.2 seconds left still reads 1 and not 0.
        string state = f.RewardEarned ? "Reward earned - close when ready" : $"Reward in {MathF.Ceiling(f.SecondsLeft):0} s";
        Centered(state, bar.Y + 20 * scale, r, 26 * scale, f.RewardEarned ? new Color(150, 235, 130, 255) : Paper, bold: true, shadow: true);
    }

    private void Art(Rectangle r, bool detail)
    {
        if (Card?.Record.art is { } art) PicturePainter.Draw(art, r, detail);
        else Raylib.DrawRectangleRec(r, new Color(18, 12, 30, 255));
    }

    private void TestBadge(Vector2 at, float size, bool nonPersonalised)
    {
        // Measured in bold because it is drawn in bold. The tag adds 0.4 of the size on each side,
        // so it fits the label at any scale.
        var m = _fonts.Measure(AdOverlayFrame.TestAdLabel, size, true);
        var tag = new Rectangle(at.X, at.Y, m.X + size * 0.8f, size * 1.4f);
        Raylib.DrawRectangleRounded(tag, 0.35f, 6, Badge);
        _fonts.Draw(AdOverlayFrame.TestAdLabel, new Vector2(tag.X + size * 0.4f, tag.Y + size * 0.2f), size, Paper, bold: true);
        if (nonPersonalised)
            _fonts.Draw(AdOverlayFrame.NonPersonalisedLabel, new Vector2(tag.X + tag.Width + size * 0.5f, tag.Y + size * 0.2f), size * 0.9f, Paper);
    }

    private void Unit(string adUnit, Rectangle r, float scale)
    {
        float size = 13 * scale;
        // Text is placed by its top edge, so its own size comes off as well as the margin of 8.
        _fonts.Draw(adUnit, new Vector2(r.X + 10 * scale, r.Y + r.Height - size - 8 * scale), size, new Color(167, 159, 144, 200));
    }

    private void Pill(Rectangle r, string text, float size)
    {
        Raylib.DrawRectangleRounded(r, 0.5f, 10, Ember);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.5f, 10, MathF.Max(1f, size * 0.06f), Gold);
        // The text is centred but not fitted: a label wider than the pill spills over its sides.
        var m = _fonts.Measure(text, size, true);
        _fonts.Draw(text, new Vector2(r.X + (r.Width - m.X) / 2, r.Y + (r.Height - m.Y) / 2), size, Paper, bold: true);
    }

    /// <summary>
    /// Centres across only; y is the top of the text, and a long line runs past both sides.
    /// </summary>
    private void Centered(string text, float y, Rectangle within, float size, Color color, bool bold, bool shadow)
    {
        var m = _fonts.Measure(text, size, bold);
        var at = new Vector2(within.X + (within.Width - m.X) / 2, y);
        // The shadow goes down first, offset by 4% of the size but at least a pixel: (1, 2) for
        // size 15, about (3.8, 7.7) for size 96.
        if (shadow) _fonts.Draw(text, at + new Vector2(1, 2) * MathF.Max(1f, size * 0.04f), size, new Color(0, 0, 0, 200), bold);
        _fonts.Draw(text, at, size, color, bold);
    }

    private static Rectangle Rect(AdRect r) => new(r.X, r.Y, r.Width, r.Height);
}

/// <summary>
/// Far edges of a rectangle as position plus size, so they lie just past its last pixel.
/// </summary>
internal static class RectangleExtensions
{
    public static float Bottom(this Rectangle r) => r.Y + r.Height;
    public static float Right(this Rectangle r) => r.X + r.Width;
}
