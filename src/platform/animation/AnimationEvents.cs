// Animation events bound to the operations they call: each event to every component of the object that declares it.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Animation;

internal static class AnimationEvents
{
    private static readonly Dictionary<(Type, string), bool> HasOperation = new();

    /// <summary>The operations an event calls on the object's components; none, with a problem noted, when no component has it.</summary>
    public static Binding[] Bind(SceneObject owner, AnimatorController c, AnimationClip clip, AnimationEvent e, List<string> problems)
    {
        var found = new List<Binding>();
        string? argProblem = null;
        foreach (var comp in owner.Components)
        {
            if (comp.IsDestroyed || !Declares(comp.GetType(), e.Op)) continue;
            try { found.Add(Binding.ToComponent(comp, e.Op, e.ArgKind, e.IntArg, e.BoolArg)); }
            catch (ArgumentException ex) { argProblem = ex.Message; }
        }
        if (found.Count == 0)
            problems.Add($"animation event \"{e.Op}\" at {e.Time} s of clip \"{clip.Name}\" (animator \"{c.Name}\") on '{owner.Path}': "
                + (argProblem ?? $"no component there has a bindable operation {e.Op}"));
        return found.ToArray();
    }

    private static bool Declares(Type type, string op)
    {
        lock (HasOperation)
        {
            if (!HasOperation.TryGetValue((type, op), out bool has))
                HasOperation[(type, op)] = has = Binding.BindableOperations(type).Any(m => m.Name == op);
            return has;
        }
    }
}
