// Lines the platform shows over the game: notices such as read-only progress, fading out after a while.
using System.Numerics;
using Raylib_cs;

namespace Hollowfield.Desktop.Ui;

/// <summary>Draws platform notices in the upper middle of the window (clear of the controls and the held gun) for
/// <see cref="NoticeSeconds"/>. Main thread only.</summary>
internal sealed class OverlayPainter
{
    public const double NoticeSeconds = 10;
    private readonly List<(string Text, double Since)> _notices = new();
    private readonly FontSet _fonts;

    public OverlayPainter(FontSet fonts) => _fonts = fonts;

    public void AddNotice(string text, double now) => _notices.Add((text, now));

    public void Draw(int width, int height, double now)
    {
        _notices.RemoveAll(n => now - n.Since > NoticeSeconds);
        float size = Math.Clamp(height / 36f, 14f, 28f);
        float y = height * 0.16f;
        for (int i = 0; i < _notices.Count; i++)
        {
            var (text, since) = _notices[i];
            float fade = (float)Math.Clamp((NoticeSeconds - (now - since)) / 1.5, 0, 1);
            var box = _fonts.Measure(text, size);
            float x = (width - box.X) / 2;
            Raylib.DrawRectangleRounded(new Rectangle(x - size * 0.6f, y - size * 0.3f, box.X + size * 1.2f, box.Y + size * 0.6f),
                0.4f, 6, new Raylib_cs.Color(20, 18, 16, (int)(200 * fade)));
            _fonts.Draw(text, new Vector2(x, y), size, new Raylib_cs.Color(255, 226, 160, (int)(255 * fade)));
            y += size * 1.9f;
        }
    }
}
