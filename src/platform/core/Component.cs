// Base of every behaviour: lifecycle steps the world calls, and helpers for scheduling and look-ups.
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Hollowfield.Platform.Core;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. Override the steps you need; the world calls
/// only the ones a type overrides. Order for one component: <see cref="OnCreated"/> (at creation, or
/// at the first activation of an object created inactive), <see cref="OnActivated"/> at each activation,
/// <see cref="OnFirstFrame"/> once before its first <see cref="OnFrame"/>, then <see cref="OnFrame"/>
/// every frame and <see cref="OnFixedStep"/> every fixed step while active; <see cref="OnDeactivated"/>
/// at each deactivation and <see cref="OnDestroyed"/> once. Main thread only.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;

    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool Enabled;      // registered with the world's step lists
    internal int FrameSlot = -1;
    internal int FixedSlot = -1;

    /// <summary>The object this component sits on.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException("component is not attached");

    internal SceneObject? OwnerOrNull => _owner;

    /// <summary>The owner's transform.</summary>
    public Transform Transform => Owner.Transform;

    /// <summary>The running world; throws for prototypes.</summary>
    public World World => Owner.World ?? throw new InvalidOperationException("prototype components do not run");

    /// <summary>True once destroyed; a destroyed component runs no more steps.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the component's activation until its deactivation or destruction, while its object is
    /// active in the hierarchy. Front ends read it to tell whether what they drew from it last frame still stands.</summary>
    public bool IsActive => Enabled;

    /// <summary>True when components of <paramref name="componentType"/> have a frame or fixed step of their own, so
    /// they may change their objects on any frame (a front end merges only scenery without them).</summary>
    public static bool HasSteps(Type componentType)
    {
        var steps = StepInfo.Of(componentType);
        return steps.HasFrame || steps.HasFixed;
    }

    internal void Attach(SceneObject owner) => _owner = owner;

    internal void ResetEngineState()
    {
        _owner = null;
        Created = Started = StartQueued = Enabled = false;
        FrameSlot = FixedSlot = -1;
        IsDestroyed = false;
    }

    /// <summary>Once, when the component is first activated (all of its scene can be looked up).</summary>
    protected internal virtual void OnCreated() { }
    /// <summary>At every activation, after <see cref="OnCreated"/> the first time.</summary>
    protected internal virtual void OnActivated() { }
    /// <summary>At every deactivation, and before destruction of an active component.</summary>
    protected internal virtual void OnDeactivated() { }
    /// <summary>Once, before the first <see cref="OnFrame"/>.</summary>
    protected internal virtual void OnFirstFrame() { }
    /// <summary>Every frame while active.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Every fixed step while active (none while game time is stopped).</summary>
    protected internal virtual void OnFixedStep() { }
    /// <summary>Once, when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroyed() { }

    // ---- helpers for behaviours ----

    /// <summary>Game time (scaled) and frame facts.</summary>
    protected GameTime Time => World.Time;

    /// <summary>Writes one diagnostic line to the game log.</summary>
    protected void Log(string line) => World.Log.Write(line);

    /// <summary>Runs this component's own parameterless operation <paramref name="operation"/> after
    /// <paramref name="delaySeconds"/> of game time. Kept while the object is inactive; dropped when it is destroyed.</summary>
    protected void Schedule(string operation, float delaySeconds) => World.Scheduler.Schedule(this, operation, delaySeconds);

    /// <summary>Starts a resumable routine owned by this object; it is dropped when the object becomes inactive.</summary>
    protected Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Destroys an object at the end of the current step, or after a delay of game time.</summary>
    protected void Destroy(SceneObject target, float delaySeconds = 0f) => World.Destroy(target, delaySeconds);

    /// <summary>Component of type <typeparamref name="T"/> on this component's own object.</summary>
    protected T? Get<T>() where T : class => Owner.Get<T>();

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name} on {_owner?.Path ?? "(none)"}";
}

/// <summary>Existence tests that treat destroyed components and objects as absent.</summary>
public static class ComponentExtensions
{
    /// <summary>True when the reference is set and neither it nor its object has been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this Component? c) =>
        c is not null && !c.IsDestroyed && c.OwnerOrNull is { IsDestroyed: false };

    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this SceneObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this Transform? t) => t is not null && !t.Owner.IsDestroyed;
}
