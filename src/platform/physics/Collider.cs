// Base of every collider: the shape's offset, trigger and on/off flags, and its link into the physics world.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Physics;

/// <summary>
/// A shape that ray casts, overlaps and contacts see while its object is active. Without a
/// <see cref="PhysicsBody"/> on its object or an ancestor it is fixed geometry; with one it moves with that body.
/// Its layer is its own object's layer.
/// </summary>
public abstract class Collider : Component, IContentChecked
{
    /// <summary>The largest edge, radius or height a shape may have, in local units: a level fits in it many times over.</summary>
    public const float MaxSize = 10_000f;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center;

    /// <summary>Seen by queries that include triggers, but never blocks bodies or character bodies.</summary>
    public bool isTrigger;

    /// <summary>Switched off: no query sees it and nothing rests on or collides with it. Takes effect at once for queries.</summary>
    public bool enabled = true;

    [NotCopied] internal ColliderState? State;

    /// <summary>The rigid body this collider moves with, or null for fixed geometry and character bodies.</summary>
    public PhysicsBody? AttachedBody => State?.Body;

    internal abstract ShapeKind Kind { get; }

    /// <summary>Shape size before scale: box edge lengths, or (radius, height, 0).</summary>
    internal abstract Vector3 Dimensions { get; }

    /// <summary>A shape of 1e30 loads as a number but breaks the physics once it moves; refused at load instead.</summary>
    public IReadOnlyList<string> ContentProblems()
    {
        var d = Dimensions;
        if (!(d.X >= 0 && d.Y >= 0 && d.Z >= 0 && d.X <= MaxSize && d.Y <= MaxSize && d.Z <= MaxSize))
            return [$"{SizeFields} must be between 0 and {MaxSize:0}, not {SizeText(d)}"];
        if (!(center.Length() <= MaxSize)) return [$"center must lie within {MaxSize:0} of the object, not {Triple(center)}"];
        return [];
    }

    private string SizeFields => Kind switch { ShapeKind.Box => "size", ShapeKind.Sphere => "radius", _ => "radius and height" };

    private string SizeText(Vector3 v) => Kind switch
    {
        ShapeKind.Box => Triple(v),
        ShapeKind.Sphere => v.X.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{v.X} and {v.Y}"),
    };

    private static string Triple(Vector3 v) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");

    /// <inheritdoc/>
    protected internal override void OnActivated() => (World.Service<IPhysics>() as PhysicsWorld)?.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDeactivated() => State?.World.Remove(this);
}

/// <summary>A box: <see cref="size"/> full edge lengths along the object's axes, scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Edge lengths in local units.</summary>
    public Vector3 size = Vector3.One;

    internal override ShapeKind Kind => ShapeKind.Box;
    internal override Vector3 Dimensions => size;
}

/// <summary>A sphere, scaled by the largest axis of its object's scale.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local units.</summary>
    public float radius = 0.5f;

    internal override ShapeKind Kind => ShapeKind.Sphere;
    internal override Vector3 Dimensions => new(radius, 0f, 0f);
}

/// <summary>An upright capsule along the object's Y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius in local units (scaled by the larger of the X and Z scales).</summary>
    public float radius = 0.5f;

    /// <summary>Total height, end caps included, in local units; never less than the diameter.</summary>
    public float height = 2f;

    internal override ShapeKind Kind => ShapeKind.Capsule;
    internal override Vector3 Dimensions => new(radius, height, 0f);
}
