// Coarse buckets of solids over the ground plan, so a column of the bake tests only the solids near it.
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hollowfield.Platform.Navigation;

/// <summary>Coarse buckets of shape indices over X/Z, each shape widened by the agent radius.</summary>
internal sealed class ShapeBins
{
    private readonly List<int>[] _bins;
    private readonly int _w, _d;
    private readonly Vector2 _min;
    private readonly float _size;
    private static readonly List<int> None = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ShapeBins(List<NavShape> shapes, Vector2 min, Vector2 max, float margin)
    {
        _min = min;
        // 4 m buckets, coarser over a vast area so their count stays near a million at most.
        _size = MathF.Max(4f, MathF.Max(max.X - min.X, max.Y - min.Y) / 1024f);
        _w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / _size));
        _d = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / _size));
        _bins = new List<int>[_w * _d];
        for (int i = 0; i < _bins.Length; i++) _bins[i] = new List<int>();
        for (int i = 0; i < shapes.Count; i++)
        {
            var (bmin, bmax) = shapes[i].Bounds();
            int x0 = Clamp((bmin.X - margin - min.X) / _size, _w), x1 = Clamp((bmax.X + margin - min.X) / _size, _w);
            int z0 = Clamp((bmin.Z - margin - min.Y) / _size, _d), z1 = Clamp((bmax.Z + margin - min.Y) / _size, _d);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _bins[z * _w + x].Add(i);
        }
    }

    private static int Clamp(float f, int n) => Math.Clamp((int)MathF.Floor(f), 0, n - 1);

    public List<int> At(float x, float z)
    {
        int bx = (int)MathF.Floor((x - _min.X) / _size), bz = (int)MathF.Floor((z - _min.Y) / _size);
        if (bx < 0 || bz < 0 || bx >= _w || bz >= _d) return None;
        return _bins[bz * _w + bx];
    }
}
