// Plays an object's state machine on game time: parameters, transitions, cross-fades, keyframed children, events.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object. Each update (after every component's frame
/// step, on scaled game time, so it stands still at time scale 0) advances the state, calls the
/// clip's events that the playhead passed, takes the first transition that holds and poses the
/// children. A cross-fade hands control to the target state at once and blends the pose from the old
/// one over its length; only the state in control calls events. Every child channel some clip of the
/// machine drives belongs to the animator: states that do not drive it hold it at its pose from creation.
/// Names the machine lacks are ignored.
/// Each activation starts again from the default state with every parameter cleared.
/// </summary>
public sealed class Animator : Component, IContentChecked
{
    /// <summary>The state machine, named in content (content/animation/).</summary>
    public AnimatorController? controller;

    /// <summary>Rate of every state and fade; 0 holds the pose.</summary>
    public float speed = 1f;

    /// <summary>Steps from one pose of the children to the next: 1 poses every step; more saves the posing of
    /// something far off, while its time, events and transitions still run every step. Set by game code by distance.</summary>
    [ContentRange(1, 8)] public int poseEvery = 1;

    [NotCopied] private AnimatorPlayback? _p;
    // Which step of every poseEvery this animator poses on, handed out by the system so a crowd's posing is spread.
    [NotCopied] private int _turn;
    [NotCopied] private long _steps;

    /// <summary>Name of the state in control (the target of a running cross-fade), or null before one is entered.</summary>
    public string? CurrentState => _p is { State: >= 0 } p ? p.C.States[p.State].Name : null;

    /// <summary>True while a cross-fade blends the pose.</summary>
    public bool IsInTransition => _p is { Fading: true };

    /// <summary>Seconds played in the current state at its speed: loops included, held at the end of a clip that does not loop.</summary>
    public float StateTime => _p is { State: >= 0 } p ? (float)p.Time : 0f;

    /// <summary>Fraction of the current state's clip played: 1 at its end, above 1 after loops; 1 for a state with no clip.</summary>
    public float NormalizedTime => _p is { State: >= 0 } p ? (float)p.Normalized() : 0f;

    /// <summary>True when the machine is in <paramref name="state"/> now (the target, during a cross-fade).</summary>
    public bool IsInState(string state) => CurrentState == state;

    /// <summary>True when the machine has a state named <paramref name="state"/>.</summary>
    public bool HasState(string state) => controller != null && controller.StateIndex(state) >= 0;

    /// <summary>True when the machine has a bool or trigger named <paramref name="name"/>.</summary>
    public bool HasParameter(string name) => controller != null && controller.ParameterIndex(name) >= 0;

    /// <inheritdoc/>
    protected internal override void OnCreated()
    {
        if (_p == null || _p.C != controller) Bind();
    }

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        World.Require<AnimationSystem>().Add(this);
        if (_p == null || _p.C != controller) Bind();
        _p?.Restart();
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivated() => World.Service<AnimationSystem>()?.Remove(this);

    // ---- parameters ----

    /// <summary>Sets a bool parameter; a name the machine lacks (or a trigger's) is ignored.</summary>
    public void SetBool(string name, bool value)
    {
        if (Param(name, AnimatorParameterKind.Bool) is int i) _p!.Values[i] = value;
    }

    /// <summary>A bool parameter's value; false for a name the machine lacks.</summary>
    public bool GetBool(string name) => Param(name, AnimatorParameterKind.Bool) is int i && _p!.Values[i];

    /// <summary>Sets a trigger until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (Param(name, AnimatorParameterKind.Trigger) is int i) _p!.Values[i] = true;
    }

    /// <summary>Clears the trigger <paramref name="name"/>; nothing for a name the machine lacks.</summary>
    public void ResetTrigger(string name)
    {
        if (Param(name, AnimatorParameterKind.Trigger) is int i) _p!.Values[i] = false;
    }

    /// <summary>True while the trigger <paramref name="name"/> is set and no transition has used it.</summary>
    public bool IsTriggerSet(string name) => Param(name, AnimatorParameterKind.Trigger) is int i && _p!.Values[i];

    // ---- playback ----

    /// <summary>Jumps to <paramref name="state"/> from its start, without blending.</summary>
    public void Play(string state)
    {
        if (Ready() && _p!.C.StateIndex(state) is >= 0 and var i) _p.Enter(i, 0f);
    }

    /// <summary>Starts <paramref name="state"/> from its start (also when it is the current one) and blends the
    /// pose into it over <paramref name="seconds"/> of game time; 0 or less jumps.</summary>
    public void CrossFade(string state, float seconds)
    {
        if (Ready() && _p!.C.StateIndex(state) is >= 0 and var i) _p.Enter(i, float.IsNaN(seconds) ? 0f : seconds);
    }

    /// <summary>Problems binding the clips to this object: missing children and events with no operation to call.
    /// Works on template prototypes too, for content checks.</summary>
    public IReadOnlyList<string> ContentProblems() =>
        controller == null ? [] : AnimatorPlayback.Bind(this, controller).Problems;

    // ---- stepping (called by AnimationSystem) ----

    internal void Step(float dt)
    {
        if (_p == null || _p.C != controller)
        {
            Bind();
            _p?.Restart();
        }
        if (_p == null || dt <= 0f || !(speed > 0f)) return;
        _p.Step(dt * speed, poseEvery <= 1 || (_steps++ + _turn) % poseEvery == 0);
    }

    internal int Turn { set => _turn = value; }

    internal bool Alive => Enabled && !IsDestroyed;

    private bool Ready()
    {
        if (_p != null && _p.C == controller) return true;
        Bind();
        _p?.Restart();
        return _p != null;
    }

    private int? Param(string name, AnimatorParameterKind kind)
    {
        if (!Ready()) return null;
        int i = _p!.C.ParameterIndex(name);
        return i >= 0 && _p.C.ParameterKinds[i] == kind ? i : null;
    }

    private void Bind()
    {
        _p = null;
        if (controller == null || Owner.World == null) return;
        _p = AnimatorPlayback.Bind(this, controller);
        foreach (var problem in _p.Problems) World.ReportFault(this, new InvalidOperationException(problem));
    }
}
