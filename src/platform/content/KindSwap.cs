// An override that names a component's "type" gives a template's copy a more specific kind of that component.
using System.Reflection;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Content;

/// <summary>
/// Swaps a copied component for one of another kind that shares its content base (a magazine gun for a shell-by-shell
/// gun, both guns): the new one takes the old one's place on the object and every value the base declares, so a kind
/// of gun is one short file of overrides over the base gun. Runs on prototypes only.
/// </summary>
internal static class KindSwap
{
    /// <summary>The new component in <paramref name="old"/>'s place, or the problem in plain words.</summary>
    public static (Component? Swapped, string? Problem) Replace(Component old, Type kind)
    {
        if (kind == old.GetType()) return (old, null);
        var shared = SharedBase(old.GetType(), kind);
        if (shared == null)
            return (null, $"{kind.Name} and {old.GetType().Name} share no kind of component, so one cannot replace the other");
        var swapped = (Component)Activator.CreateInstance(kind)!;
        for (var t = shared; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && f.GetCustomAttribute<NotCopiedAttribute>() == null) f.SetValue(swapped, f.GetValue(old));
        old.Owner.ReplaceComponentRaw(old, swapped);
        return (swapped, null);
    }

    // The nearest common base below Component that is abstract: the kind both are made for (WeaponBase for two guns).
    private static Type? SharedBase(Type a, Type b)
    {
        for (var t = a.BaseType; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            if (t.IsAbstract && t.IsAssignableFrom(b)) return t;
        return null;
    }
}
