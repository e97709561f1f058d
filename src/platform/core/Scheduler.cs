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
        public double Due;
        public long Seq;
        public Component Target;
        public Action<object> Call;
    }

    private static readonly Dictionary<(Type, string), Action<object>> Cache = new();
    private readonly List<Entry> _entries = new();
    private readonly World _world;
    private long _seq;

    internal Scheduler(World world) => _world = world;

    /// <summary>Number of pending calls (for tests and leak checks).</summary>
    public int Count => _entries.Count;

    public void Schedule(Component target, string operation, float delaySeconds)
    {
        var call = Resolve(target.GetType(), operation);
        var e = new Entry { Due = _world.Time.Now + Math.Max(0f, delaySeconds), Seq = _seq++, Target = target, Call = call };
        // Keep entries sorted by due time, then by order of scheduling.
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Due > e.Due) i--;
        _entries.Insert(i, e);
    }

    /// <summary>Whether <paramref name="target"/> has a pending call of <paramref name="operation"/>.</summary>
    public bool IsPending(Component target, string operation)
    {
        var call = Resolve(target.GetType(), operation);
        foreach (var e in _entries)
            if (e.Target == target && e.Call == call) return true;
        return false;
    }

    internal void RunDue()
    {
        double now = _world.Time.Now;
        while (_entries.Count > 0 && _entries[0].Due <= now)
        {
            var e = _entries[0];
            _entries.RemoveAt(0);
            if (!e.Target.Exists()) continue;
            _world.Invoke(e.Target, e.Call);
        }
    }

    internal void DropDestroyed() => _entries.RemoveAll(e => !e.Target.Exists());

    internal void Clear() => _entries.Clear();

    /// <summary>Whether <paramref name="type"/> has a parameterless instance operation called <paramref name="name"/>.</summary>
    public static bool HasOperation(Type type, string name) => FindMethod(type, name) != null;

    private static Action<object> Resolve(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var hit)) return hit;
            var m = FindMethod(type, name)
                    ?? throw new ArgumentException($"{type.Name} has no parameterless operation '{name}'");
            var p = Expression.Parameter(typeof(object));
            var call = Expression.Lambda<Action<object>>(Expression.Call(Expression.Convert(p, type), m), p).Compile();
            Cache[(type, name)] = call;
            return call;
        }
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
