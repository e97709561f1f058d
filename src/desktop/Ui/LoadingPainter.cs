// The loading screen: drawn over the last frame's place while a scene is being built, so no menu frame stands frozen.
using System.Numerics;
using Hollowfield.Platform.Ui;
using Raylib_cs;

namespace Hollowfield.Desktop.Ui;

/// <summary>The game's title card (content/titles): its name over its art, where the player is going, and a hint to
/// read while the scene is built. Without a card, the three dots alone. Needs a window; main thread only.</summary>
internal sealed class LoadingPainter
{
    private readonly FontSet _fonts;
    private int _loads;
    private bool _loading;

    public LoadingPainter(FontSet fonts) => _fonts = fonts;

    /// <summary>The game's words and art, once content has them.</summary>
    public TitleCard? Card { get; set; }

    /// <summary>No load is waiting this frame: the next loading screen shows the next hint.</summary>
    public void Idle() => _loading = false;

    public void Draw(string scene, int width, int height)
    {
        if (!_loading) _loads++;
        _loading = true;
        float s = height / 720f;
        var (caption, detail) = Card?.Loading(scene) ?? ("", false);
        if (Card?.Record.art is { } art) PicturePainter.Draw(art, new Rectangle(0, 0, width, height), detail);
        Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 110));
        var gold = new Color(242, 193, 78, 255);
        var paper = new Color(241, 233, 218, 255);
        Centered(Card?.Record.title ?? "", height * 0.24f, width, 84 * s, gold, bold: true);
        Centered(caption, height * 0.24f + 104 * s, width, 30 * s, paper, bold: false);
        // Three dots stand for the wait; the scene is built in one go, so this frame stays up until it is ready.
        for (int i = 0; i < 3; i++)
            Raylib.DrawCircleV(new Vector2(width / 2f + (i - 1) * 22 * s, height * 0.24f + 164 * s), 5 * s, new Color(241, 233, 218, 200 - i * 50));
        string hint = Card?.Hint(_loads) ?? "";
        if (hint.Length == 0) return;
        var box = new Rectangle(width / 2f - 420 * s, height - 74 * s, 840 * s, 46 * s);
        Raylib.DrawRectangleRounded(box, 0.4f, 8, new Color(11, 12, 14, 200));
        Centered(hint, box.Y + 12 * s, width, 20 * s, new Color(200, 192, 176, 255), bold: false);
    }

    private void Centered(string text, float y, int width, float size, Color color, bool bold)
    {
        var m = _fonts.Measure(text, size, bold);
        var at = new Vector2((width - m.X) / 2, y);
        _fonts.Draw(text, at + new Vector2(1, 2) * MathF.Max(1f, size * 0.04f), size, new Color(0, 0, 0, 200), bold);
        _fonts.Draw(text, at, size, color, bold);
    }
}
