// What the player sees on the screens drawn in a real window: switches and sliders as their values say.
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class ScreensRenderTests
{
    private const string Display = "Canvas/Settings/Box/Pages/Display";

    private static MemoryPreferences Answered(bool removeAds = false)
    {
        var prefs = new MemoryPreferences();
        prefs.Write("UserConsent", 1);
        if (removeAds) prefs.Write("RemoveAds", 1);
        return prefs;
    }

    [DisplayFact]
    public void SwitchesShowTheirKnobAtTheirValueAndSliderThumbsSitWhereTheirValuesAre()
    {
        using var s = new ScreenWorld(0, Answered(removeAds: true));
        s.Frames(2);
        s.Find("Canvas/MainMenu").SetActive(false);
        s.Find("Canvas/Settings").SetActive(true);
        s.Frames(3);
        var shot = s.Screenshot("settings");

        // Off (fullscreen on a fresh install): a light knob at the left end of a dark pill; on (remove ads): at the right.
        var off = s.Bounds($"{Display}/Fullscreen/Switch");
        Assert.False(s.Find($"{Display}/Fullscreen/Switch").Get<Toggle>()!.isOn);
        Assert.True(shot.Brightness(off.X + off.Width * 0.15f, off.Center.Y - 3, 6, 6) > shot.Brightness(off.X + off.Width * 0.8f, off.Center.Y - 3, 6, 6) + 40,
            "an off switch shows its knob at the left end");
        var on = s.Bounds("Canvas/Settings/Box/RemoveAds");
        Assert.True(s.Find("Canvas/Settings/Box/RemoveAds").Get<Toggle>()!.isOn);
        Assert.True(shot.Brightness(on.X + on.Width * 0.8f, on.Center.Y - 3, 6, 6) > shot.Brightness(on.X + on.Width * 0.12f, on.Center.Y - 3, 6, 6) + 40,
            "an on switch shows its knob at the right end");

        AssertThumbsAtValues(s, "Display", "FieldOfView", "MasterVolume", "EffectsVolume", "MusicVolume");

        s.Find("Canvas/Settings").Get<Hollowfield.Game.Progress.Settings.SettingsScreen>()!.ShowPage(1);
        s.Frames(2);
        s.Screenshot("settings-controls");
        AssertThumbsAtValues(s, "Controls", "MouseLook", "TouchLook", "HeadBob", "WeaponSway");
    }

    private static void AssertThumbsAtValues(ScreenWorld s, string page, params string[] rows)
    {
        foreach (var row in rows)
        {
            string at = $"Canvas/Settings/Box/Pages/{page}/{row}/Slider";
            var slider = s.Find(at).Get<Slider>()!;
            var track = s.Bounds(at);
            var thumb = s.Bounds(at + "/Handle");
            float x = track.X + slider.Normalized * track.Width;
            Assert.True(Math.Abs(thumb.Center.X - x) < 2, $"{row} at {slider.value} ({slider.Normalized:P0}): thumb at x {thumb.Center.X}, value at {x}");
        }
    }
}
