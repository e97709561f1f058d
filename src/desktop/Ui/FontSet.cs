// The bundled DejaVu Sans, rasterised at a few sizes so text stays crisp from small labels to titles.
using System.Numerics;
using Raylib_cs;

namespace Hollowfield.Desktop.Ui;

/// <summary>
/// Regular and bold faces at several pixel sizes; a request picks the smallest atlas at least as large
/// (scaling down stays sharp, scaling up blurs). Falls back to raylib's own font when the files are missing.
/// Needs a window; main thread only.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = [14, 20, 28, 40, 56, 80];
    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private readonly bool _loaded;

    public FontSet(string folder)
    {
        string regular = Path.Combine(folder, "DejaVuSans.ttf"), bold = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        if (!File.Exists(regular) || !File.Exists(bold)) return;
        // Latin-1 covers the game's texts (°, ×, accented names) without a large atlas.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Append(0x2026).Append(0x2013).ToArray();
        for (int i = 0; i < Sizes.Length; i++)
        {
            _regular[i] = Load(regular, Sizes[i], codepoints);
            _bold[i] = Load(bold, Sizes[i], codepoints);
        }
        _loaded = true;
    }

    /// <summary>Spacing between letters, as a fraction of the size.</summary>
    public const float Spacing = 0.02f;

    public Font Pick(float pixelSize, bool bold)
    {
        if (!_loaded) return Raylib.GetFontDefault();
        var set = bold ? _bold : _regular;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize) return set[i];
        return set[^1];
    }

    public Vector2 Measure(string text, float size, bool bold = false) =>
        Raylib.MeasureTextEx(Pick(size, bold), text, size, size * Spacing);

    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color, bool bold = false) =>
        Raylib.DrawTextEx(Pick(size, bold), text, position, size, size * Spacing, color);

    private static Font Load(string file, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(file, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public void Dispose()
    {
        if (!_loaded) return;
        foreach (var f in _regular) Raylib.UnloadFont(f);
        foreach (var f in _bold) Raylib.UnloadFont(f);
    }
}
