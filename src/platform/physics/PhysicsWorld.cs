// The physics world: the one front the engine and the game see, over registration, sync, queries and Jitter2's step.
using System.Numerics;
using Hollowfield.Platform.Core;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Hollowfield.Platform.Physics;

/// <summary>
/// Headless rigid-body physics over Jitter2, stepped single-threaded on the engine's fixed step.
/// Each fixed step: component steps run first (character bodies move then), then this system copies
/// moved transforms into the simulation (<see cref="PhysicsSync"/>), steps it, and writes dynamic bodies
/// back to their transforms. Colliders and bodies are kept by a <see cref="PhysicsRegistry"/>; queries are
/// answered by <see cref="PhysicsQueries"/>.
/// </summary>
public sealed class PhysicsWorld : IPhysics, IWorldSystem, IDisposable
{
    private readonly JWorld _world = new();
    private readonly uint[] _layerMatrix = new uint[32];
    private readonly QueryOnlyShapes _queryShapes = new();
    private readonly PhysicsRegistry _registry;
    private readonly PhysicsSync _sync;
    private readonly PhysicsQueries _queries;
    private CharacterMotor? _motor;

    /// <summary>An empty world with the usual gravity and every layer colliding with every other.</summary>
    public PhysicsWorld()
    {
        Array.Fill(_layerMatrix, uint.MaxValue);
        _registry = new PhysicsRegistry(this, _world, _queryShapes);
        _sync = new PhysicsSync(_world, _registry, _queryShapes);
        _queries = new PhysicsQueries(_world.DynamicTree, _registry, _queryShapes);
        _world.DynamicTree.Filter = TreePairFilter;
        _world.BroadPhaseFilter = new PairFilter(this);
    }

    /// <summary>Runs after navigation and movement systems (lower orders) have placed their objects.</summary>
    public int Order => 100;

    /// <inheritdoc/>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToN();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Number of registered colliders (tests and diagnostics).</summary>
    public int ColliderCount => _registry.Colliders.Count;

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

    // ---- stepping ----

    void IWorldSystem.FixedStep(World world, float dt) => Step(dt);

    /// <summary>One simulation step of <paramref name="dt"/> seconds (the world calls this on its fixed step).</summary>
    internal void Step(float dt)
    {
        _sync.SyncAll();
        if (dt <= 0f)
        {
            _sync.RefreshMovedBounds();
            return;
        }
        _world.Step(dt, multiThread: false);
        _sync.WriteBackBodies();
    }

    /// <inheritdoc/>
    public void SyncTransforms()
    {
        _sync.SyncAll();
        _sync.RefreshMovedBounds();
    }

    /// <summary>Releases the Jitter2 world.</summary>
    public void Dispose() => _world.Dispose();

    // ---- colliders, bodies and characters ----

    internal void Add(Collider c) => _registry.Add(c);
    internal void Remove(Collider c) => _registry.Remove(c);
    internal void Add(PhysicsBody b) => _registry.Add(b);
    internal void Remove(PhysicsBody b) => _registry.Remove(b);
    internal void ChangeLayer(ColliderState s, int layer) => _registry.ChangeLayer(s, layer);

    internal CharacterMotor Motor => _motor ??= new CharacterMotor(_world.DynamicTree);

    /// <summary>Puts a character's capsule where its move ended, so queries see it there at once.</summary>
    internal void PlaceCharacter(ColliderState s, Vector3 capsuleCenter)
    {
        if (s.Host == null) return;
        s.Host.Position = capsuleCenter.ToJ();
        s.Version = s.Collider.Transform.Version;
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

    /// <inheritdoc/>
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

    // ---- queries ----

    /// <inheritdoc/>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit) =>
        _queries.Raycast(origin, direction, out hit, float.PositiveInfinity, PhysicsLayers.DefaultRaycastLayers, true);

    /// <inheritdoc/>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance) =>
        _queries.Raycast(origin, direction, out hit, maxDistance, PhysicsLayers.DefaultRaycastLayers, true);

    /// <inheritdoc/>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers = true) =>
        _queries.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <inheritdoc/>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance) => _queries.Raycast(origin, direction, maxDistance);

    /// <inheritdoc/>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask = PhysicsLayers.All, bool hitTriggers = true) =>
        _queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, hitTriggers, null);

    /// <inheritdoc/>
    public bool CheckSphere(Vector3 center, float radius, int layerMask, bool hitTriggers = true) =>
        _queries.CheckSphere(center, radius, layerMask, hitTriggers);

    /// <inheritdoc/>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = PhysicsLayers.All, bool hitTriggers = true) =>
        _queries.OverlapSphere(center, radius, results, layerMask, hitTriggers);

    /// <summary>Raw Jitter2 ray cast with no filters, for measuring what the facade costs.</summary>
    internal bool RawRaycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance) =>
        _queries.RawRaycast(origin, direction, maxDistance, out distance);

    /// <inheritdoc/>
    public void CollectStaticShapes(List<StaticShape> into)
    {
        into.Clear();
        foreach (var s in _registry.Colliders)
        {
            var c = s.Collider;
            if (!s.OwnsHost || c is CharacterBody || !c.enabled || c.isTrigger) continue;
            var t = c.Transform;
            var m = t.WorldMatrix;
            var d = ColliderShapes.ScaledDimensions(c.Kind, c.Dimensions, ColliderShapes.LossyScale(m));
            var pos = Vector3.Transform(c.center, m);
            into.Add(c.Kind switch
            {
                ShapeKind.Box => new StaticShape(c, ShapeKind.Box, pos, t.Rotation, d, 0f, 0f),
                ShapeKind.Sphere => new StaticShape(c, ShapeKind.Sphere, pos, t.Rotation, Vector3.Zero, d.X, 0f),
                _ => new StaticShape(c, ShapeKind.Capsule, pos, t.Rotation, Vector3.Zero, d.X, d.Y),
            });
        }
    }

    // ---- contacts ----

    // Shapes with no rigid body of ours (fixed geometry, character capsules) never make contacts with each other.
    private static bool TreePairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!JWorld.DefaultDynamicTreeFilter(a, b)) return false;
        return !(a is IColliderProxy pa && pa.State.OwnsHost && b is IColliderProxy pb && pb.State.OwnsHost);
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
