// Draws what the simulation left in the world: each camera's view of the meshes, lit, fogged and batched.
using System.Numerics;
using System.Runtime.InteropServices;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Effects;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Settings;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Color = Hollowfield.Platform.Core.Color;

namespace Hollowfield.Desktop.Rendering;

/// <summary>
/// The 3D part of a frame. Cameras draw in rising depth; per camera the opaque meshes go in batches of equal
/// shape and material, then see-through ones far to near, then (main camera only) the held item in its own
/// depth slice. Needs a window; main thread only.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    // Below this many opaque draws a pass is not worth splitting: each flush costs the rasteriser a pass over its tiles.
    private const int MinDrawsToSplit = 16;
    // A round shape whose bounding radius is under this many pixels takes a coarser mesh.
    private const float CoarseBelowPixels = 40f;
    private readonly LitShader _plain = new();
    private readonly LitShader _plainMerged = new(merged: true);
    // High's shadowed variants, built the first time a frame draws High.
    private LitShader? _shadowed, _shadowedMerged;
    // The pair this pass draws with: shadowed for the main camera's world on High, plain otherwise.
    private LitShader _shader, _mergedShader;
    private readonly ShadowMap _shadowMap = new();
    private bool _high, _shadowPass, _sunFound;
    private Vector3 _forward;
    private readonly StaticGeometry _static = new();
    private readonly List<(float Nearest, StaticGeometry.Batch Batch)> _statics = new();
    private readonly Comparison<(float Nearest, StaticGeometry.Batch Batch)> _staticByNearest = static (a, b) => a.Nearest.CompareTo(b.Nearest);
    private bool _mergedReady;
    private HeldPart _heldPart;
    private float[] _distances = new float[256];
    private Camera? _skyCam;
    private Rectangle _skyRect;
    private readonly GpuMeshes _meshes = new();
    private readonly ParticlePainter _particles = new();
    private readonly ShadowBlobs _blobs = new();
    private readonly InstanceDrawer _drawer = new();
    private readonly List<Matrix4x4> _instances = new(1024);
    private readonly List<(BatchKey Key, int First, int Count)> _draws = new();
    private Matrix4x4 _viewProjection, _view, _projection;
    private Rectangle _viewport;
    private int _screenHeight;
    private int _pass;
    private readonly FrameLighting _lighting = new();
    private readonly Comparison<BatchKey> _byNearest;
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<BatchKey> _used = new();
    private readonly Dictionary<TerrainKey, TerrainShape> _terrains = new();
    private readonly List<(float Distance, BatchKey Key, Matrix4x4 Gl)> _transparent = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _held = new();
    private readonly List<MeshRenderer> _scratch = new();
    private readonly List<(float Distance, Light Light)> _points = new();
    private long _frame;
    private Frustum _frustum;
    private Vector3 _eye;
    private float _pixelAngle;
    private EffectsSystem? _effects;
    private IPhysics? _physics;
    private Matrix4x4 _savedProjection, _savedModelView;

    /// <summary>Draw calls, instances, vertices and triangles submitted last frame, for the overlay and benchmarks.</summary>
    public int DrawCalls { get; private set; }
    public int Instances { get; private set; }
    public long Vertices { get; private set; }
    public long Triangles { get; private set; }

    /// <summary>When set, the next frames record every surface they draw into it (benchmarks only).</summary>
    public FrameCapture? Capture { get; set; }

    public SceneRenderer()
    {
        _byNearest = (a, b) => _batches[a].Nearest.CompareTo(_batches[b].Nearest);
        (_shader, _mergedShader) = (_plain, _plainMerged);
    }

    /// <summary>True when the last frame drew High (the Graphics setting, Auto settled by this GL).</summary>
    public bool DrewHigh => _high;

    /// <summary>Draws every camera of <paramref name="world"/> into a picture of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Draw(World world, int width, int height)
    {
        _frame++;
        _pass = 0;
        DrawCalls = 0;
        Instances = 0;
        Vertices = 0;
        Triangles = 0;
        _effects = world.Service<EffectsSystem>();
        _physics = world.Service<IPhysics>();
        _high = GraphicsChoice.High(world.Service<PlayerSettings>());
        var scene = RenderScene.Of(world);
        _static.Check();
        _cameras.Clear();
        _cameras.AddRange(scene.Cameras);
        if (_cameras.Count == 0)
        {
            Raylib.ClearBackground(new RlColor(12, 12, 14, 255));
            return;
        }
        // Stable by depth: equal depths keep activation order.
        for (int i = 1; i < _cameras.Count; i++)
            for (int j = i; j > 0 && _cameras[j - 1].depth > _cameras[j].depth; j--)
                (_cameras[j - 1], _cameras[j]) = (_cameras[j], _cameras[j - 1]);
        MarkHeld(scene);
        var main = scene.MainCamera;
        int slice = 0;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (i > 0 && cam.clear == CameraClear.DepthOnly) slice++;
            bool held = cam == main && _held.Count > 0;
            // Only the first camera finds the depth buffer clear, so only it can paint its sky behind the world.
            DrawCamera(cam, scene, width, height, slice, held ? slice + 1 : -1, skyLast: i == 0);
            if (held) DrawHeld(cam, scene, width, height, ++slice, HeldPart.Transparent);
        }
    }

    private void MarkHeld(RenderScene scene)
    {
        _held.Clear();
        var foregrounds = scene.Foregrounds;
        for (int f = 0; f < foregrounds.Count; f++)
        {
            var fg = foregrounds[f];
            _scratch.Clear();
            fg.Owner.GetAllInChildren(_scratch);
            foreach (var m in _scratch)
            {
                if (m.ForegroundStamp == _frame) continue;
                m.ForegroundStamp = _frame;
                _held.Add(m);
            }
        }
    }

    // The held item's solid parts are drawn before the world: it covers the world, and the depth test then
    // skips shading what lies behind it. Its see-through parts must wait for what they show.
    private enum HeldPart { All, Solid, Transparent }

    private void DrawCamera(Camera cam, RenderScene scene, int width, int height, int slice, int heldSlice, bool skyLast)
    {
        var rect = Viewport(cam, width, height);
        if (rect.Width < 1 || rect.Height < 1) return;
        var pos = cam.Transform.Position;
        var rot = cam.Transform.Rotation;
        if (!skyLast) ClearView(cam, rect, rot);
        var (lo, hi) = Slice(slice);
        var view = ViewMath.View(pos, rot);
        var proj = ViewMath.Projection(cam.fieldOfView, rect.Width / rect.Height, MathF.Max(cam.nearClip, 0.001f),
            MathF.Max(cam.farClip, cam.nearClip + 0.01f), lo, hi);
        GatherLighting(cam, scene, pos);
        if (heldSlice >= 0) DrawHeld(cam, scene, width, height, heldSlice, HeldPart.Solid);
        _skyCam = skyLast ? cam : null;
        _shadowPass = _high && _sunFound && cam == scene.MainCamera && _shadowMap.Ready;
        UseShaders(_shadowPass);
        _forward = cam.Transform.Forward;
        Begin3D(view, proj, rect, height);
        _shader.SetFrame(_lighting);
        _frustum = new Frustum(view * proj);
        _eye = pos;
        _pixelAngle = 2f * MathF.Tan(cam.fieldOfView * MathF.PI / 360f) / MathF.Max(rect.Height, 1f);
        var meshes = scene.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (m.ForegroundStamp == _frame || m.MergedBatch != 0 || !cam.Sees(m.Owner.Layer) || !InView(m)) continue;
            Collect(m, pos);
        }
        CollectStatic(cam, pos);
        Flush();
        _shadowPass = false;
        UseShaders(false);
        if (_skyCam != null) SkyBehind();
        var viewer = cam.Owner;
        while (viewer.Parent != null) viewer = viewer.Parent;
        _blobs.Draw(scene, _physics, cam, _particles.Dot, _frame, viewer);
        if (_effects != null) _particles.Draw(_effects.Live, cam, HeldRoot(scene, cam), heldOnly: false);
        End3D(width, height);
    }

    // The held item's effects (its muzzle flash) are drawn with it, in its own view, or they would float off its muzzle.
    private SceneObject? HeldRoot(RenderScene scene, Camera cam) =>
        cam == scene.MainCamera && _held.Count > 0 && scene.Foregrounds.Count > 0 ? scene.Foregrounds[0].Owner : null;

    private void DrawHeld(Camera cam, RenderScene scene, int width, int height, int slice, HeldPart part)
    {
        var rect = Viewport(cam, width, height);
        var fg = scene.Foregrounds[0];
        float fov = fg.fieldOfView > 0 ? fg.fieldOfView : cam.fieldOfView;
        var pos = cam.Transform.Position;
        var (lo, hi) = Slice(slice);
        var view = ViewMath.View(pos, cam.Transform.Rotation);
        var proj = ViewMath.Projection(fov, rect.Width / rect.Height, MathF.Max(fg.nearClip, 0.001f), 50f, lo, hi);
        Begin3D(view, proj, rect, height);
        _shader.SetFrame(_lighting);
        _heldPart = part;
        foreach (var m in _held) Collect(m, pos);
        _heldPart = HeldPart.All;
        Flush();
        // Its effects blend over what lies behind, so they come with the see-through parts, after the world.
        if (_effects != null && part != HeldPart.Solid) _particles.Draw(_effects.Live, cam, fg.Owner, heldOnly: true);
        End3D(width, height);
    }

    // Each later pass draws into a thinner slice at the near end, so it lands in front of what is drawn.
    private static (float Lo, float Hi) Slice(int slice) =>
        slice == 0 ? (-1f, 1f) : (-1f, -1f + 0.02f / (1 << Math.Min(slice - 1, 12)));

    private static Rectangle Viewport(Camera cam, int width, int height)
    {
        var v = cam.viewport;
        float x = Math.Clamp(v.X, 0, 1) * width, y = Math.Clamp(v.Y, 0, 1) * height;
        float w = Math.Clamp(v.Z, 0, 1) * width, h = Math.Clamp(v.W, 0, 1) * height;
        return new Rectangle(x, y, MathF.Min(w, width - x), MathF.Min(h, height - y));
    }

    private void ClearView(Camera cam, Rectangle rect, Quaternion rot)
    {
        int x = (int)rect.X, y = (int)rect.Y, w = (int)rect.Width, h = (int)rect.Height;
        switch (cam.clear)
        {
            case CameraClear.SolidColor:
                Raylib.DrawRectangle(x, y, w, h, ToRl(cam.background));
                break;
            case CameraClear.Sky:
                DrawSky(cam, x, y, w, h, rot);
                break;
        }
        Rlgl.DrawRenderBatchActive();
    }

    // The sky painted after the solid world, at the far end of the depth range, so only pixels nothing covers
    // are filled: the same rectangles in the viewport's own coordinates, with identity matrices.
    private void SkyBehind()
    {
        if (_skyCam is not { } cam || cam.clear is not (CameraClear.Sky or CameraClear.SolidColor)) { _skyCam = null; return; }
        _skyCam = null;
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _skyRect = _viewport;
        if (cam.clear == CameraClear.SolidColor)
            SkyQuad(_viewport.X, _viewport.Y, _viewport.Width, _viewport.Height, ToRl(cam.background), ToRl(cam.background));
        else DrawSky(cam, (int)_viewport.X, (int)_viewport.Y, (int)_viewport.Width, (int)_viewport.Height, cam.Transform.Rotation, this);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private void SkyQuad(float x, float y, float w, float h, RlColor top, RlColor bottom)
    {
        const float Far = 0.999999f;
        var r = _skyRect;
        float x0 = (x - r.X) / r.Width * 2f - 1f, x1 = (x + w - r.X) / r.Width * 2f - 1f;
        float y0 = 1f - (y - r.Y) / r.Height * 2f, y1 = 1f - (y + h - r.Y) / r.Height * 2f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(x0, y0, Far);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(x0, y1, Far);
        Rlgl.Vertex3f(x1, y1, Far);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(x1, y0, Far);
        Rlgl.End();
    }

    // The gradient follows the camera's pitch: the horizon colour sits on the horizon line, the zenith colour above.
    private static void DrawSky(Camera cam, int x, int y, int w, int h, Quaternion rot, SceneRenderer? behind = null)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        float pitchUp = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float halfFov = cam.fieldOfView * MathF.PI / 360f;
        float horizon = y + h * 0.5f * (1f + MathF.Tan(pitchUp) / MathF.Tan(halfFov));
        float topElevation = pitchUp + halfFov;
        RlColor SkyAt(float elevation) =>
            ToRl(Color.Lerp(cam.background, cam.skyTop, Math.Clamp(elevation / (50f * MathF.PI / 180f), 0f, 1f)));
        var top = SkyAt(topElevation);
        int horizonY = (int)Math.Clamp(horizon, y, y + h);
        if (horizonY > y)
        {
            var bottom = horizon > y + h ? SkyAt(pitchUp - halfFov) : ToRl(cam.background);
            if (behind != null) behind.SkyQuad(x, y, w, horizonY - y, top, bottom);
            else Raylib.DrawRectangleGradientV(x, y, w, horizonY - y, top, bottom);
        }
        if (horizonY >= y + h) return;
        if (behind != null) behind.SkyQuad(x, horizonY, w, y + h - horizonY, ToRl(cam.background), ToRl(cam.background));
        else Raylib.DrawRectangle(x, horizonY, w, y + h - horizonY, ToRl(cam.background));
    }

    private void GatherLighting(Camera cam, RenderScene scene, Vector3 eye)
    {
        var l = _lighting;
        l.CameraPosition = eye;
        bool sun = false, ambient = false, lantern = false;
        _points.Clear();
        l.EyeLightColor = Vector3.Zero;
        var lights = scene.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            var c = new Vector3(light.color.R, light.color.G, light.color.B) * light.intensity;
            switch (light.kind)
            {
                case LightKind.Directional when !sun:
                    sun = true;
                    l.SunDirection = -light.Transform.Forward;
                    l.SunColor = c;
                    break;
                case LightKind.Ambient when !ambient:
                    ambient = true;
                    l.SkyColor = c;
                    l.GroundColor = new Vector3(light.groundColor.R, light.groundColor.G, light.groundColor.B) * light.intensity;
                    l.RimColor = c * light.rim;
                    break;
                case LightKind.Point when light.whileEmitting && !Emitting(light):
                    break;
                case LightKind.Point when light.intensity > 0 && light.range > 0 && !lantern && !light.whileEmitting && CarriedBy(cam, light):
                    lantern = true;
                    l.EyeLightPosition = light.Transform.Position;
                    l.EyeLightColor = c;
                    l.EyeLightRange = light.range;
                    break;
                case LightKind.Point when light.intensity > 0 && light.range > 0:
                    _points.Add((Vector3.DistanceSquared(light.Transform.Position, eye), light));
                    break;
            }
        }
        _sunFound = sun;
        if (!sun)
        {
            l.SunDirection = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.3f));
            l.SunColor = new Vector3(0.85f, 0.8f, 0.72f);
        }
        if (!ambient)
        {
            l.SkyColor = new Vector3(cam.skyTop.R, cam.skyTop.G, cam.skyTop.B) * 0.5f + new Vector3(0.15f);
            l.GroundColor = new Vector3(0.22f, 0.2f, 0.18f);
            l.RimColor = Vector3.Zero;
        }
        _points.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        l.PointCount = Math.Min(_points.Count, LitShader.MaxPointLights);
        for (int i = 0; i < l.PointCount; i++)
        {
            var p = _points[i].Light;
            l.PointPositions[i] = p.Transform.Position;
            l.PointColors[i] = new Vector3(p.color.R, p.color.G, p.color.B) * p.intensity;
            l.PointRanges[i] = p.range;
        }
        l.FogColor = new Vector3(cam.fogColor.R, cam.fogColor.G, cam.fogColor.B);
        l.FogRange = cam.fog ? new Vector2(cam.fogStart, MathF.Max(cam.fogEnd, cam.fogStart + 0.01f)) : new Vector2(1e6f, 2e6f);
    }

    private static bool Emitting(Light light) => light.Owner.Get<ParticleEffect>() is { } e && e.Particles.Length > 0;

    private static bool CarriedBy(Camera cam, Light light)
    {
        for (var o = light.Owner.Parent; o != null; o = o.Parent)
            if (o == cam.Owner) return true;
        return false;
    }

    private void Flush()
    {
        // Nearest batches first and the ground last, so hidden pixels fail the depth test before shading.
        _used.Sort(_byNearest);
        _instances.Clear();
        _draws.Clear();
        foreach (var key in _used)
        {
            var batch = _batches[key];
            NearFirst(batch.Items);
            _draws.Add((key, _instances.Count, batch.Items.Count));
            _instances.AddRange(batch.Items);
            batch.Items.Clear();
        }
        _used.Clear();
        int opaque = _draws.Count;
        _transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (_, key, gl) in _transparent)
        {
            _draws.Add((key, _instances.Count, 1));
            _instances.Add(gl);
        }
        _transparent.Clear();
        if (_draws.Count == 0 && _statics.Count == 0) return;
        _statics.Sort(_staticByNearest);
        Capture?.Record(this, opaque);
        _drawer.Upload(_pass++, CollectionsMarshal.AsSpan(_instances));
        if (_shadowPass) DrawShadowMap(opaque);
        Rlgl.EnableShader(_shader.Shader.Id);
        Rlgl.SetUniformMatrix(_shader.MvpLocation, Matrix4x4.Transpose(_viewProjection));
        _mergedReady = false;
        // Merged scenery takes its place in the near-to-far order among the instanced batches.
        int s = 0;
        for (int i = 0; i < _draws.Count; i++)
        {
            var (key, first, count) = _draws[i];
            if (i < opaque)
                for (float d = _batches[key].Nearest; s < _statics.Count && _statics[s].Nearest <= d; s++) DrawStatic(_statics[s].Batch);
            if (i == opaque)
            {
                for (; s < _statics.Count; s++) DrawStatic(_statics[s].Batch);
                SkyBehind();
                Rlgl.EnableShader(_shader.Shader.Id);
                Rlgl.DisableDepthMask();
            }
            DrawBatch(key, first, count);
            // The nearer half goes to the rasteriser while the farther half is still being submitted.
            if (i == opaque / 2 && opaque >= MinDrawsToSplit) GlQueue.Flush();
        }
        for (; s < _statics.Count; s++) DrawStatic(_statics[s].Batch);
        _statics.Clear();
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();
        if (_shadowPass) UnbindShadowMap();
    }

    private void UseShaders(bool shadowed)
    {
        if (shadowed)
        {
            _shadowed ??= new LitShader(shadows: true);
            _shadowedMerged ??= new LitShader(merged: true, shadows: true);
            (_shader, _mergedShader) = (_shadowed, _shadowedMerged);
        }
        else (_shader, _mergedShader) = (_plain, _plainMerged);
    }

    // The opaque draws of this pass and every solid merged batch (what stands out of view casts into it too), seen
    // from the sun, before the pass itself is drawn.
    private void DrawShadowMap(int opaque)
    {
        _shadowMap.Begin(_eye, _forward, _lighting.SunDirection);
        _shadowMap.Use(merged: false);
        for (int i = 0; i < opaque; i++)
        {
            var (key, first, count) = _draws[i];
            var mesh = key.Shape == MeshShape.Terrain ? _meshes.Terrain(_terrains[key.Terrain]) : _meshes.Shape(key.Shape, key.Detail);
            _drawer.Draw(mesh, _shadowMap.InstanceLocation, first, count);
            DrawCalls++;
            Triangles += (long)mesh.TriangleCount * count;
        }
        _shadowMap.Use(merged: true);
        foreach (var b in _static.Batches)
        {
            if (!b.Live || b.Flat) continue;
            DrawCalls += b.Mesh.Draw();
            Triangles += b.Mesh.TriangleCount;
        }
        ShadowMap.End(_viewport, _screenHeight);
        _shader.SetShadows(_shadowMap.LightViewProjection, _shadowMap.Texture, ShadowMap.Size);
        _mergedShader.SetShadows(_shadowMap.LightViewProjection, _shadowMap.Texture, ShadowMap.Size);
    }

    // The map is drawn into again next frame: it must not stay bound for reading meanwhile.
    private static void UnbindShadowMap()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    // Within a batch too, near copies first: a crowd's front rank hides the ranks behind before they are shaded.
    private void NearFirst(List<Matrix4x4> items)
    {
        if (items.Count < 2) return;
        if (_distances.Length < items.Count) _distances = new float[Math.Max(items.Count, _distances.Length * 2)];
        var keys = _distances.AsSpan(0, items.Count);
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++) keys[i] = Vector3.DistanceSquared(span[i].Translation, _eye);
        keys.Sort(span);
    }

    // Setting a material makes that shader current, so instanced and merged draws can alternate freely.
    private void DrawStatic(StaticGeometry.Batch b)
    {
        if (!_mergedReady)
        {
            _mergedShader.SetFrame(_lighting);
            _mergedReady = true;
        }
        _mergedShader.SetMaterial(b.Material);
        Rlgl.SetUniformMatrix(_mergedShader.MvpLocation, Matrix4x4.Transpose(_viewProjection));
        DrawCalls += b.Mesh.Draw();
        Instances += b.Members.Count;
        Vertices += b.Mesh.VertexCount;
        Triangles += b.Mesh.TriangleCount;
    }

    /// <summary>Merged scenery batches still drawn as one (tests).</summary>
    internal int MergedBatches => _static.Batches.Count(b => b.Live);

    /// <summary>Draws everything part by part again, as before a scene load merged it (tests).</summary>
    internal void ForgetMerged() => _static.Clear();

    /// <summary>Builds what a newly loaded scene needs before its first frame: every shape at both distances, its
    /// terrains, and its scenery merged by material, so none of it is built while the level plays.</summary>
    public void Prepare(World world)
    {
        var scene = RenderScene.Of(world);
        foreach (MeshShape shape in Enum.GetValues<MeshShape>())
        {
            if (shape == MeshShape.Terrain) continue;
            foreach (var detail in Enum.GetValues<ShapeDetail>()) _meshes.Shape(shape, detail);
        }
        var meshes = scene.Meshes;
        for (int i = 0; i < meshes.Count; i++)
            if (meshes[i].shape == MeshShape.Terrain && meshes[i].model == null) _meshes.Terrain(meshes[i].terrain);
        _static.Build(scene, _meshes, _plainMerged);
    }

    private void DrawBatch(BatchKey key, int first, int count)
    {
        var mesh = key.Shape == MeshShape.Terrain ? _meshes.Terrain(_terrains[key.Terrain]) : _meshes.Shape(key.Shape, key.Detail);
        _shader.SetMaterial(key.Material);
        _drawer.Draw(mesh, _shader.InstanceLocation, first, count);
        DrawCalls++;
        Instances += count;
        Vertices += (long)mesh.VertexCount * count;
        Triangles += (long)mesh.TriangleCount * count;
    }

    /// <summary>Copies the pass about to be drawn into <paramref name="pass"/>.</summary>
    internal void CopyPass(CapturedPass pass, int opaque)
    {
        pass.View = _view;
        pass.Projection = _projection;
        pass.Viewport = _viewport;
        pass.ScreenHeight = _screenHeight;
        _lighting.CopyTo(pass.Lighting);
        foreach (var (_, batch) in _statics) pass.Surfaces.AddRange(batch.Surfaces);
        for (int i = 0; i < _draws.Count; i++)
        {
            var (key, first, count) = _draws[i];
            var data = key.Shape == MeshShape.Terrain ? _meshes.TerrainData(_terrains[key.Terrain]) : _meshes.ShapeData(key.Shape, key.Detail);
            for (int k = first; k < first + count; k++) pass.Surfaces.Add(new(data, key.Material, _instances[k], i >= opaque));
        }
    }

    private void Begin3D(Matrix4x4 view, Matrix4x4 proj, Rectangle rect, int height)
    {
        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport((int)rect.X, height - (int)(rect.Y + rect.Height), (int)rect.Width, (int)rect.Height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        _viewProjection = view * proj;
        (_view, _projection, _viewport, _screenHeight) = (view, proj, rect, height);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private void End3D(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableDepthTest();
    }

    public static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        _static.Dispose();
        _shadowMap.Dispose();
        _shadowed?.Dispose();
        _shadowedMerged?.Dispose();
        _plainMerged.Dispose();
        _meshes.Dispose();
        _drawer.Dispose();
        _particles.Dispose();
        _plain.Dispose();
    }

    private sealed class Batch
    {
        public readonly List<Matrix4x4> Items = new();
        public float Nearest;
    }

    private readonly record struct TerrainKey((float, int, float, float, float, int) Fields);

    private readonly record struct BatchKey(MeshShape Shape, TerrainKey Terrain, Platform.Rendering.Material Material, ShapeDetail Detail = ShapeDetail.Fine);
}
