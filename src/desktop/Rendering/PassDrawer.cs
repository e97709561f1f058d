// Draws a pass's batches: near to far, merged scenery in its place among them, the sky behind the solid world,
// then see-through draws far to near; counts what it submitted.
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hollowfield.Desktop.Rendering;

/// <summary>One camera set-up of a pass: its matrices, its viewport and the height of the picture it is in.</summary>
internal readonly record struct PassView(Matrix4x4 View, Matrix4x4 Projection, Rectangle Viewport, int ScreenHeight)
{
    public Matrix4x4 ViewProjection => View * Projection;
}

/// <summary>What a pass the sun shadows needs: the map, the merged scenery (all of it casts, seen or not) and the camera's forward.</summary>
internal sealed class ShadowCasting(ShadowMap map, StaticGeometry scenery)
{
    public ShadowMap Map => map;
    public StaticGeometry Scenery => scenery;
    public Vector3 Forward { get; set; }
}

/// <summary>Turns the draws in a <see cref="PassBatches"/> into instanced and merged draw calls. Needs a window; main thread only.</summary>
internal sealed class PassDrawer
{
    // Below this many opaque draws a pass is not worth splitting: each flush costs the rasteriser a pass over its tiles.
    private const int MinDrawsToSplit = 16;
    private readonly PassBatches _pass;
    private LitShaders _shaders;
    private readonly GpuMeshes _meshes;
    private readonly InstanceDrawer _drawer;
    private readonly SkyPainter _sky;
    private readonly List<Matrix4x4> _instances = new(1024);
    private readonly List<(BatchKey Key, int First, int Count)> _draws = new();
    private readonly Comparison<BatchKey> _byNearest;
    private readonly Comparison<(float Nearest, StaticGeometry.Batch Batch)> _staticByNearest = static (a, b) => a.Nearest.CompareTo(b.Nearest);
    private float[] _distances = new float[256];
    private int _passIndex;
    private bool _mergedReady, _bodyReady;
    // Software GL compiles a shader for its draw state the first time it draws with it: a body shader that first
    // draws when a night's first zombie steps out stalls that frame, so each set draws a body of no size in its first pass.
    private readonly HashSet<LitShaders> _warmed = new();
    private readonly FrameLighting _lighting;
    private PassView _view;
    private Matrix4x4 _viewProjection;

    public PassDrawer(PassBatches pass, FrameLighting lighting, LitShaders shaders, GpuMeshes meshes, InstanceDrawer drawer, SkyPainter sky)
    {
        _pass = pass;
        _lighting = lighting;
        _shaders = shaders;
        _meshes = meshes;
        _drawer = drawer;
        _sky = sky;
        // Bodies first, as one run: software GL revalidates its state at each change of shader, and a crowd's bodies among
        // the street's other batches changed it some forty times a frame. A crowd stands in front of most of the scenery,
        // so drawing it first also spares the scenery's hidden pixels. Each run goes nearest first.
        _byNearest = (a, b) => a.Sculpt == null != (b.Sculpt == null) ? (a.Sculpt == null ? 1 : -1)
            : _pass.Batches[a].Nearest.CompareTo(_pass.Batches[b].Nearest);
    }

    /// <summary>Draw calls, instances, vertices and triangles submitted since <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }
    public int Instances { get; private set; }
    public long Vertices { get; private set; }
    public long Triangles { get; private set; }

    /// <summary>When set, the next <see cref="Flush"/> first draws its solid draws into the shadow map, for shaders that read it.</summary>
    public ShadowCasting? Shadows { get; set; }

    /// <summary>The shaders the next passes draw with (the shadowed set for a pass with <see cref="Shadows"/>).</summary>
    public void UseShaders(LitShaders shaders) => _shaders = shaders;

    public void BeginFrame()
    {
        _passIndex = 0;
        DrawCalls = 0;
        Instances = 0;
        Vertices = 0;
        Triangles = 0;
    }

    /// <summary>Draws and empties what the pass collected, in the view set up last, recording it into <paramref name="capture"/> if set.</summary>
    public void Flush(PassView view, FrameCapture? capture)
    {
        _view = view;
        _viewProjection = view.ViewProjection;
        var batches = _pass.Batches;
        var statics = _pass.Statics;
        // Nearest batches first and the ground last, so hidden pixels fail the depth test before shading.
        _pass.Used.Sort(_byNearest);
        _instances.Clear();
        _draws.Clear();
        foreach (var key in _pass.Used)
        {
            var batch = batches[key];
            NearFirst(batch.Items);
            _draws.Add((key, _instances.Count, batch.Items.Count));
            _instances.AddRange(batch.Items);
            batch.Items.Clear();
        }
        _pass.Used.Clear();
        if (_pass.AnyBody is { } body && _warmed.Add(_shaders))
        {
            _draws.Add((body, _instances.Count, 1));
            _instances.Add(Matrix4x4.CreateScale(1e-4f) * Matrix4x4.CreateTranslation(_pass.Eye));
        }
        int opaque = _draws.Count;
        _pass.Transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (_, key, gl) in _pass.Transparent)
        {
            _draws.Add((key, _instances.Count, 1));
            _instances.Add(gl);
        }
        _pass.Transparent.Clear();
        if (_draws.Count == 0 && statics.Count == 0) return;
        statics.Sort(_staticByNearest);
        capture?.Record(this, opaque);
        _drawer.Upload(_passIndex++, CollectionsMarshal.AsSpan(_instances));
        if (Shadows != null) DrawShadowMap(Shadows, opaque);
        Rlgl.EnableShader(_shaders.Instanced.Shader.Id);
        Rlgl.SetUniformMatrix(_shaders.Instanced.MvpLocation, Matrix4x4.Transpose(_viewProjection));
        (_mergedReady, _bodyReady) = (false, false);
        // Merged scenery takes its place in the near-to-far order among the instanced batches.
        int s = 0;
        for (int i = 0; i < _draws.Count; i++)
        {
            var (key, first, count) = _draws[i];
            if (i < opaque && key.Sculpt == null)
                for (float d = batches[key].Nearest; s < statics.Count && statics[s].Nearest <= d; s++) DrawStatic(statics[s].Batch);
            if (i == opaque)
            {
                for (; s < statics.Count; s++) DrawStatic(statics[s].Batch);
                _sky.PaintBehind();
                Rlgl.EnableShader(_shaders.Instanced.Shader.Id);
                Rlgl.DisableDepthMask();
            }
            DrawBatch(key, first, count);
            // The nearer half goes to the rasteriser while the farther half is still being submitted.
            if (i == opaque / 2 && opaque >= MinDrawsToSplit) GlQueue.Flush();
        }
        for (; s < statics.Count; s++) DrawStatic(statics[s].Batch);
        statics.Clear();
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();
        if (Shadows != null) UnbindShadowMap();
    }

    // The pass's opaque draws and every solid merged batch (what stands out of view casts into it too), seen from
    // the sun, before the pass itself is drawn.
    private void DrawShadowMap(ShadowCasting shadows, int opaque)
    {
        var map = shadows.Map;
        map.Begin(_pass.Eye, shadows.Forward, _lighting.SunDirection);
        map.Use(merged: false);
        for (int i = 0; i < opaque; i++)
        {
            var (key, first, count) = _draws[i];
            var mesh = MeshOf(key);
            _drawer.Draw(mesh, map.InstanceLocation, first, count);
            DrawCalls++;
            Triangles += (long)mesh.TriangleCount * count;
        }
        map.Use(merged: true);
        foreach (var b in shadows.Scenery.Batches)
        {
            if (!b.Live || b.Flat) continue;
            DrawCalls += b.Mesh.Draw();
            Triangles += b.Mesh.TriangleCount;
        }
        ShadowMap.End(_view.Viewport, _view.ScreenHeight);
        _shaders.Instanced.SetShadows(map.LightViewProjection, map.Texture, ShadowMap.Size);
        _shaders.Merged.SetShadows(map.LightViewProjection, map.Texture, ShadowMap.Size);
        _shaders.Body.SetShadows(map.LightViewProjection, map.Texture, ShadowMap.Size);
    }

    // The map is drawn into again next frame: it must not stay bound for reading meanwhile.
    private static void UnbindShadowMap()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Copies the pass about to be drawn into <paramref name="pass"/>.</summary>
    internal void CopyPass(CapturedPass pass, int opaque)
    {
        pass.View = _view.View;
        pass.Projection = _view.Projection;
        pass.Viewport = _view.Viewport;
        pass.ScreenHeight = _view.ScreenHeight;
        _lighting.CopyTo(pass.Lighting);
        foreach (var (_, batch) in _pass.Statics) pass.Surfaces.AddRange(batch.Surfaces);
        for (int i = 0; i < _draws.Count; i++)
        {
            var (key, first, count) = _draws[i];
            var data = key.Sculpt != null ? _meshes.SculptData(key.Sculpt)
                : key.Shape == Platform.Rendering.MeshShape.Terrain ? _meshes.TerrainData(_pass.Terrains[key.Terrain]) : _meshes.ShapeData(key.Shape, key.Detail);
            for (int k = first; k < first + count; k++) pass.Surfaces.Add(new(data, key.Material, _instances[k], i >= opaque));
        }
    }

    // Within a batch too, near copies first: a crowd's front rank hides the ranks behind before they are shaded.
    private void NearFirst(List<Matrix4x4> items)
    {
        if (items.Count < 2) return;
        if (_distances.Length < items.Count) _distances = new float[Math.Max(items.Count, _distances.Length * 2)];
        var keys = _distances.AsSpan(0, items.Count);
        var span = CollectionsMarshal.AsSpan(items);
        var eye = _pass.Eye;
        for (int i = 0; i < span.Length; i++) keys[i] = Vector3.DistanceSquared(span[i].Translation, eye);
        keys.Sort(span);
    }

    // Setting a material makes that shader current, so instanced and merged draws can alternate freely.
    private void DrawStatic(StaticGeometry.Batch b)
    {
        var merged = _shaders.Merged;
        if (!_mergedReady)
        {
            merged.SetFrame(_lighting);
            _mergedReady = true;
        }
        merged.SetMaterial(b.Material);
        Rlgl.SetUniformMatrix(merged.MvpLocation, Matrix4x4.Transpose(_viewProjection));
        DrawCalls += b.Mesh.Draw();
        Instances += b.Members.Count;
        Vertices += b.Mesh.VertexCount;
        Triangles += b.Mesh.TriangleCount;
    }

    private Mesh MeshOf(BatchKey key) => key.Sculpt != null ? _meshes.Sculpt(key.Sculpt)
        : key.Shape == Platform.Rendering.MeshShape.Terrain ? _meshes.Terrain(_pass.Terrains[key.Terrain]) : _meshes.Shape(key.Shape, key.Detail);

    private void DrawBatch(BatchKey key, int first, int count)
    {
        var mesh = MeshOf(key);
        var shader = key.Sculpt != null ? _shaders.Body : _shaders.Instanced;
        shader.SetMaterial(key.Material);
        if (key.Sculpt != null && !_bodyReady)
        {
            shader.SetFrame(_lighting);
            Rlgl.SetUniformMatrix(shader.MvpLocation, Matrix4x4.Transpose(_viewProjection));
            _bodyReady = true;
        }
        _drawer.Draw(mesh, shader.InstanceLocation, first, count);
        DrawCalls++;
        Instances += count;
        Vertices += (long)mesh.VertexCount * count;
        Triangles += (long)mesh.TriangleCount * count;
    }
}
