// F3 shows how long the last frames took: now, median, 99th percentile and worst, with a bar per frame.
using Hollowfield.Desktop.Ui;
using Hollowfield.Platform.Input;
using Raylib_cs;

namespace Hollowfield.Desktop;

/// <summary>
/// Keeps the last <see cref="History"/> wall-clock frame lengths. Bars are green within a 60 Hz frame, amber
/// within two, red beyond; the figures are text, so they read without the colours. Main thread, inside a frame.
/// </summary>
internal sealed class FrameTimeOverlay
{
    public const int History = 240;
    private const int Bars = 120;

    private static readonly float[] Guides = { 1000f / 60f, 2000f / 60f };
    private readonly float[] _ms = new float[History];
    private readonly float[] _sorted = new float[History];
    private readonly FontSet _fonts;
    private int _count, _next;

    public FrameTimeOverlay(FontSet fonts) => _fonts = fonts;

    public bool Visible { get; private set; }

    /// <summary>Triangles the last frame's 3D views drew, shown beside the draw calls.</summary>
    public long Triangles { get; set; }

    /// <summary>F3 as the game saw it this frame (so a replay can show the overlay too).</summary>
    public void HandleKey(IVirtualInput? input)
    {
        if (input?.WasKeyPressed(Key.F3) == true) Visible = !Visible;
    }

    /// <summary>Takes one frame's wall-clock length.</summary>
    public void Record(float realDelta)
    {
        _ms[_next] = realDelta * 1000f;
        _next = (_next + 1) % History;
        if (_count < History) _count++;
    }

    /// <summary>Where the overlay goes in a window of this size: at the right edge under the HUD's top-right buttons
    /// (laid out for 720 lines), clear of the hit points, the minimap and the zombie count.</summary>
    internal static Rectangle Area(int width, int height) => new(width - 312, 96f * height / 720f, 300, 128);

    public void Draw(int drawCalls)
    {
        if (!Visible || _count == 0) return;
        Array.Copy(_ms, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        float last = _ms[(_next + History - 1) % History];
        float p50 = _sorted[_count / 2], p99 = _sorted[Math.Min(_count - 1, (int)(_count * 0.99f))], max = _sorted[_count - 1];

        var area = Area(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        float x = area.X, y = area.Y, w = area.Width, h = area.Height, graphTop = y + 58, graphH = 60;
        Curves.RoundedRectangle(new Rectangle(x, y, w, h), 0.08f, 6, new Color(10, 11, 13, 215));
        var text = new Color(241, 233, 218, 255);
        _fonts.Draw($"{last,5:0.0} ms  {1000f / MathF.Max(last, 0.01f),4:0} fps  {drawCalls} draws  {Triangles / 1000f:0.0}k tris", new(x + 10, y + 8), 17, text);
        _fonts.Draw($"p50 {p50:0.0}  p99 {p99:0.0}  max {max:0.0} ms", new(x + 10, y + 30), 15, new Color(200, 192, 176, 255));

        // Guide lines at one and two 60 Hz frames; the graph tops out at 50 ms.
        float Scale(float ms) => MathF.Min(ms / 50f, 1f) * graphH;
        foreach (var guide in Guides)
            Raylib.DrawLineEx(new(x + 10, graphTop + graphH - Scale(guide)), new(x + w - 10, graphTop + graphH - Scale(guide)), 1f, new Color(255, 255, 255, 60));
        float barW = (w - 20) / Bars;
        int shown = Math.Min(Bars, _count);
        for (int i = 0; i < shown; i++)
        {
            float ms = _ms[(_next - shown + i + History) % History];
            var c = ms <= 17.5f ? new Color(92, 200, 110, 230) : ms <= 34f ? new Color(240, 180, 60, 230) : new Color(235, 80, 60, 240);
            float bh = MathF.Max(1f, Scale(ms));
            Raylib.DrawRectangleRec(new Rectangle(x + 10 + (Bars - shown + i) * barW, graphTop + graphH - bh, MathF.Max(1f, barW - 0.5f), bh), c);
        }
    }
}
