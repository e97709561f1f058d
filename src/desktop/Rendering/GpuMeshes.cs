// The procedural shapes and terrains uploaded to the GPU once and shared by every mesh component.
using Hollowfield.Platform.Rendering;
using Raylib_cs;

namespace Hollowfield.Desktop.Rendering;

/// <summary>Uploaded meshes by shape, and by terrain fields for terrains. Needs a window. Main thread only.</summary>
internal sealed class GpuMeshes : IDisposable
{
    /// <summary>
    /// Slots per shape, laid side by side: shape 2 at detail 1 is slot 2 * 3 + 1 = 7. A detail
    /// value of 3 or more would land in the next shape's slots. The arrays end where
    /// MeshShape.Terrain would begin, so asking Shape for Terrain itself runs out of range.
    /// </summary>
    private const int Details = 3;
    private readonly Mesh[] _shapes = new Mesh[(int)MeshShape.Terrain * Details];
    private readonly bool[] _loaded = new bool[(int)MeshShape.Terrain * Details];
    private readonly MeshData[] _shapeData = new MeshData[(int)MeshShape.Terrain * Details];
    /// <summary>
    /// Terrains with equal keys share one upload. A terrain whose key changes gets a new entry, and
    /// the old mesh stays on the GPU until Dispose.
    /// </summary>
    private readonly Dictionary<(float, int, float, float, float, int), (Mesh Mesh, MeshData Data)> _terrains = new();
    /// <summary>
    /// Keyed by instance, so a sculpt changed in place after its first use keeps its old mesh here.
    /// </summary>
    private readonly Dictionary<SculptMesh, (Mesh Mesh, MeshData Data)> _sculpts = new(ReferenceEqualityComparer.Instance);

    /// <summary>The shape's mesh at <paramref name="detail"/>.</summary>
    public Mesh Shape(MeshShape shape, ShapeDetail detail = ShapeDetail.Fine)
    {
        int i = (int)shape * Details + (int)detail;
        if (!_loaded[i])
        {
            _shapeData[i] = ShapeMeshes.Build(shape, detail);
            _shapes[i] = Upload(_shapeData[i]);
            // Set last, so a build or upload that throws leaves the slot empty and the next call
            // tries again.
            _loaded[i] = true;
        }
        return _shapes[i];
    }

    /// <summary>The vertices of <see cref="Shape"/>'s mesh, kept for merging.</summary>
    public MeshData ShapeData(MeshShape shape, ShapeDetail detail = ShapeDetail.Fine)
    {
        // Called for its side effect: it fills the slot's vertex data if this shape was not
        // uploaded yet.
        Shape(shape, detail);
        return _shapeData[(int)shape * Details + (int)detail];
    }

    public Mesh Terrain(TerrainShape t) => TerrainEntry(t).Mesh;

    public MeshData TerrainData(TerrainShape t) => TerrainEntry(t).Data;

    private (Mesh Mesh, MeshData Data) TerrainEntry(TerrainShape t)
    {
        if (!_terrains.TryGetValue(t.Key, out var entry))
        {
            var data = ShapeMeshes.Terrain(t);
            entry = (Upload(data), data);
            _terrains[t.Key] = entry;
        }
        return entry;
    }

    /// <summary>A sculpt's mesh, uploaded with its colours the first time it is drawn and shared after.</summary>
    public Mesh Sculpt(SculptMesh sculpt) => SculptEntry(sculpt).Mesh;

    public MeshData SculptData(SculptMesh sculpt) => SculptEntry(sculpt).Data;

    private (Mesh Mesh, MeshData Data) SculptEntry(SculptMesh sculpt)
    {
        if (!_sculpts.TryGetValue(sculpt, out var entry))
        {
            var data = ShapeMeshes.Sculpted(sculpt);
            entry = (Upload(data, sculpt.Colors), data);
            _sculpts[sculpt] = entry;
        }
        return entry;
    }

    /// <summary>
    /// Normals and texture coordinates are read by position index, and colours go to the vertex of
    /// the same index, so each list must follow the order of Positions. Indices are 16-bit, which
    /// limits one mesh to 65,536 vertices.
    /// </summary>
    private static unsafe Mesh Upload(MeshData data, Platform.Core.Color[]? colors = null)
    {
        var mesh = new Mesh(data.Positions.Count, data.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        if (colors != null)
        {
            mesh.AllocColors();
            var rgba = mesh.ColorsAs<Color>();
            for (int i = 0; i < colors.Length; i++) rgba[i] = SceneRenderer.ToRl(colors[i]);
        }
        var pos = mesh.VerticesAs<System.Numerics.Vector3>();
        var nor = mesh.NormalsAs<System.Numerics.Vector3>();
        var uv = mesh.TexCoordsAs<System.Numerics.Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.Positions.Count; i++)
        {
            pos[i] = data.Positions[i];
            nor[i] = data.Normals[i];
            uv[i] = data.Uvs[i];
        }
        for (int i = 0; i < data.Indices.Count; i++) idx[i] = data.Indices[i];
        // Fills in the GPU buffer ids through the ref, so the struct may be copied into a cache
        // only after this. False asks for static buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < _shapes.Length; i++)
            if (_loaded[i]) Raylib.UnloadMesh(_shapes[i]);
        foreach (var (m, _) in _terrains.Values) Raylib.UnloadMesh(m);
        _terrains.Clear();
        foreach (var (m, _) in _sculpts.Values) Raylib.UnloadMesh(m);
        _sculpts.Clear();
        // With the flags and dictionaries cleared, a second Dispose unloads nothing twice, and a
        // later request uploads afresh.
        Array.Clear(_loaded);
    }
}
