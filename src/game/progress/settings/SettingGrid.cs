// Where a page's setting rows stand: columns of rows as tall as the page, and sheets of as many as one page holds.
using System.Numerics;

namespace Hollowfield.Game.Progress.Settings;

/// <summary>
/// A page's rows in reading order down each column: <see cref="Rows"/> to a column, <see cref="Columns"/> side by side,
/// <see cref="PerSheet"/> to a sheet over <see cref="Sheets"/> sheets. Rows keep their size, so a small window gets
/// more sheets rather than rows too small to read. Reference pixels throughout.
/// </summary>
internal readonly record struct SettingGrid(int Rows, int Columns, int Sheets, Vector2 Row, Vector2 Gap)
{
    /// <summary>Rows one sheet holds.</summary>
    public int PerSheet => Rows * Columns;

    /// <summary>The height <paramref name="count"/> rows take in this grid's columns.</summary>
    public float HeightOf(int count) => MathF.Max(0, (count + Columns - 1) / Columns * (Row.Y + Gap.Y) - Gap.Y);

    /// <summary>The grid for <paramref name="count"/> rows of <paramref name="row"/> pixels in a page of <paramref name="page"/>
    /// pixels, columns <paramref name="gap"/>.X apart and rows <paramref name="gap"/>.Y; at least one row and one column
    /// even in a page too small for one.</summary>
    public static SettingGrid For(int count, Vector2 row, Vector2 gap, Vector2 page)
    {
        int rows = Math.Max(1, (int)MathF.Floor((page.Y + gap.Y) / MathF.Max(row.Y + gap.Y, 1f) + 1e-3f));
        int columns = Math.Max(1, (int)MathF.Floor((page.X + gap.X) / MathF.Max(row.X + gap.X, 1f) + 1e-3f));
        // A page that holds every row in fewer columns keeps them fewer, so rows do not spread thin across it.
        columns = Math.Min(columns, Math.Max(1, (count + rows - 1) / rows));
        int sheets = Math.Max(1, (count + rows * columns - 1) / (rows * columns));
        return new SettingGrid(rows, columns, sheets, row, gap);
    }

    /// <summary>The top-left corner of the <paramref name="index"/>th cell of a sheet, from the page's top-left.</summary>
    public Vector2 Cell(int index) => new(index / Rows * (Row.X + Gap.X), index % Rows * (Row.Y + Gap.Y));
}
