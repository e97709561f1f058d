// Destroying objects: now (scene unloads), at the end of the current phase, or after a delay of game time.
namespace Hollowfield.Platform.Core;

/// <summary>The world's queued and timed destructions, and the destruction steps of a tree that goes.</summary>
internal sealed class Destruction
{
    private readonly World _world;
    private readonly Activation _activation;
    private readonly ComponentSteps _steps;
    private readonly List<SceneObject> _roots;
    private readonly List<SceneObject> _queue = new();
    private readonly List<(double Due, SceneObject Target)> _timed = new();

    public Destruction(World world, Activation activation, ComponentSteps steps, List<SceneObject> roots)
    {
        _world = world;
        _activation = activation;
        _steps = steps;
        _roots = roots;
    }

    public void Destroy(SceneObject target, float delaySeconds)
    {
        if (target.IsDestroyed || target.World != _world) return;
        if (delaySeconds > 0f)
        {
            _timed.Add((_world.Time.Now + delaySeconds, target));
            return;
        }
        if (target.DestroyQueued) return;
        target.DestroyQueued = true;
        _queue.Add(target);
    }

    public void DestroyNow(SceneObject target)
    {
        if (target.IsDestroyed) return;
        // Deactivation steps first, so every active component sees its object go away.
        if (target.ActiveInHierarchy)
        {
            target.SetActiveSelfRaw(false);
            _activation.Deactivate(target);
        }
        MarkDestroyed(target);
        if (target.Parent is { } p) p.Transform.RemoveChildRaw(target.Transform);
        else _roots.Remove(target);
    }

    /// <summary>Destroys what was queued during the phase that just ended.</summary>
    public void Flush()
    {
        if (_queue.Count == 0) return;
        for (int i = 0; i < _queue.Count; i++) DestroyNow(_queue[i]);
        _queue.Clear();
        _world.Scheduler.DropDestroyed();
    }

    /// <summary>Queues the timed destructions that are due.</summary>
    public void RunTimed()
    {
        if (_timed.Count == 0) return;
        double now = _world.Time.Now;
        for (int i = _timed.Count - 1; i >= 0; i--)
        {
            var (due, target) = _timed[i];
            if (target.IsDestroyed) { _timed.RemoveAt(i); continue; }
            if (due <= now) { _timed.RemoveAt(i); Destroy(target, 0f); }
        }
    }

    /// <summary>Forgets what a scene unload already destroyed.</summary>
    public void DropDestroyed()
    {
        _queue.Clear();
        _timed.RemoveAll(t => t.Target.IsDestroyed);
    }

    private void MarkDestroyed(SceneObject o)
    {
        for (int i = 0; i < o.ChildCount; i++) MarkDestroyed(o.GetChild(i));
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            if (c.Created)
            {
                try { c.OnDestroyed(); } catch (Exception ex) { _world.ReportFault(c, ex); }
            }
            _steps.Unregister(c);
            c.IsDestroyed = true;
            _world.Routines.StopAllOf(c);
        }
        o.IsDestroyed = true;
        o.ActiveInHierarchy = false;
    }
}
