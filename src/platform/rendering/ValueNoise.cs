// Value noise: smooth lumps from hashed lattice corners, for surfaces that should not look machined.
using System.Numerics;

namespace Hollowfield.Platform.Rendering;

internal static class ValueNoise
{
    /// <summary>Smooth noise from 0 to 1 with features about one unit across, the same for a point on every machine.</summary>
    public static float At(Vector3 p)
    {
        var i = new Vector3(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z));
        var f = p - i;
        f = f * f * (new Vector3(3f) - 2f * f);
        float Corner(float x, float y, float z) => Hash(i.X + x, i.Y + y, i.Z + z);
        float x00 = Lerp(Corner(0, 0, 0), Corner(1, 0, 0), f.X), x10 = Lerp(Corner(0, 1, 0), Corner(1, 1, 0), f.X);
        float x01 = Lerp(Corner(0, 0, 1), Corner(1, 0, 1), f.X), x11 = Lerp(Corner(0, 1, 1), Corner(1, 1, 1), f.X);
        return Lerp(Lerp(x00, x10, f.Y), Lerp(x01, x11, f.Y), f.Z);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Hash(float x, float y, float z)
    {
        uint h = unchecked((uint)(int)x * 73856093u ^ (uint)(int)y * 19349663u ^ (uint)(int)z * 83492791u);
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
