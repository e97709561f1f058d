// The running simulation: objects, activation, look-ups, copies, destruction and scene changes.
using System.Numerics;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Storage;

namespace Hollowfield.Platform.Core;

/// <summary>
/// Owns every live object and the clocks, and runs the frame (see <see cref="RunFrame"/>).
/// One world runs at a time on the main thread; the window loop and the headless runner both drive it.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component?> _frameList = new();
    private readonly List<Component?> _fixedList = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<(double Due, SceneObject Target)> _timedDestroys = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<IWorldSystem> _systems = new();
    private int _frameHoles, _fixedHoles;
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

    private static void SetWorldRecursive(SceneObject o, World? w)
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

    // ---- look-ups ----

    /// <summary>First active object named <paramref name="name"/>, searching roots depth first.</summary>
    public SceneObject? Find(string name, bool includeInactive = false)
    {
        foreach (var r in _roots)
        {
            var f = FindIn(r, o => o.Name == name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>First active object carrying <paramref name="tag"/>.</summary>
    public SceneObject? FindWithTag(string tag, bool includeInactive = false)
    {
        foreach (var r in _roots)
        {
            var f = FindIn(r, o => o.Tag == tag, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every active object carrying <paramref name="tag"/>.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in _roots) CollectIn(r, o => o.Tag == tag, list);
        return list;
    }

    /// <summary>First component of type <typeparamref name="T"/> on an active object of the world.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the world.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) r.GetAllInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Object at a slash path from a root ("HUD/PausePanel"), active or not.</summary>
    public SceneObject? FindPath(string path)
    {
        int slash = path.IndexOf('/');
        string head = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
            if (r.Name == head && !r.IsDestroyed)
                return slash < 0 ? r : r.FindPath(path[(slash + 1)..]);
        return null;
    }

    /// <summary>Number of live objects, for leak checks.</summary>
    public int CountObjects()
    {
        int n = 0;
        foreach (var r in _roots) n += CountIn(r);
        return n;
    }

    private static int CountIn(SceneObject o)
    {
        int n = 1;
        for (int i = 0; i < o.ChildCount; i++) n += CountIn(o.GetChild(i));
        return n;
    }

    private static SceneObject? FindIn(SceneObject o, Func<SceneObject, bool> match, bool includeInactive)
    {
        if (o.IsDestroyed) return null;
        if (!includeInactive && !o.ActiveInHierarchy) return null;
        if (match(o)) return o;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var f = FindIn(o.GetChild(i), match, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    private static void CollectIn(SceneObject o, Func<SceneObject, bool> match, List<SceneObject> into)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        if (match(o)) into.Add(o);
        for (int i = 0; i < o.ChildCount; i++) CollectIn(o.GetChild(i), match, into);
    }

    // ---- copies ----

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

    // ---- destruction ----

    /// <summary>Destroys an object and its children at the end of the current step, or after
    /// <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(SceneObject target, float delaySeconds = 0f)
    {
        if (target.IsDestroyed || target.World != this) return;
        if (delaySeconds > 0f)
        {
            _timedDestroys.Add((Time.Now + delaySeconds, target));
            return;
        }
        if (target.DestroyQueued) return;
        target.DestroyQueued = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Destroys at once, inside the current call (used for scene unloads and disposal).</summary>
    internal void DestroyNow(SceneObject target)
    {
        if (target.IsDestroyed) return;
        // Deactivation steps first, so every active component sees its object go away.
        if (target.ActiveInHierarchy)
        {
            target.SetActiveSelfRaw(false);
            Deactivate(target);
        }
        MarkDestroyed(target);
        if (target.Parent is { } p) p.Transform.RemoveChildRaw(target.Transform);
        else _roots.Remove(target);
    }

    private void MarkDestroyed(SceneObject o)
    {
        for (int i = 0; i < o.ChildCount; i++) MarkDestroyed(o.GetChild(i));
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            if (c.Created)
            {
                try { c.OnDestroyed(); } catch (Exception ex) { ReportFault(c, ex); }
            }
            Unregister(c);
            c.IsDestroyed = true;
            Routines.StopAllOf(c);
        }
        o.IsDestroyed = true;
        o.ActiveInHierarchy = false;
    }

    private void FlushDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        Scheduler.DropDestroyed();
    }

    private void RunTimedDestroys()
    {
        if (_timedDestroys.Count == 0) return;
        double now = Time.Now;
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (due, target) = _timedDestroys[i];
            if (target.IsDestroyed) { _timedDestroys.RemoveAt(i); continue; }
            if (due <= now) { _timedDestroys.RemoveAt(i); Destroy(target); }
        }
    }

    // ---- activation ----

    internal void OnComponentAdded(Component c)
    {
        if (c.Owner.ActiveInHierarchy) Activate(c);
    }

    internal void RefreshActivation(SceneObject o)
    {
        bool parentActive = o.Parent == null ? o.World == this : o.Parent.ActiveInHierarchy;
        bool want = parentActive && o.ActiveSelf && !o.IsDestroyed;
        if (want == o.ActiveInHierarchy) return;
        if (!want) { Deactivate(o); return; }
        MarkActive(o);
        RunActivation(o);
    }

    /// <summary>Flags a tree active before any of its steps run, so look-ups made in those steps see all of it.</summary>
    private static void MarkActive(SceneObject o)
    {
        o.ActiveInHierarchy = true;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.ActiveSelf && !child.IsDestroyed && !child.ActiveInHierarchy) MarkActive(child);
        }
    }

    /// <summary>Runs the creation and activation steps of a tree flagged by <see cref="MarkActive"/>, depth first.</summary>
    private void RunActivation(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Activate(comps[i]);
            if (!o.ActiveInHierarchy) return; // a step switched the object off again
        }
        for (int i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            // A step may have switched a flagged child off (its steps never ran) or on (they already did).
            if (child.ActiveInHierarchy) RunActivation(child);
            if (!o.ActiveInHierarchy) return;
        }
    }

    private void Deactivate(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        o.ActiveInHierarchy = false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            c.Enabled = false;
            Unregister(c);
            Routines.StopAllOf(c);
            try { c.OnDeactivated(); } catch (Exception ex) { ReportFault(c, ex); }
        }
        for (int i = 0; i < o.ChildCount; i++) Deactivate(o.GetChild(i));
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed || c.Enabled) return;
        var o = c.Owner;
        if (!c.Created)
        {
            c.Created = true;
            try { c.OnCreated(); } catch (Exception ex) { ReportFault(c, ex); }
            if (c.IsDestroyed || !o.ActiveInHierarchy) return;
        }
        c.Enabled = true;
        try { c.OnActivated(); } catch (Exception ex) { ReportFault(c, ex); }
        if (c.IsDestroyed || !c.Enabled) return;
        if (c.Started) Register(c);
        else if (!c.StartQueued) { c.StartQueued = true; _startQueue.Add(c); }
    }

    private void Register(Component c)
    {
        var info = StepInfo.Of(c.GetType());
        if (info.HasFrame && c.FrameSlot < 0) { c.FrameSlot = _frameList.Count; _frameList.Add(c); }
        if (info.HasFixed && c.FixedSlot < 0) { c.FixedSlot = _fixedList.Count; _fixedList.Add(c); }
    }

    private void Unregister(Component c)
    {
        if (c.FrameSlot >= 0) { _frameList[c.FrameSlot] = null; c.FrameSlot = -1; _frameHoles++; }
        if (c.FixedSlot >= 0) { _fixedList[c.FixedSlot] = null; c.FixedSlot = -1; _fixedHoles++; }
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
