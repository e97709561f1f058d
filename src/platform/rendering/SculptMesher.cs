// Turns a sculpt's distance field into triangles: surface nets on a grid, smooth normals and occlusion baked into colour.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Rendering;

/// <summary>
/// A sculpt's triangles: positions about its <see cref="Sculpt.Centre"/> and normals in its own space, each vertex's colour already darkened where the
/// surface is hemmed in (armpits, under the jaw, between the legs), and 16-bit indices, counter-clockwise seen from
/// outside in a right-handed reading of the coordinates.
/// </summary>
public sealed class SculptMesh(Vector3[] positions, Vector3[] normals, Color[] colors, ushort[] indices, float cellSize)
{
    /// <summary>Vertex positions, metres.</summary>
    public Vector3[] Positions { get; } = positions;
    /// <summary>Unit normals, one per vertex.</summary>
    public Vector3[] Normals { get; } = normals;
    /// <summary>Colour times how much open sky the vertex sees.</summary>
    public Color[] Colors { get; } = colors;
    /// <summary>Three per triangle.</summary>
    public ushort[] Indices { get; } = indices;
    /// <summary>The grid's cell, metres.</summary>
    public float CellSize { get; } = cellSize;
    /// <summary>Triangles in the mesh.</summary>
    public int TriangleCount => Indices.Length / 3;
}

/// <summary>Meshes a <see cref="Sculpt"/>. Pure; any thread.</summary>
public static class SculptMesher
{
    // A grid past this many cells a side would be a mistake in the content (a model metres across at centimetre cells).
    internal const int MaxCells = 120;
    // Occlusion samples along the normal, metres: a crease of a few centimetres to the shade under a jaw.
    private static readonly float[] OcclusionSteps = [0.015f, 0.035f, 0.07f, 0.12f];
    private const float LeastLight = 0.35f;

    /// <summary>The sculpt's surface on a grid of <paramref name="cell"/> metres.</summary>
    public static SculptMesh Build(Sculpt sculpt, float cell)
    {
        var origin = sculpt.BoundsMin - new Vector3(cell);
        var span = sculpt.BoundsMax + new Vector3(cell) - origin;
        int nx = Points(span.X, cell), ny = Points(span.Y, cell), nz = Points(span.Z, cell);
        var field = new float[nx * ny * nz];
        for (int k = 0; k < nz; k++)
            for (int j = 0; j < ny; j++)
                for (int i = 0; i < nx; i++)
                    field[i + nx * (j + ny * k)] = sculpt.Distance(origin + new Vector3(i, j, k) * cell);

        int cx = nx - 1, cy = ny - 1;
        var vertexOf = new int[cx * cy * (nz - 1)];
        Array.Fill(vertexOf, -1);
        var positions = new List<Vector3>();
        Span<float> corner = stackalloc float[8];
        for (int k = 0; k < nz - 1; k++)
            for (int j = 0; j < cy; j++)
                for (int i = 0; i < cx; i++)
                {
                    int inside = 0;
                    for (int c = 0; c < 8; c++)
                    {
                        corner[c] = field[(i + (c & 1)) + nx * ((j + (c >> 1 & 1)) + ny * (k + (c >> 2 & 1)))];
                        if (corner[c] < 0) inside++;
                    }
                    if (inside is 0 or 8) continue;
                    vertexOf[i + cx * (j + cy * k)] = positions.Count;
                    positions.Add(origin + (new Vector3(i, j, k) + Crossing(corner)) * cell);
                }
        if (positions.Count > ushort.MaxValue) throw new ArgumentException($"a sculpt at {cell} m cells needs {positions.Count} vertices, more than one mesh holds");

        var indices = new List<ushort>();
        for (int k = 0; k < nz; k++)
            for (int j = 0; j < ny; j++)
                for (int i = 0; i < nx; i++)
                    for (int axis = 0; axis < 3; axis++)
                        Quad(field, vertexOf, positions, indices, (i, j, k), axis, (nx, ny, nz));

        var normals = new Vector3[positions.Count];
        var colors = new Color[positions.Count];
        for (int v = 0; v < positions.Count; v++)
        {
            var p = positions[v];
            var n = Gradient(sculpt, p, cell * 0.5f);
            // One step onto the true surface: the grid's average sits a little inside curves.
            p -= n * sculpt.Distance(p);
            positions[v] = p;
            (normals[v], colors[v]) = Shade(sculpt, p, cell);
        }
        // Built about the sculpt's centre, where its model places it.
        var centre = sculpt.Centre;
        for (int v = 0; v < positions.Count; v++) positions[v] -= centre;
        return new SculptMesh(positions.ToArray(), normals, colors, indices.ToArray(), cell);
    }

    private static int Points(float span, float cell)
    {
        int n = (int)MathF.Ceiling(span / cell) + 1;
        if (n > MaxCells) throw new ArgumentException($"a sculpt {span:0.##} m across is too large for {cell} m cells");
        return Math.Max(n, 2);
    }

    // The mean of the points where the cell's edges cross the surface, in cell units.
    private static Vector3 Crossing(ReadOnlySpan<float> corner)
    {
        var sum = Vector3.Zero;
        int count = 0;
        for (int a = 0; a < 8; a++)
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((a & bit) != 0) continue;
                int b = a | bit;
                if (corner[a] < 0 == corner[b] < 0) continue;
                float t = corner[a] / (corner[a] - corner[b]);
                var pa = new Vector3(a & 1, a >> 1 & 1, a >> 2 & 1);
                var pb = new Vector3(b & 1, b >> 1 & 1, b >> 2 & 1);
                sum += pa + (pb - pa) * t;
                count++;
            }
        return sum / count;
    }

    // A grid edge that crosses the surface joins the four cells around it; it faces the way the edge leaves the inside.
    private static void Quad(float[] field, int[] vertexOf, List<Vector3> positions, List<ushort> indices, (int I, int J, int K) at, int axis,
        (int X, int Y, int Z) n)
    {
        Span<int> p = [at.I, at.J, at.K];
        Span<int> size = [n.X, n.Y, n.Z];
        if (p[axis] + 1 >= size[axis]) return;
        int u = (axis + 1) % 3, w = (axis + 2) % 3;
        if (p[u] == 0 || p[w] == 0 || p[u] >= size[u] - 1 || p[w] >= size[w] - 1) return;
        float a = field[p[0] + n.X * (p[1] + n.Y * p[2])];
        p[axis]++;
        float b = field[p[0] + n.X * (p[1] + n.Y * p[2])];
        p[axis]--;
        if (a < 0 == b < 0) return;
        Span<int> quad = stackalloc int[4];
        (int du, int dw)[] around = [(-1, -1), (0, -1), (0, 0), (-1, 0)];
        for (int q = 0; q < 4; q++)
        {
            Span<int> c = [p[0], p[1], p[2]];
            c[u] += around[q].du;
            c[w] += around[q].dw;
            quad[q] = vertexOf[c[0] + (n.X - 1) * (c[1] + (n.Y - 1) * c[2])];
            if (quad[q] < 0) return;
        }
        if (b < 0) (quad[1], quad[3]) = (quad[3], quad[1]);
        // The shorter diagonal keeps a thin ridge from folding.
        bool across = Vector3.DistanceSquared(positions[quad[0]], positions[quad[2]]) <= Vector3.DistanceSquared(positions[quad[1]], positions[quad[3]]);
        if (across) Add(indices, quad[0], quad[1], quad[2], quad[0], quad[2], quad[3]);
        else Add(indices, quad[0], quad[1], quad[3], quad[1], quad[2], quad[3]);
    }

    private static void Add(List<ushort> indices, params ReadOnlySpan<int> v)
    {
        foreach (int i in v) indices.Add((ushort)i);
    }

    /// <summary>The normal at <paramref name="p"/> (sculpt space, on the surface) and its colour darkened by the folds
    /// around it, for a mesh of <paramref name="cell"/> metres.</summary>
    internal static (Vector3 Normal, Color Color) Shade(Sculpt sculpt, Vector3 p, float cell)
    {
        var n = Gradient(sculpt, p, cell * 0.5f);
        sculpt.Distance(p, out var color);
        float light = Openness(sculpt, p, n);
        return (n, new Color(color.R * light, color.G * light, color.B * light, color.A));
    }

    internal static Vector3 Gradient(Sculpt s, Vector3 p, float h)
    {
        var g = new Vector3(
            s.Distance(p + new Vector3(h, 0, 0)) - s.Distance(p - new Vector3(h, 0, 0)),
            s.Distance(p + new Vector3(0, h, 0)) - s.Distance(p - new Vector3(0, h, 0)),
            s.Distance(p + new Vector3(0, 0, h)) - s.Distance(p - new Vector3(0, 0, h)));
        float length = g.Length();
        return length > 1e-8f ? g / length : Vector3.UnitY;
    }

    // How much of the open air above the surface is really open: samples out along the normal that find the surface
    // nearer than they stand are in a fold, the near ones weighing most.
    private static float Openness(Sculpt s, Vector3 p, Vector3 n)
    {
        float shut = 0f, weight = 1f;
        foreach (float t in OcclusionSteps)
        {
            shut += weight * MathF.Max(0f, t - s.Distance(p + n * t)) / t;
            weight *= 0.6f;
        }
        return Math.Clamp(1f - shut * 0.55f, LeastLight, 1f);
    }
}
