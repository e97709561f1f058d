// The route-search queue: agents waiting for a long search, served within a budget of nodes per frame.
namespace Hollowfield.Platform.Navigation;

public sealed partial class NavigationSystem
{
    /// <summary>
    /// Pending stays true from here until the search lands or is dropped, so a repeated request
    /// keeps its place instead of adding a second entry.
    /// </summary>
    private void Enqueue(NavAgent a)
    {
        if (a.Pending) return;
        if (_queueCount == _queue.Length)
        {
            // Unrolls the ring so the oldest entry lands at slot 0: with 64 slots and head 60, i =
            // 4 reads slot 0.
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
            // Removing or warping an agent clears Pending but leaves its entry in the ring, so
            // stale entries are dropped here.
            if (a != null && a.Pending && Holds(a) && a.Placed && a.GoalNode >= 0) return a;
        }
        return null;
    }

    private void RunSearches()
    {
        int budget = SearchBudget;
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
                _search.Begin(next.Node, next.GoalNode, MathF.Max(1f, SearchWeight));
            }
            budget -= _search.Step(budget);
            // Still running means the budget is spent; a search that ends after 300 of 2000 nodes
            // leaves 1700 for the next agent.
            if (_search.State == SearchState.Running) return;
            Land(_searching);
        }
    }

    private void Land(NavAgent a)
    {
        _searching = null;
        a.Pending = false;
        if (_search.State != SearchState.Found) { a.PathBuffer?.Clear(); return; }
        // Agent and goal may have moved since the search began, and Corners needs end points lying
        // on the searched nodes.
        bool startHere = a.Node == _search.Start;
        bool goalSame = a.GoalNode == _search.Goal;
        var from = startHere ? a.Foot : _grid.NodePoint(_search.Start);
        var to = goalSame ? a.Goal : _grid.NodePoint(_search.Goal);
        _search.Corners(from, to, a.Path);
        a.Corner = 0;
        a.PlannedGoal = to;
        if (!goalSame && !TryPatch(a)) Enqueue(a);
    }

    private void AbandonSearch(bool requeue)
    {
        var a = _searching;
        _searching = null;
        _search.Use(_grid);
        if (a == null) return;
        // Must be cleared before Enqueue, which ignores pending agents; the search then restarts
        // from the back of the queue.
        a.Pending = false;
        if (requeue) Enqueue(a);
    }
}
