// Where a page's setting rows stand: columns of rows as tall as the page, and sheets of as many as one page holds.
using System.Numerics;

namespace Hollowfield.Game.Progress.Settings;

/// <summary>
/// A page's rows in reading order down each column: <see cref="Rows"/> to a column, <see cref="Columns"/> side by side,
/// <see cref="PerSheet"/> to a sheet over <see cref="Sheets"/> sheets. Rows keep their size, so a small window gets
/// more sheets rather than rows too small to read. Reference pixels throughout.
/// </summary>
internal readonly record struct SettingGrid(int Rows, int Columns, int Sheets, Vector2 Row, float Gap)
{
    /// <summary>Rows one sheet holds.</summary>
    public int PerSheet => Rows * Columns;

    /// <summary>The grid for <paramref name="count"/> rows of <paramref name="row"/> pixels in a page of <paramref name="page"/>
    /// pixels, columns <paramref name="gap"/> apart; at least one row and one column even in a page too small for one.</summary>
    public static SettingGrid For(int count, Vector2 row, float gap, Vector2 page)
    {
        int rows = Math.Max(1, (int)MathF.Floor(page.Y / MathF.Max(row.Y, 1f) + 1e-3f));
        int columns = Math.Max(1, (int)MathF.Floor((page.X + gap) / MathF.Max(row.X + gap, 1f) + 1e-3f));
        // A page that holds every row in fewer columns keeps them fewer, so rows do not spread thin across it.
        columns = Math.Min(columns, Math.Max(1, (count + rows - 1) / rows));
        int sheets = Math.Max(1, (count + rows * columns - 1) / (rows * columns));
        return new SettingGrid(rows, columns, sheets, row, gap);
    }

    /// <summary>The top-left corner of the <paramref name="index"/>th cell of a sheet, from the page's top-left.</summary>
    public Vector2 Cell(int index) => new(index / Rows * (Row.X + Gap), index % Rows * Row.Y);
}
