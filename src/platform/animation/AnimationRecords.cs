// Content records of content/animation/*.jsonc: each property is a state machine with its own clips.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Animation;

/// <summary>One state machine: parameters, states, transitions and the clips its states play.</summary>
[ContentRecord]
public sealed class AnimatorControllerRecord
{
    /// <summary>State entered on activation; empty means the first state.</summary>
    public string defaultState = "";

    /// <summary>Names of the bool parameters (all false on activation).</summary>
    public List<string> bools = new();

    /// <summary>Names of the triggers: set by code, cleared by the transition that uses them.</summary>
    public List<string> triggers = new();

    /// <summary>The machine's states; the first is where it starts.</summary>
    public List<AnimatorStateRecord> states = new();

    /// <summary>Checked in order each update; the first that holds is taken.</summary>
    public List<AnimatorTransitionRecord> transitions = new();

    /// <summary>Clips the states play.</summary>
    public List<AnimationClipRecord> clips = new();
}

/// <summary>One state of a machine as content writes it.</summary>
[ContentRecord]
public sealed class AnimatorStateRecord
{
    /// <summary>The state's name, as code and transitions call it.</summary>
    public string name = "";

    /// <summary>Name of a clip of this machine; empty for a state that poses nothing.</summary>
    public string clip = "";

    /// <summary>Playback rate of the clip in this state.</summary>
    public float speed = 1f;
}

/// <summary>One transition of a machine as content writes it.</summary>
[ContentRecord]
public sealed class AnimatorTransitionRecord
{
    /// <summary>Source state, or "Any" for a transition from every state but its target.</summary>
    public string from = "";

    /// <summary>Target state.</summary>
    public string to = "";

    /// <summary>Conditions that must all hold: "Param" (bool true or trigger set) or "!Param" (bool false).</summary>
    public List<string> when = new();

    /// <summary>When set, the transition also waits until the source state has played this fraction of its clip (1 = its end).</summary>
    public float? exitTime;

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float duration = 0.1f;
}

/// <summary>One clip as content writes it.</summary>
[ContentRecord]
public sealed class AnimationClipRecord
{
    /// <summary>The clip's name, as states name it.</summary>
    public string name = "";

    /// <summary>Seconds; 0 means the time of the last key or event.</summary>
    public float length;

    /// <summary>Starts again from 0 at its end.</summary>
    public bool loop;

    /// <summary>Keys for the children the clip moves.</summary>
    public List<AnimationTrackRecord> tracks = new();

    /// <summary>Operations the clip calls as it passes their times.</summary>
    public List<AnimationEventRecord> events = new();
}

/// <summary>Keys for one child transform. Each key is [time, x, y, z]; the active flag's keys are [time, 0 or 1].</summary>
[ContentRecord]
public sealed class AnimationTrackRecord
{
    /// <summary>Slash path from the animated object to the child ("" for the object itself).</summary>
    public string path = "";

    /// <summary>Local position keys.</summary>
    public List<Vector4> position = new();

    /// <summary>Local rotation keys, Euler degrees.</summary>
    public List<Vector4> rotation = new();

    /// <summary>Local scale keys.</summary>
    public List<Vector4> scale = new();

    /// <summary>Active flag keys; the flag holds from each key until the next.</summary>
    public List<Vector2> active = new();
}

/// <summary>At <see cref="time"/> of its clip, calls the bindable operation <see cref="op"/> on the animated object's components.</summary>
[ContentRecord]
public sealed class AnimationEventRecord
{
    /// <summary>Seconds into the clip.</summary>
    public float time;

    /// <summary>Name of a bindable parameterless operation of a component on the animated object.</summary>
    public string op = "";

    /// <summary>Whole-number argument, for operations that take one.</summary>
    public int? intArg;

    /// <summary>True/false argument, for operations that take one.</summary>
    public bool? boolArg;
}
