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
    public void APageHoldsWhatFitsAndTheRestGoesOnFurtherSheets(int count, float rowWidth, float pageHeight, int rows, int columns, int sheets) =>
        Holds(SettingGrid.For(count, new Vector2(rowWidth, 44), new Vector2(40, 0), new Vector2(880, pageHeight)), count, rowWidth, 44, pageHeight,
            (rows, columns, sheets));

    // The key list's 13 buttons (420x42, 30 and 4 apart) stand in two columns of seven on its 880x360 page, as drawn.
    [Fact]
    public void TheKeyListStandsInTwoColumnsOfSeven()
    {
        var grid = SettingGrid.For(13, new Vector2(420, 42), new Vector2(30, 4), new Vector2(880, 360));
        Holds(grid, 13, 420, 42, 360, (7, 2, 1));
        Assert.Equal((new Vector2(0, 276), new Vector2(450, 0)), (grid.Cell(6), grid.Cell(7)));
    }

    private static void Holds(SettingGrid grid, int count, float rowWidth, float rowHeight, float pageHeight, (int, int, int) expected)
    {
        Assert.Equal(expected, (grid.Rows, grid.Columns, grid.Sheets));
        // Reading order: down the first column, then the next, each cell clear of the one before.
        for (int i = 1; i < Math.Min(count, grid.PerSheet); i++)
        {
            Vector2 a = grid.Cell(i - 1), b = grid.Cell(i);
            Assert.True(b.Y >= a.Y + rowHeight || b.X >= a.X + rowWidth, $"cell {i} at {b} overlaps or comes before cell {i - 1} at {a}");
            Assert.True(b.X + rowWidth <= 880 + 0.01f && b.Y + rowHeight <= Math.Max(pageHeight, rowHeight) + 0.01f, $"cell {i} at {b} leaves the page");
        }
    }
}
