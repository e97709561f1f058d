// How many rows a page of the settings screen holds, side by side and down, and how many sheets a table needs there.
using System.Numerics;
using Hollowfield.Game.Progress.Settings;
using Xunit;

namespace Hollowfield.Tests.Game.Progress.Settings;

public sealed class SettingGridTests
{
    [Theory]
    // The shipped rows (880x44) on the shipped page (880x360): eight fit, a ninth turns the sheet, a taller page takes it.
    [InlineData(8, 880, 360, 8, 1, 1)]
    [InlineData(9, 880, 360, 8, 1, 2)]
    [InlineData(9, 880, 399, 9, 1, 1)]
    // Rows half as wide stand in two columns only once one column is full.
    [InlineData(5, 420, 360, 8, 1, 1)]
    [InlineData(12, 420, 360, 8, 2, 1)]
    [InlineData(20, 420, 360, 8, 2, 2)]
    // A page lower than a row still shows one row a sheet.
    [InlineData(3, 880, 20, 1, 1, 3)]
    public void APageHoldsWhatFitsAndTheRestGoesOnFurtherSheets(int count, float rowWidth, float pageHeight, int rows, int columns, int sheets)
    {
        var grid = SettingGrid.For(count, new Vector2(rowWidth, 44), 40, new Vector2(880, pageHeight));
        Assert.Equal((rows, columns, sheets), (grid.Rows, grid.Columns, grid.Sheets));
        // Reading order: down the first column, then the next, each cell clear of the one before.
        for (int i = 1; i < Math.Min(count, grid.PerSheet); i++)
        {
            Vector2 a = grid.Cell(i - 1), b = grid.Cell(i);
            Assert.True(b.Y >= a.Y + 44 || b.X >= a.X + rowWidth, $"cell {i} at {b} overlaps or comes before cell {i - 1} at {a}");
            Assert.True(b.X + rowWidth <= 880 + 0.01f && b.Y + 44 <= Math.Max(pageHeight, 44) + 0.01f, $"cell {i} at {b} leaves the page");
        }
    }
}
