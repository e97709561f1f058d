// Keeping Jitter2 in step with the transforms before a step, and the bodies' transforms after it.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Hollowfield.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <inheritdoc/>
    public void SyncTransforms()
    {
        SyncAll();
        RefreshMovedBounds();
    }

    // Promoted hosts are moved without touching the broadphase; a step refreshes it, a lone sync must do it here.
    private void RefreshMovedBounds()
    {
        if (!_movedKinematic) return;
        _movedKinematic = false;
        _world.DynamicTree.Update(multiThread: false, 0f);
    }

    private void SyncAll()
    {
        if (_orphans.Count > 0) RehomeOrphans();
        if (_queryShapes.Count > 0) NoticeResizedQueryShapes();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var s = _bodies[i];
            ApplyBodySettings(s, force: false);
            var t = s.Body.Transform;
            if (t.Version == s.Version) continue;
            s.Rigid.Position = t.Position.ToJ();
            s.Rigid.Orientation = t.Rotation.ToJ();
            s.Version = t.Version;
        }
        for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
    }

    private void RehomeOrphans()
    {
        foreach (var s in _orphans)
        {
            if (s.Collider.State != s) continue;
            s.Body = FindBody(s.Collider.Owner);
            Attach(s);
        }
        _orphans.Clear();
    }

    private void SyncCollider(ColliderState s)
    {
        var c = s.Collider;
        if (s.QueryOnly)
        {
            // Made solid: it must take part in contacts from now on. Otherwise its pose waits for a query to come near.
            if (!c.isTrigger) { Detach(s); Attach(s); }
            return;
        }
        if (c.enabled != s.AppliedEnabled)
        {
            // Cached contacts outlive the filter, so a switched-off shelf would still hold its crate.
            s.AppliedEnabled = c.enabled;
            if (s.Host != null)
            {
                WakeTouching(s.Host);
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
            PlaceOwnHost(s, host, out var scale);
            var want = ScaledDimensions(c.Kind, c.Dimensions, scale);
            if (reshape || !SameSize(s.Shape!, want)) ReplaceShape(s, MakeScaledShape(s, scale));
            return;
        }
        var rel = RelativeToBody(c, s.Body!);
        if (!reshape && NearlyEqual(rel, s.AppliedRelative)) return;
        s.AppliedRelative = rel;
        ReplaceShape(s, MakeBodyShape(s, rel));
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
        if (!SameSize(s.Shape!, ScaledDimensions(c.Kind, c.Dimensions, LossyScale(m)))) return false;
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
            WakeTouching(host);
            host.ClearContactCache();
        }
        _movedKinematic = true;
        return true;
    }

    // Shapes with no rigid body of ours (fixed geometry, character capsules) never make contacts with each other.
    private static bool TreePairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!JWorld.DefaultDynamicTreeFilter(a, b)) return false;
        return !(a is IColliderProxy pa && pa.State.OwnsHost && b is IColliderProxy pb && pb.State.OwnsHost);
    }

    /// <summary>Wakes whatever rests on a body, so nothing sleeps on a shape that has gone.</summary>
    private static void WakeTouching(JRigidBody host)
    {
        foreach (var arbiter in host.Contacts)
        {
            if (arbiter.Body1 != host && arbiter.Body1.MotionType == MotionType.Dynamic) arbiter.Body1.SetActivationState(true);
            if (arbiter.Body2 != host && arbiter.Body2.MotionType == MotionType.Dynamic) arbiter.Body2.SetActivationState(true);
        }
    }

    private static bool SameSize(RigidBodyShape shape, Vector3 want) => shape switch
    {
        BoxShape b => Vector3.DistanceSquared(b.Size.ToN(), want) < 1e-10f,
        SphereShape sp => MathF.Abs(sp.Radius - want.X) < 1e-5f,
        CapsuleShape cp => MathF.Abs(cp.Radius - want.X) < 1e-5f && MathF.Abs(cp.Length - (want.Y - 2f * want.X)) < 1e-5f,
        _ => false,
    };

    private static void ReplaceShape(ColliderState s, RigidBodyShape shape)
    {
        var host = s.Host!;
        host.RemoveShape(s.Shape!, MassInertiaUpdateMode.Preserve);
        host.AddShape(shape, MassInertiaUpdateMode.Preserve);
        s.Shape = shape;
        if (!s.OwnsHost) UpdateMass(s.Body!.State!);
    }

    private void WriteBackBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var s = _bodies[i];
            var rigid = s.Rigid;
            if (rigid.MotionType != MotionType.Dynamic || !rigid.IsActive) continue;
            var t = s.Body.Transform;
            t.Position = rigid.Position.ToN();
            t.Rotation = rigid.Orientation.ToN();
            s.Version = t.Version;
        }
    }
}
