// Sound through raylib's audio device: one sound per clip, one alias per voice so voices overlap freely; a muffled twin
// of each positioned voice, and the room's reverb over the whole mix.
using Hollowfield.Platform.Audio;
using Raylib_cs;

namespace Hollowfield.Desktop.Audio;

/// <summary>
/// Plays the audio service's voices. Level, pan and pitch arrive already mixed for the listener. Looping
/// voices are restarted by <see cref="Tick"/>, which the window calls every frame. raylib cannot filter one sound,
/// so a positioned voice plays twice, as it is and through a low-pass made once per clip, and the muffling
/// cross-fades between the two. Main thread only.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    // Where a wall takes the highs off a sound: a voice through a door or round a corner keeps its thump, not its hiss.
    private const float MuffleCutoff = 700f;

    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Sound> _muffled = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private bool _open;

    public bool Open()
    {
        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
            return false;
        }
        _open = true;
        return true;
    }

    public void StartVoice(int voice, AudioClip clip, bool loop, in VoiceMix mix)
    {
        if (!_open) return;
        var v = new Voice(Raylib.LoadSoundAlias(SoundFor(clip, _clips, muffle: false)), loop, mix.SpatialBlend > 0f);
        if (v.Positioned) v.Muffled = Raylib.LoadSoundAlias(SoundFor(clip, _muffled, muffle: true));
        Apply(v, mix);
        Raylib.PlaySound(v.Alias);
        if (v.Positioned) Raylib.PlaySound(v.Muffled);
        _voices[voice] = v;
    }

    public void UpdateVoice(int voice, in VoiceMix mix)
    {
        if (_voices.TryGetValue(voice, out var v)) Apply(v, mix);
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
        if (!v.Positioned) return;
        Raylib.StopSound(v.Muffled);
        Raylib.UnloadSoundAlias(v.Muffled);
    }

    public void SetRoom(in RoomSound room)
    {
        if (_open) RoomReverb.Set(room);
    }

    /// <summary>Restarts looping voices that reached their end.</summary>
    public void Tick()
    {
        foreach (var (_, v) in _voices)
        {
            if (!v.Loop || Raylib.IsSoundPlaying(v.Alias)) continue;
            Raylib.PlaySound(v.Alias);
            if (v.Positioned) Raylib.PlaySound(v.Muffled);
        }
    }

    public void Close()
    {
        if (!_open) return;
        RoomReverb.Detach();
        foreach (var id in _voices.Keys.ToList()) StopVoice(id);
        foreach (var s in _clips.Values.Concat(_muffled.Values)) Raylib.UnloadSound(s);
        _clips.Clear();
        _muffled.Clear();
        Window.NativePins.KeepLoaded();
        Raylib.CloseAudioDevice();
        _open = false;
    }

    private static void Apply(in Voice v, in VoiceMix mix)
    {
        float gain = Math.Clamp(mix.Gain, 0f, 1f);
        float muffle = v.Positioned ? Math.Clamp(mix.Muffle, 0f, 1f) : 0f;
        Apply(v.Alias, gain * (1f - muffle), mix);
        if (v.Positioned) Apply(v.Muffled, gain * muffle, mix);
    }

    // raylib pans with 1 = left, 0 = right; ours is −1 left … 1 right.
    private static void Apply(Sound s, float gain, in VoiceMix mix)
    {
        Raylib.SetSoundVolume(s, gain);
        Raylib.SetSoundPan(s, Math.Clamp(0.5f - mix.Pan * 0.5f, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Clamp(mix.Pitch, 0.05f, 8f));
    }

    private static Sound SoundFor(AudioClip clip, Dictionary<AudioClip, Sound> made, bool muffle)
    {
        if (made.TryGetValue(clip, out var sound)) return sound;
        var samples = clip.Samples;
        uint bytes = (uint)(samples.Length * sizeof(short));
        var data = (short*)Raylib.MemAlloc(bytes);
        // Two one-pole low-passes in a row: a gentle 12 dB an octave, enough to sound like through a wall.
        float k = muffle ? 1f - MathF.Exp(-2f * MathF.PI * MuffleCutoff / clip.SampleRate) : 1f;
        Span<float> a = stackalloc float[2], b = stackalloc float[2];
        for (int i = 0; i < samples.Length; i++)
        {
            int c = i % clip.Channels;
            float x = Math.Clamp(samples[i], -1f, 1f);
            a[c] += k * (x - a[c]);
            b[c] += k * (a[c] - b[c]);
            data[i] = (short)(b[c] * short.MaxValue);
        }
        var wave = new Wave
        {
            SampleCount = (uint)clip.FrameCount,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = data,
        };
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.MemFree(data);
        made[clip] = sound;
        return sound;
    }

    private struct Voice(Sound alias, bool loop, bool positioned)
    {
        public Sound Alias = alias;
        public Sound Muffled;
        public bool Loop = loop, Positioned = positioned;
    }
}
