// Colliders and bodies joining and leaving the simulation, finding the body they move with, and changing layer.
using Hollowfield.Platform.Core;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Hollowfield.Platform.Physics;

/// <summary>
/// Every registered collider and body of one physics world. A collider under a body becomes a shape of that
/// body; one with no body above it gets a host body of its own (fixed, or kinematic for a character); a trigger
/// of fixed geometry goes to the <see cref="QueryOnlyShapes"/> instead.
/// </summary>
internal sealed class PhysicsRegistry
{
    public readonly List<ColliderState> Colliders = new();
    public readonly List<BodyState> Bodies = new();
    /// <summary>Colliders whose body left; they find a new home at the next sync or query.</summary>
    public readonly List<ColliderState> Orphans = new();
    public readonly List<ColliderState>[] ByLayer = new List<ColliderState>[32];

    private readonly PhysicsWorld _owner;
    private readonly JWorld _world;
    private readonly QueryOnlyShapes _queryShapes;
    private readonly List<Collider> _scratchColliders = new();

    public PhysicsRegistry(PhysicsWorld owner, JWorld world, QueryOnlyShapes queryShapes)
    {
        _owner = owner;
        _world = world;
        _queryShapes = queryShapes;
        for (int i = 0; i < ByLayer.Length; i++) ByLayer[i] = new List<ColliderState>();
    }

    public void Add(Collider c)
    {
        if (c.State != null) return;
        var s = new ColliderState(_owner, c) { Slot = Colliders.Count };
        Colliders.Add(s);
        AddToLayer(s);
        c.State = s;
        c.Owner.LayerChanged += s.OnLayerChanged;
        s.Body = c is CharacterBody ? null : FindBody(c.Owner);
        Attach(s);
    }

    public void Remove(Collider c)
    {
        var s = c.State;
        if (s == null || s.World != _owner) return;
        Detach(s);
        Orphans.Remove(s);
        c.Owner.LayerChanged -= s.OnLayerChanged;
        RemoveFromLayer(s);
        int last = Colliders.Count - 1;
        var moved = Colliders[last];
        Colliders[s.Slot] = moved;
        moved.Slot = s.Slot;
        Colliders.RemoveAt(last);
        c.State = null;
    }

    public void Add(PhysicsBody b)
    {
        if (b.State != null) return;
        var t = b.Transform;
        var rigid = _world.CreateRigidBody();
        rigid.Position = t.Position.ToJ();
        rigid.Orientation = t.Rotation.ToJ();
        var s = new BodyState(_owner, b, rigid) { Slot = Bodies.Count, Version = t.Version };
        rigid.Tag = s;
        Bodies.Add(s);
        b.State = s;
        RigidBodies.ApplySettings(s, force: true);

        // Colliders already registered below this body now move with it.
        _scratchColliders.Clear();
        b.Owner.GetAllInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (c.State is not { } cs || c is CharacterBody || FindBody(c.Owner) != b) continue;
            Detach(cs);
            cs.Body = b;
            Attach(cs);
        }
        _scratchColliders.Clear();
    }

    public void Remove(PhysicsBody b)
    {
        var s = b.State;
        if (s == null || s.World != _owner) return;
        // Colliders still registered find a new home at the next sync (most are about to leave too).
        for (int i = s.Colliders.Count - 1; i >= 0; i--)
        {
            var cs = s.Colliders[i];
            Detach(cs);
            cs.Body = null;
            Orphans.Add(cs);
        }
        _world.Remove(s.Rigid);
        int last = Bodies.Count - 1;
        var moved = Bodies[last];
        Bodies[s.Slot] = moved;
        moved.Slot = s.Slot;
        Bodies.RemoveAt(last);
        b.State = null;
    }

    public void ChangeLayer(ColliderState s, int layer)
    {
        RemoveFromLayer(s);
        if (s.QueryOnly)
        {
            _queryShapes.CountOnLayer(s.Layer, -1);
            _queryShapes.CountOnLayer(layer, +1);
        }
        s.Layer = layer;
        s.LayerBit = 1 << layer;
        AddToLayer(s);
    }

    /// <summary>Gives colliders whose body left the body now above them, or a host of their own.</summary>
    public void RehomeOrphans()
    {
        foreach (var s in Orphans)
        {
            if (s.Collider.State != s) continue;
            s.Body = FindBody(s.Collider.Owner);
            Attach(s);
        }
        Orphans.Clear();
    }

    /// <summary>Puts a collider's shape into the simulation (or among the query-only shapes), as it is now.</summary>
    public void Attach(ColliderState s)
    {
        var c = s.Collider;
        if (QueryOnlyShapes.IsQueryOnly(s))
        {
            _queryShapes.Attach(s);
            return;
        }
        s.AppliedDims = c.Dimensions;
        s.AppliedCenter = c.center;
        s.Version = c.Owner.Transform.Version;
        if (s.OwnsHost)
        {
            var host = _world.CreateRigidBody();
            host.Tag = s;
            ColliderShapes.PlaceOwnHost(s, host, out var scale);
            host.AddShape(s.Shape = ColliderShapes.MakeScaledShape(s, scale), MassInertiaUpdateMode.Preserve);
            host.MotionType = c is CharacterBody ? MotionType.Kinematic : MotionType.Static;
            s.Host = host;
        }
        else
        {
            var bs = s.Body!.State!;
            s.AppliedRelative = ColliderShapes.RelativeToBody(c, bs.Body);
            s.Host = bs.Rigid;
            s.Shape = ColliderShapes.MakeBodyShape(s, s.AppliedRelative);
            bs.Rigid.AddShape(s.Shape, MassInertiaUpdateMode.Preserve);
            bs.Colliders.Add(s);
            RigidBodies.UpdateMass(bs);
        }
    }

    public void Detach(ColliderState s)
    {
        if (s.QueryOnly)
        {
            _queryShapes.Detach(s);
            return;
        }
        if (s.Host == null) return;
        RigidBodies.WakeTouching(s.Host);
        if (s.OwnsHost) _world.Remove(s.Host);
        else
        {
            var bs = s.Body!.State!;
            bs.Rigid.RemoveShape(s.Shape!, MassInertiaUpdateMode.Preserve);
            bs.Colliders.Remove(s);
            RigidBodies.UpdateMass(bs);
        }
        s.Host = null;
        s.Shape = null;
    }

    private void AddToLayer(ColliderState s)
    {
        var list = ByLayer[s.Layer];
        s.LayerSlot = list.Count;
        list.Add(s);
    }

    private void RemoveFromLayer(ColliderState s)
    {
        var list = ByLayer[s.Layer];
        int last = list.Count - 1;
        var moved = list[last];
        list[s.LayerSlot] = moved;
        moved.LayerSlot = s.LayerSlot;
        list.RemoveAt(last);
        s.LayerSlot = -1;
    }

    private static PhysicsBody? FindBody(SceneObject o)
    {
        for (var cur = o; cur != null; cur = cur.Parent)
            if (cur.Get<PhysicsBody>() is { State: not null } b) return b;
        return null;
    }
}
