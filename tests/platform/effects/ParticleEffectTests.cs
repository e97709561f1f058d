// Particle effects burst, emit, fall, fade and die on game time; stop and play restart them; copies play on activation.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Effects;
using Hollowfield.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Platform.Effects;

/// <summary>
/// Drives ParticleEffect in a bare World, without scene text, and checks particle counts, positions
/// and blends against hand-worked physics. NewWorld builds the world with the effects system
/// installed, Effect creates a configured emitter, and Run advances game time in fixed frames.
/// Expected values rest on the frame length: 16 frames are one second. Bursts appear as soon as an
/// effect plays, so some tests read particles without running a frame.
/// </summary>
public class ParticleEffectTests
{
    /// <summary>
    /// A sixteenth is exact in binary, so summed frames hit times such as 0.5 s with no rounding
    /// error.
    /// </summary>
    private const float Frame = 1f / 16f;

    private static World NewWorld()
    {
        // The fixed seed makes random directions and speeds repeat from run to run.
        var w = new World(new GameLog(keepHistory: true), new MemoryPreferences(), new GameRandom(7));
        EffectsSystem.Install(w);
        return w;
    }

    private static ParticleEffect Effect(World w, Action<ParticleEffect> set)
    {
        var o = w.CreateObject("Muzzle");
        // The object stays inactive while fields are set, so that playOnActivate acts on the
        // finished settings and not on the defaults.
        o.SetActive(false);
        var fx = o.Add<ParticleEffect>();
        set(fx);
        o.SetActive(true);
        return fx;
    }

    private static void Run(World w, int frames)
    {
        for (int i = 0; i < frames; i++) w.RunFrame(Frame);
    }

    [Fact]
    public void ABurstFliesAlongTheForwardAxisAndDiesAfterItsLifetime()
    {
        var w = NewWorld();
        // Without spread or speed jitter all twelve particles share one path: 4 m/s for 4 frames,
        // a quarter second, is 1 m along +X.
        var fx = Effect(w, f => { f.playOnActivate = false; f.burst = 12; f.spread = 0f; f.speedJitter = 0f; f.startSpeed = 4f; f.lifetime = 0.5f; });
        fx.Transform.Position = new Vector3(0, 1, 0);
        fx.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 90, 0)); // facing +X
        fx.Play();
        Assert.Equal(12, fx.ParticleCount);

        Run(w, 4);
        foreach (var p in fx.Particles) Assert.True(Vector3.Distance(new Vector3(1, 1, 0), p.Position) < 1e-4f, $"at {p.Position}");
        Assert.True(fx.IsPlaying);

        // Eight frames in total make 0.5 s, which is exactly the lifetime.
        Run(w, 4);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying, "a burst that has died out has finished playing");
        Assert.Empty(w.Require<EffectsSystem>().Live);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void DirectionsStayInsideTheSpreadCone(float spread)
    {
        var w = NewWorld();
        var fx = Effect(w, f => { f.burst = 64; f.spread = spread; f.playOnActivate = true; });
        float widest = 0f;
        foreach (var p in fx.Particles) widest = MathF.Max(widest, MathUtil.AngleBetween(Vector3.UnitZ, p.Velocity));
        // The lower bound shows that the cone is really filled. For a spread of 30 the widest
        // angle from the axis must lie between 18 and 30.01 degrees.
        Assert.InRange(widest, spread * 0.6f, spread + 0.01f);
    }

    [Fact]
    public void RateEmitsForTheDurationOrUntilStoppedWhenLooping()
    {
        var w = NewWorld();
        // Five seconds of life and a cap of 100 keep deaths and the pool limit out of the count.
        var once = Effect(w, f => { f.burst = 2; f.rate = 32f; f.duration = 0.5f; f.lifetime = 5f; f.maxParticles = 100; });
        var looping = Effect(w, f => { f.burst = 0; f.rate = 16f; f.loop = true; f.lifetime = 0.25f; });
        Run(w, 16);

        Assert.Equal(2 + 16, once.ParticleCount); // 32 a second for half a second
        Assert.True(once.IsPlaying, "its particles still live");
        Assert.InRange(looping.ParticleCount, 3, 5); // 16 a second, each living a quarter of a second

        looping.Stop();
        Assert.False(looping.IsPlaying);
        Run(w, 1);
        Assert.True(looping.IsAlive, "stopping ends emission, not the particles already out");
        // With the frame before, this makes 5/16 s since the stop, longer than the quarter-second
        // lifetime.
        Run(w, 4);
        Assert.Equal(0, looping.ParticleCount);
    }

    [Fact]
    public void ParticlesFallAndBlendSizeAndColourOverTheirLife()
    {
        var w = NewWorld();
        var fx = Effect(w, f =>
        {
            f.burst = 1; f.spread = 0f; f.speedJitter = 0f; f.startSpeed = 0f; f.gravity = 8f; f.lifetime = 1f;
            f.size = 0.2f; f.endSize = 0.6f; f.startColor = new Color(1, 0, 0, 1); f.endColor = new Color(0, 0, 1, 0);
        });
        // Eight frames are half the lifetime, so size and colour stand midway: 0.2 and 0.6 give
        // 0.4.
        Run(w, 8);

        var p = fx.Particles[0];
        Assert.Equal(-4f, p.Velocity.Y, 3);               // 8 m/s² for half a second
        // Summing frame by frame misses the exact 1 m: the drop is 1.125 if velocity is updated
        // before position and 0.875 if after.
        Assert.InRange(p.Position.Y, -1.25f, -0.75f);     // about ½·8·0.5²
        Assert.Equal(0.4f, p.Size, 3);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), p.Color);
    }

    [Fact]
    public void StopThenPlayBurstsAgainAndTimeScaleZeroFreezesEverything()
    {
        var w = NewWorld();
        var fx = Effect(w, f => { f.burst = 5; f.lifetime = 1f; });
        Run(w, 2);
        var before = fx.Particles[0].Position;

        w.Time.Scale = 0f;
        // Thirty frames would be almost two seconds at normal scale, enough to outlive the
        // one-second particles.
        Run(w, 30);
        Assert.Equal(before, fx.Particles[0].Position);
        Assert.Equal(5, fx.ParticleCount);

        fx.Stop();
        fx.Play();
        // Stop leaves the five old particles alive and Play adds five more, even with time frozen.
        Assert.Equal(10, fx.ParticleCount);
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void CopiesPlayWhenActivatedAndInactiveEffectsAreCleared()
    {
        var w = NewWorld();
        var proto = Template.NewPrototype("Blood");
        var f = proto.Add<ParticleEffect>();
        f.burst = 20;
        f.maxParticles = 8;
        var copy = w.Copy(proto, new Vector3(3, 0, 0), Quaternion.Identity);
        var fx = copy.Get<ParticleEffect>()!;

        Assert.Equal(8, fx.ParticleCount); // the pool never grows past its cap
        // No frame has run, so the copy must have been at its new position before its burst went
        // out.
        Assert.Equal(new Vector3(3, 0, 0), fx.Particles[0].Position);
        Assert.Equal(0, f.ParticleCount);

        copy.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        fx.Play();
        Assert.Equal(0, fx.ParticleCount); // an inactive effect does not play
    }
}
