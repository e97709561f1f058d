// The procedural shapes and terrains uploaded to the GPU once and shared by every mesh component.
using Hollowfield.Platform.Rendering;
using Raylib_cs;

namespace Hollowfield.Desktop.Rendering;

/// <summary>Uploaded meshes by shape, and by terrain fields for terrains. Needs a window. Main thread only.</summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly Mesh[] _shapes = new Mesh[(int)MeshShape.Terrain * 2];
    private readonly bool[] _loaded = new bool[(int)MeshShape.Terrain * 2];
    private readonly Dictionary<(float, int, float, float, float, int), Mesh> _terrains = new();

    /// <summary>The shape's mesh; <paramref name="far"/> picks the coarse one for distant objects.</summary>
    public Mesh Shape(MeshShape shape, bool far = false)
    {
        int i = (int)shape * 2 + (far ? 1 : 0);
        if (!_loaded[i])
        {
            _shapes[i] = Upload(ShapeMeshes.Build(shape, far));
            _loaded[i] = true;
        }
        return _shapes[i];
    }

    public Mesh Terrain(TerrainShape t)
    {
        if (!_terrains.TryGetValue(t.Key, out var mesh))
        {
            mesh = Upload(ShapeMeshes.Terrain(t));
            _terrains[t.Key] = mesh;
        }
        return mesh;
    }

    private static unsafe Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Count, data.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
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
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < _shapes.Length; i++)
            if (_loaded[i]) Raylib.UnloadMesh(_shapes[i]);
        foreach (var m in _terrains.Values) Raylib.UnloadMesh(m);
        _terrains.Clear();
        Array.Clear(_loaded);
    }
}
