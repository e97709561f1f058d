// Level, pan and muffling of a voice for the listener: distance, the source's side and walls in between.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Physics;

namespace Hollowfield.Platform.Audio;

/// <summary>
/// Mixes positioned voices for the active listener. Whether a wall stands between them is asked of physics with one
/// ray per voice, when it starts and then every <see cref="OcclusionInterval"/>: a crowd of voices costs a handful of
/// rays a frame, not one per voice per frame.
/// </summary>
internal sealed class VoiceMixer
{
    /// <summary>Real seconds between two wall checks of one voice.</summary>
    public const double OcclusionInterval = 0.1;

    /// <summary>Level left to a sound heard through a wall.</summary>
    public const float MuffledGain = 0.4f;

    // Seconds a voice takes to go from clear to muffled: a zombie stepping behind a corner fades, it does not click off.
    private const float MuffleTime = 0.15f;

    private readonly World _world;
    private readonly List<AudioListener> _listeners = new();
    private IPhysics? _physics;

    public VoiceMixer(World world) => _world = world;

    public void Add(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
    }

    public void Remove(AudioListener l) => _listeners.Remove(l);

    public void Forget() => _listeners.RemoveAll(l => !l.Exists());

    public AudioListener? Listener()
    {
        for (int i = _listeners.Count - 1; i >= 0; i--)
            if (_listeners[i].Exists() && _listeners[i].Owner.ActiveInHierarchy) return _listeners[i];
        return null;
    }

    /// <summary>The mix of <paramref name="src"/> at <paramref name="scale"/>, with <paramref name="muffle"/> (0..1)
    /// of the way behind a wall.</summary>
    public VoiceMix Mix(AudioSource src, float scale, float master, float channel, float muffle)
    {
        float gain = Math.Clamp(src.volume * scale, 0f, 1f) * master * channel;
        float blend = Math.Clamp(src.spatialBlend, 0f, 1f);
        var pos = src.Transform.Position;
        float pan = 0f;
        var ear = blend > 0f ? Listener() : null;
        if (ear != null)
        {
            var to = pos - ear.Transform.Position;
            float d = to.Length();
            float near = MathF.Max(src.minDistance, 0.01f);
            float far = MathF.Max(src.maxDistance, near);
            float fall = near / Math.Clamp(d, near, far);
            gain *= 1f + (fall - 1f) * blend;
            if (d > 1e-4f) pan = Vector3.Dot(to / d, ear.Transform.Right) * blend;
            muffle *= blend;
            gain *= 1f - muffle * (1f - MuffledGain);
        }
        else muffle = 0f;
        return new VoiceMix(gain, pan, src.pitch, pos, blend, muffle);
    }

    /// <summary>True when a solid collider on the listener's occluding layers lies between it and <paramref name="src"/>.</summary>
    public bool Walled(AudioSource src)
    {
        if (src.spatialBlend <= 0f || Listener() is not { occluders: not 0 } ear) return false;
        _physics ??= _world.Service<IPhysics>();
        if (_physics == null) return false;
        var from = ear.Transform.Position;
        var to = src.Transform.Position - from;
        float d = to.Length();
        // The last half metre is the source's own body and the ground it stands on, not a wall.
        if (d < 1f) return false;
        return _physics.Raycast(from, to / d, out _, d - 0.5f, ear.occluders, hitTriggers: false);
    }

    /// <summary><paramref name="muffle"/> moved towards fully muffled or clear over <paramref name="seconds"/> of real time.</summary>
    public static float Towards(float muffle, bool walled, float seconds)
    {
        float step = seconds / MuffleTime;
        return walled ? MathF.Min(1f, muffle + step) : MathF.Max(0f, muffle - step);
    }
}
