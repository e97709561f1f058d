// Many surfaces of one material baked into world-space vertex buffers, drawn in one call per 65,536 vertices.
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hollowfield.Desktop.Rendering;

/// <summary>
/// Unit shapes placed by their world matrices and concatenated. Each vertex keeps the pattern coordinates and
/// normal it had in its own shape, so the merged variant of <see cref="LitShader"/> paints it exactly as the
/// instanced draw did. Build with <see cref="Append"/>, then <see cref="Upload"/>; needs a window; main thread only.
/// </summary>
internal sealed unsafe class MergedMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int MaxVertices = ushort.MaxValue + 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector3 Position, Normal, PatternPosition, PatternNormal;
    }

    private readonly List<Vertex> _vertices = new();
    private readonly List<ushort> _indices = new();
    private readonly List<(int FirstVertex, int FirstIndex)> _starts = new() { (0, 0) };
    private readonly List<(uint Vao, uint Vbo, uint Ebo, int Indices)> _chunks = new();

    public int VertexCount => _vertices.Count;
    public int TriangleCount { get; private set; }

    /// <summary>Adds <paramref name="shape"/> placed by <paramref name="world"/> (row-vector convention).</summary>
    public void Append(MeshData shape, in Matrix4x4 world)
    {
        int n = shape.Positions.Count;
        if (n > MaxVertices) throw new ArgumentException("a shape has more vertices than one draw can index");
        if (_vertices.Count - _starts[^1].FirstVertex + n > MaxVertices) _starts.Add((_vertices.Count, _indices.Count));
        int base0 = _vertices.Count - _starts[^1].FirstVertex;
        // The same sums the instanced vertex stage does: patterns in the part's own metres, normals by inverse scale.
        var scale2 = new Vector3(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared());
        var scale = new Vector3(MathF.Sqrt(scale2.X), MathF.Sqrt(scale2.Y), MathF.Sqrt(scale2.Z));
        for (int i = 0; i < n; i++)
        {
            var p = shape.Positions[i];
            var nl = shape.Normals[i];
            _vertices.Add(new Vertex
            {
                Position = Vector3.Transform(p, world),
                Normal = Vector3.Normalize(Vector3.TransformNormal(nl / scale2, world)),
                PatternPosition = p * scale,
                PatternNormal = nl,
            });
        }
        foreach (var index in shape.Indices) _indices.Add((ushort)(index + base0));
        TriangleCount += shape.Indices.Count / 3;
    }

    /// <summary>Sends the vertices to the GPU in the merged shader's layout and lets go of the CPU copy.</summary>
    public void Upload(LitShader merged)
    {
        var vertices = CollectionsMarshal.AsSpan(_vertices);
        var indices = CollectionsMarshal.AsSpan(_indices);
        for (int c = 0; c < _starts.Count; c++)
        {
            var (v0, i0) = _starts[c];
            int v1 = c + 1 < _starts.Count ? _starts[c + 1].FirstVertex : vertices.Length;
            int i1 = c + 1 < _starts.Count ? _starts[c + 1].FirstIndex : indices.Length;
            if (i1 == i0) continue;
            uint vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            uint vbo, ebo;
            fixed (Vertex* pv = vertices[v0..v1])
                vbo = Rlgl.LoadVertexBuffer(pv, (v1 - v0) * sizeof(Vertex), false);
            int stride = sizeof(Vertex);
            Attribute(merged.PositionLocation, stride, 0);
            Attribute(merged.NormalLocation, stride, 12);
            Attribute(merged.PatternPositionLocation, stride, 24);
            Attribute(merged.PatternNormalLocation, stride, 36);
            fixed (ushort* pi = indices[i0..i1])
                ebo = Rlgl.LoadVertexBufferElement(pi, (i1 - i0) * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
            _chunks.Add((vao, vbo, ebo, i1 - i0));
        }
        _vertices.Clear();
        _vertices.TrimExcess();
        _indices.Clear();
        _indices.TrimExcess();
    }

    private static void Attribute(int location, int stride, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, 3, GlFloat, false, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>Draws every chunk; the merged shader must be enabled with its uniforms set. Returns the draw calls made.</summary>
    public int Draw()
    {
        foreach (var (vao, _, _, count) in _chunks)
        {
            Rlgl.EnableVertexArray(vao);
            Rlgl.DrawVertexArrayElements(0, count, null);
        }
        Rlgl.DisableVertexArray();
        return _chunks.Count;
    }

    public void Dispose()
    {
        foreach (var (vao, vbo, ebo, _) in _chunks)
        {
            Rlgl.UnloadVertexArray(vao);
            Rlgl.UnloadVertexBuffer(vbo);
            Rlgl.UnloadVertexBuffer(ebo);
        }
        _chunks.Clear();
    }
}
