// The headless navigation service: bakes the scene's walkable area, plans routes on a per-frame budget, steps agents.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Navigation;

/// <summary>
/// Implements <see cref="INavigation"/> and steps every active <see cref="NavAgent"/> once per frame on
/// game time. A scene's area is baked at the first frame after it is built, from <see cref="GeometrySource"/>.
/// Long route searches queue and share a budget of expanded nodes per frame, so a horde asking at once
/// spreads over a few frames instead of stalling one. Main thread only.
/// </summary>
public sealed class NavigationSystem : INavigation, IWorldSystem
{
    /// <summary>A route with more turns than this is planned afresh rather than patched.</summary>
    internal const int MaxCorners = 64;

    private readonly List<NavAgent> _agents = new();
    private readonly NavSeparation _separation = new();
    private readonly RoutePlanner _routes;
    private NavGrid _grid;
    private bool _bakeDue, _sceneActivating, _listening;
    private World? _world;

    /// <param name="world">The world it serves, for its log; it is also learnt at the first frame.</param>
    public NavigationSystem(World? world = null)
    {
        _world = world;
        _grid = NavGrid.Empty(Settings);
        _routes = new RoutePlanner(this, _grid);
    }

    /// <summary>After physics and the frame's component steps.</summary>
    public int Order => 200;

    /// <inheritdoc/>
    public NavBakeSettings Settings { get; } = new();

    /// <inheritdoc/>
    public NavGrid Grid => _grid;

    /// <inheritdoc/>
    public long Plans => _routes.Plans;

    /// <summary>Nodes expanded by route searches so far.</summary>
    public long SearchedNodes => _routes.SearchedNodes;

    /// <summary>Route-search nodes expanded per frame at most; a search over budget resumes next frame.</summary>
    public int SearchBudget { get; set; } = 2000;

    /// <summary>A patched route is planned afresh once its destination has drifted this far (metres), or by
    /// <see cref="DriftShare"/> of its distance from the agent if that is more, since the last plan.</summary>
    public float ReplanDrift { get; set; } = 2f;

    /// <summary>See <see cref="ReplanDrift"/>: far agents put up with more drift, as it bends their route less.</summary>
    public float DriftShare { get; set; } = 0.5f;

    /// <summary>Estimate weight of agents' route searches (see <see cref="NavSearch.Begin"/>); routes asked of
    /// <see cref="FindPath"/> are always the shortest.</summary>
    public float SearchWeight { get; set; } = 1.5f;

    /// <summary>Collects the static solids of the loaded scene for its bake (by default the fixed colliders of
    /// the world's physics); a source that gives null leaves the area as it is.</summary>
    public Func<World, NavBakeInput?>? GeometrySource { get; set; } = PhysicsGeometry.Collect;

    /// <summary>Agents stepped by this service, for diagnostics and tests.</summary>
    public int AgentCount => _agents.Count;

    // ---- INavigation ----

    /// <inheritdoc/>
    public void Bake(NavBakeInput input)
    {
        _bakeDue = false;
        _grid = NavGridBaker.Bake(input, Settings, _world == null ? null : _world.Log.Notice);
        _routes.Use(_grid);
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            a.PathBuffer?.Clear();
            a.Pending = false;
            a.Placed = false;
            a.GoalNode = -1;
        }
    }

    /// <inheritdoc/>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        EnsureBaked();
        var st = Settings;
        int a = _grid.Nearest(from, st.SnapDistance, st.SnapDistance, st.AgentHeight + st.SnapDistance, out var start);
        int b = _grid.Nearest(to, st.SnapDistance, st.SnapDistance, st.AgentHeight + st.SnapDistance, out var end);
        if (a < 0 || b < 0 || _grid.Region[a] != _grid.Region[b]) return false;
        return _routes.Shortest(a, b, start, end, corners);
    }

    /// <inheritdoc/>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onArea)
    {
        EnsureBaked();
        maxDistance = MathF.Max(0f, maxDistance);
        int n = _grid.Nearest(point, maxDistance, maxDistance, maxDistance, out onArea);
        if (n < 0) { onArea = point; return false; }
        return true;
    }

    /// <inheritdoc/>
    public bool IsWalkable(Vector3 point)
    {
        EnsureBaked();
        return _grid.NodeAt(point, Settings.SnapDistance, Settings.SnapDistance) >= 0;
    }

    // ---- world steps ----

    /// <inheritdoc/>
    public void SceneBuilt(World world)
    {
        Attach(world);
        if (GeometrySource == null) return;
        // Colliders join physics as the scene's objects activate, which happens after this call.
        _bakeDue = true;
        _sceneActivating = true;
    }

    /// <inheritdoc/>
    public void BeginFrame(World world)
    {
        Attach(world);
        _sceneActivating = false;
        EnsureBaked();
    }

    private void Attach(World world)
    {
        if (_world == world && _listening) return;
        _world = world;
        _listening = true;
        world.SceneLoaded += w =>
        {
            _sceneActivating = false;
            EnsureBaked();
        };
    }

    /// <inheritdoc/>
    public void Frame(World world, float dt)
    {
        if (dt <= 0f || _agents.Count == 0) return;
        _routes.RunSearches();
        _separation.Build(_agents);
        _separation.Compute(dt);
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!Sync(a)) continue;
            a.Advance(_grid, dt, _separation.Push(i));
        }
    }

    private void EnsureBaked()
    {
        if (!_bakeDue || _sceneActivating || _world == null) return;
        _bakeDue = false;
        var input = GeometrySource?.Invoke(_world);
        if (input != null) Bake(input);
    }

    // ---- agents ----

    internal void Add(NavAgent agent)
    {
        // A copy's slot is reset to 0, not -1, so test membership rather than the sign.
        if (Holds(agent)) return;
        _world ??= agent.World;
        agent.Nav = this;
        agent.Slot = _agents.Count;
        agent.Placed = false;
        _agents.Add(agent);
    }

    internal bool Holds(NavAgent agent) =>
        agent.Slot >= 0 && agent.Slot < _agents.Count && _agents[agent.Slot] == agent;

    internal void Remove(NavAgent agent)
    {
        if (!Holds(agent)) return;
        int slot = agent.Slot;
        int last = _agents.Count - 1;
        _agents[slot] = _agents[last];
        _agents[slot].Slot = slot;
        _agents.RemoveAt(last);
        agent.Slot = -1;
        agent.Pending = false;
        _routes.Forget(agent);
    }

    /// <summary>Puts the agent on the area where its object stands, again after game code moved the object.</summary>
    private bool Sync(NavAgent a)
    {
        if (a.Placed && a.Transform.Version == a.WrittenVersion) return true;
        a.YawKnown = false;
        var p = a.Transform.Position - new Vector3(0f, a.baseOffset, 0f);
        return Place(a, p, keepPath: a.Placed);
    }

    private bool Place(NavAgent a, Vector3 foot, bool keepPath)
    {
        float snap = Settings.SnapDistance;
        int node = _grid.Nearest(foot, snap, snap, snap, out var onArea);
        if (node < 0)
        {
            a.Placed = false;
            a.Node = -1;
            return false;
        }
        if (!keepPath || (a.Node >= 0 && _grid.Region[a.Node] != _grid.Region[node])) a.PathBuffer?.Clear();
        a.Placed = true;
        a.Node = node;
        a.Foot = onArea;
        a.WriteTransform();
        return true;
    }

    internal bool Warp(NavAgent a, Vector3 position)
    {
        EnsureBaked();
        float snap = Settings.SnapDistance;
        if (_grid.Nearest(position, snap, snap, snap, out _) < 0) return false;
        a.PathBuffer?.Clear();
        a.Pending = false;
        a.HasGoal = false;
        a.Steer = default;
        a.YawKnown = false;
        return Place(a, position, keepPath: false);
    }

    internal bool Request(NavAgent a, Vector3 target)
    {
        EnsureBaked();
        if (!a.Placed || a.Transform.Version != a.WrittenVersion)
        {
            if (!Sync(a)) return false;
        }
        float snap = Settings.SnapDistance;
        int goal = _grid.Nearest(target, snap, snap, MathF.Max(a.height, 0f) + snap, out var goalPoint);
        if (goal < 0 || _grid.Region[goal] != _grid.Region[a.Node]) return false;
        _routes.SetGoal(a, goal, goalPoint);
        return true;
    }

    /// <summary>Plans the agent's route to its destination afresh from where it stands, keeping the old
    /// route to follow until the new one is ready.</summary>
    internal void Replan(NavAgent a) => _routes.Replan(a);
}
