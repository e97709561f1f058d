// The baked walkable area: a layered grid of standing spots, their links to neighbours and connected regions.
using System.Numerics;

namespace Hollowfield.Platform.Navigation;

/// <summary>
/// Walkable area as a grid of columns over X/Z; each column holds zero or more nodes (standing spots at
/// different heights, e.g. a floor and a platform above it). Nodes link to up to eight neighbours the
/// agent can step to; diagonals only where both straight routes are open, so paths never cut corners.
/// Immutable once baked. Main thread only.
/// </summary>
public sealed class NavGrid
{
    internal static readonly int[] DirX = { 1, 0, -1, 0, 1, -1, -1, 1 };
    internal static readonly int[] DirZ = { 0, 1, 0, -1, 1, 1, -1, -1 };
    internal const int Directions = 8;

    internal NavGrid(NavBakeSettings settings, float minX, float minZ, float cellSize, int width, int depth,
        int[] columnStart, float[] height, float[] slopeX, float[] slopeZ, int[] nodeColumn, int[] links, int[] region)
    {
        Settings = settings;
        MinX = minX;
        MinZ = minZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        ColumnStart = columnStart;
        Height = height;
        SlopeX = slopeX;
        SlopeZ = slopeZ;
        NodeColumn = nodeColumn;
        Links = links;
        Region = region;
    }

    /// <summary>An area with nothing walkable.</summary>
    public static NavGrid Empty(NavBakeSettings settings) =>
        new(settings, 0f, 0f, settings.CellSize, 0, 0, new int[1], Array.Empty<float>(), Array.Empty<float>(),
            Array.Empty<float>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>());

    /// <summary>The settings it was baked with.</summary>
    public NavBakeSettings Settings { get; }
    /// <summary>World X of the grid's first column edge.</summary>
    public float MinX { get; }
    /// <summary>World Z of the grid's first row edge.</summary>
    public float MinZ { get; }
    /// <summary>Edge length of a cell, metres.</summary>
    public float CellSize { get; }
    /// <summary>Columns along X.</summary>
    public int Width { get; }
    /// <summary>Rows along Z.</summary>
    public int Depth { get; }
    /// <summary>Walkable nodes (one per standing height of a cell).</summary>
    public int NodeCount => Height.Length;

    internal readonly int[] ColumnStart;
    internal readonly float[] Height;
    internal readonly float[] SlopeX;
    internal readonly float[] SlopeZ;
    internal readonly int[] NodeColumn;
    internal readonly int[] Links;
    internal readonly int[] Region;

    internal int ColumnOf(float x, float z)
    {
        if (Width == 0) return -1;
        float fx = (x - MinX) / CellSize, fz = (z - MinZ) / CellSize;
        if (!(fx >= 0f && fz >= 0f && fx < Width && fz < Depth)) return -1;
        return (int)fz * Width + (int)fx;
    }

    internal int Link(int node, int dir) => Links[node * Directions + dir];

    internal Vector2 CellCenter(int column) =>
        new(MinX + (column % Width + 0.5f) * CellSize, MinZ + (column / Width + 0.5f) * CellSize);

    /// <summary>Standing point of a node at its cell's centre.</summary>
    internal Vector3 NodePoint(int node)
    {
        var c = CellCenter(NodeColumn[node]);
        return new Vector3(c.X, Height[node], c.Y);
    }

    /// <summary>Height of a node's surface at (x, z), following its slope.</summary>
    internal float SurfaceY(int node, float x, float z)
    {
        var c = CellCenter(NodeColumn[node]);
        return Height[node] + SlopeX[node] * (x - c.X) + SlopeZ[node] * (z - c.Y);
    }

    /// <summary>The node of the column under <paramref name="p"/> whose surface lies within
    /// [p.y - <paramref name="above"/>, p.y + <paramref name="below"/>], nearest in height; -1 if none.</summary>
    internal int NodeAt(Vector3 p, float below, float above)
    {
        int col = ColumnOf(p.X, p.Z);
        if (col < 0) return -1;
        int best = -1;
        float bestDy = float.MaxValue;
        for (int n = ColumnStart[col], end = ColumnStart[col + 1]; n < end; n++)
        {
            float dy = p.Y - SurfaceY(n, p.X, p.Z);
            if (dy < -below || dy > above) continue;
            float ady = MathF.Abs(dy);
            if (ady < bestDy) { bestDy = ady; best = n; }
        }
        return best;
    }

    /// <summary>Nearest node to <paramref name="p"/> within <paramref name="horizontal"/> metres across and the
    /// vertical band [-below, +above] around its surface; <paramref name="onArea"/> is the closest point on it.</summary>
    internal int Nearest(Vector3 p, float horizontal, float below, float above, out Vector3 onArea)
    {
        onArea = p;
        if (Width == 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return -1;
        int direct = NodeAt(p, below, above);
        if (direct >= 0)
        {
            onArea = new Vector3(p.X, SurfaceY(direct, p.X, p.Z), p.Z);
            return direct;
        }
        int reach = (int)MathF.Ceiling(horizontal / CellSize);
        float fx = (p.X - MinX) / CellSize, fz = (p.Z - MinZ) / CellSize;
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        int x0 = Math.Max(0, cx - reach), x1 = Math.Min(Width - 1, cx + reach);
        int z0 = Math.Max(0, cz - reach), z1 = Math.Min(Depth - 1, cz + reach);
        int best = -1;
        float bestD = horizontal * horizontal;
        for (int iz = z0; iz <= z1; iz++)
        for (int ix = x0; ix <= x1; ix++)
        {
            int col = iz * Width + ix;
            int start = ColumnStart[col], end = ColumnStart[col + 1];
            if (start == end) continue;
            // Closest point of this cell's square to p, kept a hair inside so it maps back to this cell.
            float inset = CellSize * 1e-3f;
            float qx = Math.Clamp(p.X, MinX + ix * CellSize + inset, MinX + (ix + 1) * CellSize - inset);
            float qz = Math.Clamp(p.Z, MinZ + iz * CellSize + inset, MinZ + (iz + 1) * CellSize - inset);
            float d = (qx - p.X) * (qx - p.X) + (qz - p.Z) * (qz - p.Z);
            if (d > bestD) continue;
            for (int n = start; n < end; n++)
            {
                float dy = p.Y - SurfaceY(n, qx, qz);
                if (dy < -below || dy > above) continue;
                if (d < bestD || best < 0)
                {
                    bestD = d;
                    best = n;
                    onArea = new Vector3(qx, SurfaceY(n, qx, qz), qz);
                }
                break;
            }
        }
        return best;
    }

    /// <summary>Walks the straight line from <paramref name="from"/> (standing on <paramref name="fromNode"/>) to
    /// <paramref name="to"/> across linked cells. True when it gets there; <paramref name="endNode"/> is the node
    /// reached, so the line keeps to the layer it started on.</summary>
    internal bool Walk(int fromNode, Vector2 from, Vector2 to, out int endNode)
    {
        endNode = fromNode;
        float fx = (from.X - MinX) / CellSize, fz = (from.Y - MinZ) / CellSize;
        float tx = (to.X - MinX) / CellSize, tz = (to.Y - MinZ) / CellSize;
        int ix = (int)MathF.Floor(fx), iz = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(tx), ez = (int)MathF.Floor(tz);
        if (ex < 0 || ez < 0 || ex >= Width || ez >= Depth) return false;
        float dx = tx - fx, dz = tz - fz;
        int sx = dx > 0f ? 1 : dx < 0f ? -1 : 0, sz = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float stepX = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float stepZ = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float nextX = sx > 0 ? (ix + 1 - fx) * stepX : sx < 0 ? (fx - ix) * stepX : float.PositiveInfinity;
        float nextZ = sz > 0 ? (iz + 1 - fz) * stepZ : sz < 0 ? (fz - iz) * stepZ : float.PositiveInfinity;
        int dirX = sx > 0 ? 0 : 2, dirZ = sz > 0 ? 1 : 3;
        int dirDiag = sx > 0 ? (sz > 0 ? 4 : 7) : (sz > 0 ? 5 : 6);
        int node = fromNode;
        int guard = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        while ((ix != ex || iz != ez) && guard-- > 0)
        {
            if (MathF.Abs(nextX - nextZ) < 1e-6f)
            {
                // Exactly through a corner: the diagonal link exists only when both sides are open.
                node = Link(node, dirDiag);
                ix += sx; iz += sz;
                nextX += stepX; nextZ += stepZ;
            }
            else if (nextX < nextZ)
            {
                node = Link(node, dirX);
                ix += sx;
                nextX += stepX;
            }
            else
            {
                node = Link(node, dirZ);
                iz += sz;
                nextZ += stepZ;
            }
            if (node < 0) return false;
        }
        endNode = node;
        return ix == ex && iz == ez;
    }

    /// <summary>Moves <paramref name="node"/> into the cell under <paramref name="to"/> when that is its own or a linked neighbour; false otherwise.</summary>
    internal bool TryEnter(ref int node, Vector2 to)
    {
        int a = NodeColumn[node], b = ColumnOf(to.X, to.Y);
        if (b < 0) return false;
        if (a == b) return true;
        int dx = b % Width - a % Width, dz = b / Width - a / Width;
        int dir = (dx, dz) switch
        {
            (1, 0) => 0, (0, 1) => 1, (-1, 0) => 2, (0, -1) => 3,
            (1, 1) => 4, (-1, 1) => 5, (-1, -1) => 6, (1, -1) => 7,
            _ => -1,
        };
        if (dir < 0) return false;
        int next = Link(node, dir);
        if (next < 0) return false;
        node = next;
        return true;
    }
}
