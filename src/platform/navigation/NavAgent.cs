// An object that walks the walkable area to a destination, turning as it goes and keeping clear of other agents.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Navigation;

/// <summary>
/// Moves its object over the walkable area toward the destination it was given, on game time (it stands
/// still while the time scale is 0). The navigation service steps every agent once per frame, after the
/// components' frame steps, so a destination set in a frame step is acted on in the same frame. The object
/// stands with its origin <see cref="baseOffset"/> above the surface and turns only about the up axis.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed in metres per second.</summary>
    [ContentRange(0, 100)] public float speed = 3.5f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float angularSpeed = 120f;

    /// <summary>Largest change of velocity in metres per second, per second.</summary>
    public float acceleration = 8f;

    /// <summary>The agent stops this far (metres) short of its destination.</summary>
    public float stoppingDistance;

    /// <summary>Radius in metres, for keeping apart from other agents.</summary>
    [ContentRange(0.01, 100)] public float radius = 0.5f;

    /// <summary>Height in metres; a destination up to this far above the area still counts as on it.</summary>
    [ContentRange(0.01, 100)] public float height = 2f;

    /// <summary>Height of the object's origin above the surface it stands on, metres.</summary>
    public float baseOffset;

    /// <summary>While set the agent does not move or turn; its path and destination are kept.</summary>
    public bool isStopped;

    [NotCopied] internal NavigationSystem? Nav;
    [NotCopied] internal int Slot = -1;
    [NotCopied] internal bool Placed;
    [NotCopied] internal int Node = -1;
    [NotCopied] internal Vector3 Foot;
    [NotCopied] internal int WrittenVersion = -1;
    [NotCopied] internal NavPathBuffer? PathBuffer;
    [NotCopied] internal int Corner;
    [NotCopied] internal bool HasGoal;
    [NotCopied] internal Vector3 Goal;
    [NotCopied] internal int GoalNode = -1;
    [NotCopied] internal Vector3 PlannedGoal;
    [NotCopied] internal bool Pending;
    [NotCopied] internal Vector2 Steer;
    [NotCopied] private Vector3 _velocity;
    [NotCopied] internal bool YawKnown;
    [NotCopied] internal float StuckTime;
    [NotCopied] internal float Yaw;
    [NotCopied] private Vector2 _awayFrom;
    [NotCopied] private float _awayRadius;

    // Room for a patched route's most corners up front, so following and patching never grow it.
    internal NavPathBuffer Path => PathBuffer ??= new NavPathBuffer(NavigationSystem.MaxCorners + 1);

    /// <summary>True while the agent has a route to follow.</summary>
    public bool hasPath => PathBuffer is { Count: > 0 };

    /// <summary>True while a route to the latest destination is still being planned.</summary>
    public bool pathPending => Pending;

    /// <summary>The accepted destination, snapped onto the area; the agent's own position when it has none.</summary>
    public Vector3 destination => HasGoal ? Goal : Transform.Position;

    /// <summary>Velocity of the last frame's movement, metres per second.</summary>
    public Vector3 velocity => _velocity;

    /// <summary>True when the agent stands on the walkable area.</summary>
    public bool isOnNavArea => Placed;

    /// <summary>Distance in metres still to walk along the route; while a route is being planned, the
    /// straight distance to the destination; 0 with no route.</summary>
    public float remainingDistance
    {
        get
        {
            if (hasPath)
            {
                var p = Path;
                float d = Vector2.Distance(Flat(Foot), Flat(p[Corner]));
                for (int i = Corner + 1; i < p.Count; i++) d += Vector2.Distance(Flat(p[i - 1]), Flat(p[i]));
                return d;
            }
            return Pending ? Vector2.Distance(Flat(Foot), Flat(Goal)) : 0f;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        if (World.Service<INavigation>() is NavigationSystem nav) nav.Add(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivated() => Nav?.Remove(this);

    /// <summary>Asks the agent to walk to <paramref name="target"/>. False, leaving its route as it was, when
    /// the point is not on (or within a small distance of) the walkable area, the agent itself is off the
    /// area, or no route joins them. Asking again for a target that moved a little adjusts the route's end
    /// instead of planning it afresh.</summary>
    public bool SetDestination(Vector3 target) => Nav != null && Nav.Request(this, target);

    /// <summary>Moves the agent at once to the area point nearest <paramref name="position"/> and drops its
    /// route. False, leaving it where it was, when no walkable point lies within the snap distance.</summary>
    public bool Warp(Vector3 position) => Nav != null && Nav.Warp(this, position);

    /// <summary>From its next step on, the agent's steps never end nearer than <paramref name="radius"/> metres, along
    /// the ground, to <paramref name="point"/>: where it would (walking, or jostled by other agents), it is set back
    /// on that circle instead, and an agent found inside is moved out, as far as the walkable area allows. Call it
    /// again as the point moves; a radius of 0 keeps it off nothing. Game thread only.</summary>
    public void KeepAway(Vector3 point, float radius)
    {
        _awayFrom = Flat(point);
        _awayRadius = MathF.Max(0f, radius);
    }

    /// <summary>Forgets the route and the destination; the agent slows to a stand.</summary>
    public void ResetPath()
    {
        PathBuffer?.Clear();
        HasGoal = false;
        Pending = false;
    }

    // ---- stepping (called by the navigation service) ----

    internal void Advance(NavGrid grid, float dt, Vector2 push)
    {
        if (isStopped) { _velocity = default; Steer = default; return; }
        var start = Foot;
        var pos = Flat(start);
        var desired = Vector2.Zero;
        var face = Vector2.Zero;
        var toCorner = Vector2.Zero;
        bool onLast = false, arrived = false;
        if (hasPath)
        {
            var path = Path;
            float reach = MathF.Max(0.1f, speed * dt);
            while (Corner < path.Count - 1 && Vector2.DistanceSquared(pos, Flat(path[Corner])) < reach * reach) Corner++;
            // Jostled near a corner by others heading for it too: go on once the next one is in straight reach,
            // rather than all squeezing onto the same spot.
            if (push != Vector2.Zero && Corner < path.Count - 1
                && Vector2.DistanceSquared(pos, Flat(path[Corner])) < 4f * radius * radius
                && grid.Walk(Node, pos, Flat(path[Corner + 1]), out int seen) && seen == path.NodeOf(Corner + 1)) Corner++;
            onLast = Corner == path.Count - 1;
            toCorner = Flat(path[Corner]) - pos;
            float dist = toCorner.Length();
            // The straight line on from the corner to the end bounds the route from below; the route itself
            // is summed only when that bound is near enough to matter for stopping.
            float remaining = onLast ? dist : dist + Vector2.Distance(Flat(path[Corner]), Flat(path[path.Count - 1]));
            float brake = stoppingDistance + speed * speed / (2f * MathF.Max(acceleration, 1e-3f)) + radius;
            if (!onLast && remaining <= brake) remaining = remainingDistance;
            if (onLast && dist < 0.01f) { ResetPathKeepGoal(); arrived = true; }
            else if (remaining <= stoppingDistance || (onLast && push != Vector2.Zero && dist <= radius))
            {
                // Arrived, or close enough that the agents already there keep it off the spot.
                arrived = true;
            }
            else
            {
                var dir = toCorner / dist;
                face = dir;
                float s = MathF.Max(0f, speed);
                s = MathF.Min(s, MathF.Sqrt(2f * MathF.Max(acceleration, 0f) * MathF.Max(0f, remaining - stoppingDistance)));
                desired = dir * s;
            }
        }
        Steer = desired == Vector2.Zero && arrived ? Vector2.Zero : MoveTowards(Steer, desired, MathF.Max(0f, acceleration) * dt);
        var step = Steer * dt;
        if (onLast && step.LengthSquared() > toCorner.LengthSquared()) step = toCorner;
        if (push != Vector2.Zero && Vector2.Dot(push, face) < 0f)
        {
            // Pushed back against its way: step aside to the right so two agents meeting head on pass.
            push += new Vector2(face.Y, -face.X) * push.Length();
        }
        step += push;
        step = OutsideKeptAway(pos, step);
        if (step != Vector2.Zero) Move(grid, step);
        _velocity = (Foot - start) / dt;
        WatchProgress(desired, dt);
        Turn(face, dt);
        WriteTransform(Foot != start);
    }

    /// <summary>The step shortened or turned so that it ends on or outside the kept-away circle.</summary>
    private Vector2 OutsideKeptAway(Vector2 pos, Vector2 step)
    {
        if (_awayRadius <= 0f) return step;
        var off = pos + step - _awayFrom;
        float d2 = off.LengthSquared(), r = _awayRadius;
        if (d2 >= r * r) return step;
        // Dead centre has no way out of its own; the way it came in is as good as any.
        var outward = d2 > 1e-10f ? off / MathF.Sqrt(d2) : (step != Vector2.Zero ? -Vector2.Normalize(step) : Vector2.UnitY);
        return _awayFrom + outward * r - pos;
    }

    /// <summary>An agent that wants to move but has hardly moved for a while (pushed against a corner off its
    /// route) has its route planned afresh from where it stands.</summary>
    private void WatchProgress(Vector2 desired, float dt)
    {
        float want = desired.Length() * dt;
        if (want <= 0f || Flat(_velocity).Length() * dt > 0.25f * want)
        {
            StuckTime = 0f;
            return;
        }
        StuckTime += dt;
        if (StuckTime < StuckReplanSeconds) return;
        StuckTime = 0f;
        Nav?.Replan(this);
    }

    private const float StuckReplanSeconds = 0.75f;

    private void ResetPathKeepGoal()
    {
        PathBuffer?.Clear();
        Pending = false;
    }

    /// <summary>Moves over the grid in half-cell steps, sliding along whatever it cannot enter.</summary>
    private void Move(NavGrid grid, Vector2 step)
    {
        float len = step.Length();
        int n = Math.Max(1, (int)MathF.Ceiling(len / (grid.CellSize * 0.5f)));
        var d = step / n;
        var p = Flat(Foot);
        int node = Node;
        for (int i = 0; i < n; i++)
        {
            if (grid.TryEnter(ref node, p + d)) p += d;
            else if (d.X != 0f && grid.TryEnter(ref node, p + new Vector2(d.X, 0f))) p.X += d.X;
            else if (d.Y != 0f && grid.TryEnter(ref node, p + new Vector2(0f, d.Y))) p.Y += d.Y;
            else break;
        }
        Node = node;
        Foot = new Vector3(p.X, grid.SurfaceY(node, p.X, p.Y), p.Y);
    }

    private void Turn(Vector2 face, float dt)
    {
        if (face == Vector2.Zero || angularSpeed <= 0f) return;
        if (!YawKnown)
        {
            var f = Transform.Forward;
            Yaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
            YawKnown = true;
        }
        float want = MathF.Atan2(face.X, face.Y) * MathUtil.Rad2Deg;
        float delta = want - Yaw;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f);
        if (delta == 0f) return;
        float max = angularSpeed * dt;
        Yaw += Math.Clamp(delta, -max, max);
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Yaw * MathUtil.Deg2Rad, 0f, 0f);
    }

    /// <summary>Puts the object where the agent stands. Called only while the transform still holds what
    /// the agent last wrote (or on placing it), so an unmoved agent writes nothing.</summary>
    internal void WriteTransform(bool moved = true)
    {
        var t = Transform;
        if (moved) t.Position = Foot + new Vector3(0f, baseOffset, 0f);
        WrittenVersion = t.Version;
    }

    internal static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxDelta)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxDelta || len == 0f ? to : from + d / len * maxDelta;
    }
}
