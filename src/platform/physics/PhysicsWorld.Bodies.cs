// Loose bodies: mass, settings, velocities and impulses.
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hollowfield.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Writes to the rigid body only the settings that differ from the Applied copies, then updates
    /// the copy; force writes all four whatever the copies hold.
    /// </summary>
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
        // Zero, negative, NaN and infinite masses all become 1: NaN fails the first test, infinity
        // the second.
        float mass = s.Body.mass > 0f && float.IsFinite(s.Body.mass) ? s.Body.mass : 1f;
        // If this throws ArgumentException, the same mass goes in with an identity inertia, so the
        // body still gets its mass.
        try { s.Rigid.SetMassInertia(mass); }
        catch (ArgumentException) { s.Rigid.SetMassInertia(JSymmetricMatrix.Identity, mass, setAsInverse: false); }
        // Keeps the raw field, not the replaced value. With a mass of 0 the body gets 1 but 0 is
        // stored; storing 1 would make ApplyBodySettings see a difference on each call.
        s.AppliedMass = s.Body.mass;
    }

    internal Vector3 GetVelocity(PhysicsBody b) => b.State!.Rigid.Velocity.ToN();

    internal Vector3 GetAngularVelocity(PhysicsBody b) => b.State!.Rigid.AngularVelocity.ToN();

    internal void SetVelocity(PhysicsBody b, Vector3 v, bool angular)
    {
        // Kinematic bodies follow their transforms; a velocity would carry them away from it.
        var rigid = b.State!.Rigid;
        // Tests the motion type last applied to the rigid body, so a changed isKinematic counts
        // only once ApplyBodySettings has run.
        if (rigid.MotionType != MotionType.Dynamic) return;
        if (angular) rigid.AngularVelocity = v.ToJ();
        else rigid.Velocity = v.ToJ();
    }

    /// <inheritdoc/>
    public void AddImpulseAtPoint(PhysicsBody body, Vector3 impulse, Vector3 point)
    {
        // Does nothing for a body that is unregistered, belongs to another world or is not
        // dynamic.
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
}
