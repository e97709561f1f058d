// Bakes the walkable grid: tops of solids with head room and slope an agent accepts, clear of obstacles by its radius.
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hollowfield.Platform.Navigation;

/// <summary>
/// Turns static solids into a <see cref="NavGrid"/>. For each column the vertical line through its centre
/// is cut by every solid; the top of each solid stretch is a standing spot when the space above it is at
/// least the agent's height, its slope is within the limit, and a column of spheres of the agent's radius
/// from step height to head height touches nothing. Neighbouring spots link when the rise is a step.
/// </summary>
public static class NavGridBaker
{
    // Box tests are widened by this (metres) so rounding never drops a solid the exact test would count.
    private const float Slack = 1e-3f;

    private struct Span
    {
        public float Bottom, Top;
        public Vector3 Normal;
        public int Shape;
    }

    /// <summary>Bakes the walkable grid over <paramref name="input"/>'s shapes; <paramref name="notice"/> hears about a grid cut down to fit.</summary>
    public static NavGrid Bake(NavBakeInput input, NavBakeSettings settings, Action<string>? notice = null) =>
        Bake(input, settings, notice, maxThreads: -1);

    /// <summary>As <see cref="Bake(NavBakeInput, NavBakeSettings, Action{string}?)"/> on at most <paramref name="maxThreads"/>
    /// threads (-1: as many as the machine offers); the grid is the same for any count.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static NavGrid Bake(NavBakeInput input, NavBakeSettings settings, Action<string>? notice, int maxThreads)
    {
        settings = settings.Clone();
        var shapes = input.Shapes;
        if (shapes.Count == 0) return NavGrid.Empty(settings);

        var (min, max) = Extent(input);
        float cs = MathF.Max(0.01f, settings.CellSize);
        long columns = Columns(min, max, cs);
        if (columns > settings.MaxColumns)
        {
            cs *= MathF.Sqrt((float)columns / settings.MaxColumns) * 1.01f;
            notice?.Invoke($"navigation: area {max.X - min.X:0}x{max.Y - min.Y:0} m baked with {cs:0.###} m cells to stay within {settings.MaxColumns} columns");
            columns = Columns(min, max, cs);
        }
        if (columns <= 0) return NavGrid.Empty(settings);
        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        int depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cs));

        var bins = new ShapeBins(shapes, min, max, settings.AgentRadius);
        // Boxes around each solid, so a column or a clearance test skips the solids it cannot reach.
        var bounds = new (Vector3 Min, Vector3 Max)[shapes.Count];
        for (int i = 0; i < bounds.Length; i++) bounds[i] = shapes[i].Bounds();
        var rows = new ParallelOptions { MaxDegreeOfParallelism = maxThreads };

        // First every column's solid stretches, so standing spots can look at their neighbours'. Rows are cut
        // apart and joined in order, so the grid is the same however many cores share the work.
        var job = new Rows(shapes, bounds, bins, settings, min, cs, width, depth);
        var rowSpans = new Span[depth][];
        var spanCount = new int[width * depth];
        Parallel.For(0, depth, rows, () => (Column: new List<Span>(16), Row: new List<Span>(width)), (iz, _, scratch) =>
        {
            rowSpans[iz] = job.Cut(iz, scratch.Column, scratch.Row, spanCount);
            return scratch;
        }, static _ => { });
        job.SpanStart = Starts(spanCount);
        job.All = Join(rowSpans, job.SpanStart[^1]);

        var rowNodes = new Node[depth][];
        var nodeCount = new int[width * depth];
        Parallel.For(0, depth, rows, () => new List<Node>(width), (iz, _, row) =>
        {
            rowNodes[iz] = job.Stand(iz, row, nodeCount);
            return row;
        }, static _ => { });
        var columnStart = Starts(nodeCount);
        var nodes = Join(rowNodes, columnStart[^1]);

        var heights = new float[nodes.Length];
        var slopeX = new float[nodes.Length];
        var slopeZ = new float[nodes.Length];
        var cols = new int[nodes.Length];
        for (int i = 0; i < nodes.Length; i++) (heights[i], slopeX[i], slopeZ[i], cols[i]) = nodes[i];
        var links = NavLinks.LinkNodes(width, depth, columnStart, heights, cols, settings.MaxStep, rows);
        var region = NavLinks.Regions(heights.Length, links);
        return new NavGrid(settings, min.X, min.Y, cs, width, depth, columnStart, heights, slopeX, slopeZ, cols, links, region);
    }

    private readonly record struct Node(float Height, float SlopeX, float SlopeZ, int Column);

    // One row of columns at a time, on whichever thread takes it; everything here is read-only while rows run.
    private sealed class Rows(List<NavShape> shapes, (Vector3 Min, Vector3 Max)[] bounds, ShapeBins bins, NavBakeSettings settings,
        Vector2 min, float cs, int width, int depth)
    {
        private readonly float _minNormalY = MathF.Cos(Math.Clamp(settings.MaxSlope, 0f, 90f) * MathF.PI / 180f) - 1e-5f;
        private readonly int _reach = (int)MathF.Floor(settings.AgentRadius / cs);
        public int[] SpanStart = [];
        public Span[] All = [];

        /// <summary>The solid stretches of row <paramref name="iz"/>, column by column; counts go to <paramref name="spanCount"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Span[] Cut(int iz, List<Span> spans, List<Span> row, int[] spanCount)
        {
            row.Clear();
            for (int ix = 0; ix < width; ix++)
            {
                float x = min.X + (ix + 0.5f) * cs, z = min.Y + (iz + 0.5f) * cs;
                var candidates = bins.At(x, z);
                if (candidates.Count == 0) continue;
                CutColumn(shapes, bounds, candidates, x, z, spans);
                row.AddRange(spans);
                spanCount[iz * width + ix] = spans.Count;
            }
            return row.ToArray();
        }

        /// <summary>The standing spots of row <paramref name="iz"/>, column by column; counts go to <paramref name="nodeCount"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Node[] Stand(int iz, List<Node> row, int[] nodeCount)
        {
            row.Clear();
            for (int ix = 0; ix < width; ix++)
            {
                int col = iz * width + ix;
                float x = min.X + (ix + 0.5f) * cs, z = min.Y + (iz + 0.5f) * cs;
                int before = row.Count;
                for (int i = SpanStart[col]; i < SpanStart[col + 1]; i++)
                {
                    var s = All[i];
                    float room = i + 1 < SpanStart[col + 1] ? All[i + 1].Bottom - s.Top : float.PositiveInfinity;
                    if (room < settings.AgentHeight || s.Normal.Y < _minNormalY) continue;
                    if (NeighbourBlocks(All, SpanStart, width, depth, ix, iz, _reach, s, settings)) continue;
                    if (!HasClearance(shapes, bounds, bins, new Vector3(x, s.Top, z), s.Shape, settings)) continue;
                    row.Add(new Node(s.Top, -s.Normal.X / s.Normal.Y, -s.Normal.Z / s.Normal.Y, col));
                }
                nodeCount[col] = row.Count - before;
            }
            return row.ToArray();
        }
    }

    // Where each column's entries begin once the columns are laid end to end; the last entry is the total.
    private static int[] Starts(int[] counts)
    {
        var starts = new int[counts.Length + 1];
        for (int i = 0; i < counts.Length; i++) starts[i + 1] = starts[i] + counts[i];
        return starts;
    }

    private static T[] Join<T>(T[][] rows, int total)
    {
        var joined = new T[total];
        int at = 0;
        foreach (var row in rows)
        {
            row.CopyTo(joined, at);
            at += row.Length;
        }
        return joined;
    }

    private static long Columns(Vector2 min, Vector2 max, float cs)
    {
        if (!(max.X > min.X && max.Y > min.Y)) return 0;
        return (long)MathF.Ceiling((max.X - min.X) / cs) * (long)MathF.Ceiling((max.Y - min.Y) / cs);
    }

    private static (Vector2 Min, Vector2 Max) Extent(NavBakeInput input)
    {
        if (input.Area is { } area) return (Vector2.Min(area.Min, area.Max), Vector2.Max(area.Min, area.Max));
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var s in input.Shapes)
        {
            var (bmin, bmax) = s.Bounds();
            min = Vector2.Min(min, new Vector2(bmin.X, bmin.Z));
            max = Vector2.Max(max, new Vector2(bmax.X, bmax.Z));
        }
        return (min, max);
    }

    /// <summary>Solid stretches of the column, merged where solids touch or overlap, bottom first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CutColumn(List<NavShape> shapes, (Vector3 Min, Vector3 Max)[] bounds, List<int> candidates, float x, float z, List<Span> spans)
    {
        spans.Clear();
        foreach (int i in candidates)
        {
            var (lo, hi) = bounds[i];
            if (x < lo.X - Slack || x > hi.X + Slack || z < lo.Z - Slack || z > hi.Z + Slack) continue;
            var shape = shapes[i];
            if (NavGeometry.VerticalSpan(shape, x, z, out float b, out float t, out var n))
                spans.Add(new Span { Bottom = b, Top = t, Normal = n, Shape = i });
        }
        spans.Sort(static (a, b) => a.Bottom.CompareTo(b.Bottom));
        int w = 0;
        for (int r = 0; r < spans.Count; r++)
        {
            var s = spans[r];
            if (w > 0 && s.Bottom <= spans[w - 1].Top + 1e-4f)
            {
                var cur = spans[w - 1];
                if (s.Top > cur.Top) { cur.Top = s.Top; cur.Normal = s.Normal; cur.Shape = s.Shape; }
                spans[w - 1] = cur;
            }
            else spans[w++] = s;
        }
        spans.RemoveRange(w, spans.Count - w);
    }

    /// <summary>True when a column within the agent's radius holds solid between step height and head height.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool NeighbourBlocks(Span[] all, int[] spanStart, int width, int depth, int ix, int iz, int reach, Span own, NavBakeSettings st)
    {
        float lo = own.Top + st.MaxStep, hi = own.Top + st.AgentHeight;
        int r2 = reach * reach;
        for (int dz = -reach; dz <= reach; dz++)
        for (int dx = -reach; dx <= reach; dx++)
        {
            if ((dx == 0 && dz == 0) || dx * dx + dz * dz > r2) continue;
            int jx = ix + dx, jz = iz + dz;
            if (jx < 0 || jz < 0 || jx >= width || jz >= depth) continue;
            int col = jz * width + jx;
            for (int i = spanStart[col]; i < spanStart[col + 1]; i++)
            {
                var s = all[i];
                // The surface's own solid lies below its top even where it tilts up beside the spot.
                if (s.Shape == own.Shape) continue;
                if (s.Bottom < hi && s.Top > lo) return true;
            }
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool HasClearance(List<NavShape> shapes, (Vector3 Min, Vector3 Max)[] bounds, ShapeBins bins, Vector3 foot, int support, NavBakeSettings st)
    {
        float r = st.AgentRadius;
        if (r <= 0f) return true;
        float lo = st.MaxStep + r, hi = st.AgentHeight - r;
        if (hi < lo) lo = hi = (lo + hi) * 0.5f;
        int count = 1 + (int)MathF.Ceiling((hi - lo) / r);
        var candidates = bins.At(foot.X, foot.Z);
        // The spheres fill this box; a solid whose own box misses it touches none of them.
        var reachMin = new Vector3(foot.X - r, foot.Y + lo - r, foot.Z - r) - new Vector3(Slack);
        var reachMax = new Vector3(foot.X + r, foot.Y + hi + r, foot.Z + r) + new Vector3(Slack);
        foreach (int i in candidates)
        {
            // A convex support lies below its own top, so only its tilt could reach the spheres.
            if (i == support) continue;
            var (bmin, bmax) = bounds[i];
            if (bmax.X < reachMin.X || bmin.X > reachMax.X || bmax.Y < reachMin.Y || bmin.Y > reachMax.Y
                || bmax.Z < reachMin.Z || bmin.Z > reachMax.Z) continue;
            for (int k = 0; k < count; k++)
            {
                float y = count == 1 ? lo : lo + (hi - lo) * k / (count - 1);
                if (NavGeometry.SphereOverlaps(shapes[i], new Vector3(foot.X, foot.Y + y, foot.Z), r)) return false;
            }
        }
        return true;
    }
}
