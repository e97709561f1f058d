// Keeps agents apart: a spatial hash of their positions, rebuilt each frame, and a push out of each overlap.
using System.Numerics;

namespace Hollowfield.Platform.Navigation;

/// <summary>
/// Buckets agents by position once per frame (counting sort into flat arrays, nothing allocated once
/// grown) and gives each one a displacement out of the agents it overlaps. Each side of an overlap
/// takes half; an agent that is stopped does not give way, so the other takes all of it.
/// </summary>
internal sealed class NavSeparation
{
    /// <summary>Fastest an agent is pushed aside, metres per second.</summary>
    private const float MaxPushSpeed = 4f;

    private Vector2[] _pos = Array.Empty<Vector2>();
    private float[] _y = Array.Empty<float>();
    private float[] _radius = Array.Empty<float>();
    private bool[] _yields = Array.Empty<bool>();
    private int[] _key = Array.Empty<int>();
    private int[] _order = Array.Empty<int>();
    private int[] _start = Array.Empty<int>();
    private Neighbour[] _sorted = Array.Empty<Neighbour>();
    private int _mask;
    private float _cell = 1f;

    public void Build(List<NavAgent> agents)
    {
        int n = agents.Count;
        if (_pos.Length < n)
        {
            int cap = Math.Max(16, n * 2);
            _pos = new Vector2[cap];
            _y = new float[cap];
            _radius = new float[cap];
            _yields = new bool[cap];
            _key = new int[cap];
            _order = new int[cap];
            _sorted = new Neighbour[cap];
        }
        int size = 16;
        while (size < n * 2) size <<= 1;
        if (_start.Length < size + 1) _start = new int[size + 1];
        _mask = size - 1;
        Array.Clear(_start, 0, size + 1);

        float maxR = 0.05f;
        for (int i = 0; i < n; i++) maxR = MathF.Max(maxR, agents[i].radius);
        _cell = 2f * maxR;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            _pos[i] = NavAgent.Flat(a.Foot);
            _y[i] = a.Foot.Y;
            _radius[i] = a.Placed ? MathF.Max(0f, a.radius) : -1f;
            _yields[i] = !a.isStopped;
            int k = Bucket(Cell(_pos[i].X), Cell(_pos[i].Y));
            _key[i] = k;
            _start[k]++;
        }
        // Running totals give each bucket's end; filling decrements it to the bucket's start.
        for (int b = 1; b < size; b++) _start[b] += _start[b - 1];
        _start[size] = n;
        for (int i = n - 1; i >= 0; i--) _order[--_start[_key[i]]] = i;
        // A bucket's agents side by side, so the neighbour scan reads one run of memory.
        for (int k = 0; k < n; k++)
        {
            int j = _order[k];
            _sorted[k] = new Neighbour(_pos[j], _y[j], _radius[j], _yields[j] ? 0.5f : 1f, j);
        }
    }

    private readonly record struct Neighbour(Vector2 Pos, float Y, float Radius, float Share, int Index);

    public Vector2 Push(int i, List<NavAgent> agents, float dt)
    {
        float ri = _radius[i];
        if (ri <= 0f || !_yields[i]) return Vector2.Zero;
        var p = _pos[i];
        float y = _y[i], height = agents[i].height;
        int cx = Cell(p.X), cz = Cell(p.Y);
        Span<int> seen = stackalloc int[9];
        int seenCount = 0;
        var push = Vector2.Zero;
        for (int dz = -1; dz <= 1; dz++)
        for (int dx = -1; dx <= 1; dx++)
        {
            int b = Bucket(cx + dx, cz + dz);
            if (seen[..seenCount].Contains(b)) continue;
            seen[seenCount++] = b;
            for (int k = _start[b], end = _start[b + 1]; k < end; k++)
            {
                ref readonly var other = ref _sorted[k];
                if (other.Index == i || other.Radius < 0f) continue;
                float reach = ri + other.Radius;
                var d = p - other.Pos;
                float sq = d.LengthSquared();
                if (sq >= reach * reach || MathF.Abs(y - other.Y) > height) continue;
                float len = MathF.Sqrt(sq);
                // Agents on the very same spot part along a fixed fan of directions.
                var dir = len > 1e-4f ? d / len : new Vector2(MathF.Cos(i * 2.39996f), MathF.Sin(i * 2.39996f));
                push += dir * ((reach - len) * other.Share);
            }
        }
        float max = MaxPushSpeed * dt;
        float pl = push.LengthSquared();
        if (pl > max * max) push *= max / MathF.Sqrt(pl);
        return push;
    }

    private int Cell(float v) => (int)MathF.Floor(v / _cell);

    private int Bucket(int x, int z) => unchecked((x * 73856093) ^ (z * 19349663)) & _mask;
}
