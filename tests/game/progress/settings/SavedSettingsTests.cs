// The settings screen built from its table keeps every saved key, value and default of the hand-placed screen before
// it: a prefs.txt saved by that game opens on the same choices, and a fresh one on the same defaults.
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Settings;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Hollowfield.Tests.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Game.Progress.Settings;

[Collection(MenuStatics.Name)]
public sealed class SavedSettingsTests
{
    // Every setting the screen showed, as the game saved it: name, key, default, and a choice a player could have made.
    private static readonly (string Name, string Key, int Default, int Chosen)[] Saved =
    [
        ("Fullscreen", "OptFullscreen", 0, 1), ("Vsync", "OptVsync", 1, 0), ("Graphics", "OptGraphics", 2, 1),
        ("FieldOfView", "OptFieldOfView", 95, 80), ("MasterVolume", "OptMasterVolume", 100, 55), ("EffectsVolume", "OptEffectsVolume", 100, 70),
        ("MusicVolume", "OptMusicVolume", 100, 5), ("MouseSensitivity", "OptMouseLook", 10, 23), ("TouchSensitivity", "OptTouchLook", 10, 4),
        ("InvertY", "OptInvertY", 0, 1), ("ControlsSize", "OptControlsSize", 100, 130), ("ControlsOpacity", "OptControlsOpacity", 100, 40),
        ("ControlsWithMouse", "OptControlsWithMouse", 0, 1), ("HeadBob", "OptHeadBob", 100, 30), ("WeaponSway", "OptWeaponSway", 100, 0),
        ("Captions", "OptCaptions", 0, 1),
    ];

    [Fact]
    public void ASaveFromTheHandPlacedScreenOpensOnTheSameChoicesAndAFreshOneOnTheSameDefaults()
    {
        using var folder = new TempFolder();
        using (var store = PreferenceStore.Open(folder.Path, new GameLog()))
        {
            using var fresh = GameHarness.FromContent(0, [Hollowfield.Game.GameAssembly.Assembly], store);
            var settings = fresh.World.Require<PlayerSettings>();
            foreach (var (name, key, initial, _) in Saved)
                Assert.True(settings.Find(name) is { } s && s.Key == key && settings.Get(s) == initial, $"{name}: saved as {key}, {initial} at first");
            foreach (var (_, key, _, chosen) in Saved) store.Write(key, chosen);
            store.Flush();
        }

        using var reopened = PreferenceStore.Open(folder.Path, new GameLog());
        using var game = GameHarness.FromContent(0, [Hollowfield.Game.GameAssembly.Assembly], reopened);
        var loaded = game.World.Require<PlayerSettings>();
        Assert.Equal(Saved.Select(s => (s.Name, s.Chosen)), Saved.Select(s => (s.Name, loaded.Get(loaded.Find(s.Name)!))));
    }
}
