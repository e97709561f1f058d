// Lines the platform shows over the game: notices such as read-only progress, and one standing line while progress is not saved.
using System.Numerics;
using Raylib_cs;

namespace Hollowfield.Desktop.Ui;

/// <summary>Draws platform notices in the upper middle of the window (clear of the controls and the held gun) for
/// <see cref="NoticeSeconds"/>, and <see cref="Standing"/> above them for as long as it is set. A line too wide for
/// the window is wrapped at spaces. Main thread only.</summary>
internal sealed class OverlayPainter
{
    /// <summary>A notice says its piece and goes: over the menus it lies across a screen's own titles.</summary>
    public const double NoticeSeconds = 4;
    private const double FadeSeconds = 1.5;
    private static readonly Color NoticeText = new(255, 226, 160, 255);
    private static readonly Color StandingText = new(255, 150, 130, 255);
    private readonly List<(string Text, double Since)> _notices = new();
    private readonly FontSet _fonts;
    private readonly List<(string Text, float MaxWidth, float Size, List<string> Lines, float Width)> _wrapped = new();

    public OverlayPainter(FontSet fonts) => _fonts = fonts;

    /// <summary>The line that stays on screen (a save that keeps failing), or null.</summary>
    public string? Standing { get; set; }

    public void AddNotice(string text, double now) => _notices.Add((text, now));

    public void Draw(int width, int height, double now)
    {
        for (int i = _notices.Count - 1; i >= 0; i--)
            if (Fade(now - _notices[i].Since) <= 0f) _notices.RemoveAt(i);
        float size = Math.Clamp(height / 36f, 14f, 28f);
        float y = height * 0.16f;
        if (Standing != null) y = DrawBox(Standing, width, y, size, 1f, StandingText);
        for (int i = 0; i < _notices.Count; i++)
        {
            var (text, since) = _notices[i];
            y = DrawBox(text, width, y, size, Fade(now - since), NoticeText);
        }
    }

    /// <summary>How much of a notice <paramref name="age"/> seconds old shows: all of it, then fading out over its
    /// last <see cref="FadeSeconds"/>, then none.</summary>
    public static float Fade(double age) => (float)Math.Clamp((NoticeSeconds - age) / FadeSeconds, 0, 1);

    // Returns where the next box starts.
    private float DrawBox(string text, int width, float y, float size, float fade, Color ink)
    {
        var (lines, boxWidth) = Wrapped(text, width * 0.9f - size * 1.2f, size);
        float lineHeight = size * 1.25f;
        float boxHeight = lineHeight * (lines.Count - 1) + size;
        float left = (width - boxWidth) / 2;
        Curves.RoundedRectangle(new Rectangle(left - size * 0.6f, y - size * 0.3f, boxWidth + size * 1.2f, boxHeight + size * 0.6f),
            0.4f / lines.Count, 6, new Color(20, 18, 16, (int)(200 * fade)));
        for (int i = 0; i < lines.Count; i++)
        {
            float x = (width - _fonts.Measure(lines[i], size).X) / 2;
            _fonts.Draw(lines[i], new Vector2(x, y + i * lineHeight), size, new Color(ink.R, ink.G, ink.B, (int)(255 * fade)));
        }
        return y + boxHeight + size * 0.9f;
    }

    // A notice keeps its wrapped lines while the window keeps its size, so a notice on screen makes no garbage.
    private (List<string> Lines, float Width) Wrapped(string text, float maxWidth, float size)
    {
        foreach (var w in _wrapped)
            if (w.Text == text && w.MaxWidth == maxWidth && w.Size == size) return (w.Lines, w.Width);
        var lines = Wrap(text, maxWidth, size);
        float widest = 0;
        foreach (var l in lines) widest = MathF.Max(widest, _fonts.Measure(l, size).X);
        // Notices come and go a few at a time; the kept ones are forgotten now and then rather than tracked.
        if (_wrapped.Count >= 16) _wrapped.Clear();
        _wrapped.Add((text, maxWidth, size, lines, widest));
        return (lines, widest);
    }

    private List<string> Wrap(string text, float maxWidth, float size)
    {
        var lines = new List<string>();
        string current = "";
        foreach (var word in text.Split(' '))
        {
            string tried = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && _fonts.Measure(tried, size).X > maxWidth)
            {
                lines.Add(current);
                current = word;
            }
            else current = tried;
        }
        lines.Add(current);
        return lines;
    }
}
