// A* over the walkable grid that can pause after a budget of expanded nodes and go on next frame.
using System.Numerics;

namespace Hollowfield.Platform.Navigation;

internal enum SearchState
{
    Idle,
    Running,
    Found,
    Failed,
}

/// <summary>
/// One path search at a time over a <see cref="NavGrid"/>: 8-connected A* with an octile estimate.
/// Scratch arrays are sized once per grid and stamped by search generation, so nothing is cleared or
/// allocated per search. Main thread only.
/// </summary>
internal sealed class NavSearch
{
    private static readonly float Diagonal = MathF.Sqrt(2f);

    private NavGrid _grid = NavGrid.Empty(new NavBakeSettings());
    // One record per node keeps a search's random reads to one cache line each.
    private struct NodeState
    {
        public float G;
        public int Parent;
        public int Seen;
        public int Closed;
    }

    private NodeState[] _state = Array.Empty<NodeState>();
    private int _generation;
    private int[] _heapNode = new int[256];
    private float[] _heapKey = new float[256];
    private int _heapCount;
    private int _goal, _goalX, _goalZ;
    private readonly List<int> _chain = new();

    private float _weight;

    public SearchState State { get; private set; }

    /// <summary>Nodes expanded by all searches so far.</summary>
    public long Expanded { get; private set; }

    public int Start { get; private set; } = -1;
    public int Goal => _goal;

    public void Use(NavGrid grid)
    {
        _grid = grid;
        if (_state.Length < grid.NodeCount)
        {
            _state = new NodeState[grid.NodeCount];
            _generation = 0;
            // Open list and route chain sized for long searches now, not grown in the middle of play.
            int open = Math.Clamp(grid.NodeCount / 8, 256, 1 << 16);
            if (_heapNode.Length < open)
            {
                _heapNode = new int[open];
                _heapKey = new float[open];
            }
            _chain.Capacity = Math.Max(_chain.Capacity, Math.Min(grid.NodeCount, 4096));
        }
        State = SearchState.Idle;
    }

    /// <summary>Starts a search. A <paramref name="weight"/> above 1 scales the estimate: far fewer nodes are
    /// expanded for a route a little longer than the shortest, which string pulling mostly straightens.
    /// A hair above 1 only breaks ties toward the goal.</summary>
    public void Begin(int start, int goal, float weight = 1.001f)
    {
        _weight = weight;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_state);
            _generation = 1;
        }
        Start = start;
        _goal = goal;
        int gc = _grid.NodeColumn[goal];
        _goalX = gc % _grid.Width;
        _goalZ = gc / _grid.Width;
        _heapCount = 0;
        _state[start] = new NodeState { G = 0f, Parent = -1, Seen = _generation };
        int sc = _grid.NodeColumn[start];
        Push(start, Estimate(sc % _grid.Width, sc / _grid.Width));
        State = SearchState.Running;
    }

    /// <summary>Expands up to <paramref name="budget"/> nodes; returns how many it used.</summary>
    public int Step(int budget)
    {
        int used = 0;
        var grid = _grid;
        var links = grid.Links;
        var state = _state;
        int gen = _generation;
        float straight = grid.CellSize, diagonal = grid.CellSize * Diagonal;
        while (State == SearchState.Running)
        {
            if (_heapCount == 0) { State = SearchState.Failed; break; }
            if (used >= budget) break;
            int a = Pop();
            ref var sa = ref state[a];
            if (sa.Closed == gen) continue;
            sa.Closed = gen;
            used++;
            if (a == _goal) { State = SearchState.Found; break; }
            float ga = sa.G;
            int baseIndex = a * NavGrid.Directions;
            int col = grid.NodeColumn[a];
            int ax = col % grid.Width, az = col / grid.Width;
            for (int d = 0; d < NavGrid.Directions; d++)
            {
                int b = links[baseIndex + d];
                if (b < 0) continue;
                ref var sb = ref state[b];
                if (sb.Closed == gen) continue;
                float gb = ga + (d < 4 ? straight : diagonal);
                if (sb.Seen == gen && gb >= sb.G) continue;
                sb.Seen = gen;
                sb.G = gb;
                sb.Parent = a;
                Push(b, gb + Estimate(ax + NavGrid.DirX[d], az + NavGrid.DirZ[d]));
            }
        }
        Expanded += used;
        return used;
    }

    /// <summary>Writes the found path as string-pulled corners from <paramref name="from"/> to
    /// <paramref name="to"/> (which lie on the start and goal nodes). Returns the corner count.</summary>
    public int Corners(Vector3 from, Vector3 to, NavPathBuffer into)
    {
        into.Clear();
        // Parents run goal to start; lay them out start first.
        var chain = _chain;
        chain.Clear();
        for (int n = _goal; n >= 0; n = _state[n].Parent) chain.Add(n);
        chain.Reverse();
        return Pull(_grid, chain, from, to, into);
    }

    /// <summary>Keeps a corner only where the straight line from the last corner stops being walkable.</summary>
    internal static int Pull(NavGrid grid, List<int> chain, Vector3 from, Vector3 to, NavPathBuffer into)
    {
        int last = chain.Count - 1;
        int anchorIndex = 0, lastSeen = 0;
        var anchor = new Vector2(from.X, from.Z);
        for (int i = 1; i <= last; i++)
        {
            // Straight runs need no test in their middle: a corner can only fall where the chain turns.
            if (i < last && Heading(grid, chain[i - 1], chain[i]) == Heading(grid, chain[i], chain[i + 1])) continue;
            var target = i == last ? new Vector2(to.X, to.Z) : Flat(grid.NodePoint(chain[i]));
            if (grid.Walk(chain[anchorIndex], anchor, target, out _)) { lastSeen = i; continue; }
            int c = lastSeen > anchorIndex ? lastSeen : Math.Max(i - 1, anchorIndex + 1);
            var corner = grid.NodePoint(chain[c]);
            into.Add(corner, chain[c]);
            anchorIndex = lastSeen = c;
            anchor = Flat(corner);
            i = c;
        }
        into.Add(to, chain[last]);
        return into.Count;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static int Heading(NavGrid grid, int a, int b) => grid.NodeColumn[b] - grid.NodeColumn[a];

    private float Estimate(int x, int z)
    {
        int dx = Math.Abs(x - _goalX), dz = Math.Abs(z - _goalZ);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Diagonal) * _grid.CellSize * _weight;
    }

    private void Push(int node, float key)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapCount * 2);
            Array.Resize(ref _heapKey, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heapNode[i] = _heapNode[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heapNode[0];
        int last = --_heapCount;
        if (last > 0)
        {
            int node = _heapNode[last];
            float key = _heapKey[last];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= last) break;
                if (c + 1 < last && _heapKey[c + 1] < _heapKey[c]) c++;
                if (_heapKey[c] >= key) break;
                _heapNode[i] = _heapNode[c];
                _heapKey[i] = _heapKey[c];
                i = c;
            }
            _heapNode[i] = node;
            _heapKey[i] = key;
        }
        return top;
    }
}

/// <summary>Corners of one path and the node each stands on, reused from plan to plan so following a
/// path allocates nothing.</summary>
internal sealed class NavPathBuffer
{
    private Vector3[] _points;
    private int[] _nodes;

    public NavPathBuffer(int capacity = 8)
    {
        _points = new Vector3[capacity];
        _nodes = new int[capacity];
    }

    public int Count { get; private set; }

    public Vector3 this[int i] => _points[i];

    public int NodeOf(int i) => _nodes[i];

    public void Clear() => Count = 0;

    public void Add(Vector3 p, int node)
    {
        if (Count == _points.Length)
        {
            Array.Resize(ref _points, Count * 2);
            Array.Resize(ref _nodes, Count * 2);
        }
        _points[Count] = p;
        _nodes[Count++] = node;
    }

    public void SetLast(Vector3 p, int node)
    {
        _points[Count - 1] = p;
        _nodes[Count - 1] = node;
    }

    /// <summary>Drops the first <paramref name="n"/> corners.</summary>
    public void RemoveFirst(int n)
    {
        if (n <= 0) return;
        n = Math.Min(n, Count);
        Array.Copy(_points, n, _points, 0, Count - n);
        Array.Copy(_nodes, n, _nodes, 0, Count - n);
        Count -= n;
    }
}
