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

    public Transform Transform => Owner.Transform;

    /// <summary>The running world; throws for prototypes.</summary>
    public World World => Owner.World ?? throw new InvalidOperationException("prototype components do not run");

    public bool IsDestroyed { get; internal set; }

    internal void Attach(SceneObject owner) => _owner = owner;

    internal void ResetEngineState()
    {
        _owner = null;
        Created = Started = StartQueued = Enabled = false;
        FrameSlot = FixedSlot = -1;
        IsDestroyed = false;
    }

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnActivated() { }
    protected internal virtual void OnDeactivated() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnFixedStep() { }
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

    public override string ToString() => $"{GetType().Name} on {_owner?.Path ?? "(none)"}";
}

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
