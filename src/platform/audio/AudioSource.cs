// A sound emitter on an object: one clip of its own plus any number of overlapping one-shots.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Audio;

/// <summary>
/// Plays clips at its object's position. <see cref="Play"/> (re)starts the source's own <see cref="clip"/>;
/// <see cref="PlayOneShot"/> layers a clip over whatever plays. Sounds run in real time and stop when
/// the object goes inactive. Without an audio service in the world every call does nothing.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The source's own clip, started by <see cref="Play"/>.</summary>
    public AudioClip? clip;

    /// <summary>Level, 0..1, read live while the sound plays.</summary>
    public float volume = 1f;

    /// <summary>Which volume setting scales this source.</summary>
    public AudioChannel channel = AudioChannel.Effects;

    /// <summary>Playback rate: 1 as recorded, 2 an octave up and twice as fast.</summary>
    public float pitch = 1f;

    /// <summary>The own clip repeats until stopped.</summary>
    public bool loop;

    /// <summary>Start the own clip each time the object becomes active.</summary>
    public bool playOnActivate;

    /// <summary>0 flat (same level everywhere, centred) .. 1 attenuated by distance and panned to the listener.</summary>
    public float spatialBlend;

    /// <summary>Distance in metres within which a positioned sound is at full level.</summary>
    public float minDistance = 1f;

    /// <summary>Distance in metres beyond which it gets no quieter.</summary>
    public float maxDistance = 50f;

    [NotCopied] private int _voice;

    /// <summary>True while the own clip or any one-shot of this source sounds.</summary>
    public bool IsPlaying => System is { } s && s.AnyPlaying(this);

    private AudioSystem? System => OwnerOrNull?.World?.Service<AudioSystem>();

    /// <inheritdoc/>
    protected internal override void OnActivated()
    {
        if (playOnActivate) Play();
    }

    /// <inheritdoc/>
    protected internal override void OnDeactivated() => System?.StopAll(this);

    /// <summary>Starts <see cref="clip"/> from its beginning, cutting the previous run of it. Nothing without a clip
    /// or on an inactive object.</summary>
    public void Play()
    {
        var s = System;
        if (s == null || !Owner.ActiveInHierarchy) return;
        if (_voice != 0) s.Stop(_voice);
        _voice = clip == null ? 0 : s.Start(this, clip, 1f, loop, oneShot: false);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever already plays, at <paramref name="volumeScale"/>
    /// times <see cref="volume"/>. Nothing for an empty clip or on an inactive object.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        var s = System;
        if (s == null || oneShot == null || !Owner.ActiveInHierarchy) return;
        s.Start(this, oneShot, MathF.Max(volumeScale, 0f), loop: false, oneShot: true);
    }

    /// <summary>Silences the source: its own clip and its one-shots.</summary>
    public void Stop()
    {
        System?.StopAll(this);
        _voice = 0;
    }
}
