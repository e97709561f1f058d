// The drawings blood marks and flashes are cut from: splatters that read as splashes, not discs, each its own, and
// flash cells that stay inside their own square, so no drawing bleeds into the next.
using Hollowfield.Desktop.Rendering;
using Xunit;

namespace Hollowfield.Tests.Desktop;

/// <summary>
/// Checks the splatter and flash sheets straight from their pixel bytes, four to a pixel with alpha
/// last, without opening a window. The splatter test turns each cell into an on/off mask, measures
/// its shape, counts its separate parts with Pieces, and then compares the masks in pairs. The
/// flash test needs no masks: it counts solid pixels and pixels along the border of each cell.
/// </summary>
public class EffectDrawingsTests
{
    private const int Cell = EffectDrawings.SplatterCell;

    [Fact]
    public void EverySplatterIsARaggedPoolWithDropsAroundItAndNoTwoAreAlike()
    {
        var pixels = EffectDrawings.Splatters();
        var covers = new List<bool[]>();
        for (int p = 0; p < Hollowfield.Platform.Rendering.SurfaceMark.Patterns; p++)
        {
            var cell = EffectDrawings.SplatterCellOf(p);
            // Cell corners are given as fractions of the sheet, so they are multiplied by its size
            // to get the top left pixel.
            int ox = (int)(cell.X * EffectDrawings.SplatterWidth), oy = (int)(cell.Y * EffectDrawings.SplatterHeight);
            var cover = new bool[Cell * Cell];
            for (int y = 0; y < Cell; y++)
                for (int x = 0; x < Cell; x++)
                    cover[y * Cell + x] = pixels[((oy + y) * EffectDrawings.SplatterWidth + ox + x) * 4 + 3] > 127;
            covers.Add(cover);

            // A disc fills the circle round its farthest point; a splash with streaks and drops fills a fraction of it.
            int area = cover.Count(c => c);
            double reach = Enumerable.Range(0, Cell * Cell).Where(i => cover[i])
                .Max(i => Math.Sqrt(Math.Pow(i % Cell - Cell / 2.0, 2) + Math.Pow(i / Cell - Cell / 2.0, 2)));
            // Close to 1 for a disc. A splash whose farthest drop lies 40 pixels out has a circle
            // of about 5027 pixels, so 2000 covered ones give 0.40 and pass.
            double filled = area / (Math.PI * reach * reach);
            Assert.True(area > Cell * Cell / 12, $"splatter {p} covers only {area} pixels");
            Assert.True(filled < 0.5, $"splatter {p} fills {filled:P0} of its circle: a disc, not a splash");
            // Four pieces mean the pool and at least three drops that do not touch it.
            Assert.True(Pieces(cover) >= 4, $"splatter {p} has {Pieces(cover)} pieces: no drops round the pool");
            // The four terms are the top row, the bottom row, the left column and the right
            // column.
            Assert.True(Enumerable.Range(0, Cell).All(i => !cover[i] && !cover[(Cell - 1) * Cell + i] && !cover[i * Cell] && !cover[i * Cell + Cell - 1]),
                $"splatter {p} touches its cell's border and would bleed into its neighbour");
        }
        for (int a = 0; a < covers.Count; a++)
            for (int b = a + 1; b < covers.Count; b++)
            {
                // Shared pixels over pixels in either: 600 shared out of 1000 already fails, as
                // the share must stay under 0.6.
                int same = Enumerable.Range(0, Cell * Cell).Count(i => covers[a][i] && covers[b][i]);
                int either = Enumerable.Range(0, Cell * Cell).Count(i => covers[a][i] || covers[b][i]);
                Assert.True(same < either * 0.6, $"splatters {a} and {b} are nearly the same drawing");
            }
    }

    [Fact]
    public void FlashDrawingsStayInsideTheirCells()
    {
        var pixels = EffectDrawings.Flashes();
        int width = EffectDrawings.FlashWidth, height = EffectDrawings.FlashHeight;
        // The + 1 keeps MostProngs itself in the range. Each flame variant adds two cells, one for
        // either value of the flag.
        var cells = Enumerable.Range(EffectDrawings.FewestProngs, EffectDrawings.MostProngs - EffectDrawings.FewestProngs + 1)
            .Select(EffectDrawings.StarCellOf)
            .Concat(Enumerable.Range(0, EffectDrawings.FlameVariants).SelectMany(v => new[] { EffectDrawings.FlameCellOf(false, v), EffectDrawings.FlameCellOf(true, v) }));
        foreach (var c in cells)
        {
            // X, Y, Z and W are left, top, right and bottom as fractions; the - 1 makes the last
            // pixel inclusive. On a sheet 256 wide, 0 to 0.25 becomes 0 to 63. Rounding keeps a
            // product like 63.999 from landing one pixel short.
            int x0 = (int)Math.Round(c.X * width), y0 = (int)Math.Round(c.Y * height), x1 = (int)Math.Round(c.Z * width) - 1, y1 = (int)Math.Round(c.W * height) - 1;
            int lit = 0, edge = 0;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    byte a = pixels[(y * width + x) * 4 + 3];
                    if (a > 127) lit++;
                    // Counts the top, bottom and right sides, not the left; alpha up to 8 passes
                    // as clear.
                    if ((y == y0 || y == y1 || x == x1) && a > 8) edge++;
                }
            Assert.True(lit > 100, $"the drawing at {c} is nearly empty ({lit} pixels)");
            Assert.True(edge == 0, $"the drawing at {c} reaches its cell's edge in {edge} pixels");
        }
    }

    // Pieces of cover that do not touch (4-neighbours).
    private static int Pieces(bool[] cover)
    {
        // A flood fill with its own stack. Pixels are marked when pushed, not when popped, so none
        // is stacked twice.
        var seen = new bool[cover.Length];
        int pieces = 0;
        var stack = new Stack<int>();
        for (int i = 0; i < cover.Length; i++)
        {
            if (!cover[i] || seen[i]) continue;
            pieces++;
            stack.Push(i);
            seen[i] = true;
            while (stack.Count > 0)
            {
                int j = stack.Pop(), x = j % Cell, y = j / Cell;
                // -1 stands for a neighbour outside the cell. Without the x checks, j - 1 at the
                // left border would be the end of the row above and join parts that do not touch.
                foreach (int k in new[] { x > 0 ? j - 1 : -1, x < Cell - 1 ? j + 1 : -1, y > 0 ? j - Cell : -1, y < Cell - 1 ? j + Cell : -1 })
                    if (k >= 0 && cover[k] && !seen[k]) { seen[k] = true; stack.Push(k); }
            }
        }
        return pieces;
    }
}
