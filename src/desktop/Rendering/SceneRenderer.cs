// Draws what the simulation left in the world: each camera's view of the meshes, lit, fogged and batched.
using System.Numerics;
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
/// shape and material (<see cref="PassBatches"/>, drawn by <see cref="PassDrawer"/>), then see-through ones far
/// to near, then (main camera only) the held item in its own depth slice. Needs a window; main thread only.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly LitShaders _plain = new(shadows: false);
    private readonly MeshMarks _marks = new();
    private readonly StaticGeometry _static;
    // High's shadowed variants, built the first time a frame draws High.
    private LitShaders? _shadowed;
    private readonly ShadowMap _shadowMap = new();
    private readonly ShadowCasting _casting;
    private bool _high;
    private readonly SculptUploads _sculpts = new();
    private readonly GpuMeshes _meshes = new();
    private readonly ParticlePainter _particles = new();
    private readonly EffectPainter _painter = new();
    private readonly ShadowBlobs _blobs = new();
    private readonly InstanceDrawer _drawer = new();
    private readonly FrameLighting _lighting = new();
    private readonly SceneLights _lights = new();
    private readonly SkyPainter _sky = new();
    private readonly PassBatches _pass = new();
    private readonly PassDrawer _passDrawer;
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _held = new();
    private readonly List<MeshRenderer> _scratch = new();
    private PassView _view;
    private long _frame;
    private EffectsSystem? _effects;
    private IPhysics? _physics;
    private Matrix4x4 _savedProjection, _savedModelView;

    public SceneRenderer()
    {
        _static = new StaticGeometry(_marks);
        _passDrawer = new PassDrawer(_pass, _lighting, _plain, _meshes, _drawer, _sky);
        _casting = new ShadowCasting(_shadowMap, _static);
    }

    /// <summary>True when the last frame drew High (the Graphics setting, Auto settled by this GL).</summary>
    public bool DrewHigh => _high;

    /// <summary>Draw calls, instances, vertices and triangles submitted last frame, for the overlay and benchmarks.</summary>
    public int DrawCalls => _passDrawer.DrawCalls;
    public int Instances => _passDrawer.Instances;
    public long Vertices => _passDrawer.Vertices;
    public long Triangles => _passDrawer.Triangles;

    /// <summary>When set, the next frames record every surface they draw into it (benchmarks only).</summary>
    public FrameCapture? Capture { get; set; }

    /// <summary>Draws every camera of <paramref name="world"/> into a picture of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Draw(World world, int width, int height)
    {
        _frame++;
        _sculpts.UploadIfMeshed(_meshes, _pass);
        _passDrawer.BeginFrame();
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

    /// <summary>Builds what a newly loaded scene needs before its first frame: every shape at both distances, its
    /// terrains, and its scenery merged by material, so none of it is built while the level plays.</summary>
    public void Prepare(World world)
    {
        var scene = RenderScene.Of(world);
        _sculpts.Prepare(world, _meshes, _pass);
        foreach (MeshShape shape in Enum.GetValues<MeshShape>())
        {
            if (shape is MeshShape.Terrain or MeshShape.Sculpt) continue;
            foreach (var detail in Enum.GetValues<ShapeDetail>()) _meshes.Shape(shape, detail);
        }
        var meshes = scene.Meshes;
        for (int i = 0; i < meshes.Count; i++)
            if (meshes[i].shape == MeshShape.Terrain && meshes[i].model == null) _meshes.Terrain(meshes[i].terrain);
        _marks.ForgetDestroyed();
        _static.Build(scene, _meshes, _plain.Merged);
        // On High the shadow shaders and map are built behind the loading screen, not in the level's first frame.
        if (GraphicsChoice.High(world.Service<PlayerSettings>()) && _shadowMap.Ready) _shadowed ??= new LitShaders(shadows: true);
    }

    /// <summary>Merged scenery batches still drawn as one (tests).</summary>
    internal int MergedBatches => _static.Batches.Count(b => b.Live);

    /// <summary>Draws everything part by part again, as before a scene load merged it (tests).</summary>
    internal void ForgetMerged() => _static.Clear();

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
                if (_marks.MarkHeld(m, _frame)) _held.Add(m);
            }
        }
    }

    private void DrawCamera(Camera cam, RenderScene scene, int width, int height, int slice, int heldSlice, bool skyLast)
    {
        var rect = Viewport(cam, width, height);
        if (rect.Width < 1 || rect.Height < 1) return;
        var pos = cam.Transform.Position;
        var rot = cam.Transform.Rotation;
        if (!skyLast) SkyPainter.ClearView(cam, rect, rot);
        var (lo, hi) = Slice(slice);
        var view = ViewMath.View(pos, rot);
        var proj = ViewMath.Projection(cam.fieldOfView, rect.Width / rect.Height, MathF.Max(cam.nearClip, 0.001f),
            MathF.Max(cam.farClip, cam.nearClip + 0.01f), lo, hi);
        _lights.Gather(_lighting, cam, scene, pos);
        if (heldSlice >= 0) DrawHeld(cam, scene, width, height, heldSlice, HeldPart.Solid);
        _sky.PaintBehindLater(skyLast ? cam : null, rect);
        Begin3D(view, proj, rect, height);
        // The sun's shadows fall on the main camera's world; other views and the held gun keep the plain look.
        bool shadowed = _high && _lights.FoundSun && cam == scene.MainCamera && _shadowMap.Ready;
        var shaders = shadowed ? _shadowed ??= new LitShaders(shadows: true) : _plain;
        _passDrawer.UseShaders(shaders);
        _casting.Forward = cam.Transform.Forward;
        _passDrawer.Shadows = shadowed ? _casting : null;
        shaders.Instanced.SetFrame(_lighting);
        _pass.BeginView(view * proj, pos, 2f * MathF.Tan(cam.fieldOfView * MathF.PI / 360f) / MathF.Max(rect.Height, 1f));
        var meshes = scene.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (_marks.DrawnApart(m, _frame) || !cam.Sees(m.Owner.Layer) || !_pass.InView(m)) continue;
            _pass.Collect(m, pos);
        }
        _pass.CollectStatic(cam, _static, pos);
        _passDrawer.Flush(_view, Capture);
        _passDrawer.UseShaders(_plain);
        _passDrawer.Shadows = null;
        if (_sky.Waiting) _sky.PaintBehind();
        var viewer = cam.Owner;
        while (viewer.Parent != null) viewer = viewer.Parent;
        _painter.DrawMarks(scene.SurfaceMarks, cam);
        _blobs.Draw(scene, _physics, cam, _particles.Dot, _frame, _marks, viewer);
        if (_effects != null)
        {
            _particles.Draw(_effects.Live, cam, HeldRoot(scene, cam), heldOnly: false);
            _painter.DrawFlashes(_effects.Flashes, cam, HeldRoot(scene, cam), heldOnly: false);
        }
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
        _plain.Instanced.SetFrame(_lighting);
        _pass.HeldPart = part;
        foreach (var m in _held) _pass.Collect(m, pos);
        _pass.HeldPart = HeldPart.All;
        _passDrawer.Flush(_view, Capture);
        // Its effects blend over what lies behind, so they come with the see-through parts, after the world.
        if (_effects != null && part != HeldPart.Solid)
        {
            _particles.Draw(_effects.Live, cam, fg.Owner, heldOnly: true);
            _painter.DrawFlashes(_effects.Flashes, cam, fg.Owner, heldOnly: true);
        }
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

    private void Begin3D(Matrix4x4 view, Matrix4x4 proj, Rectangle rect, int height)
    {
        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport((int)rect.X, height - (int)(rect.Y + rect.Height), (int)rect.Width, (int)rect.Height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        _view = new PassView(view, proj, rect, height);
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
        _meshes.Dispose();
        _drawer.Dispose();
        _particles.Dispose();
        _painter.Dispose();
        _plain.Dispose();
    }
}
