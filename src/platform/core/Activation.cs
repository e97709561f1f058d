// Switching objects on and off: creation and activation steps as a tree comes alive, deactivation as it goes.
namespace Hollowfield.Platform.Core;

/// <summary>Runs the creation, activation and deactivation steps of one world's objects, in tree order.</summary>
internal sealed class Activation
{
    private readonly World _world;
    private readonly ComponentSteps _steps;

    public Activation(World world, ComponentSteps steps)
    {
        _world = world;
        _steps = steps;
    }

    public void OnComponentAdded(Component c)
    {
        if (c.Owner.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Brings an object's activation in line with its own flag and its parent's.</summary>
    public void Refresh(SceneObject o)
    {
        bool parentActive = o.Parent == null ? o.World == _world : o.Parent.ActiveInHierarchy;
        bool want = parentActive && o.ActiveSelf && !o.IsDestroyed;
        if (want == o.ActiveInHierarchy) return;
        if (!want) { Deactivate(o); return; }
        MarkActive(o);
        Run(o);
    }

    /// <summary>Flags a tree active before any of its steps run, so look-ups made in those steps see all of it.</summary>
    public static void MarkActive(SceneObject o)
    {
        o.ActiveInHierarchy = true;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.ActiveSelf && !child.IsDestroyed && !child.ActiveInHierarchy) MarkActive(child);
        }
    }

    /// <summary>Runs the creation and activation steps of a tree flagged by <see cref="MarkActive"/>, depth first.</summary>
    public void Run(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Activate(comps[i]);
            if (!o.ActiveInHierarchy) return; // a step switched the object off again
        }
        for (int i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            // A step may have switched a flagged child off (its steps never ran) or on (they already did).
            if (child.ActiveInHierarchy) Run(child);
            if (!o.ActiveInHierarchy) return;
        }
    }

    public void Deactivate(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        o.ActiveInHierarchy = false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            c.Enabled = false;
            _steps.Unregister(c);
            _world.Routines.StopAllOf(c);
            try { c.OnDeactivated(); } catch (Exception ex) { _world.ReportFault(c, ex); }
        }
        for (int i = 0; i < o.ChildCount; i++) Deactivate(o.GetChild(i));
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed || c.Enabled) return;
        var o = c.Owner;
        if (!c.Created)
        {
            c.Created = true;
            try { c.OnCreated(); } catch (Exception ex) { _world.ReportFault(c, ex); }
            if (c.IsDestroyed || !o.ActiveInHierarchy) return;
        }
        c.Enabled = true;
        try { c.OnActivated(); } catch (Exception ex) { _world.ReportFault(c, ex); }
        if (c.IsDestroyed || !c.Enabled) return;
        if (c.Started) _steps.Register(c);
        else _steps.QueueStart(c);
    }
}
