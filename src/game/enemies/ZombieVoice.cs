// A zombie heard where it is: a groan now and then, a step for every stride it takes, all from its own body.
using System.Numerics;
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// On the zombie's voice object, beside a positioned <see cref="AudioSource"/> whose own clip is the kind's groan. It
/// groans at random intervals while it lives and steps as far as it walks, so one coming up from behind or out of the
/// fog is heard before it is seen. Out of the source's hearing range it starts nothing, so a far-off horde costs no
/// voices; the audio service gives the slots that are left to the nearest.
/// </summary>
[Needs(typeof(AudioSource))]
public sealed class ZombieVoice : Component
{
    /// <summary>The zombie whose voice this is; it falls silent when the zombie dies.</summary>
    public NewEnemyAI? zombie;

    /// <summary>Shortest wait, in seconds, between two groans.</summary>
    [ContentRange(0.5, 120)] public float groanMin = 4f;

    /// <summary>Longest wait, in seconds, between two groans.</summary>
    [ContentRange(0.5, 120)] public float groanMax = 9f;

    /// <summary>Footfalls, one drawn at random each stride (never the same twice running when there are several).</summary>
    public List<AudioClip> steps = new();

    /// <summary>Metres walked between two footfalls.</summary>
    [ContentRange(0.2, 5)] public float strideLength = 0.8f;

    /// <summary>Level of a footfall against the source's volume.</summary>
    [ContentRange(0, 1)] public float stepVolume = 0.55f;

    /// <summary>How far each zombie's pitch may differ from its source's, either way, so a crowd is many voices.</summary>
    [ContentRange(0, 0.5)] public float pitchSpread = 0.12f;

    private AudioSource? _source;
    private IAudio? _audio;
    private uint _dice;
    private float _nextGroan, _walked;
    private int _lastStep = -1;
    private Vector3 _last;

    /// <summary>Seconds until the next groan.</summary>
    public float NextGroanIn => _nextGroan;

    protected override void OnFirstFrame()
    {
        _source = Get<AudioSource>();
        _audio = World.Service<IAudio>();
        _last = Transform.Position;
        // Each zombie rolls its own dice from where it was made, so the game's random draws stay as they were.
        _dice = (uint)HashCode.Combine(_last.X, _last.Y, _last.Z) | 1u;
        // Around the kind's own pitch: the big ones stay deep.
        if (_source != null) _source.pitch *= 1f + (Roll() * 2f - 1f) * pitchSpread;
        // The first groan at any moment of the first wait: a horde made in one frame does not groan in one voice.
        _nextGroan = Roll() * groanMax;
    }

    protected override void OnFrame()
    {
        if (_source == null || (zombie.Exists() && zombie.IsDead)) return;
        var at = Transform.Position;
        var moved = at - _last;
        _last = at;
        _walked += MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z);
        _nextGroan -= World.Time.Delta;
        bool groan = _nextGroan <= 0f, step = _walked >= strideLength;
        if (!groan && !step) return;
        if (groan) _nextGroan = groanMin + Roll() * MathF.Max(0f, groanMax - groanMin);
        if (step) _walked = 0f;
        if (!InEarshot(at)) return;
        if (groan) _source.PlayOneShot(_source.clip);
        if (step && steps.Count > 0) _source.PlayOneShot(steps[NextStep()], stepVolume);
    }

    private bool InEarshot(Vector3 at)
    {
        if (_audio?.Ear is not { } ear) return true;
        float far = _source!.maxDistance;
        return Vector3.DistanceSquared(at, ear.Position) <= far * far;
    }

    private int NextStep()
    {
        int n = steps.Count;
        int pick = (int)(Roll() * n) % n;
        if (n > 1 && pick == _lastStep) pick = (pick + 1) % n;
        _lastStep = pick;
        return pick;
    }

    private float Roll()
    {
        _dice ^= _dice << 13; _dice ^= _dice >> 17; _dice ^= _dice << 5;
        return (_dice >> 8) / (float)(1 << 24);
    }
}
