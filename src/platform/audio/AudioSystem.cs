// The world's sound service: voices timed in real seconds, mixed for the listener, recorded for tests.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Audio;

/// <summary>
/// Headless-first implementation of <see cref="IAudio"/>. Voices advance in real time (pausing the game
/// does not stop a sound), end on their own unless looping, and stop when their source's object goes
/// inactive or is destroyed. With no device the same bookkeeping runs and nothing is heard.
/// </summary>
public sealed class AudioSystem : IAudio, IWorldSystem
{
    /// <summary>Most voices at once; a new one beyond this replaces the oldest.</summary>
    public const int MaxVoices = 64;

    /// <summary>Recorded starts kept in <see cref="Played"/>; older ones are dropped in blocks. Kept small because
    /// each record holds its source object, destroyed or not.</summary>
    public const int KeptRecords = 1024;

    private readonly List<Voice> _voices = new(MaxVoices);
    private readonly List<PlayedSound> _played = new();
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly List<AudioListener> _listeners = new();
    private IAudioOutput _output = new SilentAudioOutput();
    private World? _world;
    private int _nextVoice = 1;
    private float _master = 1f;
    private readonly float[] _channels = { 1f, 1f };

    /// <summary>Adds the sound service to a world.</summary>
    public static void Install(World world)
    {
        var s = new AudioSystem { _world = world };
        world.AddService<IAudio>(s);
        world.AddService(s);
    }

    /// <inheritdoc/>
    public int Order => 900;

    /// <inheritdoc/>
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <inheritdoc/>
    public float ChannelVolume(AudioChannel channel) => (uint)channel < (uint)_channels.Length ? _channels[(int)channel] : 1f;

    /// <inheritdoc/>
    public void SetChannelVolume(AudioChannel channel, float volume)
    {
        if ((uint)channel >= (uint)_channels.Length) return;
        _channels[(int)channel] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
    }

    /// <inheritdoc/>
    public bool DeviceReady { get; private set; }

    /// <inheritdoc/>
    public int ActiveVoiceCount => _voices.Count;

    /// <summary>Every one-shot and start of a source so far, for tests that assert on what was heard.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <inheritdoc/>
    public long TotalPlayed { get; private set; }

    /// <inheritdoc/>
    public int CountPlayed(string clipName) => _counts.GetValueOrDefault(clipName);

    /// <inheritdoc/>
    public bool IsClipPlaying(string clipName)
    {
        foreach (var v in _voices) if (v.Clip.Name == clipName) return true;
        return false;
    }

    /// <inheritdoc/>
    public void ClearPlayed()
    {
        _played.Clear();
        _counts.Clear();
        TotalPlayed = 0;
    }

    /// <inheritdoc/>
    public void UseOutput(IAudioOutput output)
    {
        if (_output is not SilentAudioOutput) try { _output.Close(); } catch (Exception) { /* already gone */ }
        _output = new SilentAudioOutput();
        DeviceReady = false;
        bool opened;
        try { opened = output.Open(); }
        catch (Exception ex) { Notice($"audio: the sound device failed to open ({ex.Message}); running silent"); return; }
        if (!opened) { Notice("audio: no sound device; running silent"); return; }
        _output = output;
        DeviceReady = output is not SilentAudioOutput;
        foreach (var v in _voices) OutStart(v);
    }

    // ---- called by sources and listeners ----

    internal int Start(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        if (_voices.Count >= MaxVoices) StopAt(Oldest());
        var w = source.World;
        var v = new Voice
        {
            Id = _nextVoice++, Source = source, Clip = clip, Scale = volumeScale, Loop = loop, OneShot = oneShot, Fresh = true,
        };
        v.Mix = MixFor(source, volumeScale);
        _voices.Add(v);
        Record(new PlayedSound(clip.Name, source.Owner, w.Time.Now, w.Time.UnscaledNow, oneShot, source.volume * volumeScale));
        OutStart(v);
        return v.Id;
    }

    internal void Stop(int id)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == id) { StopAt(i); return; }
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Source == source) StopAt(i);
    }

    internal bool IsPlaying(int id)
    {
        foreach (var v in _voices) if (v.Id == id) return true;
        return false;
    }

    internal bool AnyPlaying(AudioSource source)
    {
        foreach (var v in _voices) if (v.Source == source) return true;
        return false;
    }

    internal void AddListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    // ---- stepping ----

    void IWorldSystem.LateFrame(World world, float dt)
    {
        float real = world.Time.UnscaledDelta;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var src = v.Source;
            if (!src.Exists() || !src.Owner.ActiveInHierarchy) { StopAt(i); continue; }
            if (v.Fresh) v.Fresh = false;
            else
            {
                v.Position += real * MathF.Max(MathF.Abs(src.pitch), 0.01f);
                if (!v.Loop && v.Position >= v.Clip.Length) { StopAt(i); continue; }
            }
            var mix = MixFor(src, v.Scale);
            if (Changed(mix, v.Mix))
            {
                v.Mix = mix;
                if (_output is not SilentAudioOutput)
                    try { _output.UpdateVoice(v.Id, mix); } catch (Exception ex) { Fail(ex); }
            }
            _voices[i] = v;
        }
    }

    void IWorldSystem.SceneUnloaded(World world)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (!_voices[i].Source.Exists()) StopAt(i);
        _listeners.RemoveAll(l => !l.Exists());
    }

    // ---- helpers ----

    private VoiceMix MixFor(AudioSource src, float scale)
    {
        float gain = Math.Clamp(src.volume * scale, 0f, 1f) * _master * ChannelVolume(src.channel);
        float blend = Math.Clamp(src.spatialBlend, 0f, 1f);
        var pos = src.Transform.Position;
        float pan = 0f;
        var ear = Listener();
        if (blend > 0f && ear != null)
        {
            var to = pos - ear.Transform.Position;
            float d = to.Length();
            float near = MathF.Max(src.minDistance, 0.01f);
            float far = MathF.Max(src.maxDistance, near);
            float fall = near / Math.Clamp(d, near, far);
            gain *= 1f + (fall - 1f) * blend;
            if (d > 1e-4f) pan = Vector3.Dot(to / d, ear.Transform.Right) * blend;
        }
        return new VoiceMix(gain, pan, src.pitch, pos, blend);
    }

    private AudioListener? Listener()
    {
        for (int i = _listeners.Count - 1; i >= 0; i--)
            if (_listeners[i].Exists() && _listeners[i].Owner.ActiveInHierarchy) return _listeners[i];
        return null;
    }

    private static bool Changed(in VoiceMix a, in VoiceMix b) =>
        MathF.Abs(a.Gain - b.Gain) > 1e-3f || MathF.Abs(a.Pan - b.Pan) > 1e-3f || a.Pitch != b.Pitch
        || Vector3.DistanceSquared(a.Position, b.Position) > 1e-4f;

    private int Oldest()
    {
        int at = 0;
        for (int i = 1; i < _voices.Count; i++)
            if (_voices[i].Id < _voices[at].Id) at = i;
        return at;
    }

    // The last voice takes the stopped one's place; loops that stop voices walk the list backwards.
    private void StopAt(int i)
    {
        int id = _voices[i].Id;
        int last = _voices.Count - 1;
        _voices[i] = _voices[last];
        _voices.RemoveAt(last);
        if (_output is not SilentAudioOutput)
            try { _output.StopVoice(id); } catch (Exception ex) { Fail(ex); }
    }

    private void Record(PlayedSound p)
    {
        if (_played.Count >= KeptRecords) _played.RemoveRange(0, KeptRecords / 4);
        _played.Add(p);
        _counts[p.Clip] = _counts.GetValueOrDefault(p.Clip) + 1;
        TotalPlayed++;
    }

    // A device that fails mid-game is dropped; the game keeps its sounds' bookkeeping and goes on silent.
    private void Fail(Exception ex)
    {
        _output = new SilentAudioOutput();
        DeviceReady = false;
        Notice($"audio: the sound device failed ({ex.Message}); running silent");
    }

    private void OutStart(in Voice v)
    {
        if (_output is SilentAudioOutput) return;
        try { _output.StartVoice(v.Id, v.Clip, v.Loop, v.Mix); } catch (Exception ex) { Fail(ex); }
    }

    private void Notice(string text) => _world?.Log.Notice(text);

    private struct Voice
    {
        public int Id;
        public AudioSource Source;
        public AudioClip Clip;
        public float Scale;
        public bool Loop, OneShot, Fresh;
        public float Position;
        public VoiceMix Mix;
    }
}
