// Links between neighbouring standing spots of a baked grid, kept only where they hold both ways, and the regions they join.
using System.Runtime.CompilerServices;

namespace Hollowfield.Platform.Navigation;

internal static class NavLinks
{
    // Nodes are linked in chunks on whichever thread takes them: each pass reads only what the pass before it wrote.
    private const int LinkChunk = 4096;

    public static int[] LinkNodes(int width, int depth, int[] columnStart, float[] height, int[] nodeColumn, float maxStep, ParallelOptions rows)
    {
        int n = height.Length, chunks = (n + LinkChunk - 1) / LinkChunk;
        var links = new int[n * NavGrid.Directions];
        Array.Fill(links, -1);
        Parallel.For(0, chunks, rows, c => LinkStraight(c * LinkChunk, Math.Min(n, (c + 1) * LinkChunk), width, depth, columnStart, height, nodeColumn, maxStep, links));
        // Keep only links that hold both ways, so regions and paths agree whichever end they start from. Whether a
        // link holds is read from the other end's first link, so every one-way link is found before any is cut.
        var oneWay = new bool[n * 4];
        Parallel.For(0, chunks, rows, c => FindOneWay(c * LinkChunk, Math.Min(n, (c + 1) * LinkChunk), links, oneWay));
        for (int i = 0; i < oneWay.Length; i++)
            if (oneWay[i]) links[i / 4 * NavGrid.Directions + i % 4] = -1;
        Parallel.For(0, chunks, rows, c => LinkDiagonal(c * LinkChunk, Math.Min(n, (c + 1) * LinkChunk), links));
        return links;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LinkStraight(int from, int to, int width, int depth, int[] columnStart, float[] height, int[] nodeColumn, float maxStep, int[] links)
    {
        for (int a = from; a < to; a++)
        {
            int col = nodeColumn[a];
            int ix = col % width, iz = col / width;
            for (int d = 0; d < 4; d++)
            {
                int jx = ix + NavGrid.DirX[d], jz = iz + NavGrid.DirZ[d];
                if (jx < 0 || jz < 0 || jx >= width || jz >= depth) continue;
                int other = jz * width + jx;
                int best = -1;
                float bestDy = maxStep;
                for (int b = columnStart[other]; b < columnStart[other + 1]; b++)
                {
                    float dy = MathF.Abs(height[b] - height[a]);
                    if (dy <= bestDy) { bestDy = dy; best = b; }
                }
                links[a * NavGrid.Directions + d] = best;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FindOneWay(int from, int to, int[] links, bool[] oneWay)
    {
        for (int a = from; a < to; a++)
            for (int d = 0; d < 4; d++)
            {
                int b = links[a * NavGrid.Directions + d];
                oneWay[a * 4 + d] = b >= 0 && links[b * NavGrid.Directions + ((d + 2) & 3)] != a;
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LinkDiagonal(int from, int to, int[] links)
    {
        for (int a = from; a < to; a++)
            for (int d = 4; d < 8; d++)
            {
                int dirX = NavGrid.DirX[d] > 0 ? 0 : 2, dirZ = NavGrid.DirZ[d] > 0 ? 1 : 3;
                int nx = links[a * NavGrid.Directions + dirX], nz = links[a * NavGrid.Directions + dirZ];
                if (nx < 0 || nz < 0) continue;
                int b1 = links[nx * NavGrid.Directions + dirZ], b2 = links[nz * NavGrid.Directions + dirX];
                if (b1 >= 0 && b1 == b2) links[a * NavGrid.Directions + d] = b1;
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int[] Regions(int n, int[] links)
    {
        var region = new int[n];
        Array.Fill(region, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int s = 0; s < n; s++)
        {
            if (region[s] >= 0) continue;
            region[s] = next;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int a = stack.Pop();
                for (int d = 0; d < 4; d++)
                {
                    int b = links[a * NavGrid.Directions + d];
                    if (b >= 0 && region[b] < 0) { region[b] = next; stack.Push(b); }
                }
            }
            next++;
        }
        return region;
    }
}
