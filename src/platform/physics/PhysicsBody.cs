// A rigid body: the colliders on its object and below move with it, pushed by physics or by code.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Physics;

/// <summary>
/// Makes its object a moving body. Dynamic (the default) bodies fall, collide and take impulses; the
/// world writes their pose back to the transform after each fixed step. Kinematic bodies follow their
/// transform (moved by code or navigation) and push dynamic bodies but are never pushed.
/// Colliders on this object and its descendants (down to the next body) belong to it.
/// </summary>
public sealed class PhysicsBody : Component
{
    /// <summary>Mass in kilograms (dynamic bodies only); values at or below 0 count as 1.</summary>
    public float mass = 1f;

    /// <summary>Moved only by its transform; impulses and gravity do nothing.</summary>
    public bool isKinematic;

    /// <summary>Dynamic bodies fall under the world's gravity.</summary>
    public bool useGravity = true;

    /// <summary>Dynamic bodies keep their rotation (contacts and impulses move them but never turn them).</summary>
    public bool freezeRotation;

    [NotCopied] internal BodyState? State;

    /// <summary>Linear velocity in m/s (zero while the body is not in a physics world); only dynamic bodies take a new one.</summary>
    public Vector3 Velocity
    {
        get => State?.World.GetVelocity(this) ?? Vector3.Zero;
        set => State?.World.SetVelocity(this, value, angular: false);
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => State?.World.GetAngularVelocity(this) ?? Vector3.Zero;
        set => State?.World.SetVelocity(this, value, angular: true);
    }

    /// <summary>Adds an impulse (kg·m/s) at a world point; dynamic bodies only.</summary>
    public void AddImpulseAtPoint(Vector3 impulse, Vector3 point) => State?.World.AddImpulseAtPoint(this, impulse, point);

    /// <summary>Adds an impulse (kg·m/s) through the body's origin; dynamic bodies only.</summary>
    public void AddImpulse(Vector3 impulse) => State?.World.AddImpulse(this, impulse);

    /// <inheritdoc/>
    protected internal override void OnActivated() => (World.Service<IPhysics>() as PhysicsWorld)?.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDeactivated() => State?.World.Remove(this);
}
