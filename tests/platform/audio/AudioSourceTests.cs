// Sources play, overlap, end and stop on real time; the service records what was heard and mixes it for the listener.
using System.Numerics;
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Storage;
using Hollowfield.Tests.Platform.Physics;
using Xunit;

namespace Hollowfield.Tests.Platform.Audio;

/// <summary>
/// Drives audio through a small world stepped frame by frame. Sources request sounds, the IAudio
/// service keeps the active voices and a record of what was played, and an optional output device
/// receives the mix. Tests about timing and lifetime need no device and ask only the service. Tests
/// about gain, pan, muffling, reverb and device failure attach a RecordingOutput and read what
/// reached it.
/// </summary>
public class AudioSourceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The audio system has to be installed before Require can find the service. Each call makes a
    /// separate world, so voices and records do not carry over between tests.
    /// </summary>
    private static (World World, IAudio Audio) NewWorld()
    {
        var w = new World(new GameLog(keepHistory: true), new MemoryPreferences(), new GameRandom(1));
        AudioSystem.Install(w);
        return (w, w.Require<IAudio>());
    }

    /// <summary>
    /// Makes a constant signal at 8000 samples a second, so a clip of 0.5 s has 4000 samples. Its
    /// length and name are what these tests depend on.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        new(name, Enumerable.Repeat(0.5f, (int)(seconds * 8000)).ToArray(), 8000);

    /// <summary>
    /// Steps the world in whole frames: 0.2 s gives 12 of them. The small tolerance keeps
    /// accumulated rounding error from adding an extra frame at the end, which would matter to
    /// tests that check just before or after a clip ends.
    /// </summary>
    private static void Run(World w, float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Frame) w.RunFrame(Frame);
    }

    [Fact]
    public void OneShotsOverlapAndAreRecordedWithSourceAndTime()
    {
        var (w, audio) = NewWorld();
        var gun = w.CreateObject("Gun");
        var src = gun.Add<AudioSource>();
        var shot = Clip("shot", 0.5f);
        Run(w, 0.5f);

        src.PlayOneShot(shot);
        src.PlayOneShot(shot, 0.5f);
        // A null clip is ignored without an error: both counts below stay at 2.
        src.PlayOneShot(null);

        Assert.Equal(2, audio.CountPlayed("shot"));
        Assert.Equal(2, audio.ActiveVoiceCount);
        var first = audio.Played[0];
        Assert.Same(gun, first.Source);
        Assert.True(first.OneShot);
        Assert.Equal(w.Time.Now, first.GameTime, 5);
        Assert.Equal(0.5f, audio.Played[1].Volume, 4);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void ClipsRunInRealTimeAndEndEvenWhilePaused()
    {
        var (w, audio) = NewWorld();
        var src = w.CreateObject("Menu").Add<AudioSource>();
        src.clip = Clip("click", 0.25f);
        // A scale of 0 stops game time, so the clip can only end if voices follow the real length
        // of the frames.
        w.Time.Scale = 0f;

        src.Play();
        Run(w, 0.2f);
        Assert.True(src.IsPlaying, "a 0.25 s clip still sounds after 0.2 s");
        // Six more frames bring the total to 18, or 0.3 s, which is past the clip's 0.25 s.
        Run(w, 0.1f);
        Assert.False(src.IsPlaying, "a 0.25 s clip has ended after 0.3 s of real time, whatever the time scale");
        Assert.Equal(0, audio.ActiveVoiceCount);
    }

    [Fact]
    public void PlayRestartsTheOwnClipLoopsUntilStoppedAndLeavesOneShotsAlone()
    {
        var (w, audio) = NewWorld();
        var src = w.CreateObject("Radio").Add<AudioSource>();
        src.clip = Clip("music", 0.1f);
        src.loop = true;

        src.Play();
        src.PlayOneShot(Clip("land", 1f));
        // A second Play starts the source's own clip afresh but leaves its one-shot alone, so the
        // two voices are "music" and "land".
        src.Play();
        Assert.Equal(2, audio.ActiveVoiceCount); // the second Play replaced the first run of the clip
        Run(w, 0.5f);
        Assert.True(audio.IsClipPlaying("music"), "a looping clip keeps playing past its length");

        // The one-shot lasts 1 s and is still sounding after 0.5 s, so a count of zero shows that
        // Stop ends one-shots as well as the loop.
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, audio.ActiveVoiceCount);
    }

    [Fact]
    public void InactiveOrDestroyedObjectsFallSilentAndPlayNothing()
    {
        var (w, audio) = NewWorld();
        var zombie = w.CreateObject("Zombie");
        var src = zombie.Add<AudioSource>();
        src.PlayOneShot(Clip("groan", 2f));

        // Deactivating silences the voice at once, with no frame in between, whereas the destroyed
        // object further down is given a frame before the check.
        zombie.SetActive(false);
        Assert.Equal(0, audio.ActiveVoiceCount);
        // A request from an inactive object is dropped and not recorded either, so the count stays
        // at 1.
        src.PlayOneShot(Clip("groan", 2f));
        Assert.Equal(1, audio.CountPlayed("groan"));

        zombie.SetActive(true);
        src.PlayOneShot(Clip("groan", 2f));
        w.Destroy(zombie);
        Run(w, Frame);
        Assert.Equal(0, audio.ActiveVoiceCount);
    }

    [Fact]
    public void PlayOnActivateStartsTheClipOnEachActivationOfACopy()
    {
        var (w, audio) = NewWorld();
        var proto = Template.NewPrototype("Music");
        var src = proto.Add<AudioSource>();
        src.clip = Clip("menu_loop", 1f);
        src.playOnActivate = true;

        // Copying activates the object and plays the clip once, and switching it off and on plays
        // it again. The expected total of 2 leaves no room for a play by the prototype itself.
        var copy = w.Copy(proto, Vector3.Zero, Quaternion.Identity);
        copy.SetActive(false);
        copy.SetActive(true);

        Assert.Equal(2, audio.CountPlayed("menu_loop"));
        Assert.Equal(0, audio.CountPlayed("nothing"));
    }

    [Fact]
    public void PositionedSoundsAreAttenuatedAndPannedForTheListener()
    {
        var (w, audio) = NewWorld();
        var output = new RecordingOutput();
        audio.UseOutput(output);
        // The listener stays at the origin, so a source's position is also its offset from the
        // ear.
        w.CreateObject("Camera").Add<AudioListener>();
        var right = w.CreateObject("Right");
        right.Transform.Position = new Vector3(10, 0, 0);
        var src = right.Add<AudioSource>();
        src.spatialBlend = 1f;
        src.minDistance = 1f;
        // This source keeps the default spatialBlend. Its expected mix has full volume and no pan
        // although it stands 30 m to the left.
        var flat = w.CreateObject("Flat").Add<AudioSource>();
        flat.Transform.Position = new Vector3(-30, 0, 0);
        flat.volume = 0.8f;

        src.PlayOneShot(Clip("hit", 1f));
        flat.PlayOneShot(Clip("ui", 1f));

        var near = output.Started[0];
        Assert.True(near.Pan > 0.99f, $"a source on the listener's right pans right (pan {near.Pan})");
        Assert.Equal(0.1f, near.Gain, 3); // 1 m / 10 m
        Assert.Equal(new VoiceMix(0.8f, 0f, 1f, new Vector3(-30, 0, 0), 0f), output.Started[1]);

        // Now 2 m straight ahead, the source should be heard at 1 m / 2 m = 0.5 with no pan, and
        // one frame is enough to pass that on to the device.
        right.Transform.Position = new Vector3(0, 0, 2);
        Run(w, Frame);
        Assert.Equal(0.5f, output.Updated[^1].Gain, 3);
        Assert.Equal(0f, output.Updated[^1].Pan, 3);
    }

    [Fact]
    public void AMissingOrFailingDeviceLeavesTheGameRunningSilent()
    {
        var (w, audio) = NewWorld();
        // First kind of failure: the device does not open. That is reported as a notice and leaves
        // DeviceReady false.
        audio.UseOutput(new RecordingOutput { Opens = false });
        Assert.False(audio.DeviceReady);
        Assert.Contains(w.Log.Notices, n => n.Contains("no sound device"));

        // Second kind: the device opens, then throws on the first voice.
        var failing = new RecordingOutput { ThrowOnStart = true };
        audio.UseOutput(failing);
        Assert.True(audio.DeviceReady);
        var src = w.CreateObject("Gun").Add<AudioSource>();
        src.PlayOneShot(Clip("shot", 0.1f));
        src.PlayOneShot(Clip("shot", 0.1f));

        Assert.False(audio.DeviceReady);
        Assert.Equal(2, audio.CountPlayed("shot"));
        // The first start fails and the device is given up, so the second shot never reaches it.
        // Both shots are still recorded, and the exception does not count as a fault of the world.
        Assert.Equal(1, failing.StartCalls);
        Assert.Equal(0, w.FaultCount);
    }

    [Fact]
    public void VoicesBeyondTheCapReplaceTheOldest()
    {
        var (w, audio) = NewWorld();
        var src = w.CreateObject("Horde").Add<AudioSource>();
        // Each clip has its own name, so it is possible to tell which voices were pushed out. Ten
        // more than the cap are started, and "groan0", the oldest, must be among those that went.
        for (int i = 0; i < AudioSystem.MaxVoices + 10; i++) src.PlayOneShot(Clip("groan" + i, 5f));

        Assert.Equal(AudioSystem.MaxVoices, audio.ActiveVoiceCount);
        Assert.False(audio.IsClipPlaying("groan0"));
        Assert.True(audio.IsClipPlaying("groan" + (AudioSystem.MaxVoices + 9)));
    }

    [Fact]
    public void PositionedVoicesBeyondTheirSlotsGoToTheNearestAndNeverTakeAFlatOnesPlace()
    {
        var (w, audio) = NewWorld();
        w.CreateObject("Ear").Add<AudioListener>();
        var music = w.CreateObject("Music").Add<AudioSource>();
        music.clip = Clip("music", 5f);
        music.loop = true;
        music.Play();
        AudioSource At(float metres)
        {
            var src = w.CreateObject("Zombie").Add<AudioSource>();
            src.Transform.Position = new Vector3(0, 0, metres);
            src.spatialBlend = 1f;
            src.maxDistance = 100f;
            return src;
        }
        // Fills the positioned slots with sources 1 m apart, from 10 m to 10 + MaxPositionedVoices
        // - 1. The 33 m used further down is that last distance, so a change to the cap means
        // changing that number too.
        for (int i = 0; i < AudioSystem.MaxPositionedVoices; i++) At(10f + i).PlayOneShot(Clip("groan", 5f));

        // At 60 m this source is farther than every holder of a slot and is refused. The next one,
        // at 3 m, is nearer than the farthest holder and takes its place.
        At(60f).PlayOneShot(Clip("far", 5f));
        At(3f).PlayOneShot(Clip("near", 5f));

        Assert.Equal(1, audio.Refused);
        Assert.Equal(0, audio.CountPlayed("far")); // refused voices are not heard, so not recorded
        Assert.True(audio.IsClipPlaying("near"), "a nearer zombie takes a slot");
        Assert.True(audio.IsClipPlaying("music"), "the music keeps its voice through a horde");
        // The blend filter leaves out the music, which is flat and does not use a positioned slot.
        var positioned = Enumerable.Range(0, audio.ActiveVoiceCount).Select(audio.VoiceAt).Where(v => v.Mix.SpatialBlend > 0f).ToList();
        Assert.Equal(AudioSystem.MaxPositionedVoices, positioned.Count);
        Assert.DoesNotContain(positioned, v => v.Source.Transform.Position.Z >= 33f); // the farthest (33 m) gave way
        Assert.Equal(1f / 3f, audio.Played[^1].Gain, 3); // heard at 1 m / 3 m
    }

    [Fact]
    public void AWallBetweenTheEarAndASourceMufflesItAndClearsWhenItStepsOut()
    {
        using var scene = new PhysicsScene();
        var w = scene.World;
        // Muffling needs solid shapes, so this test uses the world of a PhysicsScene, and audio
        // has to be installed there by hand.
        AudioSystem.Install(w);
        var audio = w.Require<IAudio>();
        var output = new RecordingOutput();
        audio.UseOutput(output);
        w.CreateObject("Ear").Add<AudioListener>();
        // The wall stands at 5 m, halfway between the ear at the origin and the source at 10 m.
        scene.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 3, 0.3f));
        scene.Box("Zombie body", new Vector3(3, 0, 3), new Vector3(0.6f, 2, 0.6f), layer: 9); // bodies do not muffle
        var src = w.CreateObject("Zombie").Add<AudioSource>();
        src.Transform.Position = new Vector3(0, 0, 10);
        src.spatialBlend = 1f;

        src.PlayOneShot(Clip("groan", 5f));
        var walled = output.Started[^1];
        Assert.Equal(1f, walled.Muffle);
        // At 10 m the distance gives 0.1, and the wall multiplies that by MuffledGain; the voice
        // is muffled from its very first mix.
        Assert.Equal(0.1f * VoiceMixer.MuffledGain, walled.Gain, 3);

        // The straight line to (6, 0, 6) passes through (3, 0, 3), the centre of the layer 9 body,
        // so a muffle of 0 shows that bodies are ignored. The distance is about 8.49 m, which
        // gives a gain of about 0.118.
        src.Transform.Position = new Vector3(6, 0, 6); // out from behind the wall, past another body
        Run(w, 0.5f);
        Assert.Equal(0f, output.Updated[^1].Muffle);
        Assert.Equal(1f / new Vector3(6, 0, 6).Length(), output.Updated[^1].Gain, 3);
    }

    [Fact]
    public void ARoomSetsTheReverbWhileItsObjectIsActive()
    {
        var (w, audio) = NewWorld();
        var output = new RecordingOutput();
        audio.UseOutput(output);
        Assert.Equal(RoomSound.Dry, audio.Room);
        var street = w.CreateObject("Street");
        var room = street.Add<AudioRoom>();
        room.reverb = 0.3f;
        room.decay = 1.6f;
        room.damping = 0.35f;
        // The fields were set after the component was added to an active object, so the street is
        // switched off and on to make the room take effect with the new values.
        street.SetActive(false);
        street.SetActive(true);

        Assert.Equal(new RoomSound(0.3f, 1.6f, 0.35f), audio.Room);
        Assert.Equal(audio.Room, output.Rooms[^1]);
        street.SetActive(false);
        Assert.Equal(RoomSound.Dry, audio.Room);
        Assert.Equal(RoomSound.Dry, output.Rooms[^1]);
    }

    /// <summary>
    /// Stands in for a sound device by keeping the mixes and rooms it is handed. Opens decides
    /// whether it can be opened, and ThrowOnStart makes it fail once in use. Stopping and closing
    /// do nothing, so the tests learn about ended voices from the service.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public bool Opens = true;
        public bool ThrowOnStart;
        public int StartCalls;
        public readonly List<VoiceMix> Started = new();
        public readonly List<VoiceMix> Updated = new();

        public bool Open() => Opens;

        public void StartVoice(int voice, AudioClip clip, bool loop, in VoiceMix mix)
        {
            // Counted before the throw, so StartCalls includes failed attempts while Started holds
            // only those that succeeded.
            StartCalls++;
            if (ThrowOnStart) throw new IOException("device unplugged");
            Started.Add(mix);
        }

        public void UpdateVoice(int voice, in VoiceMix mix) => Updated.Add(mix);
        public void StopVoice(int voice) { }
        public void Close() { }
        public readonly List<RoomSound> Rooms = new();
        public void SetRoom(in RoomSound room) => Rooms.Add(room);
    }
}
