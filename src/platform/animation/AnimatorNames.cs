// The animator names a component uses in code, declared on its type, and the load check against every machine it drives.
using System.Reflection;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Animation;

/// <summary>
/// Declares an animator parameter that a component sets (or only reads, with <see cref="Reads"/>) by name. Content
/// loading refuses a machine bound to the component that lacks it or holds it as another kind, since
/// <see cref="Animator"/> ignores names its machine lacks. Inherited by subclasses.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class AnimatorParameterAttribute(string name, AnimatorParameterKind kind) : Attribute
{
    /// <summary>The parameter's name in the machine.</summary>
    public string Name { get; } = name;

    /// <summary>Whether it is a bool or a trigger.</summary>
    public AnimatorParameterKind Kind { get; } = kind;

    /// <summary>The component only reads the parameter.</summary>
    public bool Reads { get; init; }

    /// <summary>The component's field holding the animator it drives; null for the Animator on its own object.</summary>
    public string? Animator { get; init; }
}

/// <summary>
/// Declares an animator state that a component plays (cross-fades to) by name; checked at load like
/// <see cref="AnimatorParameterAttribute"/>. A subclass that never plays an inherited state says so with
/// <see cref="NotPlayed"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class AnimatorStateAttribute(string name) : Attribute
{
    /// <summary>The state's name in the machine.</summary>
    public string Name { get; } = name;

    /// <summary>The component's field holding the animator it drives; null for the Animator on its own object.</summary>
    public string? Animator { get; init; }

    /// <summary>This type replaces the inherited use of the state with its own states.</summary>
    public bool NotPlayed { get; init; }
}

/// <summary>Checks the declared names of a component against the machine of the animator it drives.</summary>
public static class AnimatorNames
{
    /// <summary>One miss: the machine it is about and the problem in plain words.</summary>
    public readonly record struct Miss(string Machine, string Problem);

    /// <summary>Misses for <paramref name="component"/>; none when it declares no names or drives no machine.</summary>
    public static List<Miss> Check(Component component)
    {
        var misses = new List<Miss>();
        var type = component.GetType();
        string who = type.Name;
        foreach (var p in Parameters(type))
        {
            if (Machine(component, p.Animator) is not { } c) continue;
            int i = c.ParameterIndex(p.Name);
            string verb = p.Reads ? "reads" : "sets";
            if (i < 0) misses.Add(new(c.Name, $"no parameter \"{p.Name}\", which {who} {verb}"));
            else if (c.ParameterKinds[i] != p.Kind)
                misses.Add(new(c.Name, $"parameter \"{p.Name}\" is a {Kind(c.ParameterKinds[i])}, and {who} {verb} it as a {Kind(p.Kind)}"));
        }
        foreach (var s in States(type))
        {
            if (Machine(component, s.Animator) is not { } c) continue;
            if (c.StateIndex(s.Name) < 0) misses.Add(new(c.Name, $"no state \"{s.Name}\", which {who} plays"));
        }
        return misses;
    }

    /// <summary>The parameters <paramref name="type"/> declares, its own and inherited.</summary>
    public static IEnumerable<AnimatorParameterAttribute> Parameters(Type type) =>
        type.GetCustomAttributes<AnimatorParameterAttribute>(inherit: true);

    /// <summary>The states <paramref name="type"/> plays: inherited ones less those a subclass marks not played.</summary>
    public static IEnumerable<AnimatorStateAttribute> States(Type type)
    {
        var all = type.GetCustomAttributes<AnimatorStateAttribute>(inherit: true).ToList();
        var dropped = all.Where(a => a.NotPlayed).Select(a => (a.Name, a.Animator)).ToHashSet();
        return all.Where(a => !a.NotPlayed && !dropped.Contains((a.Name, a.Animator)));
    }

    private static string Kind(AnimatorParameterKind k) => k == AnimatorParameterKind.Bool ? "bool" : "trigger";

    private static AnimatorController? Machine(Component component, string? field)
    {
        if (field == null) return component.Owner.Components.OfType<Animator>().FirstOrDefault()?.controller;
        var f = FieldOf(component.GetType(), field)
            ?? throw new InvalidOperationException($"{component.GetType().Name} declares animator names for a field \"{field}\" it does not have");
        return (f.GetValue(component) as Animator)?.controller;
    }

    private static FieldInfo? FieldOf(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { } f)
                return f;
        return null;
    }
}
