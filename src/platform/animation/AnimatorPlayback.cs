// One animator's running state: parameter values, playheads, the fade, and its clips bound to real transforms.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Animation;

/// <summary>Per-object playback of a shared <see cref="AnimatorController"/>. Allocation-free once bound.</summary>
internal sealed class AnimatorPlayback
{
    /// <summary>
    /// Limits how many loops of events one step replays when a long step crosses a very short
    /// looping clip.
    /// </summary>
    private const int MaxLoopsPerStep = 64;
    /// <summary>
    /// Differs from -1 (nothing to blend from) and from real indices, so "_from &gt;= 0" still
    /// means a state whose playhead moves.
    /// </summary>
    private const int SnapshotSource = -2;

    public readonly AnimatorController C;
    /// <summary>
    /// Indexed like C.ParameterKinds. Animator writes the entries directly, and Take clears the
    /// triggers it uses.
    /// </summary>
    public readonly bool[] Values;
    public readonly List<string> Problems = new();

    /// <summary>
    /// Stays -1 until the first Enter. Step and Evaluate index arrays with it, so Restart or Enter
    /// must run before them.
    /// </summary>
    public int State = -1;
    /// <summary>
    /// Seconds played, not wrapped at loops: FireEvents and Normalized need the loop count, and
    /// ClipTime wraps it for sampling.
    /// </summary>
    public double Time;
    public bool Fresh;            // events at time 0 of the state are still due
    public bool Fading;
    private int _from = -1;       // state index, or SnapshotSource
    private double _fromTime;
    private float _fadeElapsed, _fadeLength;
    /// <summary>
    /// Raised by each Enter, so a step can tell that an event changed the state even when the same
    /// state was entered again.
    /// </summary>
    private int _version;

    private readonly Animator _owner;
    private readonly int[] _stateClip;
    /// <summary>
    /// Null where the child was not found at binding or has since been destroyed; such channels are
    /// skipped but keep their index.
    /// </summary>
    private readonly Transform?[] _targets;
    private readonly AnimatedChannel[] _kinds;
    /// <summary>
    /// Per channel: the pose read at binding, the last pose evaluated, and the pose frozen when a
    /// fade is interrupted. Positions and scales use XYZ, rotations are quaternions, and the active
    /// flag is in X.
    /// </summary>
    private readonly Vector4[] _rest, _out, _snap;
    private readonly int[][] _channelTrack;      // [clip][channel] → track index or -1
    private readonly Binding[][][] _events;      // [clip][event] → bound operations

    private AnimatorPlayback(Animator owner, AnimatorController c, int channels)
    {
        _owner = owner;
        C = c;
        Values = new bool[c.ParameterNames.Length];
        _stateClip = c.States.Select(s => s.Clip == null ? -1 : Array.IndexOf(c.Clips, s.Clip)).ToArray();
        _targets = new Transform?[channels];
        _kinds = new AnimatedChannel[channels];
        _rest = new Vector4[channels];
        _out = new Vector4[channels];
        _snap = new Vector4[channels];
        _channelTrack = new int[c.Clips.Length][];
        _events = new Binding[c.Clips.Length][][];
    }

    /// <summary>Resolves every track's child and every event's operations on <paramref name="a"/>'s object.</summary>
    public static AnimatorPlayback Bind(Animator a, AnimatorController c)
    {
        var keys = new List<(string Path, AnimatedChannel Kind)>();
        foreach (var clip in c.Clips)
            foreach (var t in clip.Tracks)
                if (!keys.Contains((t.Path, t.Channel))) keys.Add((t.Path, t.Channel));
        // Switching children on comes first, so a child shown by a key is posed in the same pass.
        keys = keys.OrderBy(k => k.Kind == AnimatedChannel.Active ? 0 : 1).ToList();
        var p = new AnimatorPlayback(a, c, keys.Count);
        var owner = a.Owner;
        for (int i = 0; i < keys.Count; i++)
        {
            var (path, kind) = keys[i];
            var target = path.Length == 0 ? owner : owner.FindPath(path);
            p._kinds[i] = kind;
            if (target == null)
            {
                if (!keys.Take(i).Any(k => k.Path == path))
                    p.Problems.Add($"animator \"{c.Name}\" on '{owner.Path}': no child \"{path}\" to animate");
                continue;
            }
            p._targets[i] = target.Transform;
            p._rest[i] = p._out[i] = ChannelValues.Read(target.Transform, kind);
        }
        for (int ci = 0; ci < c.Clips.Length; ci++)
        {
            var clip = c.Clips[ci];
            var map = new int[keys.Count];
            Array.Fill(map, -1);
            for (int ti = 0; ti < clip.Tracks.Count; ti++) map[keys.IndexOf((clip.Tracks[ti].Path, clip.Tracks[ti].Channel))] = ti;
            p._channelTrack[ci] = map;
            p._events[ci] = clip.Events.Select(e => AnimationEvents.Bind(owner, c, clip, e, p.Problems)).ToArray();
        }
        return p;
    }

    // ---- control ----

    /// <summary>Back to the default state with every parameter cleared and the children at rest.</summary>
    public void Restart()
    {
        // The rest pose is written directly because Evaluate skips hidden children, which would
        // otherwise keep an old pose. Events at time 0 are not called here; they wait for the next
        // Step.
        Array.Clear(Values);
        for (int i = 0; i < _targets.Length; i++)
            if (_targets[i] != null) Write(i, _rest[i]);
        Enter(C.DefaultState, 0f);
        Evaluate(1f);
    }

    /// <summary>Hands control to <paramref name="state"/> from its start; blends from the present pose when <paramref name="fade"/> &gt; 0.</summary>
    public void Enter(int state, float fade)
    {
        _version++;
        // The first entry has no earlier state to blend from, so it switches at once whatever the
        // fade.
        if (fade > 0f && State >= 0)
        {
            if (Fading)
            {
                // A fade interrupted midway blends on from the pose it had reached, not from either state.
                Array.Copy(_out, _snap, _out.Length);
                _from = SnapshotSource;
            }
            else
            {
                // Must be read before State and Time are overwritten below.
                _from = State;
                _fromTime = Time;
            }
            Fading = true;
            _fadeElapsed = 0f;
            _fadeLength = fade;
        }
        else Fading = false;
        State = state;
        Time = 0;
        Fresh = true;
    }

    /// <summary>
    /// Not wrapped: 5 s into a looping 2 s clip gives 2.5.
    /// </summary>
    public double Normalized()
    {
        var clip = C.States[State].Clip;
        return clip == null ? 1.0 : Time / clip.Length;
    }

    // ---- stepping ----

    /// <summary>Advances the state by <paramref name="dt"/>; the children are posed only when <paramref name="pose"/> is
    /// set or the state was just entered, while time, events and transitions run every step.</summary>
    public void Step(float dt, bool pose = true)
    {
        pose |= Fresh;
        var st = C.States[State];
        double prev = Time;
        Time += dt * st.Speed;
        var clip = st.Clip;
        int version = _version;
        if (clip != null)
        {
            if (!clip.Loop && Time > clip.Length) Time = clip.Length;
            FireEvents(_stateClip[State], prev, Time, Fresh, version);
            if (_version != version || !_owner.Alive)
            {
                if (_owner.Alive) Evaluate(FadeWeight());
                return;
            }
        }
        Fresh = false;
        if (Fading)
        {
            if (_from >= 0) _fromTime += dt * C.States[_from].Speed;
            _fadeElapsed += dt;
        }
        float w = FadeWeight();
        if (pose) Evaluate(w);
        if (Fading && w >= 1f) Fading = false;
        if (_owner.Alive) CheckTransitions();
    }

    private float FadeWeight() => Fading ? Math.Clamp(_fadeElapsed / _fadeLength, 0f, 1f) : 1f;

    private void FireEvents(int clipIndex, double from, double to, bool inclusive, int version)
    {
        var clip = C.Clips[clipIndex];
        if (clip.Events.Count == 0) return;
        double len = clip.Length;
        if (!clip.Loop)
        {
            FireWindow(clipIndex, from, to, inclusive, version);
            return;
        }
        // Splits the step at loop ends. For a 1 s clip going from 0.9 to 2.2, the windows are
        // (0.9, 1], [0, 1] and [0, 0.2], so events at 0 and at the end both fire on a wrap.
        long first = (long)Math.Floor(from / len), last = (long)Math.Floor(to / len);
        // When this skips loops, lo turns negative for the first one kept, so that loop is
        // replayed whole.
        if (last - first > MaxLoopsPerStep) first = last - MaxLoopsPerStep;
        for (long k = first; k <= last; k++)
        {
            double lo = k == first ? from - k * len : 0;
            double hi = k == last ? to - k * len : len;
            if (!FireWindow(clipIndex, lo, hi, k != first || inclusive, version)) return;
        }
    }

    /// <summary>Calls events in (lo, hi], or [lo, hi] when inclusive; false once an event changed the state or the object.</summary>
    private bool FireWindow(int clipIndex, double lo, double hi, bool inclusive, int version)
    {
        var events = C.Clips[clipIndex].Events;
        for (int i = 0; i < events.Count; i++)
        {
            double t = events[i].Time;
            // Stopping here relies on the clip's events being in time order.
            if (t > hi) break;
            if (t < lo || (t == lo && !inclusive)) continue;
            foreach (var b in _events[clipIndex][i])
            {
                b.Invoke();
                // Checked after each call, since any bound operation may switch state or disable
                // the animator, and later events of the old state must not run.
                if (_version != version || !_owner.Alive) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Takes at most one transition per step. A transition from "Any" cannot restart the current
    /// state, but a state's own transition may target itself.
    /// </summary>
    private void CheckTransitions()
    {
        foreach (var t in C.AnyTransitions)
            if (t.To != State && Holds(t)) { Take(t); return; }
        foreach (var t in C.States[State].Transitions)
            if (Holds(t)) { Take(t); return; }
    }

    private bool Holds(in AnimatorController.Transition t)
    {
        // Compares unwrapped progress, so an exitTime of 0.5 on a looping clip stays satisfied
        // after the first half. A state without a clip counts as 1.
        if (t.ExitTime >= 0f && Normalized() < t.ExitTime) return false;
        foreach (var c in t.Conditions)
            if (Values[c.Parameter] != c.Want) return false;
        return true;
    }

    private void Take(in AnimatorController.Transition t)
    {
        // Only triggers this transition names are used up; others stay set for a later one.
        foreach (var c in t.Conditions)
            if (C.ParameterKinds[c.Parameter] == AnimatorParameterKind.Trigger) Values[c.Parameter] = false;
        Enter(t.To, t.Duration);
    }

    // ---- posing ----

    // Every channel some clip of the machine drives is owned by the animator: a state that does not drive it holds it at rest.
    private void Evaluate(float w)
    {
        int cur = _stateClip[State];
        int from = !Fading ? -1 : _from == SnapshotSource ? SnapshotSource : _stateClip[_from];
        float curT = ClipTime(cur, Time);
        float fromT = from >= 0 ? ClipTime(from, _fromTime) : 0f;
        for (int c = 0; c < _targets.Length; c++)
        {
            var target = _targets[c];
            if (target == null) continue;
            // A hidden child (a body variant not drawn for this copy) is posed when it shows again, not every frame.
            if (_kinds[c] != AnimatedChannel.Active && !target.Owner.ActiveInHierarchy) continue;
            int ti = cur >= 0 ? _channelTrack[cur][c] : -1;
            var v = ti >= 0 ? C.Clips[cur].TrackArray[ti].Sample(curT) : _rest[c];
            if (Fading)
            {
                var fv = _rest[c];
                if (from == SnapshotSource) fv = _snap[c];
                else if (from >= 0 && _channelTrack[from][c] is >= 0 and var fi) fv = C.Clips[from].TrackArray[fi].Sample(fromT);
                v = ChannelValues.Blend(_kinds[c], fv, v, w);
            }
            _out[c] = v;
            Write(c, v);
            // Only switching an object on or off runs other code, which may end this animator.
            if (_kinds[c] == AnimatedChannel.Active && !_owner.Alive) return;
        }
    }

    /// <summary>
    /// 5 s gives 1 s in a looping 2 s clip and 2 s otherwise. The limit matters for a fading
    /// source, whose playhead Step does not stop at the clip's end.
    /// </summary>
    private float ClipTime(int clipIndex, double t)
    {
        if (clipIndex < 0) return 0f;
        var clip = C.Clips[clipIndex];
        return (float)(clip.Loop ? t % clip.Length : Math.Min(t, clip.Length));
    }

    private void Write(int c, Vector4 v)
    {
        var t = _targets[c]!;
        if (t.Owner.IsDestroyed) { _targets[c] = null; return; }
        ChannelValues.Write(t, _kinds[c], v);
    }
}
