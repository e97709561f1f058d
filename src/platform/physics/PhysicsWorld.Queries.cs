// Ray casts, sphere casts, sphere overlaps and the static-geometry listing.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Hollowfield.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Query settings live in fields so the cached filter delegates allocate nothing per call.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    /// <summary>
    /// SetQuery writes these three before a tree cast; the filters and the query-shape casts read
    /// them afterwards. One set serves the whole world, so casts on it must not overlap.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    private Collider? _queryIgnore;

    /// <inheritdoc/>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit) =>
        Raycast(origin, direction, out hit, float.PositiveInfinity, PhysicsLayers.DefaultRaycastLayers);

    /// <inheritdoc/>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance) =>
        Raycast(origin, direction, out hit, maxDistance, PhysicsLayers.DefaultRaycastLayers);

    /// <inheritdoc/>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers = true)
    {
        hit = default;
        if (!RayTree(origin, direction, maxDistance, layerMask, hitTriggers, out var dir, out var state, out var normal, out float lambda))
            return false;
        // With no tree hit, the search for query-only shapes is bounded by maxDistance; with one,
        // by that hit's distance. After a tree hit at 5, a trigger at 3 replaces it and lowers
        // lambda to 3, while one at 7 is skipped.
        if (state == null) lambda = maxDistance;
        if (SeesQueryShapes(layerMask, hitTriggers) && RayQueryShapes(origin.ToJ(), dir, ref lambda, out var n) is { } nearer)
        {
            state = nearer;
            normal = n;
        }
        if (state == null) return false;
        // dir has unit length, so lambda is a world distance whatever the length of direction: (0,
        // 0, 4) casts along (0, 0, 1).
        hit = new RaycastHit(state.Collider, origin + dir.ToN() * lambda, Vector3.Normalize(normal.ToN()), lambda);
        return true;
    }

    /// <inheritdoc/>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        const int mask = PhysicsLayers.DefaultRaycastLayers;
        if (!RayTree(origin, direction, maxDistance, mask, true, out var dir, out var state, out _, out _)) return false;
        // Something in the tree answers the question; the query-only shapes need not even be posed.
        if (state != null) return true;
        // RayQueryShapes lowers its bound by reference; only whether it found something matters
        // here, so the new value is dropped.
        float best = maxDistance;
        return SeesQueryShapes(mask, true) && RayQueryShapes(origin.ToJ(), dir, ref best, out _) != null;
    }

    /// <summary>The tree's nearest hit, if any; false when the ray itself is unusable (zero or bad direction, no distance).</summary>
    private bool RayTree(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers,
        out JVector dir, out ColliderState? state, out JVector normal, out float lambda)
    {
        state = null;
        normal = default;
        lambda = 0f;
        dir = default;
        float len = direction.Length();
        // The negated comparisons also refuse NaN, which fails every comparison. An infinite
        // maxDistance passes and is handled below.
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(len)) return false;
        if (_orphans.Count > 0) RehomeOrphans();
        dir = (direction / len).ToJ();
        // Must come before the cast, whose filters read these fields. RayQueryShapes reads them
        // too, so Raycast calls it only after this method.
        SetQuery(layerMask, hitTriggers, null);
        var tree = _world.DynamicTree;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir, _rayPre, _rayPost, out var proxy, out normal, out lambda)
            : tree.RayCast(origin.ToJ(), dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        // A null state with a true return means the ray was usable but met no collider; callers
        // must test state themselves, then try the query-only shapes.
        state = ok ? (proxy as IColliderProxy)?.State : null;
        return true;
    }

    /// <inheritdoc/>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask = PhysicsLayers.All, bool hitTriggers = true) =>
        SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, hitTriggers, null);

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask, bool hitTriggers, Collider? ignore)
    {
        hit = default;
        float len = direction.Length();
        // The radius must be above zero here, whereas the overlap queries accept zero as a point
        // test.
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !(radius > 0f) || !float.IsFinite(len)) return false;
        if (_orphans.Count > 0) RehomeOrphans();
        var dirN = direction / len;
        var dir = dirN.ToJ();
        var pos = origin.ToJ();
        SetQuery(layerMask, hitTriggers, ignore);
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.SweepCastSphere(radius, pos, dir, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda)
            : _world.DynamicTree.SweepCastSphere(radius, pos, dir, maxDistance, _sweepPre, _sweepPost,
                out proxy, out _, out pointB, out normal, out lambda);
        var state = ok ? (proxy as IColliderProxy)?.State : null;
        // As in Raycast, a missing tree hit leaves maxDistance as the bound, so SweepQueryShapes
        // accepts only shapes at or before the best distance so far.
        if (state == null) lambda = maxDistance;
        if (SeesQueryShapes(layerMask, hitTriggers) && SweepQueryShapes(radius, pos, dir, ref lambda, out var b, out var n) is { } nearer)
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

    /// <inheritdoc/>
    public bool CheckSphere(Vector3 center, float radius, int layerMask, bool hitTriggers = true)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius)) return false;
        if (FewOnLayers(layerMask)) return CheckSphereByLayer(center, radius, layerMask, hitTriggers);
        return OverlapQuery(center, radius, null, layerMask, hitTriggers, firstOnly: true) > 0;
    }

    // Below this many colliders on the masked layers, testing each beats walking the tree past crowds of others.
    private const int FewColliders = 16;

    /// <summary>
    /// Sums the colliders on the masked layers, giving up as soon as the total passes the limit, so
    /// 16 still counts as few and 17 does not. An empty mask also returns true, and
    /// CheckSphereByLayer then finds nothing.
    /// </summary>
    private bool FewOnLayers(int mask)
    {
        int n = 0;
        // m &= m - 1 clears the lowest set bit, so each turn visits one masked layer: binary 101
        // gives layer 0, becomes 100, gives layer 2, then ends. The cast to uint makes layer 31 an
        // ordinary bit.
        for (uint m = (uint)mask; m != 0; m &= m - 1)
        {
            n += _byLayer[System.Numerics.BitOperations.TrailingZeroCount(m)].Count;
            if (n > FewColliders) return false;
        }
        return true;
    }

    /// <summary>
    /// Answers from the per-layer lists without touching the tree. It must apply the same enabled,
    /// trigger and layer rules as OverlapSink, or CheckSphere's answer would depend on how crowded
    /// the layers are.
    /// </summary>
    private bool CheckSphereByLayer(Vector3 center, float radius, int mask, bool triggers)
    {
        if (_orphans.Count > 0) RehomeOrphans();
        var c = center.ToJ();
        for (uint m = (uint)mask; m != 0; m &= m - 1)
        {
            var list = _byLayer[System.Numerics.BitOperations.TrailingZeroCount(m)];
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                var col = s.Collider;
                if (s.Shape == null || !col.enabled || (!triggers && col.isTrigger)) continue;
                if (s.QueryOnly)
                {
                    // Query-only shapes have no rigid body to read a pose from. Their stored pose
                    // is refreshed first if something in the root's tree has changed, or a moved
                    // trigger would be tested at its old place.
                    if (!IsPlaced(s)) PlaceQueryShape(s.QuerySlot);
                    if (Overlaps(s.Shape!, s.QueryPosition, s.QueryOrientation, c, radius)) return true;
                }
                else if (Overlaps(s.Shape, c, radius)) return true;
            }
        }
        return false;
    }

    /// <inheritdoc/>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = PhysicsLayers.All, bool hitTriggers = true)
    {
        // Cleared before the radius is checked, so a bad radius leaves an empty list, not the
        // previous results.
        results.Clear();
        return OverlapQuery(center, radius, results, layerMask, hitTriggers, firstOnly: false);
    }

    private int OverlapQuery(Vector3 center, float radius, List<Collider>? results, int layerMask, bool hitTriggers, bool firstOnly)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius)) return 0;
        if (_orphans.Count > 0) RehomeOrphans();
        var c = center.ToJ();
        // The box encloses the sphere and only picks candidates; its corners lie outside the
        // sphere, so OverlapSink tests each one exactly. Centre (1, 2, 3) with radius 2 gives (-1,
        // 0, 1) to (3, 4, 5).
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        var sink = new OverlapSink(c, radius, layerMask, hitTriggers, results, firstOnly);
        // The sink is a struct passed by reference, so the count it gathers is readable here
        // afterwards.
        _world.DynamicTree.Query(ref sink, in box);
        // && binds tighter than ||: this returns early when the one wanted hit is found, or when
        // no query-only shape can match the mask and trigger setting.
        if (firstOnly && sink.Count > 0 || !SeesQueryShapes(layerMask, hitTriggers)) return sink.Count;
        return sink.Count + OverlapQueryShapes(c, radius, layerMask, hitTriggers, results, firstOnly);
    }

    /// <inheritdoc/>
    public void CollectStaticShapes(List<StaticShape> into)
    {
        into.Clear();
        foreach (var s in _colliders)
        {
            var c = s.Collider;
            // Keeps enabled, solid colliders that belong to no PhysicsBody, leaving out character
            // bodies.
            if (!s.OwnsHost || c is CharacterBody || !c.enabled || c.isTrigger) continue;
            var t = c.Transform;
            var m = t.WorldMatrix;
            var d = ScaledDimensions(c.Kind, c.Dimensions, LossyScale(m));
            // The centre goes through the whole matrix, so it is scaled and rotated with the
            // object: centre (1, 0, 0) on an unrotated object at (10, 0, 0) with scale 2 lands at
            // (12, 0, 0).
            var pos = Vector3.Transform(c.center, m);
            // For spheres and capsules d.X is the radius; d.Y is the capsule's full height.
            into.Add(c.Kind switch
            {
                ShapeKind.Box => new StaticShape(c, ShapeKind.Box, pos, t.Rotation, d, 0f, 0f),
                ShapeKind.Sphere => new StaticShape(c, ShapeKind.Sphere, pos, t.Rotation, Vector3.Zero, d.X, 0f),
                _ => new StaticShape(c, ShapeKind.Capsule, pos, t.Rotation, Vector3.Zero, d.X, d.Y),
            });
        }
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
        // Reads enabled and isTrigger live but the layer from the cached bit, which has to follow
        // layer changes. Layer 2 has bit 4, so a mask of ~4 refuses it. A null _queryIgnore leaves
        // out no collider.
        return c.enabled && (_queryMask & s.LayerBit) != 0 && (_queryTriggers || !c.isTrigger) && c != _queryIgnore;
    }

    /// <summary>
    /// Refusing a proxy makes the cast pass through it and go on to what lies behind.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy proxy) => proxy is IColliderProxy p && Accepts(p.State);

    private bool SweepPre(IDynamicTreeProxy proxy) => proxy is IColliderProxy p && Accepts(p.State);

    /// <summary>Raw Jitter2 ray cast with no filters, for measuring what the facade costs.</summary>
    internal bool RawRaycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance) =>
        _world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, null, null, out _, out _, out distance);

    /// <summary>Collects (or just counts) colliders overlapping a sphere, exact-testing each broadphase candidate.</summary>
    private struct OverlapSink(JVector center, float radius, int mask, bool triggers, List<Collider>? results, bool firstOnly)
        : ISink<IDynamicTreeProxy>
    {
        public int Count;

        public void Add(in IDynamicTreeProxy item)
        {
            // Add cannot stop the tree walk, so once one hit is counted the remaining candidates
            // are turned away here, before the costly exact test.
            if (firstOnly && Count > 0) return;
            if (item is not IColliderProxy p) return;
            var s = p.State;
            var c = s.Collider;
            if (!c.enabled || (mask & s.LayerBit) == 0 || (!triggers && c.isTrigger)) return;
            // The cast holds because the proxy classes all derive from Jitter shapes for rigid
            // bodies.
            if (!Overlaps((RigidBodyShape)item, center, radius)) return;
            Count++;
            results?.Add(c);
        }
    }

    /// <summary>
    /// Takes the pose from the shape's rigid body, so the shape must be attached to one. Query-only
    /// shapes use the other overload with their stored pose.
    /// </summary>
    private static bool Overlaps(RigidBodyShape shape, JVector center, float radius)
    {
        ref var d = ref shape.RigidBody.Data;
        return Overlaps(shape, d.Position, d.Orientation, center, radius);
    }

    /// <summary>Exact sphere test: closed forms for plain shapes, the general overlap test for offset ones.</summary>
    private static bool Overlaps(RigidBodyShape shape, in JVector position, in JQuaternion orientation, JVector center, float radius)
    {
        switch (shape)
        {
            case SphereProxy sp:
            {
                // Comparing squares avoids a root, and touching counts: radii 1 and 0.5 with
                // centres 1.5 apart give 2.25 <= 2.25.
                float r = sp.Radius + radius;
                return (center - position).LengthSquared() <= r * r;
            }
            case BoxProxy bp:
            {
                // In the box's own frame, clamping the centre to the half sizes gives the nearest
                // point of the box; a centre inside is its own nearest point, at distance 0. For a
                // box of size 2 and a local centre (3, 0, 0), that point is (1, 0, 0), so radius 2
                // just touches.
                var local = JVector.ConjugatedTransform(center - position, orientation);
                var h = bp.Size * 0.5f;
                var q = new JVector(Math.Clamp(local.X, -h.X, h.X), Math.Clamp(local.Y, -h.Y, h.Y), Math.Clamp(local.Z, -h.Z, h.Z));
                return (local - q).LengthSquared() <= radius * radius;
            }
            case CapsuleProxy cp:
            {
                // The capsule is a segment along its local Y axis, thickened by its radius. The
                // clamp finds the nearest point on that segment: with length 2 and a centre 3 up
                // the axis, along becomes 1, the segment's end.
                var axis = JVector.Transform(JVector.UnitY, orientation);
                var rel = center - position;
                float half = cp.Length * 0.5f;
                float along = Math.Clamp(JVector.Dot(rel, axis), -half, half);
                float r = cp.Radius + radius;
                return (rel - axis * along).LengthSquared() <= r * r;
            }
            default:
            {
                // OffsetProxy lands here, since it matches none of the cases above. The query
                // sphere sits at the origin, so the shape's position is given relative to the
                // centre.
                var sphere = SupportPrimitives.CreateSphere(radius);
                var relPos = position - center;
                return NarrowPhase.Overlap(in sphere, in shape, in orientation, in relPos);
            }
        }
    }
}
