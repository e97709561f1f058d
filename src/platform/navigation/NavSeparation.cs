// Keeps agents apart: a grid of their positions, rebuilt each frame, and a push out of each overlap.
using System.Numerics;

namespace Hollowfield.Platform.Navigation;

/// <summary>
/// Sorts agents into a grid over the ground they cover once per frame (counting sort into flat arrays,
/// nothing allocated once grown) and gives each one a displacement out of the agents it overlaps. Each
/// side of an overlap takes half; an agent that is stopped does not give way, so the other takes all of it.
/// </summary>
internal sealed class NavSeparation
{
    /// <summary>Fastest an agent is pushed aside, metres per second.</summary>
    private const float MaxPushSpeed = 4f;

    private Vector2[] _pos = Array.Empty<Vector2>();
    private float[] _y = Array.Empty<float>();
    private float[] _radius = Array.Empty<float>();
    private bool[] _yields = Array.Empty<bool>();
    private float[] _height = Array.Empty<float>();
    private Vector2[] _push = Array.Empty<Vector2>();
    private int[] _key = Array.Empty<int>();
    private int[] _start = Array.Empty<int>();
    private Neighbour[] _sorted = Array.Empty<Neighbour>();
    private int _count, _width, _height2;
    private float _cell = 1f;
    private Vector2 _origin;

    /// <summary>An agent as the pair scan reads it: its cell's agents lie side by side, cells row by row.</summary>
    private readonly record struct Neighbour(Vector2 Pos, float Y, float Radius, int Index);

    public void Build(List<NavAgent> agents)
    {
        int n = agents.Count;
        _count = n;
        if (_pos.Length < n)
        {
            int cap = Math.Max(16, n * 2);
            _pos = new Vector2[cap];
            _y = new float[cap];
            _radius = new float[cap];
            _yields = new bool[cap];
            _height = new float[cap];
            _push = new Vector2[cap];
            _key = new int[cap];
            _sorted = new Neighbour[cap];
        }
        float maxR = 0.05f;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            maxR = MathF.Max(maxR, a.radius);
            var p = NavAgent.Flat(a.Foot);
            _pos[i] = p;
            _y[i] = a.Foot.Y;
            _radius[i] = a.Placed ? MathF.Max(0f, a.radius) : -1f;
            _yields[i] = !a.isStopped;
            _height[i] = a.height;
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        if (n == 0) return;
        // Two of the widest radii per cell, so every overlap lies between neighbouring cells; wider cells
        // when the agents are spread so far that the grid would outgrow them.
        _cell = 2f * maxR;
        var span = hi - lo;
        int maxCells = Math.Max(4096, 8 * n);
        while ((span.X / _cell + 1f) * (span.Y / _cell + 1f) > maxCells) _cell *= 2f;
        _origin = lo;
        _width = (int)(span.X / _cell) + 1;
        _height2 = (int)(span.Y / _cell) + 1;
        int cells = _width * _height2;
        // Sized for the most cells the agents can ask for, so a crowd spreading out allocates nothing.
        if (_start.Length < maxCells + 1) _start = new int[maxCells + 1];
        Array.Clear(_start, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            int k = CellOf(_pos[i]);
            _key[i] = k;
            _start[k]++;
        }
        // Running totals give each cell's end; filling decrements it to the cell's start.
        for (int c = 1; c < cells; c++) _start[c] += _start[c - 1];
        _start[cells] = n;
        for (int i = n - 1; i >= 0; i--) _sorted[--_start[_key[i]]] = new Neighbour(_pos[i], _y[i], _radius[i], i);
    }

    /// <summary>Every agent's push for this frame, each overlapping pair measured once (call after <see cref="Build"/>).</summary>
    public void Compute(float dt)
    {
        int n = _count;
        Array.Clear(_push, 0, n);
        // Each pair once: the rest of the agent's own cell and the cell to its right, then three cells of the row above.
        for (int k = 0; k < n; k++)
        {
            ref readonly var self = ref _sorted[k];
            if (self.Radius < 0f) continue;
            int cell = _key[self.Index];
            int cx = cell % _width, cz = cell / _width;
            Pairs(in self, k + 1, _start[cell + (cx + 1 < _width ? 2 : 1)]);
            if (cz + 1 >= _height2) continue;
            int row = cell + _width;
            Pairs(in self, _start[row - (cx > 0 ? 1 : 0)], _start[row + (cx + 1 < _width ? 2 : 1)]);
        }
        float max = MaxPushSpeed * dt;
        for (int i = 0; i < n; i++)
        {
            float pl = _push[i].LengthSquared();
            if (pl > max * max) _push[i] *= max / MathF.Sqrt(pl);
        }
    }

    private void Pairs(in Neighbour a, int from, int to)
    {
        int i = a.Index;
        for (int k = from; k < to; k++)
        {
            ref readonly var b = ref _sorted[k];
            if (b.Radius < 0f) continue;
            float reach = a.Radius + b.Radius;
            var d = a.Pos - b.Pos;
            float sq = d.LengthSquared();
            if (sq >= reach * reach) continue;
            int j = b.Index;
            float dy = MathF.Abs(a.Y - b.Y);
            float len = MathF.Sqrt(sq);
            float depth = reach - len;
            if (a.Radius > 0f && _yields[i] && dy <= _height[i]) _push[i] += Away(d, len, i) * (depth * (_yields[j] ? 0.5f : 1f));
            if (b.Radius > 0f && _yields[j] && dy <= _height[j]) _push[j] += Away(-d, len, j) * (depth * (_yields[i] ? 0.5f : 1f));
        }
    }

    /// <summary>The displacement worked out for agent <paramref name="i"/> by <see cref="Compute"/>.</summary>
    public Vector2 Push(int i) => _push[i];

    // Agents on the very same spot part along a fixed fan of directions.
    private static Vector2 Away(Vector2 d, float len, int i) =>
        len > 1e-4f ? d / len : new Vector2(MathF.Cos(i * 2.39996f), MathF.Sin(i * 2.39996f));

    private int CellOf(Vector2 p)
    {
        int x = Math.Clamp((int)((p.X - _origin.X) / _cell), 0, _width - 1);
        int z = Math.Clamp((int)((p.Y - _origin.Y) / _cell), 0, _height2 - 1);
        return x + z * _width;
    }
}
