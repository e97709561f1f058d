// The game's one random source; a seed makes a run repeatable.
using System.Numerics;

namespace Hollowfield.Platform.Core;

/// <summary>Seeded random numbers for game code. Main thread only.</summary>
public sealed class GameRandom
{
    private Random _rng;

    /// <summary>A source seeded with <paramref name="seed"/>: the same seed gives the same sequence.</summary>
    public GameRandom(int seed)
    {
        Seed = seed;
        _rng = new Random(seed);
    }

    /// <summary>The seed it was made with.</summary>
    public int Seed { get; private set; }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _rng = new Random(seed);
    }

    /// <summary>Uniform integer in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>Uniform float in [0, 1).</summary>
    public float Value() => (float)_rng.NextDouble();

    /// <summary>Uniform float in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>Uniformly distributed random unit vector.</summary>
    public Vector3 OnUnitSphere()
    {
        // Uniform z and angle give a uniform point on the sphere.
        float z = 2f * Value() - 1f;
        float a = 2f * MathF.PI * Value();
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
