// Ray casts, sphere casts and sphere overlaps: the tree's answer, then the query-only shapes beside it.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Hollowfield.Platform.Physics;

/// <summary>The queries of one physics world (see <see cref="IPhysics"/> for what each answers). Allocates nothing per call.</summary>
internal sealed class PhysicsQueries
{
    // Below this many colliders on the masked layers, testing each beats walking the tree past crowds of others.
    private const int FewColliders = 16;

    private readonly DynamicTree _tree;
    private readonly PhysicsRegistry _registry;
    private readonly QueryOnlyShapes _queryShapes;
    // Query settings live in fields so the cached filter delegates allocate nothing per call.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    /// <summary>
    /// SetQuery writes these three before a cast and Accepts reads them while the tree is walked,
    /// so a second cast must not start on the same instance until the first has returned.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    private Collider? _queryIgnore;

    public PhysicsQueries(DynamicTree tree, PhysicsRegistry registry, QueryOnlyShapes queryShapes)
    {
        _tree = tree;
        _registry = registry;
        _queryShapes = queryShapes;
        _rayPre = RayPre;
        // A cast that starts inside a shape reports distance 0, so this test is what keeps such
        // colliders out of the results.
        _rayPost = r => r.Lambda > 0f;
        _sweepPre = SweepPre;
        _sweepPost = r => r.Lambda > 0f;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        // False here means the ray is unusable, not that it missed; after a miss in the tree the
        // query-only shapes still have to be asked.
        if (!RayTree(origin, direction, maxDistance, layerMask, hitTriggers, out var dir, out var state, out var normal, out float lambda))
            return false;
        // From here lambda is the distance to beat. After a tree hit at 5 m only a query-only
        // shape nearer than 5 m replaces it; after a miss the whole range is open.
        if (state == null) lambda = maxDistance;
        if (_queryShapes.SeenBy(layerMask, hitTriggers) && _queryShapes.Ray(origin.ToJ(), dir, layerMask, hitTriggers, ref lambda, out var n) is { } nearer)
        {
            state = nearer;
            normal = n;
        }
        if (state == null) return false;
        // The direction has unit length, so lambda is in metres and also gives the hit point
        // directly.
        hit = new RaycastHit(state.Collider, origin + dir.ToN() * lambda, Vector3.Normalize(normal.ToN()), lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        const int mask = PhysicsLayers.DefaultRaycastLayers;
        if (!RayTree(origin, direction, maxDistance, mask, true, out var dir, out var state, out _, out _)) return false;
        // Something in the tree answers the question; the query-only shapes need not even be posed.
        if (state != null) return true;
        // Ray needs a limit to search within; the distance it leaves here is not used, since only
        // yes or no is wanted.
        float best = maxDistance;
        return _queryShapes.SeenBy(mask, true) && _queryShapes.Ray(origin.ToJ(), dir, mask, true, ref best, out _) != null;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask, bool hitTriggers, Collider? ignore)
    {
        hit = default;
        float len = direction.Length();
        // Written as negated comparisons so that NaN fails as well: a NaN length, distance or
        // radius returns false, as do zero and negative ones.
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !(radius > 0f) || !float.IsFinite(len)) return false;
        if (_registry.Orphans.Count > 0) _registry.RehomeOrphans();
        var dirN = direction / len;
        var dir = dirN.ToJ();
        var pos = origin.ToJ();
        SetQuery(layerMask, hitTriggers, ignore);
        // An infinite range goes to the overload without a limit; both branches fill the same out
        // variables.
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? _tree.SweepCastSphere(radius, pos, dir, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda)
            : _tree.SweepCastSphere(radius, pos, dir, maxDistance, _sweepPre, _sweepPost,
                out proxy, out _, out pointB, out normal, out lambda);
        var state = ok ? (proxy as IColliderProxy)?.State : null;
        // As in Raycast, a miss in the tree opens the full range to the query-only shapes, while a
        // hit lets only nearer ones win.
        if (state == null) lambda = maxDistance;
        if (_queryShapes.SeenBy(layerMask, hitTriggers)
            && _queryShapes.Sweep(radius, pos, dir, layerMask, hitTriggers, ignore, ref lambda, out var b, out var n) is { } nearer)
        {
            state = nearer;
            pointB = b;
            normal = n;
        }
        if (state == null) return false;
        // Jitter's normal points from the swept sphere into the hit shape.
        hit = new RaycastHit(state.Collider, pointB.ToN(), -Vector3.Normalize(normal.ToN()), lambda);
        return true;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        // Radius 0 is allowed and tests a point; negative, NaN and infinite radii find nothing.
        if (!(radius >= 0f) || !float.IsFinite(radius)) return false;
        // Both routes apply the same filters and the same exact overlap test, so the choice
        // affects cost only.
        if (FewOnLayers(layerMask)) return CheckSphereByLayer(center, radius, layerMask, hitTriggers);
        return OverlapQuery(center, radius, null, layerMask, hitTriggers, firstOnly: true) > 0;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool hitTriggers)
    {
        // Cleared before the radius is checked, so an unusable radius leaves an empty list that
        // agrees with the returned 0.
        results.Clear();
        return OverlapQuery(center, radius, results, layerMask, hitTriggers, firstOnly: false);
    }

    /// <summary>Raw Jitter2 ray cast with no filters, for measuring what the facade costs.</summary>
    public bool RawRaycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance) =>
        _tree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, null, null, out _, out _, out distance);

    /// <summary>The tree's nearest hit, if any; false when the ray itself is unusable (zero or bad direction, no distance).</summary>
    private bool RayTree(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers,
        out JVector dir, out ColliderState? state, out JVector normal, out float lambda)
    {
        state = null;
        normal = default;
        lambda = 0f;
        dir = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(len)) return false;
        // Done before the tree is read, so the cast runs after any orphans have been rehomed; the
        // count check keeps the usual case cheap.
        if (_registry.Orphans.Count > 0) _registry.RehomeOrphans();
        dir = (direction / len).ToJ();
        SetQuery(layerMask, hitTriggers, null);
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? _tree.RayCast(origin.ToJ(), dir, _rayPre, _rayPost, out var proxy, out normal, out lambda)
            : _tree.RayCast(origin.ToJ(), dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        // A null state together with a true return means the ray was valid but met nothing in the
        // tree.
        state = ok ? (proxy as IColliderProxy)?.State : null;
        return true;
    }

    private bool FewOnLayers(int mask)
    {
        int n = 0;
        // Each pass clears the lowest set bit, so only layers in the mask are visited: 1100 in
        // binary gives layer 2, then 1000 gives layer 3, then the loop ends.
        for (uint m = (uint)mask; m != 0; m &= m - 1)
        {
            n += _registry.ByLayer[BitOperations.TrailingZeroCount(m)].Count;
            // Stops as soon as the answer is known: layers holding 10 and 7 colliders make 17 and
            // return false, while exactly 16 still counts as few.
            if (n > FewColliders) return false;
        }
        return true;
    }

    private bool CheckSphereByLayer(Vector3 center, float radius, int mask, bool triggers)
    {
        if (_registry.Orphans.Count > 0) _registry.RehomeOrphans();
        var c = center.ToJ();
        for (uint m = (uint)mask; m != 0; m &= m - 1)
        {
            var list = _registry.ByLayer[BitOperations.TrailingZeroCount(m)];
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                var col = s.Collider;
                // Repeats the checks of OverlapSink except the layer, which the choice of list
                // already settles. A state may have no shape, and is then passed over.
                if (s.Shape == null || !col.enabled || (!triggers && col.isTrigger)) continue;
                if (s.QueryOnly)
                {
                    // Query-only shapes are posed on demand, so Place must run before
                    // QueryPosition and QueryOrientation are read.
                    if (!_queryShapes.IsPlaced(s)) _queryShapes.Place(s.QuerySlot);
                    if (SphereOverlap.Test(s.Shape!, s.QueryPosition, s.QueryOrientation, c, radius)) return true;
                }
                else if (SphereOverlap.Test(s.Shape, c, radius)) return true;
            }
        }
        return false;
    }

    private int OverlapQuery(Vector3 center, float radius, List<Collider>? results, int layerMask, bool hitTriggers, bool firstOnly)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius)) return 0;
        if (_registry.Orphans.Count > 0) _registry.RehomeOrphans();
        var c = center.ToJ();
        // The box only gathers candidates. For radius 1 it includes the point (0.9, 0.9, 0.9),
        // about 1.56 from the centre, which is why the sink tests each shape exactly.
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        var sink = new OverlapSink(c, radius, layerMask, hitTriggers, results, firstOnly);
        // Passed by reference because the sink is a struct; Count would otherwise be raised on a
        // copy and read here as 0.
        _tree.Query(ref sink, in box);
        // The && binds first: return early when one hit is enough and the tree gave it, or when no
        // query-only shape can match.
        if (firstOnly && sink.Count > 0 || !_queryShapes.SeenBy(layerMask, hitTriggers)) return sink.Count;
        return sink.Count + _queryShapes.Overlap(c, radius, layerMask, hitTriggers, results, firstOnly);
    }

    private void SetQuery(int mask, bool triggers, Collider? ignore)
    {
        _queryMask = mask;
        _queryTriggers = triggers;
        _queryIgnore = ignore;
    }

    private bool Accepts(ColliderState s)
    {
        var c = s.Collider;
        // Flags are read from the collider at query time, so switching one off takes effect at
        // once. With no collider to ignore, the last test passes for all.
        return c.enabled && (_queryMask & s.LayerBit) != 0 && (_queryTriggers || !c.isTrigger) && c != _queryIgnore;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is IColliderProxy p && Accepts(p.State);

    private bool SweepPre(IDynamicTreeProxy proxy) => proxy is IColliderProxy p && Accepts(p.State);

    /// <summary>Collects (or just counts) colliders overlapping a sphere, exact-testing each broadphase candidate.</summary>
    private struct OverlapSink(JVector center, float radius, int mask, bool triggers, List<Collider>? results, bool firstOnly)
        : ISink<IDynamicTreeProxy>
    {
        public int Count;

        public void Add(in IDynamicTreeProxy item)
        {
            // Add cannot stop the tree walk, so once one hit is enough the remaining candidates
            // are dropped here before any costly test.
            if (firstOnly && Count > 0) return;
            if (item is not IColliderProxy p) return;
            var s = p.State;
            var c = s.Collider;
            if (!c.enabled || (mask & s.LayerBit) == 0 || (!triggers && c.isTrigger)) return;
            // The exact test comes last because it costs more than the flag checks. The cast
            // requires every collider proxy in the tree to be a RigidBodyShape.
            if (!SphereOverlap.Test((RigidBodyShape)item, center, radius)) return;
            Count++;
            results?.Add(c);
        }
    }
}
