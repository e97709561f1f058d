// What the game and its tests see of sound, and the seam where the desktop plugs in a real device.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Audio;

/// <summary>
/// The sound service of a world. Sources (<see cref="AudioSource"/>) start and stop voices through it; it
/// times them in real (unscaled) seconds, mixes their level and pan for the listener and hands them to an
/// <see cref="IAudioOutput"/>. Every start is recorded, so tests can assert what was heard. Main thread only.
/// </summary>
public interface IAudio
{
    /// <summary>Overall level, 0..1, applied to every voice.</summary>
    float MasterVolume { get; set; }

    /// <summary>Level, 0..1, of the voices of one channel, on top of <see cref="MasterVolume"/>; applied live.</summary>
    float ChannelVolume(AudioChannel channel);

    /// <summary>Sets a channel's level (clamped to 0..1); playing voices follow within the frame.</summary>
    void SetChannelVolume(AudioChannel channel, float volume);

    /// <summary>True when a real device plays the voices; false when the world runs silent.</summary>
    bool DeviceReady { get; }

    /// <summary>Voices currently sounding (or, silent, that would be).</summary>
    int ActiveVoiceCount { get; }

    /// <summary>Recent starts, oldest first (the oldest are dropped past <see cref="AudioSystem.KeptRecords"/>).</summary>
    IReadOnlyList<PlayedSound> Played { get; }

    /// <summary>Starts recorded since the world began (or the last <see cref="ClearPlayed"/>), dropped ones included.</summary>
    long TotalPlayed { get; }

    /// <summary>How many recorded starts played the clip named <paramref name="clipName"/>.</summary>
    int CountPlayed(string clipName);

    /// <summary>True while some voice plays the clip named <paramref name="clipName"/>.</summary>
    bool IsClipPlaying(string clipName);

    /// <summary>Forgets the recorded starts.</summary>
    void ClearPlayed();

    /// <summary>Positioned starts refused since the world began because nearer voices held every positioned slot
    /// (<see cref="AudioSystem.MaxPositionedVoices"/>); they are neither heard nor recorded.</summary>
    long Refused { get; }

    /// <summary>Voice <paramref name="index"/> (0 ≤ index &lt; <see cref="ActiveVoiceCount"/>) as it sounds now.</summary>
    HeardVoice VoiceAt(int index);

    /// <summary>The room the listener stands in (set by an <see cref="AudioRoom"/>); dry when no room is set.</summary>
    RoomSound Room { get; }

    /// <summary>Where the active listener stands and faces, or null when none is active.</summary>
    Transform? Ear { get; }

    /// <summary>Replaces the output (the desktop's device). One that fails to open leaves the world silent.</summary>
    void UseOutput(IAudioOutput output);
}

/// <summary>Which volume setting a source answers to.</summary>
public enum AudioChannel
{
    /// <summary>Guns, steps, zombies, interface clicks: everything but the music.</summary>
    Effects,
    /// <summary>Music: the music volume applies.</summary>
    Music,
}

/// <summary>One recorded start of a clip.</summary>
/// <param name="Clip">The clip's asset name.</param>
/// <param name="Source">The object whose source played it.</param>
/// <param name="GameTime">Game seconds (<see cref="GameTime.Now"/>) at the start.</param>
/// <param name="RealTime">Real seconds (<see cref="GameTime.UnscaledNow"/>) at the start.</param>
/// <param name="OneShot">True for <see cref="AudioSource.PlayOneShot"/>, false for <see cref="AudioSource.Play"/>.</param>
/// <param name="Volume">Source volume times the one-shot's scale, before distance and master volume.</param>
/// <param name="Gain">The level it started at, mixed for the listener (<see cref="VoiceMix.Gain"/>).</param>
/// <param name="Pan">Where it started, -1 left .. 1 right (<see cref="VoiceMix.Pan"/>).</param>
public readonly record struct PlayedSound(string Clip, SceneObject Source, double GameTime, double RealTime, bool OneShot, float Volume,
    float Gain = 0f, float Pan = 0f);

/// <summary>One voice sounding now.</summary>
/// <param name="Clip">The clip it plays.</param>
/// <param name="Source">The object whose source plays it.</param>
/// <param name="Mix">Its level, pan and muffling for the listener this frame.</param>
public readonly record struct HeardVoice(AudioClip Clip, SceneObject Source, VoiceMix Mix);

/// <summary>How a room colours every sound in it: the desktop adds the reverb to the whole mix.</summary>
/// <param name="Reverb">Level of the reverberation, 0 dry .. 1 as loud as the sound itself.</param>
/// <param name="Decay">Seconds the reverberation takes to die away by 60 dB.</param>
/// <param name="Damping">0 bright .. 1 dull: how fast the high frequencies die in the tail (soft walls, open air).</param>
public readonly record struct RoomSound(float Reverb, float Decay, float Damping)
{
    /// <summary>No room: the sound as it is.</summary>
    public static readonly RoomSound Dry = new(0f, 0f, 0f);
}

/// <summary>How loud and where one voice sounds right now, already mixed for the listener.</summary>
/// <param name="Gain">Final level, 0..1: volume × distance attenuation × master and channel volume.</param>
/// <param name="Pan">-1 full left .. 1 full right, already scaled by the spatial blend.</param>
/// <param name="Pitch">Playback rate; 1 is the clip's own.</param>
/// <param name="Position">World position of the source, for backends that do their own 3D.</param>
/// <param name="SpatialBlend">0 flat (2D) .. 1 fully positioned.</param>
/// <param name="Muffle">0 clear .. 1 behind a wall: the level already includes the loss; a device that can filter
/// also takes the high frequencies off.</param>
public readonly record struct VoiceMix(float Gain, float Pan, float Pitch, Vector3 Position, float SpatialBlend, float Muffle = 0f);

/// <summary>
/// A sound device behind <see cref="IAudio"/>. Voice ids are unique for the life of the output; the
/// service decides when a voice ends and always calls <see cref="StopVoice"/> for it. Called on the main thread.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Opens the device; false when there is none (the world then stays silent).</summary>
    bool Open();

    /// <summary>Starts <paramref name="clip"/> from its beginning as voice <paramref name="voice"/>.</summary>
    void StartVoice(int voice, AudioClip clip, bool loop, in VoiceMix mix);

    /// <summary>New level, pan and pitch for a playing voice (sent when they change).</summary>
    void UpdateVoice(int voice, in VoiceMix mix);

    /// <summary>Stops voice <paramref name="voice"/> now.</summary>
    void StopVoice(int voice);

    /// <summary>Stops everything and releases the device.</summary>
    void Close();

    /// <summary>The room changed (a scene with its own ambience and reverb loaded); a device without reverb ignores it.</summary>
    void SetRoom(in RoomSound room) { }
}

/// <summary>The headless output: accepts every voice and makes no sound.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    /// <inheritdoc/>
    public bool Open() => true;
    /// <inheritdoc/>
    public void StartVoice(int voice, AudioClip clip, bool loop, in VoiceMix mix) { }
    /// <inheritdoc/>
    public void UpdateVoice(int voice, in VoiceMix mix) { }
    /// <inheritdoc/>
    public void StopVoice(int voice) { }
    /// <inheritdoc/>
    public void Close() { }
}
