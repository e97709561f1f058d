// A capsule moved by collide-and-slide: walls stop it, slopes and steps within limits carry it.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Physics;

/// <summary>Sides on which the last <see cref="CharacterBody.Move"/> touched something.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>Touched nothing.</summary>
    None = 0,
    /// <summary>A wall, a slope too steep to stand on, or anything beside the capsule.</summary>
    Sides = 1,
    /// <summary>Something above the capsule (a ceiling).</summary>
    Above = 2,
    /// <summary>Ground the capsule can stand on.</summary>
    Below = 4,
}

/// <summary>
/// The body of a walking character: an upright capsule that moves only when told to, stopping at and
/// sliding along whatever it meets. It is also a collider of its object (queries see it; it blocks bodies).
/// Its position is its object's position plus <see cref="Collider.center"/>; scale does not change it.
/// After each move, every component of the object that implements <see cref="ICharacterTouchListener"/>
/// hears about each collider touched during it.
/// </summary>
public sealed class CharacterBody : Collider
{
    /// <summary>Capsule radius in metres.</summary>
    public float radius = 0.5f;

    /// <summary>Capsule height in metres, end caps included (never less than the diameter).</summary>
    public float height = 2f;

    /// <summary>Tallest ledge, in metres above the feet, that walking climbs onto.</summary>
    public float stepOffset = 0.3f;

    /// <summary>Steepest slope, in degrees, that counts as ground; steeper ones act as walls.</summary>
    public float slopeLimit = 45f;

    /// <summary>Gap in metres kept between the capsule and what it touches, so it never starts a move inside it.</summary>
    public float skinWidth = 0.02f;

    [NotCopied] private List<CharacterTouch>? _touches;

    /// <summary>Flags of the last move.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The last move ended on ground (it touched walkable ground below).</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>Displacement actually made by the last move divided by the step time, in m/s.</summary>
    public Vector3 Velocity { get; private set; }

    internal override ShapeKind Kind => ShapeKind.Capsule;
    internal override Vector3 Dimensions => new(radius, height, 0f);

    /// <summary>
    /// Moves by <paramref name="displacement"/> metres (world axes) now, colliding and sliding, and returns
    /// the sides touched (None, without moving, while <see cref="Collider.enabled"/> is false). Blocked parts
    /// of the motion are lost, not kept for later. Call it once per fixed
    /// step with velocity × step time; keep a small downward part while grounded so the ground stays touched.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (!enabled)
        {
            // A switched-off body neither moves nor touches anything.
            CollisionFlags = CollisionFlags.None;
            Velocity = Vector3.Zero;
            return CollisionFlags.None;
        }
        if (!float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z))
            displacement = Vector3.Zero;
        var t = Transform;
        var offset = Vector3.Transform(center, t.Rotation);
        var start = t.Position + offset;
        var end = start + displacement;
        var flags = CollisionFlags.None;
        _touches ??= new List<CharacterTouch>();
        _touches.Clear();

        if (State is { } s)
            flags = s.World.Motor.Move(this, start, displacement, IsGrounded, out end, _touches);

        t.Position = end - offset;
        State?.World.PlaceCharacter(State, end);
        CollisionFlags = flags;
        float dt = Owner.World?.Time.Delta ?? 0f;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        if (_touches.Count > 0) Report();
        return flags;
    }

    private void Report()
    {
        var comps = Owner.Components;
        for (int i = 0; i < _touches!.Count; i++)
        {
            var touch = _touches[i];
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not ICharacterTouchListener l || comps[k].IsDestroyed) continue;
                try { l.OnCharacterTouch(in touch); }
                catch (Exception ex) { World.ReportFault(comps[k], ex); }
            }
        }
    }
}

/// <summary>One collider met during a character body's move.</summary>
public readonly struct CharacterTouch
{
    /// <summary>A touch of <paramref name="character"/> against <paramref name="collider"/> at <paramref name="point"/> while moving.</summary>
    public CharacterTouch(CharacterBody character, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Character = character;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }

    /// <summary>The body that moved.</summary>
    public CharacterBody Character { get; }

    /// <summary>The collider it touched.</summary>
    public Collider Collider { get; }

    /// <summary>The touched collider's rigid body, or null for fixed geometry and other characters.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    /// <summary>World point of the touch, on the touched collider's surface.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal of the touched collider at the point.</summary>
    public Vector3 Normal { get; }

    /// <summary>Unit direction of the whole move that made the touch.</summary>
    public Vector3 MoveDirection { get; }

    /// <summary>Metres travelled in the current part of the move before the touch.</summary>
    public float MoveLength { get; }
}

/// <summary>Implemented by components beside a <see cref="CharacterBody"/> that react to what it walks into.</summary>
public interface ICharacterTouchListener
{
    /// <summary>Called after the move (its flags, grounded state and velocity already updated), once per touch.</summary>
    void OnCharacterTouch(in CharacterTouch touch);
}
