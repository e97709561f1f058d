// Wraps the desktop front end to time each frame of the level, count what it drew, and set the renderer against
// the same frame's surfaces drawn as pre-merged meshes.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hollowfield.Desktop;
using Hollowfield.Desktop.Rendering;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Settings;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Hollowfield.Bench;

/// <summary>
/// Frames are wall time from one <see cref="BeginFrame"/> to the next, with the simulation stepped at a fixed
/// 1/60 s so every run plays the same game. The frame that loads the level is the load; every frame after it
/// counts towards the worst; the frames after the warm-up are the timed ones; then a few frames are spent on the
/// floor comparison, which are not timed as frames. All that is drawn at Low; then the Graphics setting goes to
/// High and, after a short warm-up, the same number of frames is timed again.
/// </summary>
internal sealed class RenderProbe(DesktopFrontEnd inner, RenderOptions options) : IFrontEnd
{
    /// <summary>
    /// EndFrame moves through these in order and never back. With the default options, one Load
    /// frame is followed by level frames 0 to 899 as Level, 900 to 914 as Sample, and then High
    /// until the quit.
    /// </summary>
    private enum Kind { Menu, Load, Level, Sample, High }

    // Frames drawn at High before its timed frames: the shadow shaders and map are built on the first.
    private const int HighWarmup = 60;

    /// <summary>
    /// Taken at the close of level frames Warmup and Warmup + Frames - 1, so the difference spans
    /// one frame fewer than are timed: 599 of 600.
    /// </summary>
    private double _cpuStart, _cpuMs;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<double> _timed = new(), _highTimed = new();
    private readonly List<int> _highCalls = new();
    private readonly List<long> _highTriangles = new();
    private double _highMax;
    /// <summary>
    /// Counts frames drawn at High. It is still -1 when the last sample frame closes under
    /// Kind.High, which keeps that frame out of the High times.
    /// </summary>
    private int _highFrame = -1;
    /// <summary>
    /// Stays true only if the renderer reported DrewHigh on every High frame, warm-up included;
    /// Line adds high_drawn=no otherwise.
    /// </summary>
    private bool _highDrawn = true;
    private readonly List<double> _ratios = new();
    private readonly List<double> _draw = new();
    private readonly List<double> _ours = new(), _floor = new(), _ui = new();
    /// <summary>
    /// Holds each level frame, warm-up included, with its number, so Detail can say when the slow
    /// ones came.
    /// </summary>
    private readonly List<(double Ms, int Frame)> _worst = new();
    private long _allocStart, _allocBytes, _drawAlloc;
    private string _gcAtShow = "";
    private readonly List<int> _calls = new();
    private readonly List<long> _triangles = new();
    private readonly int _scene = ProgressKeys.SceneOf(options.Env);
    /// <summary>
    /// A negative _frameStart means no frame has begun yet, so the first BeginFrame has nothing to
    /// close.
    /// </summary>
    private double _frameStart = -1, _loadMs, _max, _simStart, _loadBuilt, _loadStepped, _buildMs, _stepMs, _drawMs;
    /// <summary>
    /// Set in EndFrame and read by the next BeginFrame, which files the finished frame's time under
    /// it.
    /// </summary>
    private Kind _kind;
    private bool _loadedThisFrame, _shown;
    /// <summary>
    /// Frame 0 is the first frame after the load frame.
    /// </summary>
    private int _levelFrame = -1, _samples;
    private LitShader? _merged;

    public AllocationSampler? Sampler { get; set; }
    /// <summary>
    /// RenderBench prints the figures only when this is true; otherwise it reports Why and exits
    /// with 1.
    /// </summary>
    public bool Done { get; private set; }
    public string? Why { get; private set; }

    public void Install(World world)
    {
        inner.Install(world);
        world.SceneLoaded += w =>
        {
            // Only the first load of the chosen level counts: once it has been shown, loading it
            // again must not restart the measurement.
            if (w.ActiveSceneIndex != _scene || _shown) return;
            _loadedThisFrame = true;
            _loadBuilt = _clock.Elapsed.TotalMilliseconds;
            // Runs from the end of the inner BeginFrame to this event, so it also holds whatever
            // the simulation did earlier in the frame.
            _buildMs = _loadBuilt - _simStart;
        };
    }

    public bool BeginFrame(out float realDelta)
    {
        // Read before the inner call, so time spent inside the inner BeginFrame belongs to the new
        // frame and no time falls between two frames.
        double now = _clock.Elapsed.TotalMilliseconds;
        if (_frameStart >= 0) Close(now - _frameStart);
        _frameStart = now;
        bool open = inner.BeginFrame(out _);
        _simStart = _clock.Elapsed.TotalMilliseconds;
        // The measured delta is dropped for the fixed step: a slow machine then plays the same
        // steps as a fast one, only taking longer over them.
        realDelta = GameHost.HeadlessFrameTime;
        if (!open) Why = "the window closed";
        return open;
    }

    /// <summary>
    /// Files the time of the frame that just ended. Menu and Sample frames match no case and are
    /// dropped.
    /// </summary>
    private void Close(double ms)
    {
        switch (_kind)
        {
            case Kind.Load:
                _loadMs = ms;
                break;
            case Kind.High:
                if (_highFrame < HighWarmup) break;
                _highMax = Math.Max(_highMax, ms);
                _highTimed.Add(ms);
                break;
            case Kind.Level:
                _max = Math.Max(_max, ms);
                _worst.Add((ms, _levelFrame));
                // The counters start as this frame closes, so its own work is left out; the
                // warm-up's allocations and processor time are too.
                if (_levelFrame == options.Warmup)
                {
                    _allocStart = GC.GetAllocatedBytesForCurrentThread();
                    _cpuStart = ThreadClock.Milliseconds();
                    if (Sampler != null) Sampler.On = true;
                }
                if (_levelFrame == options.Warmup + options.Frames - 1)
                {
                    _allocBytes = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
                    _cpuMs = ThreadClock.Milliseconds() - _cpuStart;
                    if (Sampler != null) Sampler.On = false;
                }
                // With a warm-up of 300 and 600 frames, this keeps level frames 300 to 899.
                if (_levelFrame >= options.Warmup) _timed.Add(ms);
                break;
        }
    }

    /// <summary>
    /// Decides what kind of frame this is before drawing it, since drawing, counting and the next
    /// Close all depend on the kind.
    /// </summary>
    public void EndFrame(World world)
    {
        // Repeated on each menu frame, so Low is already set when the level loads.
        if (_kind == Kind.Menu) SetGraphics(world, GraphicsLevel.Low);
        if (_kind == Kind.High)
        {
            _highFrame++;
            inner.EndFrame(world);
            _highDrawn &= inner.Renderer.DrewHigh;
            if (_highFrame < HighWarmup) return;
            _highCalls.Add(inner.Renderer.DrawCalls);
            _highTriangles.Add(inner.Renderer.Triangles);
            // A frame's time is known only when the next one begins, so one more is drawn than is
            // timed: with 600 frames, High frames 60 to 659 are timed and the quit is asked for in
            // frame 660.
            if (_highFrame >= HighWarmup + options.Frames)
            {
                Done = true;
                // Faults counted by the world turn the exit code to 1 even though the figures are
                // complete.
                world.RequestQuit(world.FaultCount == 0 ? 0 : 1);
            }
            return;
        }
        if (_loadedThisFrame)
        {
            // SceneLoaded came during this frame's simulation, so the time since then is the rest
            // of the step, and what follows is the drawing.
            _loadStepped = _clock.Elapsed.TotalMilliseconds;
            _stepMs = _loadStepped - _loadBuilt;
            _loadedThisFrame = false;
            _shown = true;
            _gcAtShow = $"{GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}";
            _kind = Kind.Load;
        }
        else if (_shown)
        {
            _levelFrame++;
            _kind = _levelFrame < options.Warmup + options.Frames ? Kind.Level : Kind.Sample;
        }
        if (_kind == Kind.Sample)
        {
            MeasureFloor(world);
            // Counted after measuring, so at least one sample is taken. The change to High takes
            // effect from the next frame.
            if (++_samples >= options.Samples)
            {
                SetGraphics(world, GraphicsLevel.High);
                _kind = Kind.High;
            }
            // The inner EndFrame is skipped because MeasureFloor has already drawn and presented
            // this frame.
            return;
        }
        double drawStart = _clock.Elapsed.TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        inner.EndFrame(world);
        if (_kind == Kind.Level && _levelFrame >= options.Warmup) _drawAlloc += GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (_kind == Kind.Load && _drawMs == 0) _drawMs = _clock.Elapsed.TotalMilliseconds - _loadStepped;
        if (_kind == Kind.Level && _levelFrame >= options.Warmup)
        {
            _draw.Add(_clock.Elapsed.TotalMilliseconds - drawStart);
            _calls.Add(inner.Renderer.DrawCalls);
            _triangles.Add(inner.Renderer.Triangles);
        }
    }

    // Draws the frame's 3D views twice each way, the renderer's and the floor's, each to a finished picture.
    private void MeasureFloor(World world)
    {
        // Made on the first sample and shared by all later ones; Dispose releases it.
        _merged ??= new LitShader(LitVariant.Merged);
        if (!GlQueue.Finish()) throw new InvalidOperationException("glFinish was not found: the floor comparison needs OpenGL");
        var renderer = inner.Renderer;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        var capture = new FrameCapture();
        // Capturing is on for this untimed draw only, so recording the surfaces adds nothing to
        // the timed draws.
        renderer.Capture = capture;
        renderer.Draw(world, w, h);
        renderer.Capture = null;
        using var floor = new RenderFloor(capture, _merged);
        // Waits out the capture draw and the mesh uploads, which would otherwise run into the
        // first timing.
        Finish();
        double ours = double.MaxValue, best = double.MaxValue, ui = double.MaxValue;
        // Each part keeps the quicker of its two runs, which drops a one-off stall. Each run ends
        // with a Finish, so the time includes the GPU's work and not just the queuing of calls.
        for (int rep = 0; rep < 2; rep++)
        {
            double t = _clock.Elapsed.TotalMilliseconds;
            Raylib.ClearBackground(new Color(0, 0, 0, 255));
            renderer.Draw(world, w, h);
            Finish();
            ours = Math.Min(ours, _clock.Elapsed.TotalMilliseconds - t);
            t = _clock.Elapsed.TotalMilliseconds;
            Raylib.ClearBackground(new Color(0, 0, 0, 255));
            floor.Draw(w, h);
            Finish();
            best = Math.Min(best, _clock.Elapsed.TotalMilliseconds - t);
            t = _clock.Elapsed.TotalMilliseconds;
            inner.DrawInterface(world);
            Finish();
            ui = Math.Min(ui, _clock.Elapsed.TotalMilliseconds - t);
        }
        _ui.Add(ui);
        Raylib.EndDrawing();
        // How many times the floor's cost the renderer takes: 3 ms against 2 ms gives 1.50. The
        // lower bound avoids dividing by zero.
        _ratios.Add(ours / Math.Max(best, 1e-3));
        _ours.Add(ours);
        _floor.Add(best);
    }

    private static void Finish() => GlQueue.Finish();

    private static void SetGraphics(World world, int level) => world.Service<PlayerSettings>()?.Set(Setting.Graphics, level);

    public string Line()
    {
        static double Median(List<double> v) { var s = v.ToArray(); Array.Sort(s); return s.Length == 0 ? 0 : s[s.Length / 2]; }
        // Nearest-rank percentile: of 600 times, 0.5 picks index 299 and 0.99 picks index 593. An
        // empty list gives 0.
        static double Rank(List<double> v, double f)
        {
            var s = v.ToArray();
            Array.Sort(s);
            return s.Length == 0 ? 0 : s[Math.Clamp((int)Math.Ceiling(f * s.Length) - 1, 0, s.Length - 1)];
        }
        var calls = _calls.Select(c => (double)c).ToList();
        var tris = _triangles.Select(t => (double)t).ToList();
        // The first maximum covers the warm-up frames too, while the percentiles beside it do not,
        // so it can lie far above p99. The High maximum leaves its warm-up out.
        return string.Create(CultureInfo.InvariantCulture,
            $"render_frame_ms_p50={Rank(_timed, 0.5):F2} render_frame_ms_p99={Rank(_timed, 0.99):F2} render_frame_ms_max={_max:F2} " +
            $"draw_calls={Median(calls):F0} triangles={Median(tris):F0} render_ratio={Median(_ratios):F2} load_ms={_loadMs:F1} " +
            $"high_frame_ms_p50={Rank(_highTimed, 0.5):F2} high_frame_ms_p99={Rank(_highTimed, 0.99):F2} high_frame_ms_max={_highMax:F2} " +
            $"high_draw_calls={Median(_highCalls.Select(c => (double)c).ToList()):F0} high_triangles={Median(_highTriangles.Select(t => (double)t).ToList()):F0}")
            + (_highDrawn ? "" : " high_drawn=no");
    }

    /// <summary>
    /// For an even count this takes the upper of the two middle values: index 300 of 600.
    /// </summary>
    private static double Middle(List<double> v)
    {
        var s = v.ToArray();
        Array.Sort(s);
        return s.Length == 0 ? 0 : s[s.Length / 2];
    }

    /// <summary>Where the timed frames went: drawing and presenting, against the rest (input, simulation).</summary>
    public string Detail()
    {
        var d = _draw.ToArray();
        Array.Sort(d);
        return string.Create(CultureInfo.InvariantCulture,
            $"scene_3d_ms={Middle(_ours):F2} floor_3d_ms={Middle(_floor):F2} interface_ms={Middle(_ui):F2} draw_ms_p50={(d.Length == 0 ? 0 : d[d.Length / 2]):F2} draw_ms_p99={(d.Length == 0 ? 0 : d[Math.Min(d.Length - 1, (int)(d.Length * 0.99))]):F2} " +
            $"main_cpu_ms_per_frame={_cpuMs / Math.Max(1, options.Frames - 1):F2} load_build_ms={_buildMs:F1} load_step_ms={_stepMs:F1} load_draw_ms={_drawMs:F1} " +
            $"alloc_bytes_per_frame={_allocBytes / Math.Max(1, options.Frames)} draw_alloc_bytes_per_frame={_drawAlloc / Math.Max(1, options.Frames)} gc_at_show={_gcAtShow} gc_at_end={GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}") +
            " worst=" + string.Join(",", _worst.OrderByDescending(w => w.Ms).Take(6).Select(w => string.Create(CultureInfo.InvariantCulture, $"{w.Ms:F0}@{w.Frame}")));
    }

    public void SaveScreenshot(string path) => inner.SaveScreenshot(path);
    public void ShowNotice(string text) => inner.ShowNotice(text);
    public void SetStandingNotice(string? text) => inner.SetStandingNotice(text);

    public void Dispose()
    {
        // Released while the inner front end is still up, because freeing a shader needs the
        // graphics context.
        _merged?.Dispose();
        inner.Dispose();
    }
}

/// <summary>A captured frame's surfaces merged into world-space meshes, one per material and pass: what the frame
/// would cost if everything in it were static geometry baked at load (the floor of our renderer).</summary>
internal sealed class RenderFloor : IDisposable
{
    /// <summary>
    /// Owned by the probe, which uses it for every sample, so Dispose here leaves it alone.
    /// </summary>
    private readonly LitShader _shader;
    private readonly List<(CapturedPass Pass, List<(Platform.Rendering.Material Material, bool Transparent, MergedMesh Mesh)> Groups)> _passes = new();

    public RenderFloor(FrameCapture capture, LitShader merged)
    {
        _shader = merged;
        foreach (var pass in capture.Passes)
        {
            var groups = new Dictionary<(Platform.Rendering.Material, bool), MergedMesh>();
            foreach (var s in pass.Surfaces)
            {
                // Transparency is part of the key, so a material used both ways gets two meshes
                // and each can be drawn with its own depth setting.
                if (!groups.TryGetValue((s.Material, s.Transparent), out var mesh)) groups[(s.Material, s.Transparent)] = mesh = new MergedMesh();
                // Each surface goes in with its world matrix, which lets Draw use a single matrix
                // for a whole pass.
                mesh.Append(s.Shape, s.World);
            }
            // False sorts before true, so opaque groups come first and transparent ones are tested
            // against their depth.
            var list = groups.Select(g => (g.Key.Item1, g.Key.Item2, g.Value)).OrderBy(g => g.Item2).ToList();
            foreach (var g in list) g.Item3.Upload(merged);
            _passes.Add((pass, list));
        }
    }

    public void Draw(int width, int height)
    {
        foreach (var (pass, groups) in _passes)
        {
            // Sends out what raylib has batched so far, before the viewport and depth state change
            // under it.
            Rlgl.DrawRenderBatchActive();
            var r = pass.Viewport;
            // OpenGL measures the viewport from the bottom edge, so Y is flipped: a 360-high view
            // at the top of a 720-high screen starts at 360.
            Rlgl.Viewport((int)r.X, pass.ScreenHeight - (int)(r.Y + r.Height), (int)r.Width, (int)r.Height);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            _shader.SetFrame(pass.Lighting);
            Rlgl.EnableShader(_shader.Shader.Id);
            // System.Numerics multiplies row vectors, hence view before projection; the transpose
            // puts the product in the layout passed to Rlgl.
            Rlgl.SetUniformMatrix(_shader.MvpLocation, Matrix4x4.Transpose(pass.View * pass.Projection));
            foreach (var (material, transparent, mesh) in groups)
            {
                // Transparent surfaces are still depth-tested but write no depth, so they do not
                // hide one another. Nothing turns writing back on inside the loop, which works
                // only because the opaque groups come first.
                if (transparent) Rlgl.DisableDepthMask();
                _shader.SetMaterial(material);
                mesh.Draw();
            }
            // Without this, the next pass's opaque surfaces would write no depth.
            Rlgl.EnableDepthMask();
            Rlgl.DisableShader();
        }
        // Back to the full window with no depth test, as the interface is drawn straight after
        // this in MeasureFloor.
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        // A new floor is built for each sample, so its meshes must be freed each time or they
        // would pile up over the run.
        foreach (var (_, groups) in _passes)
            foreach (var g in groups) g.Mesh.Dispose();
    }
}
