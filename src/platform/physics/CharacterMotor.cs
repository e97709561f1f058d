// Collide-and-slide for character capsules: an up pass, a side pass and a down pass of capsule sweeps.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hollowfield.Platform.Physics;

/// <summary>
/// Moves one character capsule at a time through the physics world's tree. Shared by every character
/// body of a world; holds only scratch state between calls.
/// </summary>
internal sealed class CharacterMotor
{
    private const int MaxIterations = 4;
    private const int MaxDepenetrationRounds = 4;
    private const float ProbeOffset = 0.02f;
    private const float EpaThreshold = 0.02f; // deeper than this, refine the overlap depth with EPA

    private enum Pass { Up, Side, Down }

    private readonly struct Hit(ColliderState state, RigidBodyShape shape, Vector3 point, Vector3 normal, float distance)
    {
        public readonly ColliderState State = state;
        public readonly RigidBodyShape Shape = shape;
        public readonly Vector3 Point = point;
        public readonly Vector3 Normal = normal;
        public readonly float Distance = distance;
    }

    private readonly DynamicTree _tree;
    private readonly DynamicTree.SweepCastFilterPre _pre;
    private readonly List<IDynamicTreeProxy> _candidates = new(32);
    private readonly List<CharacterTouch> _attempt = new(16);

    // Settings of the move in progress.
    private CharacterBody _body = null!;
    private float _radius, _half, _skin, _step, _cosLimit;
    private int _mask;
    private Vector3 _moveDir;
    private List<CharacterTouch> _touches = null!;
    private bool _lowBlock;

    public CharacterMotor(DynamicTree tree)
    {
        _tree = tree;
        _pre = proxy => proxy is IColliderProxy p && Blocks(p.State);
    }

    private bool Blocks(ColliderState s)
    {
        var c = s.Collider;
        return c.enabled && !c.isTrigger && (_mask & s.LayerBit) != 0 && c != _body;
    }

    public CollisionFlags Move(CharacterBody body, Vector3 start, Vector3 motion, bool wasGrounded, out Vector3 end, List<CharacterTouch> touches)
    {
        _body = body;
        _radius = MathF.Max(body.radius, 1e-3f);
        _half = MathF.Max(body.height * 0.5f - _radius, 0f);
        _skin = Math.Clamp(body.skinWidth, 1e-4f, _radius * 0.5f);
        _step = MathF.Max(body.stepOffset, 0f);
        _cosLimit = MathF.Cos(Math.Clamp(body.slopeLimit, 0f, 90f) * (MathF.PI / 180f));
        _mask = body.State!.World.CollisionMask(body.Owner.Layer);
        float len = motion.Length();
        _moveDir = len > 1e-9f ? motion / len : Vector3.Zero;

        // Overlaps are found (and pushed out of) by the sweeps themselves, which start at zero distance then.
        var pos = start;
        var horiz = new Vector3(motion.X, 0f, motion.Z);
        float up = MathF.Max(motion.Y, 0f), down = MathF.Max(-motion.Y, 0f);
        bool grounded = wasGrounded && up == 0f;
        var from = pos;

        _touches = touches;
        var flags = TryMove(ref pos, horiz, up, down, lift: 0f, snap: grounded ? _step : 0f);

        // Blocked low down while walking on the ground: try again lifted by the step height, and keep
        // that only if it gets further and lands on ground no higher than a step.
        if (grounded && _lowBlock && _step > 0f && horiz.LengthSquared() > 1e-12f)
        {
            var lifted = from;
            _touches = _attempt;
            _attempt.Clear();
            var liftedFlags = TryMove(ref lifted, horiz, up, down, lift: _step, snap: _step);
            var dir = Vector3.Normalize(horiz);
            bool landed = (liftedFlags & CollisionFlags.Below) != 0;
            bool higherThanStep = lifted.Y - from.Y > _step + _skin;
            if (landed && !higherThanStep && Vector3.Dot(lifted - from, dir) > Vector3.Dot(pos - from, dir) + 1e-4f)
            {
                pos = lifted;
                flags = liftedFlags;
                touches.Clear();
                touches.AddRange(_attempt);
            }
            _attempt.Clear();
        }
        _touches = null!;
        _body = null!;
        end = pos;
        return flags;
    }

    private CollisionFlags TryMove(ref Vector3 pos, Vector3 horiz, float up, float down, float lift, float snap)
    {
        var flags = CollisionFlags.None;
        _lowBlock = false;
        float lifted = 0f;
        if (up + lift > 0f)
        {
            float before = pos.Y;
            flags |= Slide(ref pos, new Vector3(0f, up + lift, 0f), Pass.Up);
            lifted = Math.Clamp(pos.Y - before - up, 0f, lift);
        }
        if (horiz.LengthSquared() > 1e-12f) flags |= Slide(ref pos, horiz, Pass.Side);
        float fall = down + lifted;
        var downFlags = CollisionFlags.None;
        if (fall > 0f) downFlags = Slide(ref pos, new Vector3(0f, -fall, 0f), Pass.Down);
        // Walking down a slope or off a low kerb: follow the ground instead of stepping into the air.
        if ((downFlags & CollisionFlags.Below) == 0 && snap > 0f && Sweep(pos, -Vector3.UnitY, snap + _skin, out var h)
            && h.Distance > 0f && IsGround(h, pos))
        {
            pos.Y -= MathF.Max(0f, h.Distance - _skin);
            downFlags |= CollisionFlags.Below;
            Record(h, h.Distance);
        }
        return flags | downFlags;
    }

    private CollisionFlags Slide(ref Vector3 pos, Vector3 motion, Pass pass)
    {
        var flags = CollisionFlags.None;
        var remaining = motion;
        for (int i = 0; i < MaxIterations; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            if (!Sweep(pos, dir, dist + _skin, out var h))
            {
                pos += remaining;
                break;
            }
            if (h.Distance <= 0f)
            {
                // Started touching: push out and try again; give up on this pass if nothing moves us.
                if (!Depenetrate(ref pos)) break;
                continue;
            }
            float travel = MathF.Max(0f, h.Distance - _skin);
            pos += dir * travel;
            Record(h, travel);
            var n = h.Normal;
            float feet = pos.Y - _half - _radius;
            bool ground = IsGround(h, pos);
            var kind = Classify(h, pos, ground);
            flags |= kind;

            if (pass == Pass.Down && ground) break; // never slide down what we can stand on
            if (pass == Pass.Side)
            {
                float rise = h.Point.Y - feet;
                if (rise <= _step + _skin && n.Y < _cosLimit) _lowBlock = true;
                if (!ground || rise > _step + _skin)
                {
                    // Walls and steep slopes only turn the motion; they never lift it.
                    n = new Vector3(n.X, 0f, n.Z);
                    if (n.LengthSquared() < 1e-8f) break;
                    n = Vector3.Normalize(n);
                }
            }
            var left = remaining - dir * travel;
            left -= n * Vector3.Dot(left, n);
            if (pass == Pass.Side) left.Y = MathF.Max(left.Y, 0f);
            if (Vector3.Dot(left, motion) <= 0f) break; // a corner: going on would turn us back
            remaining = left;
        }
        return flags;
    }

    private CollisionFlags Classify(in Hit h, Vector3 pos, bool ground)
    {
        if (h.Point.Y <= pos.Y - _half + 1e-4f && h.Normal.Y > 1e-4f)
            return ground ? CollisionFlags.Below : CollisionFlags.Sides;
        if (h.Point.Y >= pos.Y + _half - 1e-4f && h.Normal.Y < -1e-4f) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }

    /// <summary>Whether a contact under the capsule is ground: a gentle enough surface, or the edge of one.</summary>
    private bool IsGround(in Hit h, Vector3 pos)
    {
        var n = h.Normal;
        if (h.Point.Y > pos.Y - _half + 1e-4f || n.Y <= 1e-4f) return false;
        if (n.Y >= _cosLimit) return true;
        // Box edges give rounded normals; look at the face just past the contact instead.
        var outward = new Vector3(h.Point.X - pos.X, 0f, h.Point.Z - pos.Z);
        outward = outward.LengthSquared() > 1e-10f ? Vector3.Normalize(outward) : Vector3.Zero;
        var origin = (h.Point + outward * ProbeOffset + Vector3.UnitY * ProbeOffset).ToJ();
        var down = new JVector(0f, -1f, 0f);
        return h.Shape.RayCast(origin, down, out var faceNormal, out var lambda)
            && lambda <= 3f * ProbeOffset && faceNormal.Y >= _cosLimit;
    }

    private void Record(in Hit h, float travel) =>
        _touches.Add(new CharacterTouch(_body, h.State.Collider, h.Point, h.Normal, _moveDir, travel));

    private bool Sweep(Vector3 pos, Vector3 dir, float distance, out Hit hit)
    {
        hit = default;
        var jp = pos.ToJ();
        var jd = dir.ToJ();
        if (!_tree.SweepCastCapsule(_radius, _half, JQuaternion.Identity, jp, jd, distance, _pre, null,
                out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
        if (proxy is not IColliderProxy p) return false;
        var n = normal.ToN();
        n = n.LengthSquared() > 1e-12f ? -Vector3.Normalize(n) : Vector3.Zero;
        hit = new Hit(p.State, (RigidBodyShape)proxy, pointB.ToN(), n, lambda);
        return true;
    }

    /// <summary>Pushes the capsule out of whatever it overlaps; true when it moved.</summary>
    private bool Depenetrate(ref Vector3 pos)
    {
        bool movedAny = false;
        var capsule = SupportPrimitives.CreateCapsule(_radius, _half);
        var upright = JQuaternion.Identity;
        for (int round = 0; round < MaxDepenetrationRounds; round++)
        {
            var ext = new JVector(_radius + _skin, _half + _radius + _skin, _radius + _skin);
            var jp = pos.ToJ();
            var box = new JBoundingBox(jp - ext, jp + ext);
            _candidates.Clear();
            var sink = new ListSink(_candidates);
            _tree.Query(ref sink, in box);
            bool moved = false;
            foreach (var proxy in _candidates)
            {
                if (proxy is not IColliderProxy p || !Blocks(p.State)) continue;
                var shape = (RigidBodyShape)proxy;
                ref var d = ref shape.RigidBody.Data;
                Vector3 push;
                float penetration;
                if (CapsuleOverlap.Round(shape, in d, pos, _radius, _half, out bool handled, out push, out penetration)) { }
                else if (handled) continue;
                else
                {
                    jp = pos.ToJ();
                    if (!NarrowPhase.MprEpa(in capsule, in shape, in upright, in d.Orientation, in jp, in d.Position,
                            out _, out _, out var normal, out penetration, EpaThreshold)) continue;
                    push = normal.ToN();
                }
                if (penetration <= 1e-5f) continue;
                pos -= push * (penetration + _skin * 0.5f);
                moved = true;
            }
            _candidates.Clear();
            if (!moved) break;
            movedAny = true;
        }
        return movedAny;
    }

    private readonly struct ListSink(List<IDynamicTreeProxy> list) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
