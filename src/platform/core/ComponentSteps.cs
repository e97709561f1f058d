// The world's step lists: which active components run each frame and each fixed step, and which start next.
namespace Hollowfield.Platform.Core;

/// <summary>
/// Components registered for their frame and fixed steps, in registration order. A component that goes away
/// leaves a hole, filled in when holes are a quarter of a list, so leaving costs nothing per frame.
/// </summary>
internal sealed class ComponentSteps
{
    private readonly World _world;
    private readonly List<Component?> _frameList = new();
    private readonly List<Component?> _fixedList = new();
    private readonly List<Component> _startQueue = new();
    private int _frameHoles, _fixedHoles;

    public ComponentSteps(World world) => _world = world;

    /// <summary>Queues a component activated for the first time for its first-frame step.</summary>
    public void QueueStart(Component c)
    {
        if (c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    public void Register(Component c)
    {
        var info = StepInfo.Of(c.GetType());
        if (info.HasFrame && c.FrameSlot < 0) { c.FrameSlot = _frameList.Count; _frameList.Add(c); }
        if (info.HasFixed && c.FixedSlot < 0) { c.FixedSlot = _fixedList.Count; _fixedList.Add(c); }
    }

    public void Unregister(Component c)
    {
        if (c.FrameSlot >= 0) { _frameList[c.FrameSlot] = null; c.FrameSlot = -1; _frameHoles++; }
        if (c.FixedSlot >= 0) { _fixedList[c.FixedSlot] = null; c.FixedSlot = -1; _fixedHoles++; }
    }

    /// <summary>First-frame steps of every queued component; components made during a start step start in the same pass.</summary>
    public void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.IsDestroyed || !c.Enabled || c.Started) continue;
            // An object already on its way out (a losing scene-singleton duplicate) never starts.
            if (DestroyPending(c.Owner)) continue;
            c.Started = true;
            try { c.OnFirstFrame(); } catch (Exception ex) { _world.ReportFault(c, ex); }
            if (c.Enabled && !c.IsDestroyed) Register(c);
        }
        _startQueue.Clear();
    }

    public void RunFixedSteps()
    {
        var list = _fixedList;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null) continue;
            try { c.OnFixedStep(); } catch (Exception ex) { _world.ReportFault(c, ex); }
        }
    }

    public void RunFrameSteps()
    {
        var list = _frameList;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null) continue;
            try { c.OnFrame(); } catch (Exception ex) { _world.ReportFault(c, ex); }
        }
    }

    public void CompactLists()
    {
        if (_frameHoles > 64 && _frameHoles * 4 > _frameList.Count) { Compact(_frameList, true); _frameHoles = 0; }
        if (_fixedHoles > 64 && _fixedHoles * 4 > _fixedList.Count) { Compact(_fixedList, false); _fixedHoles = 0; }
    }

    private static bool DestroyPending(SceneObject o)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
            if (p.DestroyQueued) return true;
        return false;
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
