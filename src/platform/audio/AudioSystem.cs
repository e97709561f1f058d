// The world's sound service: voices timed in real seconds, mixed for the listener, recorded for tests.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Audio;

/// <summary>
/// Headless-first implementation of <see cref="IAudio"/>. Voices advance in real time (pausing the game
/// does not stop a sound), end on their own unless looping, and stop when their source's object goes
/// inactive or is destroyed. With no device the same bookkeeping runs and nothing is heard. Positioned voices
/// share a few slots, nearest (loudest) first, so a horde is heard as the zombies close to the player.
/// </summary>
public sealed class AudioSystem : IAudio, IWorldSystem
{
    /// <summary>Most voices at once; a new one beyond this replaces the oldest.</summary>
    public const int MaxVoices = 64;

    /// <summary>Most positioned voices at once, within <see cref="MaxVoices"/>. Beyond it a new one takes the place of
    /// the quietest if it is at least as loud, and is refused otherwise; flat voices (music, guns, the interface) never
    /// lose their place to a positioned one.</summary>
    public const int MaxPositionedVoices = 24;

    /// <summary>Recorded starts kept in <see cref="Played"/>; older ones are dropped in blocks. Kept small because
    /// each record holds its source object, destroyed or not.</summary>
    public const int KeptRecords = 1024;

    private readonly List<Voice> _voices = new(MaxVoices);
    private readonly PlayedLog _log = new(KeptRecords);
    private readonly VoiceMixer _mixer;
    private readonly List<AudioRoom> _rooms = new();
    private readonly GuardedOutput _output;
    private int _nextVoice = 1;
    private float _master = 1f;
    private readonly float[] _channels = { 1f, 1f };

    private AudioSystem(World world)
    {
        _mixer = new VoiceMixer(world);
        _output = new GuardedOutput(world.Log);
    }

    /// <summary>Adds the sound service to a world.</summary>
    public static void Install(World world)
    {
        var s = new AudioSystem(world);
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
    public bool DeviceReady => _output.Ready;

    /// <inheritdoc/>
    public int ActiveVoiceCount => _voices.Count;

    /// <summary>Every one-shot and start of a source so far, for tests that assert on what was heard.</summary>
    public IReadOnlyList<PlayedSound> Played => _log.Kept;

    /// <inheritdoc/>
    public long TotalPlayed => _log.Total;

    /// <inheritdoc/>
    public int CountPlayed(string clipName) => _log.Count(clipName);

    /// <inheritdoc/>
    public bool IsClipPlaying(string clipName)
    {
        foreach (var v in _voices) if (v.Clip.Name == clipName) return true;
        return false;
    }

    /// <inheritdoc/>
    public void ClearPlayed()
    {
        _log.Clear();
    }

    /// <inheritdoc/>
    public long Refused { get; private set; }

    /// <inheritdoc/>
    public HeardVoice VoiceAt(int index)
    {
        var v = _voices[index];
        return new HeardVoice(v.Clip, v.Source.Owner, v.Mix);
    }

    /// <inheritdoc/>
    public RoomSound Room { get; private set; } = RoomSound.Dry;

    /// <inheritdoc/>
    public Transform? Ear => _mixer.Listener()?.Transform;

    /// <inheritdoc/>
    public void UseOutput(IAudioOutput output)
    {
        if (!_output.Use(output)) return;
        _output.Room(Room);
        foreach (var v in _voices) _output.Start(v.Id, v.Clip, v.Loop, v.Mix);
    }

    // ---- called by sources and listeners ----

    /// <summary>Starts a voice; 0 when the positioned slots are all held by louder voices.</summary>
    internal int Start(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        var mix = MixFor(source, volumeScale, 0f);
        if (mix.SpatialBlend > 0f && !FreePositionedSlot(mix.Gain)) { Refused++; return 0; }
        if (_voices.Count >= MaxVoices) StopAt(Oldest());
        var w = source.World;
        var v = new Voice
        {
            Id = _nextVoice++, Source = source, Clip = clip, Scale = volumeScale, Loop = loop, OneShot = oneShot, Fresh = true,
        };
        v.Walled = _mixer.Walled(source);
        v.Muffle = v.Walled ? 1f : 0f;
        v.NextWallCheck = w.Time.UnscaledNow + VoiceMixer.OcclusionInterval;
        v.Mix = v.Muffle > 0f ? MixFor(source, volumeScale, v.Muffle) : mix;
        _voices.Add(v);
        _log.Add(new PlayedSound(clip.Name, source.Owner, w.Time.Now, w.Time.UnscaledNow, oneShot, source.volume * volumeScale,
            v.Mix.Gain, v.Mix.Pan));
        _output.Start(v.Id, v.Clip, v.Loop, v.Mix);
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

    internal void AddListener(AudioListener l) => _mixer.Add(l);

    internal void RemoveListener(AudioListener l) => _mixer.Remove(l);

    internal void EnterRoom(AudioRoom room)
    {
        _rooms.Remove(room);
        _rooms.Add(room);
        SetRoom(room.Sound);
    }

    internal void LeaveRoom(AudioRoom room)
    {
        _rooms.Remove(room);
        _rooms.RemoveAll(r => !r.Exists());
        SetRoom(_rooms.Count > 0 ? _rooms[^1].Sound : RoomSound.Dry);
    }

    // ---- stepping ----

    void IWorldSystem.LateFrame(World world, float dt)
    {
        float real = world.Time.UnscaledDelta;
        double now = world.Time.UnscaledNow;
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
            if (v.Mix.SpatialBlend > 0f && now >= v.NextWallCheck)
            {
                v.Walled = _mixer.Walled(src);
                v.NextWallCheck = now + VoiceMixer.OcclusionInterval;
            }
            v.Muffle = VoiceMixer.Towards(v.Muffle, v.Walled, real);
            var mix = MixFor(src, v.Scale, v.Muffle);
            if (Changed(mix, v.Mix))
            {
                v.Mix = mix;
                _output.Update(v.Id, mix);
            }
            _voices[i] = v;
        }
    }

    void IWorldSystem.SceneUnloaded(World world)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (!_voices[i].Source.Exists()) StopAt(i);
        _mixer.Forget();
        _rooms.RemoveAll(r => !r.Exists());
    }

    // ---- helpers ----

    private VoiceMix MixFor(AudioSource src, float scale, float muffle) =>
        _mixer.Mix(src, scale, _master, ChannelVolume(src.channel), muffle);

    // Makes room for a positioned voice of level gain; false when every slot holds a louder one.
    private bool FreePositionedSlot(float gain)
    {
        int count = 0, quietest = -1;
        for (int i = 0; i < _voices.Count; i++)
        {
            var m = _voices[i].Mix;
            if (m.SpatialBlend <= 0f) continue;
            count++;
            if (quietest < 0 || m.Gain < _voices[quietest].Mix.Gain
                || (m.Gain == _voices[quietest].Mix.Gain && _voices[i].Id < _voices[quietest].Id)) quietest = i;
        }
        if (count < MaxPositionedVoices) return true;
        if (gain < _voices[quietest].Mix.Gain) return false;
        StopAt(quietest);
        return true;
    }

    private void SetRoom(RoomSound room)
    {
        if (room == Room) return;
        Room = room;
        _output.Room(room);
    }

    private static bool Changed(in VoiceMix a, in VoiceMix b) =>
        MathF.Abs(a.Gain - b.Gain) > 1e-3f || MathF.Abs(a.Pan - b.Pan) > 1e-3f || a.Pitch != b.Pitch || a.Muffle != b.Muffle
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
        _output.Stop(id);
    }

    private struct Voice
    {
        public int Id;
        public AudioSource Source;
        public AudioClip Clip;
        public float Scale;
        public bool Loop, OneShot, Fresh, Walled;
        public float Position, Muffle;
        public double NextWallCheck;
        public VoiceMix Mix;
    }
}
