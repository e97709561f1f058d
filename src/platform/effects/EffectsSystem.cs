// Simulates every live particle effect and muzzle flash once a frame on game time; the renderer lists them from here.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Effects;

/// <summary>
/// The particle service of a world. Effects join when played and leave when nothing of them is left.
/// Its own random source keeps effects from shifting the game's random sequence.
/// </summary>
public sealed class EffectsSystem : IWorldSystem
{
    private readonly List<ParticleEffect> _live = new();
    private readonly List<MuzzleFlash> _flashes = new();

    private EffectsSystem(int seed) => Random = new Random(seed);

    /// <summary>Adds the effects system to <paramref name="world"/>, seeded from its random source.</summary>
    public static void Install(World world) => world.AddService(new EffectsSystem(world.Random.Seed));

    /// <inheritdoc/>
    public int Order => 300;

    /// <summary>Effects with particles alive or still emitting, for drawing.</summary>
    public IReadOnlyList<ParticleEffect> Live => _live;

    /// <summary>Flashes showing now, for drawing.</summary>
    public IReadOnlyList<MuzzleFlash> Flashes => _flashes;

    internal Random Random { get; }

    internal void Add(ParticleEffect e)
    {
        if (!_live.Contains(e)) _live.Add(e);
    }

    internal void Remove(ParticleEffect e) => _live.Remove(e);

    internal void Add(MuzzleFlash f)
    {
        if (!_flashes.Contains(f)) _flashes.Add(f);
    }

    internal void Remove(MuzzleFlash f) => _flashes.Remove(f);

    void IWorldSystem.Frame(World world, float dt)
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var e = _live[i];
            if (!e.Exists() || !e.Step(dt, Random)) _live.RemoveAt(i);
        }
        for (int i = _flashes.Count - 1; i >= 0; i--)
        {
            var f = _flashes[i];
            if (!f.Exists() || !f.Step(dt)) _flashes.RemoveAt(i);
        }
    }
}
