// Triggers of fixed geometry: shapes only queries see, kept out of the simulation.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hollowfield.Platform.Physics;

/// <summary>
/// A trigger without a rigid body never makes contacts, so it does not need a body in the simulation,
/// whose broadphase would refit and pair-test it every step (a horde's hit shapes move every step).
/// These shapes live in a plain list instead; their poses are read from the transforms at the first
/// query after a step or <see cref="SyncTransforms"/> that can see them, and queries test them beside the tree.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<ColliderState> _queryShapes = new();
    // Centre and bounding radius of each query shape, side by side so a query's first test walks one array.
    private Vector4[] _queryBounds = new Vector4[64];
    private readonly int[] _queryShapesOnLayer = new int[32];
    private int _queryShapeLayers;
    private bool _queryShapesStale = true;

    private static bool IsQueryOnly(ColliderState s) => s.OwnsHost && s.Collider.isTrigger && s.Collider is not CharacterBody;

    private void AttachQueryShape(ColliderState s)
    {
        s.QuerySlot = _queryShapes.Count;
        _queryShapes.Add(s);
        if (_queryBounds.Length < _queryShapes.Count) Array.Resize(ref _queryBounds, _queryBounds.Length * 2);
        CountQueryShape(s.Layer, +1);
        PlaceQueryShape(s, reshape: true);
    }

    private void DetachQueryShape(ColliderState s)
    {
        int last = _queryShapes.Count - 1;
        var moved = _queryShapes[last];
        _queryShapes[s.QuerySlot] = moved;
        _queryBounds[s.QuerySlot] = _queryBounds[last];
        moved.QuerySlot = s.QuerySlot;
        _queryShapes.RemoveAt(last);
        CountQueryShape(s.Layer, -1);
        s.QuerySlot = -1;
        s.Shape = null;
    }

    private void CountQueryShape(int layer, int delta)
    {
        _queryShapesOnLayer[layer] += delta;
        if (_queryShapesOnLayer[layer] > 0) _queryShapeLayers |= 1 << layer;
        else _queryShapeLayers &= ~(1 << layer);
    }

    /// <summary>True when a query with this mask and trigger setting can see some query-only shape.</summary>
    private bool SeesQueryShapes(int mask, bool triggers) => triggers && (mask & _queryShapeLayers) != 0;

    /// <summary>Brings moved query-only shapes to their transforms, once per step.</summary>
    private void RefreshQueryShapes()
    {
        if (!_queryShapesStale) return;
        _queryShapesStale = false;
        for (int i = 0; i < _queryShapes.Count; i++)
        {
            var s = _queryShapes[i];
            var c = s.Collider;
            bool reshape = c.Dimensions != s.AppliedDims || c.center != s.AppliedCenter;
            if (s.Transform.Version == s.Version && !reshape) continue;
            PlaceQueryShape(s, reshape);
        }
    }

    private void PlaceQueryShape(ColliderState s, bool reshape)
    {
        var c = s.Collider;
        var t = c.Transform;
        var m = t.WorldMatrix;
        var scale = LossyScale(m);
        s.Version = t.Version;
        s.AppliedDims = c.Dimensions;
        s.AppliedCenter = c.center;
        s.QueryPosition = Vector3.Transform(c.center, m).ToJ();
        s.QueryOrientation = t.Rotation.ToJ();
        var want = ScaledDimensions(c.Kind, c.Dimensions, scale);
        if (reshape || s.Shape == null || !SameSize(s.Shape, want)) s.Shape = MakeScaledShape(s, scale);
        // Half the box's diagonal, the sphere's radius, or the capsule's half height bounds the shape about its centre.
        float bound = c.Kind switch
        {
            ShapeKind.Box => want.Length() * 0.5f,
            ShapeKind.Sphere => want.X,
            _ => want.Y * 0.5f,
        };
        var p = s.QueryPosition;
        _queryBounds[s.QuerySlot] = new Vector4(p.X, p.Y, p.Z, bound);
    }

    private bool AcceptsQueryShape(ColliderState s, int mask, bool triggers, Collider? ignore)
    {
        var c = s.Collider;
        return c.enabled && (mask & s.LayerBit) != 0 && (triggers || !c.isTrigger) && c != ignore;
    }

    /// <summary>Nearest query-only shape the ray enters before <paramref name="best"/>; lowers it when found.</summary>
    private ColliderState? RayQueryShapes(JVector origin, JVector dir, ref float best, out JVector normal)
    {
        normal = default;
        ColliderState? found = null;
        RefreshQueryShapes();
        var o = origin.ToN();
        var d = dir.ToN();
        var bounds = _queryBounds;
        for (int i = 0; i < _queryShapes.Count; i++)
        {
            // Cheap reject first: the ray's closest approach to the shape's bounding sphere.
            var bs = bounds[i];
            var rel = new Vector3(bs.X, bs.Y, bs.Z) - o;
            float along = Vector3.Dot(rel, d);
            float r = bs.W;
            if (along < -r || along - r > best) continue;
            if ((rel - d * along).LengthSquared() > r * r) continue;
            var s = _queryShapes[i];
            if (!AcceptsQueryShape(s, _queryMask, _queryTriggers, _queryIgnore)) continue;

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
    private ColliderState? SweepQueryShapes(float radius, JVector origin, JVector dir, ref float best, out JVector pointB, out JVector normal)
    {
        pointB = normal = default;
        ColliderState? found = null;
        RefreshQueryShapes();
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var still = JVector.Zero;
        var o = origin.ToN();
        var d = dir.ToN();
        var bounds = _queryBounds;
        for (int i = 0; i < _queryShapes.Count; i++)
        {
            var bs = bounds[i];
            var rel = new Vector3(bs.X, bs.Y, bs.Z) - o;
            float along = Vector3.Dot(rel, d);
            float r = bs.W + radius;
            if (along < -r || along - r > best) continue;
            if ((rel - d * along).LengthSquared() > r * r) continue;
            var s = _queryShapes[i];
            if (!AcceptsQueryShape(s, _queryMask, _queryTriggers, _queryIgnore)) continue;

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
    private int OverlapQueryShapes(JVector center, float radius, int mask, bool triggers, List<Collider>? results, bool firstOnly)
    {
        RefreshQueryShapes();
        int count = 0;
        var c = center.ToN();
        var bounds = _queryBounds;
        for (int i = 0; i < _queryShapes.Count; i++)
        {
            var bs = bounds[i];
            float r = bs.W + radius;
            if (Vector3.DistanceSquared(new Vector3(bs.X, bs.Y, bs.Z), c) > r * r) continue;
            var s = _queryShapes[i];
            if (!AcceptsQueryShape(s, mask, triggers, null)) continue;
            if (!Overlaps(s.Shape!, s.QueryPosition, s.QueryOrientation, center, radius)) continue;
            count++;
            results?.Add(s.Collider);
            if (firstOnly) break;
        }
        return count;
    }
}
