// Sound through raylib's audio device: one sound per clip, one alias per voice so voices overlap freely.
using Hollowfield.Platform.Audio;
using Raylib_cs;

namespace Hollowfield.Desktop.Audio;

/// <summary>
/// Plays the audio service's voices. Level, pan and pitch arrive already mixed for the listener. Looping
/// voices are restarted by <see cref="Tick"/>, which the window calls every frame. Main thread only.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (Sound Alias, bool Loop)> _voices = new();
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
        var alias = Raylib.LoadSoundAlias(SoundFor(clip));
        Apply(alias, mix);
        Raylib.PlaySound(alias);
        _voices[voice] = (alias, loop);
    }

    public void UpdateVoice(int voice, in VoiceMix mix)
    {
        if (_voices.TryGetValue(voice, out var v)) Apply(v.Alias, mix);
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    /// <summary>Restarts looping voices that reached their end.</summary>
    public void Tick()
    {
        foreach (var (_, v) in _voices)
            if (v.Loop && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
    }

    public void Close()
    {
        if (!_open) return;
        foreach (var id in _voices.Keys.ToList()) StopVoice(id);
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Window.NativePins.KeepLoaded();
        Raylib.CloseAudioDevice();
        _open = false;
    }

    // raylib pans with 1 = left, 0 = right; ours is −1 left … 1 right.
    private static void Apply(Sound s, in VoiceMix mix)
    {
        Raylib.SetSoundVolume(s, Math.Clamp(mix.Gain, 0f, 1f));
        Raylib.SetSoundPan(s, Math.Clamp(0.5f - mix.Pan * 0.5f, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Clamp(mix.Pitch, 0.05f, 8f));
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        var samples = clip.Samples;
        uint bytes = (uint)(samples.Length * sizeof(short));
        var data = (short*)Raylib.MemAlloc(bytes);
        for (int i = 0; i < samples.Length; i++) data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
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
        _clips[clip] = sound;
        return sound;
    }
}
