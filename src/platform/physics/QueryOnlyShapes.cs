// Triggers of fixed geometry: shapes only queries see, kept out of the simulation.
using System.Numerics;
using Hollowfield.Platform.Core;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Hollowfield.Platform.Physics;

/// <summary>
/// A trigger without a rigid body never makes contacts, so it does not need a body in the simulation,
/// whose broadphase would refit and pair-test it every step (a horde's hit shapes move every step).
/// These shapes live in a plain list instead and queries test them beside the tree. A shape's pose is
/// read from its transform only when a query comes near it: until then a sphere about its root object,
/// as wide as the offsets and scales of the objects between can carry it, stands in. That sphere takes
/// no matrices to find, leaves the transforms as they were, and holds until anything in the root's tree
/// changes. Sizes and centres changed in place take effect at the next step or sync, as for other shapes.
/// </summary>
internal sealed class QueryOnlyShapes
{
    private readonly List<ColliderState> _shapes = new();
    // Side by side for the first test of every query: a bounding sphere of each shape (exact once the shape is
    // placed, else about its root), and the root and tree version it holds for.
    private Vector4[] _bounds = new Vector4[64];
    private Transform?[] _roots = new Transform?[64];
    private int[] _versions = new int[64];
    private bool[] _placed = new bool[64];
    private readonly int[] _onLayer = new int[32];
    private int _layers;

    /// <summary>Number of query-only shapes.</summary>
    public int Count => _shapes.Count;

    public static bool IsQueryOnly(ColliderState s) => s.OwnsHost && s.Collider.isTrigger && s.Collider is not CharacterBody;

    public void Attach(ColliderState s)
    {
        int slot = _shapes.Count;
        s.QuerySlot = slot;
        _shapes.Add(s);
        if (_bounds.Length <= slot)
        {
            int size = _bounds.Length * 2;
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _roots, size);
            Array.Resize(ref _versions, size);
            Array.Resize(ref _placed, size);
        }
        CountOnLayer(s.Layer, +1);
        Place(slot);
    }

    public void Detach(ColliderState s)
    {
        int slot = s.QuerySlot, last = _shapes.Count - 1;
        var moved = _shapes[last];
        _shapes[slot] = moved;
        _bounds[slot] = _bounds[last];
        _roots[slot] = _roots[last];
        _versions[slot] = _versions[last];
        _placed[slot] = _placed[last];
        _roots[last] = null;
        moved.QuerySlot = slot;
        _shapes.RemoveAt(last);
        CountOnLayer(s.Layer, -1);
        s.QuerySlot = -1;
        s.Shape = null;
    }

    public void CountOnLayer(int layer, int delta)
    {
        _onLayer[layer] += delta;
        if (_onLayer[layer] > 0) _layers |= 1 << layer;
        else _layers &= ~(1 << layer);
    }

    /// <summary>True when a query with this mask and trigger setting can see some query-only shape.</summary>
    public bool SeenBy(int mask, bool triggers) => triggers && (mask & _layers) != 0;

    /// <summary>Forgets the bounds of query-only shapes whose size or centre was changed in place (called by each sync).</summary>
    public void NoticeResized()
    {
        for (int i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            var c = s.Collider;
            if (c.Dimensions != s.AppliedDims || c.center != s.AppliedCenter) _roots[i] = null;
        }
    }

    /// <summary>Whether the bound in <paramref name="slot"/> still holds: nothing in its root's tree changed since.</summary>
    private bool Holds(int slot) => _roots[slot] is { } root && root.TreeVersion == _versions[slot];

    /// <summary>Whether the shape's stored pose is its transform's present one.</summary>
    public bool IsPlaced(ColliderState s) => _placed[s.QuerySlot] && Holds(s.QuerySlot);

    public void Place(int slot)
    {
        var s = _shapes[slot];
        var c = s.Collider;
        var t = s.Transform;
        var m = t.WorldMatrix;
        var scale = ColliderShapes.LossyScale(m);
        s.AppliedDims = c.Dimensions;
        s.AppliedCenter = c.center;
        s.QueryPosition = Vector3.Transform(c.center, m).ToJ();
        s.QueryOrientation = t.Rotation.ToJ();
        var want = ColliderShapes.ScaledDimensions(c.Kind, c.Dimensions, scale);
        if (s.Shape == null || !ColliderShapes.SameSize(s.Shape, want)) s.Shape = ColliderShapes.MakeScaledShape(s, scale);
        // Half the box's diagonal, the sphere's radius, or the capsule's half height bounds the shape about its centre.
        float bound = c.Kind switch
        {
            ShapeKind.Box => want.Length() * 0.5f,
            ShapeKind.Sphere => want.X,
            _ => want.Y * 0.5f,
        };
        var p = s.QueryPosition;
        _bounds[slot] = new Vector4(p.X, p.Y, p.Z, bound);
        Stamp(slot, t.Root, placed: true);
    }

    /// <summary>A sphere about the root object that holds the shape wherever its transform has put it: each object
    /// between adds its offset and multiplies by its largest scale, whatever the rotations.</summary>
    private void BoundAboutRoot(int slot)
    {
        var s = _shapes[slot];
        var c = s.Collider;
        var d = c.Dimensions;
        float r = c.center.Length() + c.Kind switch
        {
            ShapeKind.Box => d.Length() * 0.5f,
            ShapeKind.Sphere => d.X,
            _ => MathF.Max(d.Y * 0.5f, d.X),
        };
        var node = s.Transform;
        for (; node.Parent != null; node = node.Parent) r = r * LargestScale(node.LocalScale) + node.LocalPosition.Length();
        r *= LargestScale(node.LocalScale);
        _bounds[slot] = new Vector4(node.LocalPosition, r);
        Stamp(slot, node, placed: false);
    }

    private void Stamp(int slot, Transform root, bool placed)
    {
        _roots[slot] = root;
        _versions[slot] = root.TreeVersion;
        _placed[slot] = placed;
    }

    private static float LargestScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    /// <summary>Whether a ray (or a sphere swept along it, <paramref name="widen"/> its radius) comes within a bounding sphere before <paramref name="best"/>.</summary>
    private static bool Passes(Vector4 bound, Vector3 origin, Vector3 dir, float best, float widen)
    {
        var rel = new Vector3(bound.X, bound.Y, bound.Z) - origin;
        float along = Vector3.Dot(rel, dir);
        float r = bound.W + widen;
        if (along < -r || along - r > best) return false;
        return (rel - dir * along).LengthSquared() <= r * r;
    }

    /// <summary>Whether a query comes near the shape in <paramref name="slot"/>; its pose is read when it does.</summary>
    private bool Near(int slot, Vector3 origin, Vector3 dir, float best, float widen)
    {
        if (!Holds(slot)) BoundAboutRoot(slot);
        if (!Passes(_bounds[slot], origin, dir, best, widen)) return false;
        if (_placed[slot]) return true;
        Place(slot);
        return Passes(_bounds[slot], origin, dir, best, widen);
    }

    private static bool Accepts(ColliderState s, int mask, bool triggers, Collider? ignore)
    {
        var c = s.Collider;
        return c.enabled && (mask & s.LayerBit) != 0 && (triggers || !c.isTrigger) && c != ignore;
    }

    /// <summary>Nearest query-only shape the ray enters before <paramref name="best"/>; lowers it when found.</summary>
    public ColliderState? Ray(JVector origin, JVector dir, int mask, bool triggers, ref float best, out JVector normal)
    {
        normal = default;
        ColliderState? found = null;
        var o = origin.ToN();
        var d = dir.ToN();
        for (int i = 0; i < _shapes.Count; i++)
        {
            if (!Near(i, o, d, best, 0f)) continue;
            var s = _shapes[i];
            if (!Accepts(s, mask, triggers, null)) continue;

            var localOrigin = JVector.ConjugatedTransform(origin - s.QueryPosition, s.QueryOrientation);
            var localDir = JVector.ConjugatedTransform(dir, s.QueryOrientation);
            if (!s.Shape!.LocalRayCast(localOrigin, localDir, out var n, out float lambda)) continue;
            // A ray starting inside a shape does not see it, as with the tree.
            if (!(lambda > 0f) || lambda > best) continue;
            best = lambda;
            normal = JVector.Transform(n, s.QueryOrientation);
            found = s;
        }
        return found;
    }

    /// <summary>Nearest query-only shape a swept sphere touches before <paramref name="best"/>; lowers it when found.</summary>
    public ColliderState? Sweep(float radius, JVector origin, JVector dir, int mask, bool triggers, Collider? ignore, ref float best, out JVector pointB, out JVector normal)
    {
        pointB = normal = default;
        ColliderState? found = null;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var still = JVector.Zero;
        var o = origin.ToN();
        var d = dir.ToN();
        for (int i = 0; i < _shapes.Count; i++)
        {
            if (!Near(i, o, d, best, radius)) continue;
            var s = _shapes[i];
            if (!Accepts(s, mask, triggers, ignore)) continue;

            var shape = s.Shape!;
            if (!NarrowPhase.Sweep(in sphere, in shape, in identity, in s.QueryOrientation, in origin, in s.QueryPosition,
                    in dir, in still, out _, out var b, out var n, out float lambda)) continue;
            if (!(lambda > 0f) || lambda > best) continue;
            best = lambda;
            pointB = b;
            normal = n;
            found = s;
        }
        return found;
    }

    /// <summary>Counts (and collects) query-only shapes overlapping a sphere.</summary>
    public int Overlap(JVector center, float radius, int mask, bool triggers, List<Collider>? results, bool firstOnly)
    {
        int count = 0;
        var c = center.ToN();
        for (int i = 0; i < _shapes.Count; i++)
        {
            // A point and no direction: the swept-sphere test reduces to a distance test.
            if (!Near(i, c, Vector3.Zero, 0f, radius)) continue;
            var s = _shapes[i];
            if (!Accepts(s, mask, triggers, null)) continue;
            if (!SphereOverlap.Test(s.Shape!, s.QueryPosition, s.QueryOrientation, center, radius)) continue;
            count++;
            results?.Add(s.Collider);
            if (firstOnly) break;
        }
        return count;
    }
}
