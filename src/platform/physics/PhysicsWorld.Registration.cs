// Colliders and bodies joining and leaving the simulation, and colliders changing layer.
using Hollowfield.Platform.Core;
using Jitter2.Dynamics;

namespace Hollowfield.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Registers a collider once: a State already set, by this world or another, makes the call do
    /// nothing.
    /// </summary>
    internal void Add(Collider c)
    {
        if (c.State != null) return;
        var s = new ColliderState(this, c) { Slot = _colliders.Count };
        _colliders.Add(s);
        AddToLayer(s);
        c.State = s;
        c.Owner.LayerChanged += s.OnLayerChanged;
        // A character never joins a body above it, so it gets a host of its own in Attach.
        s.Body = c is CharacterBody ? null : FindBody(c.Owner);
        Attach(s);
    }

    internal void Remove(Collider c)
    {
        var s = c.State;
        if (s == null || s.World != this) return;
        Detach(s);
        // A collider whose body left may still be queued for the next sync.
        _orphans.Remove(s);
        c.Owner.LayerChanged -= s.OnLayerChanged;
        RemoveFromLayer(s);
        // The last entry fills the gap, so removal costs no shifting: taking slot 1 out of 4 moves
        // slot 3 to 1. Each Slot must keep matching its list index.
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[s.Slot] = moved;
        moved.Slot = s.Slot;
        _colliders.RemoveAt(last);
        c.State = null;
    }

    internal void Add(PhysicsBody b)
    {
        if (b.State != null) return;
        var t = b.Transform;
        var rigid = _world.CreateRigidBody();
        rigid.Position = t.Position.ToJ();
        rigid.Orientation = t.Rotation.ToJ();
        // Recording the transform version here keeps the next sync from posing the body again.
        var s = new BodyState(this, b, rigid) { Slot = _bodies.Count, Version = t.Version };
        rigid.Tag = s;
        _bodies.Add(s);
        // Must be set before the loop below, since FindBody skips bodies without a State.
        b.State = s;
        ApplyBodySettings(s, force: true);

        // Colliders already registered below this body now move with it.
        _scratchColliders.Clear();
        b.Owner.GetAllInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            // Colliders under a nearer registered body stay with that one.
            if (c.State is not { } cs || c is CharacterBody || FindBody(c.Owner) != b) continue;
            // Detach reads the old Body to undo its bookkeeping, so it comes before the
            // reassignment.
            Detach(cs);
            cs.Body = b;
            Attach(cs);
        }
        _scratchColliders.Clear();
    }

    internal void Remove(PhysicsBody b)
    {
        var s = b.State;
        if (s == null || s.World != this) return;
        // Colliders still registered find a new home at the next sync (most are about to leave too).
        for (int i = s.Colliders.Count - 1; i >= 0; i--)
        {
            var cs = s.Colliders[i];
            Detach(cs);
            cs.Body = null;
            _orphans.Add(cs);
        }
        _world.Remove(s.Rigid);
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[s.Slot] = moved;
        moved.Slot = s.Slot;
        _bodies.RemoveAt(last);
        b.State = null;
    }

    internal void ChangeLayer(ColliderState s, int layer)
    {
        // Comes before the new layer is stored, because the list and slot are looked up by the old
        // one.
        RemoveFromLayer(s);
        if (s.QueryOnly)
        {
            CountQueryShape(s.Layer, -1);
            CountQueryShape(layer, +1);
        }
        s.Layer = layer;
        // Layers run from 0 to 31; layer 3 gives 8, which PairFilter tests against the other
        // collider's matrix row.
        s.LayerBit = 1 << layer;
        AddToLayer(s);
    }

    private void AddToLayer(ColliderState s)
    {
        var list = _byLayer[s.Layer];
        s.LayerSlot = list.Count;
        list.Add(s);
    }

    private void RemoveFromLayer(ColliderState s)
    {
        var list = _byLayer[s.Layer];
        int last = list.Count - 1;
        var moved = list[last];
        list[s.LayerSlot] = moved;
        moved.LayerSlot = s.LayerSlot;
        list.RemoveAt(last);
        // Stays last: when s is the final entry, moved is s itself and its slot was just
        // rewritten.
        s.LayerSlot = -1;
    }

    /// <summary>
    /// Searches from the object itself upwards and returns the nearest registered body, or null.
    /// </summary>
    private static PhysicsBody? FindBody(SceneObject o)
    {
        for (var cur = o; cur != null; cur = cur.Parent)
            if (cur.Get<PhysicsBody>() is { State: not null } b) return b;
        return null;
    }

    private void Attach(ColliderState s)
    {
        var c = s.Collider;
        if (IsQueryOnly(s))
        {
            AttachQueryShape(s);
            return;
        }
        // SyncCollider compares against these values and rebuilds the shape only when they differ.
        s.AppliedDims = c.Dimensions;
        s.AppliedCenter = c.center;
        s.Version = c.Owner.Transform.Version;
        if (s.OwnsHost)
        {
            var host = _world.CreateRigidBody();
            host.Tag = s;
            // Posing comes first because it yields the scale the shape is built with.
            PlaceOwnHost(s, host, out var scale);
            host.AddShape(s.Shape = MakeScaledShape(s, scale), MassInertiaUpdateMode.Preserve);
            // Fixed geometry starts static; MoveOften makes it kinematic once it moves in two
            // syncs running.
            host.MotionType = c is CharacterBody ? MotionType.Kinematic : MotionType.Static;
            s.Host = host;
        }
        else
        {
            var bs = s.Body!.State!;
            s.AppliedRelative = RelativeToBody(c, bs.Body);
            s.Host = bs.Rigid;
            s.Shape = MakeBodyShape(s, s.AppliedRelative);
            bs.Rigid.AddShape(s.Shape, MassInertiaUpdateMode.Preserve);
            bs.Colliders.Add(s);
            // Preserve leaves the mass untouched, so it is updated once shape and list agree.
            UpdateMass(bs);
        }
    }

    private void Detach(ColliderState s)
    {
        if (s.QueryOnly)
        {
            DetachQueryShape(s);
            return;
        }
        // Orphans are already detached and have no host, so a second call is harmless.
        if (s.Host == null) return;
        // Needs the host's contacts, so it runs before the host or shape is removed.
        WakeTouching(s.Host);
        if (s.OwnsHost) _world.Remove(s.Host);
        else
        {
            var bs = s.Body!.State!;
            bs.Rigid.RemoveShape(s.Shape!, MassInertiaUpdateMode.Preserve);
            bs.Colliders.Remove(s);
            UpdateMass(bs);
        }
        s.Host = null;
        s.Shape = null;
    }
}
