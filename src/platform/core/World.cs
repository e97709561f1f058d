// The running simulation: its objects, services and clocks, and the one frame method, in lifecycle order.
using System.Numerics;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Storage;

namespace Hollowfield.Platform.Core;

/// <summary>
/// Owns every live object and the clocks, and runs the frame (see <see cref="RunFrame"/>).
/// One world runs at a time on the main thread; the window loop and the headless runner both drive it.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<IWorldSystem> _systems = new();
    private readonly ComponentSteps _steps;
    private readonly Activation _activation;
    private readonly Destruction _destruction;
    private readonly SceneChange _sceneChange;
    private readonly WorldFrame _frame;
    private bool _disposed;

    /// <summary>A world with its log, its preferences, its random source and where its scenes come from (none: objects made in code only).</summary>
    public World(GameLog log, IPreferences prefs, GameRandom random, ISceneSource? scenes = null)
    {
        Log = log;
        Prefs = prefs;
        Random = random;
        Scenes = scenes;
        Time = new GameTime();
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        _steps = new ComponentSteps(this);
        _activation = new Activation(this, _steps);
        _destruction = new Destruction(this, _activation, _steps, _roots);
        _sceneChange = new SceneChange(this, _activation, _destruction, _roots, _systems);
        _frame = new WorldFrame(this, _steps, _destruction, _systems);
    }

    /// <summary>The world's clocks.</summary>
    public GameTime Time { get; }
    /// <summary>Where diagnostic lines go.</summary>
    public GameLog Log { get; }
    /// <summary>The saved integer preferences.</summary>
    public IPreferences Prefs { get; }
    /// <summary>The seeded random source every game roll comes from.</summary>
    public GameRandom Random { get; }
    /// <summary>Delayed calls of components' operations.</summary>
    public Scheduler Scheduler { get; }
    /// <summary>Resumable routines of components.</summary>
    public RoutineRunner Routines { get; }
    /// <summary>The scenes by build index, or null.</summary>
    public ISceneSource? Scenes { get; }

    /// <summary>Faults caught from component steps (a missing object ends only that operation).</summary>
    public int FaultCount { get; private set; }
    /// <summary>Text of the last caught fault, for tests and the soak.</summary>
    public string? LastFault { get; private set; }
    /// <summary>Root objects in order (scene objects first, then survivors and later creations).</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    // ---- services and systems ----

    /// <summary>Registers a service (physics, input, audio, …) that components look up by type.</summary>
    public void AddService<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        if (service is IWorldSystem s && !_systems.Contains(s))
        {
            _systems.Add(s);
            _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        }
    }

    /// <summary>The service registered as <typeparamref name="T"/>, or null.</summary>
    public T? Service<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service registered as <typeparamref name="T"/>; throws if absent.</summary>
    public T Require<T>() where T : class =>
        Service<T>() ?? throw new InvalidOperationException($"service {typeof(T).Name} is not registered");

    // ---- objects ----

    /// <summary>Creates an active root object with no components.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        Attach(o, parent);
        return o;
    }

    /// <summary>Adds a built tree (all objects constructed, none created yet) to the world and activates it.</summary>
    internal void Attach(SceneObject root, SceneObject? parent)
    {
        SetWorldRecursive(root, this);
        if (parent == null) _roots.Add(root);
        else root.Transform.SetParentRaw(parent.Transform);
        RefreshActivation(root);
    }

    internal static void SetWorldRecursive(SceneObject o, World? w)
    {
        o.World = w;
        for (int i = 0; i < o.ChildCount; i++) SetWorldRecursive(o.GetChild(i), w);
    }

    /// <summary>Moves <paramref name="child"/> under <paramref name="parent"/> (null: make it a root), keeping its world pose.</summary>
    public void SetParent(SceneObject child, SceneObject? parent)
    {
        var pos = child.Transform.Position;
        var rot = child.Transform.Rotation;
        if (child.Parent == null) _roots.Remove(child);
        child.Transform.SetParentRaw(parent?.Transform);
        if (parent == null) _roots.Add(child);
        child.Transform.Position = pos;
        child.Transform.Rotation = rot;
        RefreshActivation(child);
    }

    /// <summary>Keeps a root object (and its children) when the next scenes load.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        while (o.Parent != null) o = o.Parent;
        o.SurvivesLoads = true;
    }

    /// <summary>Deep copy of <paramref name="original"/> (a template prototype or a live object) as a new root
    /// at a world pose. References inside the original point at the copy's own parts; the copy's creation
    /// steps run before this returns.</summary>
    public SceneObject Copy(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = ObjectCopier.CopyTree(original);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        if (parent != null)
        {
            SetWorldRecursive(copy, this);
            copy.Transform.SetParentRaw(parent.Transform);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            RefreshActivation(copy);
        }
        else Attach(copy, null);
        return copy;
    }

    /// <summary>Copy of a template at a world pose.</summary>
    public SceneObject Copy(Template template, Vector3 position, Quaternion rotation) =>
        Copy(template.Prototype, position, rotation);

    /// <summary>Destroys an object and its children at the end of the current step, or after
    /// <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(SceneObject target, float delaySeconds = 0f) => _destruction.Destroy(target, delaySeconds);

    /// <summary>Destroys at once, inside the current call (used for scene unloads and disposal).</summary>
    internal void DestroyNow(SceneObject target) => _destruction.DestroyNow(target);
    internal void OnComponentAdded(Component c) => _activation.OnComponentAdded(c);
    internal void RefreshActivation(SceneObject o) => _activation.Refresh(o);

    // ---- look-ups ----

    /// <summary>First active object named <paramref name="name"/>, searching roots depth first.</summary>
    public SceneObject? Find(string name, bool includeInactive = false) => ObjectSearch.First(_roots, o => o.Name == name, includeInactive);
    /// <summary>First active object carrying <paramref name="tag"/>.</summary>
    public SceneObject? FindWithTag(string tag, bool includeInactive = false) => ObjectSearch.First(_roots, o => o.Tag == tag, includeInactive);
    /// <summary>Every active object carrying <paramref name="tag"/>.</summary>
    public List<SceneObject> FindAllWithTag(string tag) => ObjectSearch.All(_roots, o => o.Tag == tag);
    /// <summary>First component of type <typeparamref name="T"/> on an active object of the world.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class => ObjectSearch.FirstComponent<T>(_roots, includeInactive);
    /// <summary>Every component of type <typeparamref name="T"/> in the world.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class => ObjectSearch.AllComponents<T>(_roots, includeInactive);
    /// <summary>Object at a slash path from a root ("HUD/PausePanel"), active or not.</summary>
    public SceneObject? FindPath(string path) => ObjectSearch.AtPath(_roots, path);
    /// <summary>Number of live objects, for leak checks.</summary>
    public int CountObjects() => ObjectSearch.Count(_roots);

    // ---- scenes ----

    /// <summary>Build index of the scene loaded last, or -1.</summary>
    public int ActiveSceneIndex => _sceneChange.ActiveIndex;
    /// <summary>Name of the scene loaded last, or "".</summary>
    public string ActiveSceneName => _sceneChange.ActiveName;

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
        _sceneChange.Ask(buildIndex);
    }

    /// <summary>Asks for the scene named <paramref name="name"/> (its file name without extension).</summary>
    public void LoadScene(string name)
    {
        int i = Scenes?.IndexOf(name) ?? -1;
        if (i < 0) { Log.Fault($"no scene named '{name}'"); return; }
        _sceneChange.Ask(i);
    }

    /// <summary>True when a scene load waits for the next frame.</summary>
    public bool SceneLoadPending => _sceneChange.Pending;
    /// <summary>Name of the scene a load waits to build, or null (a front end shows it on its loading screen).</summary>
    public string? PendingSceneName => _sceneChange.PendingName;

    /// <summary>Loads a scene now, outside a frame (start-up and tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        _sceneChange.Ask(buildIndex);
        ApplyPendingScene();
    }

    /// <summary>Builds the scene asked for, if any, and tells the listeners.</summary>
    internal void ApplyPendingScene()
    {
        if (_sceneChange.Apply()) SceneLoaded?.Invoke(this);
    }

    // ---- the frame ----

    /// <summary>Runs an action once at the end of the current frame (after every step).</summary>
    public void AtEndOfFrame(Action action) => _frame.AtEndOfFrame(action);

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
    public void RunFrame(float realDelta) => _frame.Run(realDelta);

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

    /// <summary>Calls a delegate on a component, turning an exception into a logged fault.</summary>
    internal void Invoke(Component target, Action<object> call)
    {
        try { call(target); } catch (Exception ex) { ReportFault(target, ex); }
    }

    /// <summary>Records an exception from a component step: the operation ends, the game goes on.</summary>
    public void ReportFault(Component? where, Exception ex)
    {
        FaultCount++;
        LastFault = $"{where?.ToString() ?? "world"}: {ex.GetType().Name}: {ex.Message}";
        Log.Fault(LastFault + Environment.NewLine + ex.StackTrace);
    }

    /// <summary>Destroys every object, drops delayed calls and routines, and disposes the systems.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = _roots.Count - 1; i >= 0; i--) DestroyNow(_roots[i]);
        _roots.Clear();
        Scheduler.Clear();
        Routines.Clear();
        foreach (var s in _systems) (s as IDisposable)?.Dispose();
    }
}
