// Draws the laid-out interface: panels, images and icons, labels in the bundled font, and the minimap.
using System.Numerics;
using Hollowfield.Desktop.Rendering;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Minimap;
using Hollowfield.Platform.Ui;
using Raylib_cs;
using Color = Hollowfield.Platform.Core.Color;
using RlColor = Raylib_cs.Color;
using Image = Hollowfield.Platform.Ui.Image;

namespace Hollowfield.Desktop.Ui;

/// <summary>Paints <see cref="IUi.Layout"/>'s items bottom first. Needs a window; main thread only.</summary>
internal sealed class UiPainter
{
    private readonly FontSet _fonts;
    private readonly List<MinimapBlip> _blips = new();
    /// <summary>
    /// Holds the lines of the label being drawn: Layout fills it, DrawLabel reads it, and the next
    /// label overwrites it.
    /// </summary>
    private readonly List<string> _lines = new();
    /// <summary>
    /// Keyed by the label object itself, so two labels with equal text keep separate entries.
    /// </summary>
    private readonly Dictionary<Label, LaidOut> _laidOut = new(ReferenceEqualityComparer.Instance);

    public UiPainter(FontSet fonts) => _fonts = fonts;

    /// <summary>Called for graphics this painter does not know (the 3D model view); true when drawn.</summary>
    public Func<UiDrawItem, bool>? DrawOther { get; set; }

    public void Draw(IUi ui)
    {
        var items = ui.Layout();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // An alpha of 0.002 is about half of one 8-bit step. Dropping empty bounds here also
            // matters to DrawImage, which divides by the shorter side.
            if (item.Color.A <= 0.002f || item.Bounds.Width <= 0 || item.Bounds.Height <= 0) continue;
            switch (item.Graphic)
            {
                case Label label: DrawLabel(label, item); break;
                case Minimap map: DrawMinimap(map, item); break;
                case Image image: DrawImage(image, item); break;
                default:
                    // A missing handler yields null, and null or false both lead to the plain
                    // rectangle.
                    if (DrawOther?.Invoke(item) != true) Raylib.DrawRectangleRec(Rect(item.Bounds), SceneRenderer.ToRl(item.Color));
                    break;
            }
        }
    }

    private static Rectangle Rect(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static void DrawImage(Image image, in UiDrawItem item)
    {
        var r = Rect(item.Bounds);
        var c = SceneRenderer.ToRl(item.Color);
        float radius = image.rounded * item.Scale;
        // Converts a corner radius in pixels to raylib's 0 to 1 roundness, a share of half the
        // shorter side. A radius of 18 on a 200 by 60 rectangle gives 36 / 60 = 0.6; larger radii
        // stop at 1.
        float roundness = radius > 0 ? MathF.Min(1f, 2f * radius / MathF.Min(r.Width, r.Height)) : 0f;
        // The drawing happens inside the condition, hence the empty body. An unknown sprite name
        // falls through to the rectangle branches.
        if (image.sprite.Length > 0 && SpritePainter.Draw(image.sprite, r, c)) { }
        else if (roundness > 0) Curves.RoundedRectangle(r, roundness, 10, c);
        else Raylib.DrawRectangleRec(r, c);
        if (image.outline <= 0) return;
        // The outline's alpha is multiplied by the item's, so it fades with the fill: 0.5 on an
        // item at 0.5 gives 0.25.
        var oc = SceneRenderer.ToRl(image.outlineColor with { A = image.outlineColor.A * item.Color.A });
        float thick = MathF.Max(1f, image.outline * item.Scale);
        if (roundness > 0) Curves.RoundedOutline(r, roundness, 10, thick, oc);
        else Raylib.DrawRectangleLinesEx(r, thick, oc);
    }

    private void DrawLabel(Label label, in UiDrawItem item)
    {
        if (string.IsNullOrEmpty(label.text)) return;
        var b = item.Bounds;
        float size = MathF.Max(4f, label.fontSize * item.Scale);
        // Fills _lines and may shrink size, so every measure below has to be taken after this
        // call.
        Layout(label, b.Width, ref size);
        float lineHeight = size * 1.15f;
        // The gap below the last line is not counted: three lines at size 20 take 23 * 3 - 3 = 66.
        float blockHeight = lineHeight * _lines.Count - (lineHeight - size);
        // Reads the alignment as a three by three grid, row by row: 5 gives column 2 and row 1,
        // the right edge at middle height.
        int col = (int)label.alignment % 3, row = (int)label.alignment / 3;
        float y = row switch { 0 => b.Y, 1 => b.Y + (b.Height - blockHeight) / 2, _ => b.Bottom - blockHeight };
        var color = SceneRenderer.ToRl(item.Color);
        var dark = new RlColor(0, 0, 0, (int)(color.A * 0.8f));
        foreach (var line in _lines)
        {
            // Each line is measured on its own, so centred and right-aligned lines of different
            // lengths each line up.
            float w = _fonts.Measure(line, size, label.bold).X;
            float x = col switch { 0 => b.X, 1 => b.X + (b.Width - w) / 2, _ => b.Right - w };
            // Only the drawing position is rounded to whole pixels; y keeps its fraction, so
            // rounding errors do not add up over many lines.
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (label.shadow) _fonts.Draw(line, at + new Vector2(1, 1) * MathF.Max(1f, size * 0.06f), size, dark, label.bold);
            if (label.outline)
            {
                float o = MathF.Max(1f, size * 0.05f);
                // Eight dark copies, 45 degrees apart, form the outline. They and the shadow come
                // before the real text so that it stays on top.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    _fonts.Draw(line, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, dark, label.bold);
                }
            }
            _fonts.Draw(line, at, size, color, label.bold);
            y += lineHeight;
        }
    }

    // Splits the text into lines: wrapped at the width when asked, else shrunk (down to 60%) so one line fits.
    // A label keeps its lines until its text, width or size changes, so a steady interface makes no garbage.
    private void Layout(Label label, float width, ref float size)
    {
        // Size is compared with the size asked for, not the fitted one, because the caller passes
        // the unshrunk size each time.
        if (_laidOut.TryGetValue(label, out var kept) && kept.Text == label.text && kept.Width == width && kept.Size == size
            && kept.Wrap == label.wrap && kept.Bold == label.bold)
        {
            _lines.Clear();
            _lines.AddRange(kept.Lines);
            size = kept.Fitted;
            return;
        }
        // Split may lower size, so the requested value is saved first. Storing a fitted 15 as the
        // key for a requested 20 would miss on the next frame.
        float asked = size;
        Split(label, width, ref size);
        if (kept == null)
        {
            // Labels of scenes left behind are forgotten now and then rather than tracked.
            if (_laidOut.Count >= 512) _laidOut.Clear();
            _laidOut[label] = kept = new LaidOut();
        }
        (kept.Text, kept.Width, kept.Size, kept.Wrap, kept.Bold, kept.Fitted) = (label.text, width, asked, label.wrap, label.bold, size);
        // The lines are copied because _lines is reused for the next label.
        kept.Lines.Clear();
        kept.Lines.AddRange(_lines);
    }

    private sealed class LaidOut
    {
        public string Text = "";
        /// <summary>
        /// Size is what was asked for and part of the key; Fitted is the result handed back on a
        /// hit.
        /// </summary>
        public float Width, Size, Fitted;
        public bool Wrap, Bold;
        public readonly List<string> Lines = new();
    }

    private void Split(Label label, float width, ref float size)
    {
        _lines.Clear();
        var paragraphs = label.text.Split('\n');
        if (!label.wrap)
        {
            _lines.AddRange(paragraphs);
            float widest = 0;
            foreach (var l in _lines) widest = MathF.Max(widest, _fonts.Measure(l, size, label.bold).X);
            if (widest > width && widest > 0) size = MathF.Max(size * 0.6f, size * width / widest);
            return;
        }
        foreach (var p in paragraphs)
        {
            var words = p.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                string attempt = current.Length == 0 ? word : current + " " + word;
                // A word wider than the limit stays whole on its own line; the length check stops
                // an empty line being added before it.
                if (current.Length > 0 && _fonts.Measure(attempt, size, label.bold).X > width)
                {
                    _lines.Add(current);
                    current = word;
                }
                else current = attempt;
            }
            // Adds the paragraph's last line. An empty paragraph adds an empty line, so blank
            // lines in the text keep their height.
            _lines.Add(current);
        }
    }

    private void DrawMinimap(Minimap map, in UiDrawItem item)
    {
        var b = item.Bounds;
        var r = Rect(b);
        float alpha = item.Color.A;
        Curves.RoundedRectangle(r, 0.12f, 8, SceneRenderer.ToRl(item.Color));
        Curves.RoundedOutline(r, 0.12f, 8, MathF.Max(1f, 2f * item.Scale), SceneRenderer.ToRl(new Color(1, 1, 1, 0.35f * alpha)));
        var centre = b.Center;
        var grid = SceneRenderer.ToRl(new Color(1, 1, 1, 0.12f * alpha));
        Raylib.DrawLineV(new Vector2(b.X + 4, centre.Y), new Vector2(b.Right - 4, centre.Y), grid);
        Raylib.DrawLineV(new Vector2(centre.X, b.Y + 4), new Vector2(centre.X, b.Bottom - 4), grid);
        map.GetBlips(_blips);
        float unit = 5f * item.Scale;
        // Cuts markers and the arrow off at the map's bounds; it has to be ended below or later
        // items would be clipped too.
        Raylib.BeginScissorMode((int)b.X, (int)b.Y, (int)b.Width, (int)b.Height);
        foreach (var blip in _blips)
        {
            // The 0.94 pulls positions in slightly, leaving room for the markers' own size near
            // the edge.
            var at = Minimap.ToScreen(b, blip.Position * 0.94f);
            // The floor of 0.1 keeps a marker of size zero visible. At scale 2, size 1 on the rim
            // gives 10 * 0.75 = 7.5.
            float s = unit * MathF.Max(blip.Size, 0.1f) * (blip.OnRim ? 0.75f : 1f);
            var c = SceneRenderer.ToRl(blip.Color with { A = blip.Color.A * alpha * (blip.OnRim ? 0.7f : 1f) });
            DrawBlip(blip.Icon, at, s, c);
        }
        // The centre (the player) as an arrow pointing the way the map faces.
        float yaw = map.rotateWithCenter || !map.center.Exists() ? 0f : MathF.Atan2(map.center.Forward.X, map.center.Forward.Z);
        // Rotates clockwise on screen. Facing +Z gives yaw 0 and an arrow pointing up; facing +X
        // gives a quarter turn, which takes (0, -1) to (1, 0), pointing right.
        Vector2 Turn(Vector2 v) => new(v.X * MathF.Cos(yaw) - v.Y * MathF.Sin(yaw), v.X * MathF.Sin(yaw) + v.Y * MathF.Cos(yaw));
        SpritePainter.Triangle(centre + Turn(new Vector2(0, -1.6f)) * unit, centre + Turn(new Vector2(1.1f, 1.2f)) * unit,
            centre + Turn(new Vector2(-1.1f, 1.2f)) * unit, SceneRenderer.ToRl(new Color(1, 1, 1, alpha)));
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Here s is a half extent, so the square is 2 s wide and the default disc has radius s.
    /// </summary>
    private static void DrawBlip(MinimapIcon icon, Vector2 at, float s, RlColor c)
    {
        switch (icon)
        {
            case MinimapIcon.Square: Raylib.DrawRectangleRec(new Rectangle(at.X - s, at.Y - s, 2 * s, 2 * s), c); break;
            case MinimapIcon.Triangle: SpritePainter.Triangle(at + new Vector2(0, -1.2f * s), at + new Vector2(s, s), at + new Vector2(-s, s), c); break;
            // Four sides at rotation 0 put the corners on the axes, which makes the square stand
            // on its point.
            case MinimapIcon.Diamond: Raylib.DrawPoly(at, 4, s * 1.3f, 0, c); break;
            case MinimapIcon.Cross:
                Raylib.DrawLineEx(at - new Vector2(s, s), at + new Vector2(s, s), s * 0.6f, c);
                Raylib.DrawLineEx(at + new Vector2(-s, s), at + new Vector2(s, -s), s * 0.6f, c);
                break;
            default: Curves.Circle(at, s, c); break;
        }
    }
}
