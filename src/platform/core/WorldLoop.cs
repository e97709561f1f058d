// The one frame method, in lifecycle order, shared by the window loop, the headless runner and tests.
namespace Hollowfield.Platform.Core;

public sealed partial class World
{
    private int? _pendingScene;
    private Action? _afterFrame;

    /// <summary>Build index of the scene loaded last, or -1.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Name of the scene loaded last, or "".</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has been built and activated (before its first frame).</summary>
    public event Action<World>? SceneLoaded;

    /// <summary>Asks for scene <paramref name="buildIndex"/>; it replaces the scene's objects before the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (Scenes == null || buildIndex < 0 || buildIndex >= Scenes.Count)
        {
            Log.Fault($"no scene with build index {buildIndex}");
            return;
        }
        _pendingScene = buildIndex;
    }

    /// <summary>Asks for the scene named <paramref name="name"/> (its file name without extension).</summary>
    public void LoadScene(string name)
    {
        int i = Scenes?.IndexOf(name) ?? -1;
        if (i < 0) { Log.Fault($"no scene named '{name}'"); return; }
        _pendingScene = i;
    }

    /// <summary>True when a scene load waits for the next frame.</summary>
    public bool SceneLoadPending => _pendingScene.HasValue;

    /// <summary>Name of the scene a load waits to build, or null (a front end shows it on its loading screen).</summary>
    public string? PendingSceneName => _pendingScene is int i && Scenes != null ? Scenes.NameOf(i) : null;

    /// <summary>Loads a scene now, outside a frame (start-up and tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        _pendingScene = buildIndex;
        ApplyPendingScene();
    }

    /// <summary>Runs an action once at the end of the current frame (after every step).</summary>
    public void AtEndOfFrame(Action action) => _afterFrame += action;

    /// <summary>
    /// One frame, in these phases; each system's part of a phase runs in rising <see cref="IWorldSystem.Order"/>.
    /// <list type="number">
    /// <item><b>Scene change.</b> A scene asked for with <see cref="LoadScene(int)"/> replaces the old one: its
    /// objects are built, and their creation and activation steps run.</item>
    /// <item><b>Input and events</b> (systems' <see cref="IWorldSystem.BeginFrame"/>). The virtual input samples
    /// every source once: devices, scripts and replays, the recorder, the full-screen ad's guard, then the UI,
    /// which routes the frame's pointer presses to the canvases, so <b>button handlers (content bindings and
    /// code listeners) run here, inside input sampling</b>, before any component step of the frame. Then the UI
    /// moves keyboard and gamepad focus (a submitted button's handlers run here too); then the ad network
    /// <b>delivers its events</b> (loads answered, ads opened, closed, rewards) to their listeners, and suspends
    /// game time while a full-screen ad covers the screen. Game code that runs in this phase sees the previous
    /// frame's clocks.</item>
    /// <item><b>Clocks.</b> Real and game time advance by <paramref name="realDelta"/> (scaled; zero while
    /// suspended) and the fixed-step accumulator fills.</item>
    /// <item><b>First-frame steps</b> of components activated since the last frame.</item>
    /// <item><b>Fixed steps</b>, as many as the accumulator holds (at most
    /// <see cref="GameTime.MaxFixedStepsPerFrame"/>): components, then systems (physics), then fixed-step
    /// routines.</item>
    /// <item><b>First-frame steps</b> of components made by the fixed steps, then every component's
    /// <see cref="Component.OnFrame"/>.</item>
    /// <item><b>Timers</b>: delayed calls, timed routines and timed destructions that are due.</item>
    /// <item><b>Systems' frame work</b> (animation and its events, navigation, effects, the rewarded video's
    /// clock), then their late-frame work (sound).</item>
    /// <item><b>End of frame</b>: actions queued with <see cref="AtEndOfFrame"/>, systems'
    /// <see cref="IWorldSystem.EndFrame"/>, then saved preferences and the log reach the disk.</item>
    /// </list>
    /// Objects destroyed during a phase go at the end of that phase. A step that throws is reported as a
    /// fault and the frame goes on.
    /// </summary>
    public void RunFrame(float realDelta)
    {
        ApplyPendingScene();
        foreach (var s in _systems) s.BeginFrame(this);
        Time.BeginFrame(realDelta);

        RunStarts();
        int steps = 0;
        while (Time.Accumulator >= GameTime.FixedDelta && steps < GameTime.MaxFixedStepsPerFrame)
        {
            Time.Accumulator -= GameTime.FixedDelta;
            RunFixedStep();
            steps++;
        }
        if (steps == GameTime.MaxFixedStepsPerFrame && Time.Accumulator > GameTime.FixedDelta)
            Time.Accumulator = GameTime.FixedDelta;

        RunStarts();
        RunFrameSteps();
        FlushDestroys();

        Scheduler.RunDue();
        Routines.ResumeTimed();
        RunTimedDestroys();
        FlushDestroys();

        float dt = Time.FrameDelta;
        foreach (var s in _systems) { s.Frame(this, dt); }
        FlushDestroys();
        foreach (var s in _systems) s.LateFrame(this, dt);
        FlushDestroys();

        CompactLists();
        var after = _afterFrame;
        _afterFrame = null;
        after?.Invoke();
        foreach (var s in _systems) s.EndFrame(this);
        // Saved progress reaches the disk by the end of the frame that changed it.
        Prefs.Flush();
        Log.Flush();
        Time.EndFrame();
    }

    /// <summary>True once something asked the program to end (a quit button, a bot that finished).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The process exit code asked for with <see cref="RequestQuit"/>.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Ends the program after the current frame with <paramref name="exitCode"/>.</summary>
    public void RequestQuit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    private void RunFixedStep()
    {
        Time.InFixedStep = true;
        var list = _fixedList;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null) continue;
            try { c.OnFixedStep(); } catch (Exception ex) { ReportFault(c, ex); }
        }
        FlushDestroys();
        foreach (var s in _systems) s.FixedStep(this, GameTime.FixedDelta);
        Routines.ResumeFixed();
        FlushDestroys();
        Time.FixedStepCount++;
        Time.InFixedStep = false;
    }

    private void RunFrameSteps()
    {
        var list = _frameList;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null) continue;
            try { c.OnFrame(); } catch (Exception ex) { ReportFault(c, ex); }
        }
    }

    private void RunStarts()
    {
        // Components made during a start step start in the same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.IsDestroyed || !c.Enabled || c.Started) continue;
            // An object already on its way out (a losing scene-singleton duplicate) never starts.
            if (DestroyPending(c.Owner)) continue;
            c.Started = true;
            try { c.OnFirstFrame(); } catch (Exception ex) { ReportFault(c, ex); }
            if (c.Enabled && !c.IsDestroyed) Register(c);
        }
        _startQueue.Clear();
        FlushDestroys();
    }

    private static bool DestroyPending(SceneObject o)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
            if (p.DestroyQueued) return true;
        return false;
    }

    private void CompactLists()
    {
        if (_frameHoles > 64 && _frameHoles * 4 > _frameList.Count) { Compact(_frameList, true); _frameHoles = 0; }
        if (_fixedHoles > 64 && _fixedHoles * 4 > _fixedList.Count) { Compact(_fixedList, false); _fixedHoles = 0; }
    }

    private static void Compact(List<Component?> list, bool frame)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            if (frame) c.FrameSlot = w; else c.FixedSlot = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private void ApplyPendingScene()
    {
        if (_pendingScene is not int index || Scenes == null) return;
        _pendingScene = null;
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (!_roots[i].SurvivesLoads) DestroyNow(_roots[i]);
        _destroyQueue.Clear();
        _timedDestroys.RemoveAll(t => t.Target.IsDestroyed);
        Scheduler.DropDestroyed();
        foreach (var s in _systems) s.SceneUnloaded(this);

        var built = Scenes.Build(index);
        ActiveSceneIndex = index;
        ActiveSceneName = Scenes.NameOf(index);
        foreach (var root in built)
        {
            SetWorldRecursive(root, this);
            _roots.Add(root);
        }
        foreach (var s in _systems) s.SceneBuilt(this);
        // Every object of the scene is flagged active before the first creation step runs, so a look-up
        // made there finds any of them, wherever the file places it (its own steps may not have run yet).
        foreach (var root in built)
            if (!root.IsDestroyed && root.ActiveSelf && !root.ActiveInHierarchy) MarkActive(root);
        foreach (var root in built)
            if (root.ActiveInHierarchy) RunActivation(root);
        SceneLoaded?.Invoke(this);
    }
}

/// <summary>Which steps a component type overrides, so idle components cost nothing per frame.</summary>
internal sealed class StepInfo
{
    // Shared by every world in the process; worlds on other threads (parallel tests) read it too.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, StepInfo> Cache = new();
    public bool HasFrame, HasFixed;

    public static StepInfo Of(Type t) => Cache.GetOrAdd(t, static type => new StepInfo
    {
        HasFrame = Overrides(type, nameof(Component.OnFrame)),
        HasFixed = Overrides(type, nameof(Component.OnFixedStep)),
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>An engine service that steps with the world (physics, navigation, animation, audio, …).</summary>
public interface IWorldSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    int Order { get; }
    /// <summary>At the start of a frame, before any component step (input sampling, ad events).</summary>
    void BeginFrame(World world) { }
    /// <summary>After the components' fixed steps, once per fixed step (physics).</summary>
    void FixedStep(World world, float dt) { }
    /// <summary>After the components' frame steps and the timers (animation, navigation, effects).</summary>
    void Frame(World world, float dt) { }
    /// <summary>After every system's <see cref="Frame"/> (sound).</summary>
    void LateFrame(World world, float dt) { }
    /// <summary>At the end of the frame, before the preferences reach the disk.</summary>
    void EndFrame(World world) { }
    /// <summary>After a scene's objects were destroyed, before the next one is built.</summary>
    void SceneUnloaded(World world) { }
    /// <summary>After a scene's objects were built and attached, before their creation steps run.</summary>
    void SceneBuilt(World world) { }
}

/// <summary>Where scenes come from: the content library, or inline text in tests.</summary>
public interface ISceneSource
{
    /// <summary>Number of scenes.</summary>
    int Count { get; }
    /// <summary>Name of the scene at <paramref name="buildIndex"/>.</summary>
    string NameOf(int buildIndex);
    /// <summary>Build index of the scene named <paramref name="name"/>, or -1.</summary>
    int IndexOf(string name);
    /// <summary>Builds the scene's root objects, constructed and configured but not yet created.</summary>
    IReadOnlyList<SceneObject> Build(int buildIndex);
}
