// Events that content binds to operations (button presses, animation events, hit listeners).
using System.Linq.Expressions;
using System.Reflection;

namespace Hollowfield.Platform.Core;

/// <summary>
/// An event raised by a component. Content attaches <see cref="Binding"/>s (a target, a
/// [Bindable] operation, at most one int or bool argument); code may attach plain listeners.
/// </summary>
public sealed class Signal
{
    private readonly List<Binding> _bindings = new();
    private Action? _listeners;

    /// <summary>The content bindings, in the order they run.</summary>
    public IReadOnlyList<Binding> Bindings => _bindings;

    /// <summary>Adds a content binding (after the ones already there).</summary>
    public void AddBinding(Binding b) => _bindings.Add(b);

    /// <summary>Adds a code listener (called after the content bindings).</summary>
    public void Listen(Action listener) => _listeners += listener;

    /// <summary>Removes a code listener added with <see cref="Listen"/>.</summary>
    public void Unlisten(Action listener) => _listeners -= listener;

    /// <summary>Calls every binding in order, then the code listeners. A destroyed target is skipped.</summary>
    public void Raise()
    {
        for (int i = 0; i < _bindings.Count; i++) _bindings[i].Invoke();
        _listeners?.Invoke();
    }

    internal Signal CopyWith(Func<object?, object?> remap)
    {
        var s = new Signal();
        foreach (var b in _bindings) s._bindings.Add(b.CopyWith(remap));
        return s;
    }
}

/// <summary>Kinds of argument a binding may carry.</summary>
public enum BindingArgKind
{
    /// <summary>A parameterless operation.</summary>
    None,
    /// <summary>An operation taking one int.</summary>
    Int,
    /// <summary>An operation taking one bool.</summary>
    Bool,
}

/// <summary>One content binding: call <see cref="Operation"/> on a component (or SetActive on an object).</summary>
public sealed class Binding
{
    private static readonly Dictionary<(Type, string, BindingArgKind), Delegate> Cache = new();
    private readonly Delegate? _call;

    private Binding(Component? component, SceneObject? obj, string operation, BindingArgKind kind, int intArg, bool boolArg, Delegate? call)
    {
        TargetComponent = component;
        TargetObject = obj;
        Operation = operation;
        ArgKind = kind;
        IntArg = intArg;
        BoolArg = boolArg;
        _call = call;
    }

    /// <summary>The component whose operation runs, or null for a SetActive binding.</summary>
    public Component? TargetComponent { get; }
    /// <summary>The object a SetActive binding switches, or null.</summary>
    public SceneObject? TargetObject { get; }
    /// <summary>Name of the operation.</summary>
    public string Operation { get; }
    /// <summary>Which argument the operation takes.</summary>
    public BindingArgKind ArgKind { get; }
    /// <summary>The int argument, when <see cref="ArgKind"/> is <see cref="BindingArgKind.Int"/>.</summary>
    public int IntArg { get; }
    /// <summary>The bool argument, when <see cref="ArgKind"/> is <see cref="BindingArgKind.Bool"/>.</summary>
    public bool BoolArg { get; }

    /// <summary>Binds a [Bindable] operation of a component. Throws <see cref="ArgumentException"/> with a
    /// readable message when the type has no such operation or it takes another argument.</summary>
    public static Binding ToComponent(Component target, string operation, BindingArgKind kind, int intArg = 0, bool boolArg = false)
    {
        var call = Resolve(target.GetType(), operation, kind);
        return new Binding(target, null, operation, kind, intArg, boolArg, call);
    }

    /// <summary>Binds an object's own SetActive(bool).</summary>
    public static Binding ToSetActive(SceneObject target, bool active) =>
        new(null, target, "SetActive", BindingArgKind.Bool, 0, active, null);

    /// <summary>Runs the binding; a target that is gone does nothing.</summary>
    public void Invoke()
    {
        if (TargetObject != null)
        {
            if (TargetObject.Exists()) TargetObject.SetActive(BoolArg);
            return;
        }
        var c = TargetComponent;
        if (!c.Exists()) return;
        try
        {
            switch (_call)
            {
                case Action<object> a0: a0(c); break;
                case Action<object, int> ai: ai(c, IntArg); break;
                case Action<object, bool> ab: ab(c, BoolArg); break;
            }
        }
        catch (Exception ex) { c.World.ReportFault(c, ex); }
    }

    internal Binding CopyWith(Func<object?, object?> remap) =>
        new((Component?)remap(TargetComponent), (SceneObject?)remap(TargetObject), Operation, ArgKind, IntArg, BoolArg, _call);

    /// <summary>The [Bindable] public operations of a type, for lint and error messages.</summary>
    public static IEnumerable<MethodInfo> BindableOperations(Type type) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.GetCustomAttribute<BindableAttribute>() != null);

    private static Delegate Resolve(Type type, string name, BindingArgKind kind)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name, kind), out var d)) return d;
            var candidates = BindableOperations(type).Where(m => m.Name == name).ToList();
            if (candidates.Count == 0)
                throw new ArgumentException($"{type.Name} has no bindable operation '{name}'");
            Type? argType = kind switch { BindingArgKind.Int => typeof(int), BindingArgKind.Bool => typeof(bool), _ => null };
            var m = candidates.FirstOrDefault(c =>
            {
                var ps = c.GetParameters();
                return argType == null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == argType;
            });
            if (m == null)
            {
                var sig = string.Join(", ", candidates.Select(c => "(" + string.Join(", ", c.GetParameters().Select(p => p.ParameterType.Name)) + ")"));
                string given = argType == null ? "no argument" : $"an argument of type {argType.Name}";
                throw new ArgumentException($"{type.Name}.{name} takes {sig}, not {given}");
            }
            var self = Expression.Parameter(typeof(object));
            if (argType == null)
                d = Expression.Lambda<Action<object>>(Expression.Call(Expression.Convert(self, type), m), self).Compile();
            else if (argType == typeof(int))
            {
                var a = Expression.Parameter(typeof(int));
                d = Expression.Lambda<Action<object, int>>(Expression.Call(Expression.Convert(self, type), m, a), self, a).Compile();
            }
            else
            {
                var a = Expression.Parameter(typeof(bool));
                d = Expression.Lambda<Action<object, bool>>(Expression.Call(Expression.Convert(self, type), m, a), self, a).Compile();
            }
            Cache[(type, name, kind)] = d;
            return d;
        }
    }
}
