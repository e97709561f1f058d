// The bundled DejaVu Sans, rasterised at a few sizes so text stays crisp from small labels to titles.
using System.Buffers.Binary;
using System.Numerics;
using Raylib_cs;

namespace Hollowfield.Desktop.Ui;

/// <summary>
/// Regular and bold faces at several pixel sizes; a request picks the smallest atlas at least as large
/// (scaling down stays sharp, scaling up blurs). A face that is missing or cannot be loaded is a content error
/// (<see cref="Problem"/> before the window opens, the load itself after): raylib's own font would stand in silently.
/// Needs a window; main thread only.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = [14, 20, 28, 40, 56, 80];
    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private static readonly string[] Faces = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf"];

    public FontSet(string folder)
    {
        string regular = Path.Combine(folder, Faces[0]), bold = Path.Combine(folder, Faces[1]);
        // Latin-1 covers the game's texts (°, ×, accented names) without a large atlas.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Append(0x2026).Append(0x2013).ToArray();
        for (int i = 0; i < Sizes.Length; i++)
        {
            _regular[i] = Load(regular, Sizes[i], codepoints);
            _bold[i] = Load(bold, Sizes[i], codepoints);
        }
    }

    /// <summary>Why a face in <paramref name="folder"/> cannot be loaded (missing, unreadable, not a TrueType or
    /// OpenType file), as a content error; null when both look whole.</summary>
    public static Platform.Content.ContentException? Problem(string folder)
    {
        foreach (var face in Faces)
        {
            string path = Path.Combine(folder, face);
            string? why;
            try { why = CutShort(File.ReadAllBytes(path)); }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { why = "the file is missing"; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = $"cannot read the file ({e.Message})"; }
            if (why != null) return new Platform.Content.ContentException($"content/fonts/{face}", 1, null, null, $"cannot load the font: {why}");
        }
        return null;
    }

    // The rasteriser trusts every table offset in the file, so a file cut short would be read past its end.
    private static string? CutShort(byte[] data)
    {
        var tag = data.AsSpan(0, Math.Min(4, data.Length));
        if (data.Length < 12 || !(tag.SequenceEqual(new byte[] { 0, 1, 0, 0 }) || tag.SequenceEqual("OTTO"u8) || tag.SequenceEqual("true"u8)))
            return "not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        if (12 + 16L * tables > data.Length) return $"cut short ({data.Length} bytes, before its table directory ends)";
        for (int i = 0; i < tables; i++)
        {
            long offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 16 * i + 8));
            long length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 16 * i + 12));
            if (offset + length > data.Length) return $"cut short ({data.Length} bytes, a table ends at {offset + length})";
        }
        return null;
    }

    /// <summary>Spacing between letters, as a fraction of the size.</summary>
    public const float Spacing = 0.02f;

    public Font Pick(float pixelSize, bool bold)
    {
        var set = bold ? _bold : _regular;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize) return set[i];
        return set[^1];
    }

    public Vector2 Measure(string text, float size, bool bold = false) =>
        Raylib.MeasureTextEx(Pick(size, bold), text, size, size * Spacing);

    public void Draw(string text, Vector2 position, float size, Color color, bool bold = false) =>
        Raylib.DrawTextEx(Pick(size, bold), text, position, size, size * Spacing, color);

    private static Font Load(string file, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(file, size, codepoints, codepoints.Length);
        // raylib hands back its own font for a file it cannot read.
        if (font.Texture.Id == Raylib.GetFontDefault().Texture.Id || font.GlyphCount == 0)
            throw new Platform.Content.ContentException($"content/fonts/{Path.GetFileName(file)}", 1, null, null, "cannot load the font: raylib could not read it");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public void Dispose()
    {
        foreach (var f in _regular) Raylib.UnloadFont(f);
        foreach (var f in _bold) Raylib.UnloadFont(f);
    }
}
