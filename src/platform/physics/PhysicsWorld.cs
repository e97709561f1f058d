// The physics world: registers colliders and bodies, keeps Jitter2 in step with the transforms, steps it.
using System.Numerics;
using Hollowfield.Platform.Core;
using Jitter2.Collision;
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

    /// <summary>An empty world with the usual gravity and every layer colliding with every other.</summary>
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

    /// <inheritdoc/>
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

    /// <summary>Releases the Jitter2 world.</summary>
    public void Dispose() => _world.Dispose();

    internal CharacterMotor Motor => _motor ??= new CharacterMotor(_world.DynamicTree);

    /// <summary>Puts a character's capsule where its move ended, so queries see it there at once.</summary>
    internal void PlaceCharacter(ColliderState s, Vector3 capsuleCenter)
    {
        if (s.Host == null) return;
        s.Host.Position = capsuleCenter.ToJ();
        s.Version = s.Collider.Transform.Version;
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
