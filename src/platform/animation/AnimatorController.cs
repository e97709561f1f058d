// A compiled state machine: states with clips, bool parameters, triggers and conditional transitions.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Animation;

/// <summary>Kinds of animator parameter.</summary>
public enum AnimatorParameterKind
{
    /// <summary>Holds true or false until set again.</summary>
    Bool,
    /// <summary>Set once, cleared by the transition that uses it.</summary>
    Trigger,
}

/// <summary>
/// Shared, immutable state machine asset. Every <see cref="Animator"/> that uses it keeps its own
/// parameters, state and bindings. Built from an <see cref="AnimatorControllerRecord"/> by <see cref="Build"/>.
/// </summary>
public sealed class AnimatorController : IAsset
{
    /// <summary>Source name of transitions that leave every state.</summary>
    public const string AnyState = "Any";

    /// <summary>
    /// Both lookups map a name to its position in States or ParameterNames and are filled once, in
    /// the constructor. They compare ordinally, so "Walk" and "walk" are different names.
    /// </summary>
    private readonly Dictionary<string, int> _stateIndex;
    private readonly Dictionary<string, int> _paramIndex;

    private AnimatorController(string name, State[] states, int defaultState, string[] paramNames, AnimatorParameterKind[] paramKinds,
        Transition[] anyTransitions, AnimationClip[] clips)
    {
        Name = name;
        States = states;
        DefaultState = defaultState;
        ParameterNames = paramNames;
        ParameterKinds = paramKinds;
        AnyTransitions = anyTransitions;
        Clips = clips;
        _stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < states.Length; i++) _stateIndex[states[i].Name] = i;
        _paramIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < paramNames.Length; i++) _paramIndex[paramNames[i]] = i;
    }

    /// <inheritdoc/>
    public string Name { get; }
    /// <summary>
    /// A state is known by its position here: DefaultState, Transition.To and
    /// AnimatorPlayback.State all hold such indices, so the order must stay as Build made it.
    /// </summary>
    internal State[] States { get; }
    internal int DefaultState { get; }
    internal string[] ParameterNames { get; }
    /// <summary>
    /// Runs parallel to ParameterNames: one index gives the name, the kind and, in
    /// AnimatorPlayback.Values, an animator's own value.
    /// </summary>
    internal AnimatorParameterKind[] ParameterKinds { get; }
    /// <summary>
    /// Kept apart from the states' own lists because playback tries these first, whichever state is
    /// in control.
    /// </summary>
    internal Transition[] AnyTransitions { get; }
    internal AnimationClip[] Clips { get; }

    /// <summary>Names of every state, in content order.</summary>
    public IEnumerable<string> StateNames => States.Select(s => s.Name);
    /// <summary>Every clip of the machine.</summary>
    public IReadOnlyList<AnimationClip> AllClips => Clips;

    /// <summary>Index of a state, or -1.</summary>
    public int StateIndex(string name) => _stateIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Index of a parameter, or -1.</summary>
    public int ParameterIndex(string name) => _paramIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Compiles a record. Throws <see cref="ArgumentException"/> naming the machine and the fault.</summary>
    public static AnimatorController Build(string name, AnimatorControllerRecord r)
    {
        string at = $"animator \"{name}\"";
        // Clips compile before the states, since each state looks its clip up by name in this
        // list.
        var clips = new List<AnimationClip>();
        foreach (var c in r.clips)
        {
            if (string.IsNullOrWhiteSpace(c.name)) throw new ArgumentException($"{at}: a clip needs a name");
            if (clips.Any(x => x.Name == c.name)) throw new ArgumentException($"{at}: two clips are named \"{c.name}\"");
            clips.Add(AnimationClip.Build(at, c));
        }

        var paramNames = new List<string>();
        var paramKinds = new List<AnimatorParameterKind>();
        // Bools and triggers share one set of names, so a trigger cannot repeat a bool's name. A
        // leading '!' is refused because ParseCondition reads it as negation.
        void AddParam(string p, AnimatorParameterKind kind)
        {
            if (string.IsNullOrWhiteSpace(p) || p.StartsWith('!')) throw new ArgumentException($"{at}: \"{p}\" is not a parameter name");
            if (paramNames.Contains(p)) throw new ArgumentException($"{at}: two parameters are named \"{p}\"");
            paramNames.Add(p);
            paramKinds.Add(kind);
        }
        // Bools take the first indices and triggers follow: with two bools and one trigger, the
        // trigger has index 2.
        foreach (var b in r.bools) AddParam(b, AnimatorParameterKind.Bool);
        foreach (var t in r.triggers) AddParam(t, AnimatorParameterKind.Trigger);

        // The fallback default state is index 0, which needs at least one state to exist.
        if (r.states.Count == 0) throw new ArgumentException($"{at} has no states");
        var states = new State[r.states.Count];
        for (int i = 0; i < states.Length; i++)
        {
            var s = r.states[i];
            // "Any" is reserved: as a state name it could not be told from the source of
            // transitions that leave every state.
            if (string.IsNullOrWhiteSpace(s.name) || s.name == AnyState) throw new ArgumentException($"{at}: \"{s.name}\" is not a state name");
            // Only the first i entries are filled so far; the others are still null and would
            // throw on x.Name.
            if (states.Take(i).Any(x => x.Name == s.name)) throw new ArgumentException($"{at}: two states are named \"{s.name}\"");
            // NaN has its own test because NaN < 0 is false. A speed of 0 passes, and the state's
            // playhead then stands still.
            if (s.speed < 0f || float.IsNaN(s.speed)) throw new ArgumentException($"{at}: state \"{s.name}\" has a negative speed");
            // An empty name and an unknown name both give -1. The next check refuses the unknown
            // one; the empty one leaves the state without a clip.
            int clip = s.clip.Length == 0 ? -1 : clips.FindIndex(c => c.Name == s.clip);
            if (s.clip.Length > 0 && clip < 0) throw new ArgumentException($"{at}: state \"{s.name}\" plays clip \"{s.clip}\", which is not in this animator");
            states[i] = new State(s.name, clip < 0 ? null : clips[clip], s.speed);
        }

        // Call only after the loop above has filled the array, as the search reads the name of
        // each entry it passes.
        int StateOf(string n, string role)
        {
            int i = Array.FindIndex(states, s => s.Name == n);
            return i >= 0 ? i : throw new ArgumentException($"{at}: {role} \"{n}\" is not a state");
        }

        int defaultState = r.defaultState.Length == 0 ? 0 : StateOf(r.defaultState, "defaultState");
        var any = new List<Transition>();
        var own = states.Select(_ => new List<Transition>()).ToArray();
        foreach (var t in r.transitions)
        {
            int to = StateOf(t.to, "transition target");
            if (t.duration < 0f || float.IsNaN(t.duration)) throw new ArgumentException($"{at}: transition to \"{t.to}\" has a negative duration");
            if (t.exitTime is < 0f) throw new ArgumentException($"{at}: transition to \"{t.to}\" has a negative exitTime");
            var conds = t.when.Select(w => ParseCondition(at, w, paramNames, paramKinds)).ToArray();
            // With neither, the transition would hold at the first check after its source is
            // entered, so the source could not stay in control.
            if (conds.Length == 0 && t.exitTime == null)
                throw new ArgumentException($"{at}: transition from \"{t.from}\" to \"{t.to}\" needs a condition or an exitTime");
            // -1 marks a missing exitTime, which is why a negative one from content is refused
            // above.
            var tr = new Transition(to, conds, t.exitTime ?? -1f, t.duration);
            // Content order is kept within each list but not across them: an "Any" transition
            // written last is still tried before a state's own first one.
            if (t.from == AnyState) any.Add(tr);
            else own[StateOf(t.from, "transition source")].Add(tr);
        }
        for (int i = 0; i < states.Length; i++) states[i].Transitions = own[i].ToArray();
        return new AnimatorController(name, states, defaultState, paramNames.ToArray(), paramKinds.ToArray(), any.ToArray(), clips.ToArray());
    }

    /// <summary>
    /// Turns "Open" into (index, true) and "!Open" into (index, false); playback then compares the
    /// parameter's value with Want. Empty text throws, since no parameter can have a blank name.
    /// </summary>
    private static Condition ParseCondition(string at, string text, List<string> names, List<AnimatorParameterKind> kinds)
    {
        bool negate = text.StartsWith('!');
        string p = negate ? text[1..] : text;
        int i = names.IndexOf(p);
        if (i < 0) throw new ArgumentException($"{at}: condition \"{text}\" names no parameter of this animator");
        if (negate && kinds[i] == AnimatorParameterKind.Trigger) throw new ArgumentException($"{at}: trigger \"{p}\" cannot be negated");
        return new Condition(i, !negate);
    }

    /// <inheritdoc/>
    public override string ToString() => $"animator {Name}";

    /// <summary>
    /// Shared by all animators that use the controller, so it holds no playback data. Transitions
    /// is writable only because Build sets it once the names of all states are known.
    /// </summary>
    internal sealed class State(string name, AnimationClip? clip, float speed)
    {
        public readonly string Name = name;
        public readonly AnimationClip? Clip = clip;
        public readonly float Speed = speed;
        public Transition[] Transitions = [];
    }

    /// <summary>ExitTime below 0 means "no exit time".</summary>
    internal readonly record struct Transition(int To, Condition[] Conditions, float ExitTime, float Duration);

    internal readonly record struct Condition(int Parameter, bool Want);
}
