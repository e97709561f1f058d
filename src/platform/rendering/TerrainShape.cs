// Rolling ground as a pure height function, so drawing and any later collision agree on it.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Rendering;

/// <summary>
/// A square of ground centred on its object, flat inside <see cref="flatRadius"/> and rising into hills
/// towards the edges. <see cref="HeightAt"/> is deterministic for equal fields.
/// </summary>
[ContentRecord]
public sealed class TerrainShape
{
    /// <summary>Side length of the square, metres.</summary>
    public float size = 200f;
    /// <summary>Grid cells along each side (detail of the mesh).</summary>
    public int cells = 64;
    /// <summary>Tallest hill, metres.</summary>
    public float height = 10f;
    /// <summary>Typical width of a hill, metres.</summary>
    public float featureSize = 40f;
    /// <summary>Radius of the flat middle (the play area), metres; hills rise over the next 20% of the size.</summary>
    public float flatRadius = 40f;
    /// <summary>Picks one of many hill layouts.</summary>
    public int seed;

    /// <summary>Height in metres at local (x, z).</summary>
    public float HeightAt(float x, float z)
    {
        float f = MathF.Max(featureSize, 0.01f);
        float n = 0f, amp = 1f, norm = 0f;
        for (int octave = 0; octave < 3; octave++)
        {
            float scale = (1 << octave) / f;
            n += amp * ValueNoise(x * scale, z * scale, seed + octave * 101);
            norm += amp;
            amp *= 0.5f;
        }
        n /= norm;
        float ramp = MathF.Max(size * 0.2f, 0.01f);
        float r = MathF.Sqrt(x * x + z * z);
        float rise = MathUtil.Clamp01((r - flatRadius) / ramp);
        rise = rise * rise * (3f - 2f * rise);
        return n * height * rise;
    }

    /// <summary>A key equal for terrains with equal fields (meshes are shared between them).</summary>
    public (float, int, float, float, float, int) Key => (size, cells, height, featureSize, flatRadius, seed);

    private static float ValueNoise(float x, float z, int seed)
    {
        int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
        float fx = x - xi, fz = z - zi;
        fx = fx * fx * (3f - 2f * fx);
        fz = fz * fz * (3f - 2f * fz);
        float a = Hash(xi, zi, seed), b = Hash(xi + 1, zi, seed);
        float c = Hash(xi, zi + 1, seed), d = Hash(xi + 1, zi + 1, seed);
        return MathUtil.Lerp(MathUtil.Lerp(a, b, fx), MathUtil.Lerp(c, d, fx), fz);
    }

    // 0..1 from integer coordinates; uint arithmetic wraps on purpose.
    private static float Hash(int x, int z, int seed)
    {
        uint h = (uint)x * 374761393u + (uint)z * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
