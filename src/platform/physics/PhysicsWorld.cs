// The physics world: registers colliders and bodies, keeps Jitter2 in step with the transforms, steps it.
using System.Numerics;
using Hollowfield.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Hollowfield.Platform.Physics;

/// <summary>
/// Headless rigid-body physics over Jitter2, stepped single-threaded on the engine's fixed step.
/// Each fixed step: component steps run first (character bodies move then), then this system copies
/// moved transforms into the simulation, steps it, and writes dynamic bodies back to their transforms.
/// </summary>
public sealed partial class PhysicsWorld : IPhysics, IWorldSystem, IDisposable
{
    private const float MinExtent = 1e-4f;

    private readonly JWorld _world = new();
    private CharacterMotor? _motor;
    private readonly List<ColliderState> _colliders = new();
    private readonly List<BodyState> _bodies = new();
    private readonly List<ColliderState> _orphans = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly uint[] _layerMatrix = new uint[32];
    private bool _movedKinematic;
    private readonly List<ColliderState>[] _byLayer = new List<ColliderState>[32];

    public PhysicsWorld()
    {
        Array.Fill(_layerMatrix, uint.MaxValue);
        for (int i = 0; i < _byLayer.Length; i++) _byLayer[i] = new List<ColliderState>();
        _world.DynamicTree.Filter = TreePairFilter;
        _world.BroadPhaseFilter = new PairFilter(this);
        _rayPre = RayPre;
        _rayPost = r => r.Lambda > 0f;
        _sweepPre = SweepPre;
        _sweepPost = r => r.Lambda > 0f;
    }

    /// <summary>Runs after navigation and movement systems (lower orders) have placed their objects.</summary>
    public int Order => 100;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToN();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Number of registered colliders (tests and diagnostics).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Stops (or restores) contacts between two layers; queries are unaffected.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (ignore)
        {
            _layerMatrix[layerA] &= ~(1u << layerB);
            _layerMatrix[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerMatrix[layerA] |= 1u << layerB;
            _layerMatrix[layerB] |= 1u << layerA;
        }
    }

    /// <summary>Mask of the layers that objects on <paramref name="layer"/> collide with.</summary>
    public int CollisionMask(int layer) => (int)_layerMatrix[layer];

    // ---- IWorldSystem ----

    void IWorldSystem.FixedStep(World world, float dt) => Step(dt);

    /// <summary>One simulation step of <paramref name="dt"/> seconds (the world calls this on its fixed step).</summary>
    internal void Step(float dt)
    {
        SyncAll();
        if (dt <= 0f)
        {
            RefreshMovedBounds();
            return;
        }
        _world.Step(dt, multiThread: false);
        WriteBackBodies();
    }

    public void Dispose() => _world.Dispose();

    internal CharacterMotor Motor => _motor ??= new CharacterMotor(_world.DynamicTree);

    /// <summary>Puts a character's capsule where its move ended, so queries see it there at once.</summary>
    internal void PlaceCharacter(ColliderState s, Vector3 capsuleCenter)
    {
        if (s.Host == null) return;
        s.Host.Position = capsuleCenter.ToJ();
        s.Version = s.Collider.Transform.Version;
    }

    // ---- registration ----

    internal void Add(Collider c)
    {
        if (c.State != null) return;
        var s = new ColliderState(this, c) { Slot = _colliders.Count };
        _colliders.Add(s);
        AddToLayer(s);
        c.State = s;
        c.Owner.LayerChanged += s.OnLayerChanged;
        s.Body = c is CharacterBody ? null : FindBody(c.Owner);
        Attach(s);
    }

    internal void Remove(Collider c)
    {
        var s = c.State;
        if (s == null || s.World != this) return;
        Detach(s);
        _orphans.Remove(s);
        c.Owner.LayerChanged -= s.OnLayerChanged;
        RemoveFromLayer(s);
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
        var s = new BodyState(this, b, rigid) { Slot = _bodies.Count, Version = t.Version };
        rigid.Tag = s;
        _bodies.Add(s);
        b.State = s;
        ApplyBodySettings(s, force: true);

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
        RemoveFromLayer(s);
        if (s.QueryOnly)
        {
            CountQueryShape(s.Layer, -1);
            CountQueryShape(layer, +1);
        }
        s.Layer = layer;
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
        s.LayerSlot = -1;
    }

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
        s.AppliedDims = c.Dimensions;
        s.AppliedCenter = c.center;
        s.Version = c.Owner.Transform.Version;
        if (s.OwnsHost)
        {
            var host = _world.CreateRigidBody();
            host.Tag = s;
            PlaceOwnHost(s, host, out var scale);
            host.AddShape(s.Shape = MakeScaledShape(s, scale), MassInertiaUpdateMode.Preserve);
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
        if (s.Host == null) return;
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

    // ---- shapes ----

    /// <summary>Poses a collider's own host body: at the shape's centre, turned like its object.</summary>
    private static void PlaceOwnHost(ColliderState s, JRigidBody host, out Vector3 scale)
    {
        var c = s.Collider;
        var t = c.Transform;
        if (c is CharacterBody)
        {
            // Character capsules stay upright and unscaled whatever their object does.
            scale = Vector3.One;
            host.Position = (t.Position + Vector3.Transform(c.center, t.Rotation)).ToJ();
            host.Orientation = JQuaternion.Identity;
            return;
        }
        var m = t.WorldMatrix;
        scale = LossyScale(m);
        host.Position = Vector3.Transform(c.center, m).ToJ();
        host.Orientation = t.Rotation.ToJ();
    }

    private static Vector3 LossyScale(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());

    /// <summary>World size of a collider's shape under <paramref name="scale"/>: box edges, or (radius, height).</summary>
    internal static Vector3 ScaledDimensions(ShapeKind kind, Vector3 dims, Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        return kind switch
        {
            ShapeKind.Box => Vector3.Max(dims * scale, new Vector3(MinExtent)),
            ShapeKind.Sphere => new Vector3(MathF.Max(dims.X * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MinExtent), 0f, 0f),
            _ => CapsuleDims(dims.X * MathF.Max(scale.X, scale.Z), dims.Y * scale.Y),
        };
    }

    private static Vector3 CapsuleDims(float radius, float height)
    {
        radius = MathF.Max(radius, MinExtent);
        return new Vector3(radius, MathF.Max(height, 2f * radius), 0f);
    }

    private static RigidBodyShape MakeScaledShape(ColliderState s, Vector3 scale)
    {
        var d = ScaledDimensions(s.Collider.Kind, s.Collider.Dimensions, scale);
        return s.Collider.Kind switch
        {
            ShapeKind.Box => new BoxProxy(s, d.ToJ()),
            ShapeKind.Sphere => new SphereProxy(s, d.X),
            _ => new CapsuleProxy(s, d.X, d.Y - 2f * d.X),
        };
    }

    private static RigidBodyShape MakePlainShape(ShapeKind kind, Vector3 dims)
    {
        var d = ScaledDimensions(kind, dims, Vector3.One);
        return kind switch
        {
            ShapeKind.Box => new BoxShape(d.ToJ()),
            ShapeKind.Sphere => new SphereShape(d.X),
            _ => new CapsuleShape(d.X, d.Y - 2f * d.X),
        };
    }

    /// <summary>A body's collider as a shape in the body's frame (origin and rotation of the body's object, no scale).</summary>
    private static RigidBodyShape MakeBodyShape(ColliderState s, in Matrix4x4 relative)
    {
        var c = s.Collider;
        if (c.center == Vector3.Zero && NearlyEqual(relative, Matrix4x4.Identity)) return MakeScaledShape(s, Vector3.One);
        var translation = Vector3.Transform(c.center, relative);
        return new OffsetProxy(s, MakePlainShape(c.Kind, c.Dimensions), translation.ToJ(), relative.ToJLinear());
    }

    /// <summary>The collider object's pose and scale in its body's frame.</summary>
    private static Matrix4x4 RelativeToBody(Collider c, PhysicsBody body)
    {
        var world = c.Transform.WorldMatrix;
        if (c.Owner == body.Owner) return Matrix4x4.CreateScale(LossyScale(world));
        var bt = body.Transform;
        var frame = Matrix4x4.CreateFromQuaternion(bt.Rotation) * Matrix4x4.CreateTranslation(bt.Position);
        Matrix4x4.Invert(frame, out var inv);
        return world * inv;
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e
            && MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e
            && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e
            && MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e && MathF.Abs(a.M43 - b.M43) < e;
    }

    // ---- bodies ----

    private static void ApplyBodySettings(BodyState s, bool force)
    {
        var b = s.Body;
        var rigid = s.Rigid;
        if (force || b.isKinematic != s.AppliedKinematic)
        {
            rigid.MotionType = b.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            s.AppliedKinematic = b.isKinematic;
        }
        if (force || b.useGravity != s.AppliedGravity)
        {
            rigid.AffectedByGravity = b.useGravity;
            s.AppliedGravity = b.useGravity;
        }
        if (force || b.freezeRotation != s.AppliedFreeze)
        {
            rigid.AllowedMotion = b.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
            s.AppliedFreeze = b.freezeRotation;
        }
        if (force || b.mass != s.AppliedMass) UpdateMass(s);
    }

    private static void UpdateMass(BodyState s)
    {
        float mass = s.Body.mass > 0f && float.IsFinite(s.Body.mass) ? s.Body.mass : 1f;
        try { s.Rigid.SetMassInertia(mass); }
        catch (ArgumentException) { s.Rigid.SetMassInertia(JSymmetricMatrix.Identity, mass, setAsInverse: false); }
        s.AppliedMass = s.Body.mass;
    }

    internal Vector3 GetVelocity(PhysicsBody b) => b.State!.Rigid.Velocity.ToN();

    internal Vector3 GetAngularVelocity(PhysicsBody b) => b.State!.Rigid.AngularVelocity.ToN();

    internal void SetVelocity(PhysicsBody b, Vector3 v, bool angular)
    {
        // Kinematic bodies follow their transforms; a velocity would carry them away from it.
        var rigid = b.State!.Rigid;
        if (rigid.MotionType != MotionType.Dynamic) return;
        if (angular) rigid.AngularVelocity = v.ToJ();
        else rigid.Velocity = v.ToJ();
    }

    public void AddImpulseAtPoint(PhysicsBody body, Vector3 impulse, Vector3 point)
    {
        if (body.State is not { } s || s.World != this || s.Rigid.MotionType != MotionType.Dynamic) return;
        var i = impulse.ToJ();
        var p = point.ToJ();
        s.Rigid.ApplyImpulse(i, p, wakeup: true);
    }

    internal void AddImpulse(PhysicsBody body, Vector3 impulse)
    {
        if (body.State is not { } s || s.World != this || s.Rigid.MotionType != MotionType.Dynamic) return;
        var i = impulse.ToJ();
        s.Rigid.ApplyImpulse(i, wakeup: true);
    }

    // ---- keeping in step ----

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

    /// <summary>Contacts only between enabled, solid colliders on layers that collide.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderProxy a || proxyB is not IColliderProxy b) return true;
            var ca = a.State.Collider;
            var cb = b.State.Collider;
            if (!ca.enabled || !cb.enabled || ca.isTrigger || cb.isTrigger) return false;
            return (owner._layerMatrix[ca.Owner.Layer] & (uint)b.State.LayerBit) != 0;
        }
    }
}
