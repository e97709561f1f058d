// A dead body: keeps the fall above the ground, lays the trunk and every limb on it, lies a while, then sinks away.
using System.Numerics;
using Hollowfield.Platform.Animation;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Rendering;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// Put on a zombie by its own death. While the death clip plays the body is lifted wherever a part would go into
/// the ground; when the clip ends the pose is held, the trunk set down on the ground and each limb (neck and head,
/// arms, legs) turned about its joint until it lies on the ground too. After <see cref="RestSeconds"/> it sinks
/// out of sight and is destroyed.
/// </summary>
public sealed class ZombieCorpse : Component
{
    /// <summary>Seconds from death to the start of the sinking.</summary>
    public const float RestSeconds = 5f;

    /// <summary>Seconds the sinking takes; the body is gone at the end of it.</summary>
    public const float SinkSeconds = 1.5f;

    /// <summary>Longest a death clip may play before the body is laid down all the same, seconds.</summary>
    private const float LongestFall = 2.5f;

    /// <summary>Seconds the limbs take to settle onto the ground once the fall ends.</summary>
    private const float SettleSeconds = 0.25f;

    private const float SinkDepth = 1.2f;

    /// <summary>What a degree of turn at a joint weighs against a metre of a limb's height, when laying it down.</summary>
    private const float TurnCost = 0.0004f;
    private const float GroundProbe = 4f;

    private Transform? _rig;
    private Vector3 _rigRest;
    private Animator? _animator;
    private readonly List<Segment> _segments = new();
    private Segment? _trunk;
    private float _age, _lift, _liftFrom, _liftTo, _settleAge = -1f;
    private bool _laid;

    /// <summary>True once the fall has ended and the body has been laid on the ground.</summary>
    public bool Laid => _laid;

    /// <summary>True while the body sinks away.</summary>
    public bool Sinking => _age >= RestSeconds;

    /// <summary>What the dead body is made of: the trunk first, then each limb, each with what it draws.</summary>
    public IReadOnlyList<IReadOnlyList<MeshRenderer>> Segments => _segments.Select(s => (IReadOnlyList<MeshRenderer>)s.Renderers).ToList();

    /// <summary>Lays <paramref name="zombie"/> down as a corpse: from now on it falls, rests and goes by itself.</summary>
    public static ZombieCorpse Lay(SceneObject zombie)
    {
        var corpse = zombie.Get<ZombieCorpse>() ?? zombie.Add<ZombieCorpse>();
        corpse.Begin();
        return corpse;
    }

    private void Begin()
    {
        _animator = Get<Animator>();
        Get<ZombieFlinch>()?.Stop();
        // Facing a player up high may have tipped the root: the body falls from standing upright.
        var ahead = Vector3.Transform(Vector3.UnitZ, Transform.Rotation) with { Y = 0 };
        if (ahead.LengthSquared() > 1e-6f) Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(ahead.X, ahead.Z), 0, 0);
        _rig = Owner.FindChild(EnemyNames.RigObject)?.Transform;
        if (_rig == null) return;
        _rigRest = _rig.LocalPosition;
        FindSegments(_rig.Owner);
    }

    protected override void OnFrame()
    {
        _age += Time.FrameDelta;
        if (_age >= RestSeconds + SinkSeconds) { Destroy(Owner); return; }
        if (_rig == null) return;
        if (Sinking) { Sink(); return; }
        if (!_laid && (FallEnded() || _age >= LongestFall)) LayDown();
        if (_laid) Settle();
        else KeepAboveGround();
    }

    // ---- the fall ----

    private bool FallEnded() => _animator == null
        || (_animator.IsInState(EnemyNames.DeathState) && !_animator.IsInTransition && _animator.NormalizedTime >= 1f);

    // Lifted only as far as the lowest part needs, and let down again as it rises: the clip still leads the fall.
    private void KeepAboveGround()
    {
        float under = float.MinValue;
        foreach (var s in _segments) under = MathF.Max(under, GroundUnder(s) - s.Lowest());
        if (under == float.MinValue) return;
        _lift = MathF.Max(0f, _lift + under);
        PlaceRig(_lift);
    }

    private void LayDown()
    {
        _laid = true;
        if (_animator != null) _animator.speed = 0f;
        // The trunk comes to the ground first, then each limb swings down (or up) about its joint to meet it.
        _liftFrom = _lift;
        if (_trunk != null) _lift += GroundUnder(_trunk) - _trunk.Lowest();
        PlaceRig(_lift);
        foreach (var s in _segments)
        {
            if (s.Joint == null) continue;
            s.From = s.Joint.LocalRotation;
            s.To = s.Joint.LocalRotation = GroundedRotation(s);
        }
        _liftTo = _lift;
        // Every part ends at or above the ground, whatever a limb that could not reach it left.
        float under = 0f;
        foreach (var s in _segments) under = MathF.Max(under, GroundUnder(s) - s.Lowest());
        _liftTo += MathF.Max(0f, under);
        _settleAge = 0f;
        ApplySettle(0f);
    }

    private void Settle()
    {
        if (_settleAge < 0f || _settleAge >= SettleSeconds) return;
        _settleAge += Time.FrameDelta;
        ApplySettle(MathF.Min(1f, _settleAge / SettleSeconds));
    }

    private void ApplySettle(float t)
    {
        float k = t * t * (3f - 2f * t);
        foreach (var s in _segments)
            if (s.Joint != null) s.Joint.LocalRotation = Quaternion.Slerp(s.From, s.To, k);
        _lift = _liftFrom + (_liftTo - _liftFrom) * k;
        PlaceRig(_lift);
    }

    private void Sink()
    {
        float t = MathF.Min(1f, (_age - RestSeconds) / SinkSeconds);
        PlaceRig(_liftTo - SinkDepth * t * t);
    }

    private void PlaceRig(float lift) => _rig!.LocalPosition = _rigRest + new Vector3(0f, lift, 0f);

    // ---- laying a limb on the ground ----

    // The turn about the joint (a pitch and a roll in its parent's frame) that lays the limb lowest without any of it
    // going into the ground, so it lies along the ground rather than propped on one end; of two such, the smaller turn.
    // A coarse sweep, then a fine one about the best.
    private Quaternion GroundedRotation(Segment s)
    {
        var joint = s.Joint!;
        var start = joint.LocalRotation;
        float ground = GroundUnder(s);
        var best = (Cost: float.MaxValue, Pitch: 0f, Roll: 0f);
        Sweep(-120f, 120f, 10f, 0f, 0f);
        Sweep(-9f, 9f, 1.5f, best.Pitch, best.Roll);
        joint.LocalRotation = start;
        return Turned(start, best.Pitch, best.Roll);

        void Sweep(float from, float to, float step, float pitch0, float roll0)
        {
            for (float p = from; p <= to + 1e-3f; p += step)
                for (float r = from; r <= to + 1e-3f; r += step)
                {
                    joint.LocalRotation = Turned(start, pitch0 + p, roll0 + r);
                    float gap = s.Lowest() - ground;
                    float turn = MathF.Abs(pitch0 + p) + MathF.Abs(roll0 + r);
                    float cost = (s.MeanHeight() - ground) + turn * TurnCost + (gap < 0f ? 10f - gap * 100f : 0f);
                    if (cost < best.Cost) best = (cost, pitch0 + p, roll0 + r);
                }
        }
    }

    private static Quaternion Turned(Quaternion start, float pitch, float roll) =>
        Quaternion.Concatenate(start, Quaternion.CreateFromYawPitchRoll(0f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f));

    private float GroundUnder(Segment s)
    {
        var at = s.Centre();
        var physics = World.Service<IPhysics>();
        var from = at with { Y = Transform.Position.Y + 1f };
        return physics != null && physics.Raycast(from, -Vector3.UnitY, out var hit, GroundProbe + 1f, EnemyNames.SceneryMask, hitTriggers: false)
            ? hit.Point.Y : Transform.Position.Y - GroundProbe;
    }

    // ---- what the body is made of ----

    private void FindSegments(SceneObject rig)
    {
        var model = rig.FindChild(EnemyNames.ModelObject) ?? rig;
        _trunk = new Segment(null);
        _segments.Add(_trunk);
        Collect(model, _trunk);
        _segments.RemoveAll(s => s.Renderers.Count == 0);
        if (_trunk.Renderers.Count == 0) _trunk = null;
    }

    private void Collect(SceneObject obj, Segment into)
    {
        if (!obj.ActiveSelf) return;
        if (EnemyNames.IsLimb(obj))
        {
            into = new Segment(obj.Transform);
            _segments.Add(into);
        }
        foreach (var c in obj.Components)
            if (c is MeshRenderer r) into.Renderers.Add(r);
        for (int i = 0; i < obj.ChildCount; i++) Collect(obj.GetChild(i), into);
    }

    private sealed class Segment(Transform? joint)
    {
        public readonly Transform? Joint = joint;
        public readonly List<MeshRenderer> Renderers = new();
        public Quaternion From, To;

        public float Lowest()
        {
            float lowest = float.MaxValue;
            foreach (var r in Renderers) lowest = MathF.Min(lowest, ShapeBounds.LowestY(r));
            return lowest;
        }

        /// <summary>The mean height of the middles of everything the segment draws.</summary>
        public float MeanHeight()
        {
            float sum = 0f;
            int n = 0;
            foreach (var r in Renderers)
            {
                var world = r.Transform.WorldMatrix;
                if (r.model == null) { sum += world.M42; n++; continue; }
                foreach (var part in r.model.Parts) { sum += (part.Local * world).M42; n++; }
            }
            return n == 0 ? 0f : sum / n;
        }

        public Vector3 Centre()
        {
            var sum = Vector3.Zero;
            foreach (var r in Renderers) sum += r.Transform.Position;
            return sum / Renderers.Count;
        }
    }
}
