// Engine-side records behind colliders and bodies, and the Jitter2 shapes that point back at them.
using System.Numerics;
using Hollowfield.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Hollowfield.Platform.Physics;

/// <summary>A registered collider: where its shape lives and what was last applied to it.</summary>
internal sealed class ColliderState
{
    public ColliderState(PhysicsWorld world, Collider collider)
    {
        World = world;
        Collider = collider;
        Transform = collider.Transform;
        OnLayerChanged = o => world.ChangeLayer(this, o.Layer);
        Layer = collider.Owner.Layer;
        LayerBit = 1 << Layer;
    }

    public readonly PhysicsWorld World;
    public readonly Collider Collider;
    public readonly Transform Transform;
    public readonly Action<SceneObject> OnLayerChanged;
    public int Slot = -1;
    public int Layer;
    public int LayerBit;

    /// <summary>Index in the world's list of colliders on <see cref="Layer"/>.</summary>
    public int LayerSlot = -1;

    /// <summary>Body the shape is attached to; null when the collider has a host body of its own.</summary>
    public PhysicsBody? Body;
    public JRigidBody? Host;
    public RigidBodyShape? Shape;

    public int Version = int.MinValue;
    public Vector3 AppliedDims, AppliedCenter;
    public Matrix4x4 AppliedRelative;
    public bool AppliedEnabled = true;

    /// <summary>The transform had moved at the previous sync too.</summary>
    public bool MovedLastSync;

    /// <summary>Index among the query-only shapes (triggers of fixed geometry), or -1 for a shape in the simulation.</summary>
    public int QuerySlot = -1;
    public JVector QueryPosition;
    public JQuaternion QueryOrientation = JQuaternion.Identity;

    public bool QueryOnly => QuerySlot >= 0;

    public bool OwnsHost => Body == null;
}

/// <summary>A registered rigid body and the colliders attached to it.</summary>
internal sealed class BodyState
{
    public BodyState(PhysicsWorld world, PhysicsBody body, JRigidBody rigid)
    {
        World = world;
        Body = body;
        Rigid = rigid;
    }

    public readonly PhysicsWorld World;
    public readonly PhysicsBody Body;
    public readonly JRigidBody Rigid;
    public readonly List<ColliderState> Colliders = new();
    public int Slot = -1;
    public int Version = int.MinValue;
    public bool AppliedKinematic, AppliedGravity, AppliedFreeze;
    public float AppliedMass;
}

/// <summary>A Jitter2 shape that knows which collider it stands for.</summary>
internal interface IColliderProxy
{
    ColliderState State { get; }
}

internal sealed class BoxProxy(ColliderState state, JVector size) : BoxShape(size), IColliderProxy
{
    public ColliderState State { get; } = state;
}

internal sealed class SphereProxy(ColliderState state, float radius) : SphereShape(radius), IColliderProxy
{
    public ColliderState State { get; } = state;
}

internal sealed class CapsuleProxy(ColliderState state, float radius, float length) : CapsuleShape(radius, length), IColliderProxy
{
    public ColliderState State { get; } = state;
}

/// <summary>A shape placed off its body's origin (a child collider, or a centre offset on a body).</summary>
internal sealed class OffsetProxy(ColliderState state, RigidBodyShape inner, JVector translation, JMatrix linear)
    : TransformedShape(inner, translation, linear), IColliderProxy
{
    public ColliderState State { get; } = state;
}
