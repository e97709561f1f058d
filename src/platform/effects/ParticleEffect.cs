// Short bursts of billboard particles (muzzle flashes, blood, sparks), simulated on game time in a pooled array.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Effects;

/// <summary>One live particle, in world space. The renderer draws it as a camera-facing quad.</summary>
public struct Particle
{
    /// <summary>World position, metres.</summary>
    public Vector3 Position;
    /// <summary>World velocity, metres per second.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    /// <summary>Seconds it lives.</summary>
    public float Lifetime;
    /// <summary>Current edge length in metres.</summary>
    public float Size;
    /// <summary>Current colour.</summary>
    public Color Color;
}

/// <summary>
/// Emits particles from its object's position along its forward axis. <see cref="Play"/> emits the
/// burst and then <see cref="rate"/> per second for <see cref="duration"/> (or until stopped when
/// looping); <see cref="Stop"/> ends emission and lets the particles live out their lifetime. Runs on
/// scaled game time, so a paused game freezes it. Going inactive clears it.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>Play each time the object becomes active (effect copies made from templates rely on it).</summary>
    public bool playOnActivate = true;

    /// <summary>Emit at <see cref="rate"/> until stopped instead of for <see cref="duration"/>.</summary>
    public bool loop;

    /// <summary>Seconds of emission after a play, for an effect that does not loop.</summary>
    [ContentRange(0, 3_600)] public float duration = 0.1f;

    /// <summary>Particles emitted at once by each play.</summary>
    [ContentRange(0, 10_000)] public int burst = 10;

    /// <summary>Particles per second while emitting.</summary>
    [ContentRange(0, 100_000)] public float rate;

    /// <summary>Seconds each particle lives.</summary>
    [ContentRange(0, 3_600)] public float lifetime = 0.5f;

    /// <summary>Speed in m/s at emission.</summary>
    public float startSpeed = 2f;

    /// <summary>Each particle's speed is cut by up to this fraction, at random.</summary>
    public float speedJitter = 0.3f;

    /// <summary>Half-angle in degrees of the cone of directions around the forward axis; 180 sprays all round.</summary>
    [ContentRange(0, 180)] public float spread = 30f;

    /// <summary>Edge length in metres at emission.</summary>
    public float size = 0.1f;

    /// <summary>Edge length in metres at the end of life.</summary>
    public float endSize = 0.1f;

    /// <summary>Colour at birth.</summary>
    public Color startColor = Color.White;

    /// <summary>Colour at the end of life (the default fades out).</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Downward acceleration in m/s².</summary>
    public float gravity;

    /// <summary>Most particles alive at once; more are not emitted.</summary>
    [ContentRange(0, 10_000)] public int maxParticles = 64;

    [NotCopied] private Particle[]? _pool;
    [NotCopied] private int _count;
    [NotCopied] private bool _playing, _emitting;
    [NotCopied] private float _emitTime, _owed;

    /// <summary>True from <see cref="Play"/> until stopped, or until a finished effect's last particle dies.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while emitting or while any particle lives.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles, for the renderer. Valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _count);

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        if (playOnActivate) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivated()
    {
        _playing = _emitting = false;
        _count = 0;
        World.Service<EffectsSystem>()?.Remove(this);
    }

    /// <summary>Emits the burst and starts emission again from the beginning. Nothing on an inactive object.</summary>
    public void Play()
    {
        var fx = World.Service<EffectsSystem>();
        if (fx == null || !Owner.ActiveInHierarchy) return;
        _playing = _emitting = true;
        _emitTime = 0f;
        _owed = 0f;
        fx.Add(this);
        Emit(Math.Max(burst, 0), fx.Random);
    }

    /// <summary>Ends emission; particles already out live on.</summary>
    public void Stop() => _playing = _emitting = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Advances by <paramref name="dt"/> game seconds; false once nothing is left to simulate.</summary>
    internal bool Step(float dt, Random random)
    {
        if (dt <= 0f) return IsAlive;
        Age(dt);
        if (_emitting)
        {
            _emitTime += dt;
            bool over = !loop && _emitTime >= duration;
            float span = over ? dt - (_emitTime - duration) : dt;
            if (rate > 0f && span > 0f)
            {
                _owed += rate * span;
                int n = (int)_owed;
                _owed -= n;
                Emit(n, random);
            }
            if (over) _emitting = false;
        }
        if (!_emitting && _count == 0) _playing = false;
        return IsAlive;
    }

    private void Age(float dt)
    {
        var pool = _pool;
        if (pool == null) return;
        var fall = new Vector3(0f, -gravity * dt, 0f);
        for (int i = 0; i < _count;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = pool[--_count];
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            float u = p.Age / p.Lifetime;
            p.Size = size + (endSize - size) * u;
            p.Color = Color.Lerp(startColor, endColor, u);
            i++;
        }
    }

    private void Emit(int n, Random random)
    {
        if (n <= 0 || lifetime <= 0f) return;
        if (_pool == null)
        {
            // Sized for what this effect can have alive at once, so short one-off copies stay small.
            float window = loop ? lifetime : MathF.Min(duration, lifetime);
            int need = Math.Max(burst, 0) + (int)MathF.Ceiling(MathF.Max(rate, 0f) * window) + 1;
            _pool = new Particle[Math.Clamp(need, 1, Math.Max(maxParticles, 1))];
        }
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        float cosMax = MathF.Cos(Math.Clamp(spread, 0f, 180f) * MathUtil.Deg2Rad);
        for (int k = 0; k < n; k++)
        {
            if (_count == _pool.Length)
            {
                if (_pool.Length >= maxParticles) break;
                Array.Resize(ref _pool, Math.Min(_pool.Length * 2, maxParticles)); // a replay over live particles
            }
            // Uniform over the cone's cap: cos θ uniform in [cos spread, 1].
            float cos = 1f - (float)random.NextDouble() * (1f - cosMax);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float phi = (float)random.NextDouble() * 2f * MathF.PI;
            var dir = Vector3.Transform(new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos), rot);
            float speed = startSpeed * (1f - Math.Clamp(speedJitter, 0f, 1f) * (float)random.NextDouble());
            _pool[_count++] = new Particle
            {
                Position = origin, Velocity = dir * speed, Lifetime = lifetime, Size = size, Color = startColor,
            };
        }
    }
}
