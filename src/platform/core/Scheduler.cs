// Delayed calls of a component's own parameterless operation by name, on game time.
using System.Linq.Expressions;
using System.Reflection;

namespace Hollowfield.Platform.Core;

/// <summary>
/// Runs a component's operation after a delay of game time. A call survives deactivation of its
/// object and is dropped when the component or object is destroyed.
/// </summary>
public sealed class Scheduler
{
    private struct Entry
    {
        public Component Target;
        public Action<object> Call;
    }

    // Shared by every world in the process; worlds on other threads (parallel tests) read it too.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), Action<object>> Cache = new();

    // Due first, then order of scheduling; a heap, so a horde's thousand pending strikes cost log n each. Sized for
    // that horde from the start: growing it in the middle of a siege is a frame's garbage.
    private readonly PriorityQueue<Entry, (double Due, long Seq)> _entries = new(InitialCapacity);
    private readonly List<(Entry, (double, long))> _kept = new();
    private readonly World _world;
    private long _seq;

    private const int InitialCapacity = 1024;

    internal Scheduler(World world) => _world = world;

    /// <summary>Number of pending calls (for tests and leak checks).</summary>
    public int Count => _entries.Count;

    /// <summary>Calls <paramref name="target"/>'s parameterless operation <paramref name="operation"/> after <paramref name="delaySeconds"/> of game time.</summary>
    public void Schedule(Component target, string operation, float delaySeconds)
    {
        var call = Resolve(target.GetType(), operation);
        _entries.Enqueue(new Entry { Target = target, Call = call }, (_world.Time.Now + Math.Max(0f, delaySeconds), _seq++));
    }

    /// <summary>Whether <paramref name="target"/> has a pending call of <paramref name="operation"/>.</summary>
    public bool IsPending(Component target, string operation)
    {
        var call = Resolve(target.GetType(), operation);
        foreach (var (e, _) in _entries.UnorderedItems)
            if (e.Target == target && e.Call == call) return true;
        return false;
    }

    internal void RunDue()
    {
        double now = _world.Time.Now;
        while (_entries.TryPeek(out var e, out var at) && at.Due <= now)
        {
            _entries.Dequeue();
            if (!e.Target.Exists()) continue;
            _world.Invoke(e.Target, e.Call);
        }
    }

    internal void DropDestroyed()
    {
        _kept.Clear();
        foreach (var item in _entries.UnorderedItems)
            if (item.Element.Target.Exists()) _kept.Add(item);
        if (_kept.Count == _entries.Count) return;
        _entries.Clear();
        foreach (var (e, at) in _kept) _entries.Enqueue(e, at);
        _kept.Clear();
    }

    internal void Clear() => _entries.Clear();

    /// <summary>Whether <paramref name="type"/> has a parameterless instance operation called <paramref name="name"/>.</summary>
    public static bool HasOperation(Type type, string name) => FindMethod(type, name) != null;

    private static Action<object> Resolve(Type type, string name)
    {
        if (Cache.TryGetValue((type, name), out var hit)) return hit;
        var m = FindMethod(type, name)
                ?? throw new ArgumentException($"{type.Name} has no parameterless operation '{name}'");
        var p = Expression.Parameter(typeof(object));
        // Two threads compiling the same call at once keep whichever lands first; both are the same call.
        return Cache.GetOrAdd((type, name), Expression.Lambda<Action<object>>(Expression.Call(Expression.Convert(p, type), m), p).Compile());
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m != null) return m;
        }
        return null;
    }
}
