// Settings and key bindings keep what the player chose across a restart, stay in range, reset, and reach the sound at once.
using Hollowfield.Game.Player;
using Hollowfield.Game.Progress.Settings;
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Settings;
using Hollowfield.Platform.Storage;
using Hollowfield.Tests.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Platform.Settings;

/// <summary>
/// Checks what PlayerSettings and KeyBindings save, limit, step, show and announce, using the
/// platform's and the game's own setting tables. Each test builds its own store, so no state passes
/// between them: the restart test opens a PreferenceStore in a temporary folder and the others use
/// MemoryPreferences. The volume test goes further and runs a World with audio and settings
/// installed, reading the resulting gains from MixLog. Many expected numbers are the defaults,
/// limits and steps in those tables, so a change there has to be matched here.
/// </summary>
public class PlayerSettingsTests
{
    [Fact]
    public void ChosenSettingsAndBindingsSurviveARestartOfTheRealStore()
    {
        // Declared first so that it is disposed last, after both stores that use the folder.
        using var folder = new TempFolder();
        // This block closes the first store before the same folder is opened again, so the values
        // read afterwards can only have come from disk.
        using (var store = PreferenceStore.Open(folder.Path, new GameLog()))
        {
            var fresh = new PlayerSettings(store, GameSettings.All);
            _ = new KeyBindings(store, PlayerControls.KeyActionList);   // reading the bindings writes nothing
            // Defaults are answered without being saved. If building either object wrote them,
            // their keys would show up in this snapshot.
            Assert.DoesNotContain(store.Snapshot(), kv => kv.Key.StartsWith("Opt") || kv.Key.StartsWith(KeyBindings.PrefPrefix));
            Assert.Equal(95, fresh.Get(Setting.FieldOfView));

            fresh.Set(Setting.FieldOfView, 105);
            fresh.Set(Setting.MusicVolume, 35);
            fresh.Set(Setting.InvertY, 1);
            fresh.Set(GameSettings.HeadBob, 0);
            // This is a second KeyBindings over the same store, so the new key reaches the
            // reopened one through the store and not through a shared object.
            Assert.Equal(BindResult.Bound, new KeyBindings(store, PlayerControls.KeyActionList).TryBind("Jump", Key.F, out _));
            store.Flush();
        }

        using var reopened = PreferenceStore.Open(folder.Path, new GameLog());
        var settings = new PlayerSettings(reopened, GameSettings.All);
        var keys = new KeyBindings(reopened, PlayerControls.KeyActionList);
        Assert.Equal(105, settings.Get(Setting.FieldOfView));
        Assert.Equal(35, settings.Get(Setting.MusicVolume));
        Assert.True(settings.IsOn(Setting.InvertY));
        Assert.Equal(0, settings.Get(GameSettings.HeadBob));
        // Master volume and the Reload key were not touched before the restart, so they must still
        // give their defaults beside the changed values.
        Assert.Equal(100, settings.Get(Setting.MasterVolume));
        Assert.Equal(Key.F, keys.KeyFor("Jump"));
        Assert.Equal(Key.R, keys.KeyFor("Reload"));
    }

    [Theory]
    [InlineData(SettingKeys.FieldOfView, 500, 110)]
    [InlineData(SettingKeys.FieldOfView, -3, 60)]
    [InlineData(SettingKeys.MasterVolume, 250, 100)]
    [InlineData(SettingKeys.MouseSensitivity, 0, 1)]
    [InlineData(SettingKeys.InvertY, 7, 1)]
    public void HandEditedValuesAreKeptInRange(string key, int saved, int expected)
    {
        var prefs = new MemoryPreferences();
        // Written straight to the store, past PlayerSettings.Set, so the limits have to be applied
        // to what was saved: 500 comes back as 110, and -3 as 60.
        prefs.Write(key, saved);
        var info = Setting.All.Single(i => i.Key == key);
        Assert.Equal(expected, new PlayerSettings(prefs).Get(info));
    }

    [Fact]
    public void ResetPutsDefaultsBackOverwritingOnlySavedKeys()
    {
        var prefs = new MemoryPreferences();
        var settings = new PlayerSettings(prefs);
        settings.Set(Setting.FieldOfView, 70);
        settings.Set(Setting.Vsync, 0);
        var changed = new List<SettingInfo>();
        // Subscribed after the two calls to Set, so the list holds only what the reset announces.
        settings.Changed += changed.Add;

        settings.ResetToDefaults();

        // The comparison includes order. Vsync comes first although FieldOfView was set first, so
        // the order of the announcements is not that of the changes.
        Assert.Equal(new[] { Setting.Vsync, Setting.FieldOfView }, changed);
        // Reset writes the default over a saved key and does not delete it. MusicVolume had no
        // saved key and must not gain one.
        Assert.Equal(95, prefs.Read(SettingKeys.FieldOfView));
        Assert.Equal(1, prefs.Read(SettingKeys.Vsync));
        Assert.False(prefs.Exists(SettingKeys.MusicVolume));
    }

    [Fact]
    public void TheGamesSettingsFollowThePlatformsAndAReusedNameOrKeyIsRefused()
    {
        var settings = new PlayerSettings(new MemoryPreferences(), GameSettings.All);
        Assert.Equal(Setting.All.Concat(GameSettings.All), settings.All);
        Assert.Same(GameSettings.HeadBob, settings.Find("HeadBob"));
        Assert.Null(new PlayerSettings(new MemoryPreferences()).Find("HeadBob"));
        // Each copy clashes in one respect only, first the name and then the key, so each check is
        // shown to work without the other.
        Assert.Throws<ArgumentException>(() => new PlayerSettings(new MemoryPreferences(), [GameSettings.HeadBob with { Name = "FieldOfView" }]));
        Assert.Throws<ArgumentException>(() => new PlayerSettings(new MemoryPreferences(), [GameSettings.HeadBob with { Key = SettingKeys.Vsync }]));
    }

    [Fact]
    public void StepsMoveByTheSettingsOwnStepAndSwitchesFlip()
    {
        var settings = new PlayerSettings(new MemoryPreferences());
        // One step is 5, so 95 becomes 100. From 108 a full step would give 113, but the result
        // stops at the upper limit of 110.
        settings.StepBy(Setting.FieldOfView, +1);
        Assert.Equal(100, settings.Get(Setting.FieldOfView));
        settings.Set(Setting.FieldOfView, 108);
        settings.StepBy(Setting.FieldOfView, +1);
        Assert.Equal(110, settings.Get(Setting.FieldOfView));
        // Plain subtraction could not leave a switch on after a step down, so this shows that a
        // step in either direction flips it.
        settings.StepBy(Setting.Fullscreen, -1);
        Assert.True(settings.IsOn(Setting.Fullscreen));
        Assert.Equal("Off", GameSettings.HeadBob.Show(0));
        // The saved numbers use different scales: sensitivity counts tenths, so 15 shows as 1.5×,
        // while the controls' size counts hundredths, so 150 shows the same.
        Assert.Equal("1.5×", Setting.MouseSensitivity.Show(15));
        // Normal size sits mid-track, so it must not read as a full "100%".
        Assert.Equal("1.0×", Setting.ControlsSize.Show(100));
        Assert.Equal("1.5×", Setting.ControlsSize.Show(150));
        Assert.Equal(["Low", "High", "Auto"], new[] { GraphicsLevel.Low, GraphicsLevel.High, GraphicsLevel.Auto }.Select(Setting.Graphics.Show));
        Assert.Equal(GraphicsLevel.Auto, Setting.Graphics.Default);
        // Graphics steps along its own order, Auto, Low, High; an order missing a value is refused.
        settings.StepBy(Setting.Graphics, +1);
        Assert.Equal(GraphicsLevel.Low, settings.Get(Setting.Graphics));
        // The first step back goes from Low to Auto. The second is already at the start of the
        // order and must stay there, not wrap round to High.
        settings.StepBy(Setting.Graphics, -1);
        settings.StepBy(Setting.Graphics, -1);
        Assert.Equal(GraphicsLevel.Auto, settings.Get(Setting.Graphics));
        var gapped = new SettingInfo("Gapped", "OptGapped", "Gapped", 0, 0, 2, 1, SettingFormat.Quality) { Order = [2, 0] };
        Assert.Throws<ArgumentException>(() => new PlayerSettings(new MemoryPreferences(), [gapped]));
        // The describer is asked first, and its null hands the value back to the setting's own
        // text, which is why High and 110° come out as usual.
        settings.Describer = (s, v) => s == Setting.Graphics && v == GraphicsLevel.Auto ? "Auto (Low)" : null;
        Assert.Equal(("Auto (Low)", "High", "110°"), (settings.Show(Setting.Graphics, GraphicsLevel.Auto),
            settings.Show(Setting.Graphics, GraphicsLevel.High), settings.Show(Setting.FieldOfView, 110)));
    }

    [Fact]
    public void VolumeChangesReachPlayingVoicesOfTheirChannelOnly()
    {
        var w = new World(new GameLog(), new MemoryPreferences(), new GameRandom(1));
        AudioSystem.Install(w);
        SettingsService.Install(w);
        var output = new MixLog();
        w.Require<IAudio>().UseOutput(output);
        // 8000 samples at 8000 a second last one second, so both voices are still playing when the
        // single frame of 1/60 s runs.
        var clip = new AudioClip("tone", new float[8000], 8000);
        var music = w.CreateObject("Music").Add<AudioSource>();
        music.channel = AudioChannel.Music;
        var gun = w.CreateObject("Gun").Add<AudioSource>();
        // Both sounds start before any volume changes, so the new gains have to reach voices that
        // are already playing.
        music.PlayOneShot(clip);
        gun.PlayOneShot(clip);

        var settings = w.Require<PlayerSettings>();
        settings.Set(Setting.MusicVolume, 40);
        settings.Set(Setting.MasterVolume, 50);
        w.RunFrame(1f / 60);

        // Voices are numbered from 1 in the order they started. Music is 0.4 of its channel times
        // 0.5 master, which is 0.2; the gun is not on the music channel and gets the master's 0.5
        // alone.
        Assert.Equal(0.2f, output.Gain[1], 3);
        Assert.Equal(0.5f, output.Gain[2], 3);
    }

    /// <summary>
    /// Stands in for the sound device and keeps the latest gain of each voice. Starting and
    /// updating write the same entry, so a later update replaces the gain the voice began with.
    /// </summary>
    private sealed class MixLog : IAudioOutput
    {
        public readonly Dictionary<int, float> Gain = new();
        public bool Open() => true;
        public void StartVoice(int voice, AudioClip clip, bool loop, in VoiceMix mix) => Gain[voice] = mix.Gain;
        public void UpdateVoice(int voice, in VoiceMix mix) => Gain[voice] = mix.Gain;
        public void StopVoice(int voice) { }
        public void Close() { }
    }
}
