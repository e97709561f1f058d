// Keeping Jitter2 in step with the transforms before a step, and the bodies' transforms after it.
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Hollowfield.Platform.Physics;

/// <summary>Copies moved transforms, changed sizes and body settings into the simulation, and moved bodies back out.</summary>
internal sealed class PhysicsSync
{
    private readonly JWorld _world;
    private readonly PhysicsRegistry _registry;
    private readonly QueryOnlyShapes _queryShapes;
    private bool _movedKinematic;

    public PhysicsSync(JWorld world, PhysicsRegistry registry, QueryOnlyShapes queryShapes)
    {
        _world = world;
        _registry = registry;
        _queryShapes = queryShapes;
    }

    public void SyncAll()
    {
        if (_registry.Orphans.Count > 0) _registry.RehomeOrphans();
        if (_queryShapes.Count > 0) _queryShapes.NoticeResized();
        var bodies = _registry.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var s = bodies[i];
            RigidBodies.ApplySettings(s, force: false);
            var t = s.Body.Transform;
            if (t.Version == s.Version) continue;
            s.Rigid.Position = t.Position.ToJ();
            s.Rigid.Orientation = t.Rotation.ToJ();
            s.Version = t.Version;
        }
        var colliders = _registry.Colliders;
        for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
    }

    // Promoted hosts are moved without touching the broadphase; a step refreshes it, a lone sync must do it here.
    public void RefreshMovedBounds()
    {
        if (!_movedKinematic) return;
        _movedKinematic = false;
        _world.DynamicTree.Update(multiThread: false, 0f);
    }

    public void WriteBackBodies()
    {
        var bodies = _registry.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var s = bodies[i];
            var rigid = s.Rigid;
            if (rigid.MotionType != MotionType.Dynamic || !rigid.IsActive) continue;
            var t = s.Body.Transform;
            t.Position = rigid.Position.ToN();
            t.Rotation = rigid.Orientation.ToN();
            s.Version = t.Version;
        }
    }

    private void SyncCollider(ColliderState s)
    {
        var c = s.Collider;
        if (s.QueryOnly)
        {
            // Made solid: it must take part in contacts from now on. Otherwise its pose waits for a query to come near.
            if (!c.isTrigger) { _registry.Detach(s); _registry.Attach(s); }
            return;
        }
        if (c.enabled != s.AppliedEnabled)
        {
            // Cached contacts outlive the filter, so a switched-off shelf would still hold its crate.
            s.AppliedEnabled = c.enabled;
            if (s.Host != null)
            {
                RigidBodies.WakeTouching(s.Host);
                s.Host.ClearContactCache();
            }
        }
        var t = c.Transform;
        if (t.Version == s.Version && c.Dimensions == s.AppliedDims && c.center == s.AppliedCenter)
        {
            s.MovedLastSync = false;
            return;
        }
        s.Version = t.Version;
        if (s.Host == null) return;
        bool reshape = c.Dimensions != s.AppliedDims || c.center != s.AppliedCenter;
        s.AppliedDims = c.Dimensions;
        s.AppliedCenter = c.center;
        if (s.OwnsHost)
        {
            var host = s.Host;
            bool movedBefore = s.MovedLastSync;
            s.MovedLastSync = true;
            if (c is not CharacterBody && !reshape && (movedBefore || host.MotionType == MotionType.Kinematic) && MoveOften(s, host)) return;
            ColliderShapes.PlaceOwnHost(s, host, out var scale);
            var want = ColliderShapes.ScaledDimensions(c.Kind, c.Dimensions, scale);
            if (reshape || !ColliderShapes.SameSize(s.Shape!, want)) ReplaceShape(s, ColliderShapes.MakeScaledShape(s, scale));
            return;
        }
        var rel = ColliderShapes.RelativeToBody(c, s.Body!);
        if (!reshape && ColliderShapes.NearlyEqual(rel, s.AppliedRelative)) return;
        s.AppliedRelative = rel;
        ReplaceShape(s, ColliderShapes.MakeBodyShape(s, rel));
    }

    /// <summary>
    /// Fixed geometry that moves step after step (a zombie's capsule) becomes a kinematic body posed
    /// through its data: the broadphase then refits it in its batched update instead of reinserting it at
    /// every move. It still never moves by itself. False when the scale changed its size (a new shape is needed).
    /// </summary>
    private bool MoveOften(ColliderState s, JRigidBody host)
    {
        var c = s.Collider;
        var t = c.Transform;
        var m = t.WorldMatrix;
        if (!ColliderShapes.SameSize(s.Shape!, ColliderShapes.ScaledDimensions(c.Kind, c.Dimensions, ColliderShapes.LossyScale(m)))) return false;
        if (host.MotionType != MotionType.Kinematic)
        {
            host.MotionType = MotionType.Kinematic;
            // Posed through its data, it never gets the setters' wake-up; it must not fall asleep in the tree.
            host.DeactivationTime = TimeSpan.MaxValue;
            host.SetActivationState(true);
        }
        ref var data = ref host.Data;
        data.Position = Vector3.Transform(c.center, m).ToJ();
        data.Orientation = t.Rotation.ToJ();
        if (host.Contacts.Count > 0)
        {
            // What the pose setters would do: nothing keeps resting on, or a stale contact with, a moved shape.
            RigidBodies.WakeTouching(host);
            host.ClearContactCache();
        }
        _movedKinematic = true;
        return true;
    }

    private static void ReplaceShape(ColliderState s, RigidBodyShape shape)
    {
        var host = s.Host!;
        host.RemoveShape(s.Shape!, MassInertiaUpdateMode.Preserve);
        host.AddShape(shape, MassInertiaUpdateMode.Preserve);
        s.Shape = shape;
        if (!s.OwnsHost) RigidBodies.UpdateMass(s.Body!.State!);
    }
}
