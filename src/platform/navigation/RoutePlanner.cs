// Routes for agents: a straight walk when one reaches, else a patch of the old route, else a search queued and
// served within a budget of nodes per frame.
using System.Numerics;

namespace Hollowfield.Platform.Navigation;

/// <summary>Plans the routes of one <see cref="NavigationSystem"/>'s agents on its grid. Main thread only.</summary>
internal sealed class RoutePlanner
{
    private readonly NavigationSystem _nav;
    private readonly NavSearch _search = new();
    // Asked-for routes search apart: sharing the agents' search dropped the one under way, so a bot's question moved
    // the zombies and a replay without the bot walked them otherwise.
    private readonly NavSearch _asked = new();
    private bool _askedReady;
    private readonly NavPathBuffer _scratchPath = new(256);
    private NavAgent?[] _queue = new NavAgent?[64];
    private int _queueHead, _queueCount;
    private NavAgent? _searching;
    private NavGrid _grid;

    public RoutePlanner(NavigationSystem nav, NavGrid grid)
    {
        _nav = nav;
        _grid = grid;
        _search.Use(grid);
    }

    /// <summary>Routes planned so far: straight walks and searches.</summary>
    public long Plans { get; private set; }

    /// <summary>Nodes expanded by route searches so far.</summary>
    public long SearchedNodes => _search.Expanded + _asked.Expanded;

    /// <summary>Plans on a newly baked grid; every route under way is dropped.</summary>
    public void Use(NavGrid grid)
    {
        _grid = grid;
        _search.Use(grid);
        _askedReady = false;
        _searching = null;
        _queueCount = 0;
    }

    /// <summary>The shortest route between two nodes, at once, into <paramref name="corners"/>; the agents' searches go on
    /// untouched.</summary>
    public bool Shortest(int a, int b, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        // Sized on the first question only: most worlds never ask one.
        if (!_askedReady) _asked.Use(_grid);
        _askedReady = true;
        Plans++;
        _asked.Begin(a, b);
        _asked.Step(int.MaxValue);
        if (_asked.State != SearchState.Found) return false;
        _asked.Corners(start, end, _scratchPath);
        for (int i = 0; i < _scratchPath.Count; i++) corners.Add(_scratchPath[i]);
        return true;
    }

    /// <summary>Forgets the agent (it left): a search for it is dropped.</summary>
    public void Forget(NavAgent a)
    {
        if (_searching == a) AbandonSearch(requeue: false);
    }

    /// <summary>Sets the agent's destination (a node of its own region) and plans, patches or queues its route.</summary>
    public void SetGoal(NavAgent a, int goal, Vector3 goalPoint)
    {
        bool sameCell = a.HasGoal && goal == a.GoalNode;
        a.HasGoal = true;
        a.Goal = goalPoint;
        a.GoalNode = goal;
        var path = a.Path;
        if (goal == a.Node)
        {
            // Inside the agent's own cell every point is in reach.
            path.Clear();
            path.Add(goalPoint, goal);
            a.Corner = 0;
            a.Pending = false;
            return;
        }
        if (path.Count > 0)
        {
            if (sameCell) { path.SetLast(goalPoint, goal); return; }
            if (TryPatch(a))
            {
                if (!a.Pending && Drifted(a)) PlanFresh(a);
                return;
            }
        }
        if (a.Pending) return; // the search under way is patched to the new end when it lands
        PlanFresh(a);
    }

    /// <summary>Plans the agent's route to its destination afresh from where it stands, keeping the old
    /// route to follow until the new one is ready.</summary>
    public void Replan(NavAgent a)
    {
        if (a.HasGoal && a.Placed && !a.Pending && a.Node != a.GoalNode) PlanFresh(a);
    }

    /// <summary>A straight walk when one reaches the destination (the shortest route there is), else a queued search.</summary>
    private void PlanFresh(NavAgent a)
    {
        if (_grid.Walk(a.Node, NavAgent.Flat(a.Foot), NavAgent.Flat(a.Goal), out int end) && end == a.GoalNode)
        {
            Plans++;
            a.PlannedGoal = a.Goal;
            var path = a.Path;
            path.Clear();
            path.Add(a.Goal, a.GoalNode);
            a.Corner = 0;
            return;
        }
        Enqueue(a);
    }

    /// <summary>Moves the route's end to the new destination when a straight walk reaches it from the
    /// route's last corner, or extends the route by one leg from its old end.</summary>
    private bool TryPatch(NavAgent a)
    {
        var path = a.Path;
        int n = path.Count;
        var goal = NavAgent.Flat(a.Goal);
        bool lastLeg = a.Corner >= n - 1;
        int fromNode = lastLeg ? a.Node : path.NodeOf(n - 2);
        var from = lastLeg ? NavAgent.Flat(a.Foot) : NavAgent.Flat(path[n - 2]);
        if (_grid.Walk(fromNode, from, goal, out int end) && end == a.GoalNode)
        {
            path.SetLast(a.Goal, a.GoalNode);
            return true;
        }
        if (n < NavigationSystem.MaxCorners && _grid.Walk(path.NodeOf(n - 1), NavAgent.Flat(path[n - 1]), goal, out end) && end == a.GoalNode)
        {
            path.Add(a.Goal, a.GoalNode);
            return true;
        }
        return false;
    }

    private bool Drifted(NavAgent a)
    {
        if (a.Path.Count - a.Corner <= 1) return false; // a straight route cannot get any shorter
        float drift = Vector2.Distance(NavAgent.Flat(a.Goal), NavAgent.Flat(a.PlannedGoal));
        float away = Vector2.Distance(NavAgent.Flat(a.Goal), NavAgent.Flat(a.Foot));
        return drift > MathF.Max(_nav.ReplanDrift, _nav.DriftShare * away);
    }

    private void Enqueue(NavAgent a)
    {
        if (a.Pending) return;
        if (_queueCount == _queue.Length)
        {
            var bigger = new NavAgent?[_queue.Length * 2];
            for (int i = 0; i < _queueCount; i++) bigger[i] = _queue[(_queueHead + i) % _queue.Length];
            _queue = bigger;
            _queueHead = 0;
        }
        _queue[(_queueHead + _queueCount) % _queue.Length] = a;
        _queueCount++;
        a.Pending = true;
    }

    private NavAgent? Dequeue()
    {
        while (_queueCount > 0)
        {
            var a = _queue[_queueHead];
            _queue[_queueHead] = null;
            _queueHead = (_queueHead + 1) % _queue.Length;
            _queueCount--;
            if (a != null && a.Pending && _nav.Holds(a) && a.Placed && a.GoalNode >= 0) return a;
        }
        return null;
    }

    /// <summary>Runs queued searches within the frame's budget of nodes.</summary>
    public void RunSearches()
    {
        int budget = _nav.SearchBudget;
        while (budget > 0)
        {
            if (_searching == null)
            {
                var next = Dequeue();
                if (next == null) return;
                if (next.Node == next.GoalNode) { next.Pending = false; continue; }
                _searching = next;
                Plans++;
                next.PlannedGoal = next.Goal;
                _search.Begin(next.Node, next.GoalNode, MathF.Max(1f, _nav.SearchWeight));
            }
            budget -= _search.Step(budget);
            if (_search.State == SearchState.Running) return;
            Land(_searching);
        }
    }

    private void Land(NavAgent a)
    {
        _searching = null;
        a.Pending = false;
        if (_search.State != SearchState.Found) { a.PathBuffer?.Clear(); return; }
        bool startHere = a.Node == _search.Start;
        bool goalSame = a.GoalNode == _search.Goal;
        var from = startHere ? a.Foot : _grid.NodePoint(_search.Start);
        var to = goalSame ? a.Goal : _grid.NodePoint(_search.Goal);
        _search.Corners(from, to, a.Path);
        a.Corner = 0;
        a.PlannedGoal = to;
        if (!goalSame && !TryPatch(a)) Enqueue(a);
    }

    public void AbandonSearch(bool requeue)
    {
        var a = _searching;
        _searching = null;
        _search.Use(_grid);
        if (a == null) return;
        a.Pending = false;
        if (requeue) Enqueue(a);
    }
}
