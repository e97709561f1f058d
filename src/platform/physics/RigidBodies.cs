// What the simulation's rigid bodies are told: a body's motion settings and mass, and waking what rests on one.
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Hollowfield.Platform.Physics;

internal static class RigidBodies
{
    /// <summary>Copies a body's settings that changed (all of them when <paramref name="force"/>) into its rigid body.</summary>
    public static void ApplySettings(BodyState s, bool force)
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

    public static void UpdateMass(BodyState s)
    {
        float mass = s.Body.mass > 0f && float.IsFinite(s.Body.mass) ? s.Body.mass : 1f;
        try { s.Rigid.SetMassInertia(mass); }
        catch (ArgumentException) { s.Rigid.SetMassInertia(JSymmetricMatrix.Identity, mass, setAsInverse: false); }
        s.AppliedMass = s.Body.mass;
    }

    /// <summary>Wakes whatever rests on a body, so nothing sleeps on a shape that has gone.</summary>
    public static void WakeTouching(JRigidBody host)
    {
        foreach (var arbiter in host.Contacts)
        {
            if (arbiter.Body1 != host && arbiter.Body1.MotionType == MotionType.Dynamic) arbiter.Body1.SetActivationState(true);
            if (arbiter.Body2 != host && arbiter.Body2.MotionType == MotionType.Dynamic) arbiter.Body2.SetActivationState(true);
        }
    }
}
