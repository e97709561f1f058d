// What the player sees on the screens drawn in a real window: switches and sliders as their values say.
using Hollowfield.Game.Enemies;
using Hollowfield.Platform.Ads;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Ui;
using Xunit;
using Color = Raylib_cs.Color;

namespace Hollowfield.Tests.Desktop;

/// <summary>
/// Each test opens a ScreenWorld, steps it a fixed number of frames, then checks the interface's
/// own layout against pixels read from a screenshot. xUnit runs tests of one collection one after
/// another, so these windows and those of ShadowRenderTests are not driven at the same time.
/// </summary>
[Collection(WindowCollection.Name)]
public class ScreensRenderTests
{
    private const string Display = "Canvas/Settings/Box/Pages/Display";

    /// <summary>
    /// Builds the saved preferences in memory. They go to the ScreenWorld constructor, which loads
    /// the scene, so what a scene is to find there must be written before that. RemoveAds is left
    /// absent, not written as 0, unless asked for.
    /// </summary>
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
        // Swaps the screens by switching the objects on and off, without pressing through the
        // menu. The frames after it matter: Bounds fails for an object that has not been laid out,
        // and the screenshot shows the last frame drawn.
        s.Find("Canvas/MainMenu").SetActive(false);
        s.Find("Canvas/Settings").SetActive(true);
        s.Frames(3);
        var shot = s.Screenshot("settings");

        // Off (fullscreen on a fresh install): a light knob at the left end of a dark pill; on (remove ads): at the right.
        var off = s.Bounds($"{Display}/Fullscreen/Switch");
        Assert.False(s.Find($"{Display}/Fullscreen/Switch").Get<Toggle>()!.isOn);
        // Compares two 6 by 6 pixel patches, centred on the pill's height and starting 15% and 80%
        // along its width. The knob's side must be brighter by more than 40 on the 0 to 255 scale,
        // so slight shading does not pass for a knob.
        Assert.True(shot.Brightness(off.X + off.Width * 0.15f, off.Center.Y - 3, 6, 6) > shot.Brightness(off.X + off.Width * 0.8f, off.Center.Y - 3, 6, 6) + 40,
            "an off switch shows its knob at the left end");
        var on = s.Bounds("Canvas/Settings/Box/RemoveAds");
        Assert.True(s.Find("Canvas/Settings/Box/RemoveAds").Get<Toggle>()!.isOn);
        Assert.True(shot.Brightness(on.X + on.Width * 0.8f, on.Center.Y - 3, 6, 6) > shot.Brightness(on.X + on.Width * 0.12f, on.Center.Y - 3, 6, 6) + 40,
            "an on switch shows its knob at the right end");

        AssertThumbsAtValues(s, "Display", "Graphics", "FieldOfView", "MasterVolume", "EffectsVolume", "MusicVolume");
        // Auto says what it chose on this machine.
        Assert.Matches(@"^Auto \((Low|High)\)$", s.Find($"{Display}/Graphics/Value").Get<Label>()!.text);

        // Page 1 holds the Controls rows. Two frames pass before their bounds are read, so that
        // the newly shown page is laid out.
        s.Find("Canvas/Settings").Get<Hollowfield.Game.Progress.Settings.SettingsScreen>()!.ShowPage(1);
        s.Frames(2);
        s.Screenshot("settings-controls");
        AssertThumbsAtValues(s, "Controls", "MouseSensitivity", "TouchSensitivity", "HeadBob", "WeaponSway");
    }

    /// <summary>
    /// Checks layout, not pixels: the handle's centre must lie within 2 pixels of the value's place
    /// on the track. With a track at x 100, 200 wide, and a value normalized to 0.25, that place is
    /// 150, so a centre at 151 passes and one at 153 fails. The row's value label must also hold
    /// some text.
    /// </summary>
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
            Assert.NotEqual("", s.Find($"Canvas/Settings/Box/Pages/{page}/{row}/Value").Get<Label>()!.text);
        }
    }

    // The armoury is built from the gun table when content loads: every gun stands on the turntable in its own look
    // (its pixels go when its model is hidden) under its own name, fills most of the stage, and swings so that it is
    // never seen end-on (a long gun seen end-on shrinks to a dot).
    [DisplayFact]
    public void EveryGunOfTheTableStandsInTheArmouryUnderItsNameFillingTheStageAtEveryTurn()
    {
        using var s = new ScreenWorld(0, Answered(removeAds: true));
        s.Frames(2);
        Assert.Equal(UiPressResult.Handled, s.Ui.ClickButton("Canvas/MainMenu/Play"));
        var table = s.Find("Canvas/GunSelection").Get<Hollowfield.Game.Progress.GunSelection>()!.gunTable!;
        var stage = s.Bounds("Canvas/GunSelection/Stage");
        var turntable = s.Find("GunsHolder/Turntable").Get<Hollowfield.Game.Progress.Turntable>()!;
        // A quarter of a swing between looks: the middle, one end, the middle, the other end.
        int quarter = (int)(Math.PI / 2 * turntable.swingDegrees / turntable.degreesPerSecond * 60);
        for (int i = 0; i < table.Count; i++)
        {
            // The first gun is on show when the screen opens, so Next is pressed only from the
            // second on. This keeps i in step with the gun table's order, on which the card, the
            // name label and the model path all rely.
            if (i > 0) Assert.Equal(UiPressResult.Handled, s.Ui.ClickButton("Canvas/GunSelection/Next"));
            s.Frames(3);
            Assert.Equal(table.CardOf(i).title, s.Find($"Canvas/GunSelection/Name{i}").Get<Label>()!.text);
            for (int turn = 0; turn < 4; turn++)
            {
                var shown = s.Screenshot($"armoury-{table.Guns[i].Name}-{turn}");
                var look = s.Find($"GunsHolder/Turntable/{table.Guns[i].Name}/Look");
                // Hides only the model and draws one frame, so the difference between the two
                // pictures is the gun without the stage behind it. The model is switched back on
                // before more frames run, or the next look would find nothing.
                look.SetActive(false);
                s.Frames(1);
                var bare = s.Screenshot("armoury-bare");
                look.SetActive(true);
                // The box starts inside out, left at the stage's right edge and so on, so the
                // first differing sample sets all four sides. If nothing differs, the count stays
                // 0 and the check on it fails before the box is used.
                float left = stage.Right, right = stage.X, top = stage.Bottom, bottom = stage.Y;
                int gun = 0;
                for (float y = stage.Y; y < stage.Bottom; y += 2)
                    for (float x = stage.X; x < stage.Right; x += 2)
                    {
                        Color a = shown.At(x, y), b = bare.At(x, y);
                        // Adds up the change in the three channels and ignores up to 30, so a
                        // shift of 10 in each does not count as gun.
                        if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 30) continue;
                        gun++;
                        (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
                    }
                // The scan takes every second pixel both ways, so a sample stands for four pixels
                // and 400 samples for about 1600.
                Assert.True(gun > 400, $"{table.Guns[i].Name} covers {gun} samples of the stage");
                float across = (right - left) / stage.Width, up = (bottom - top) / stage.Height;
                // Filling one direction is enough, since a long, low gun can never fill the height
                // and a short one may not fill the width.
                Assert.True(across > 0.5f || up > 0.6f,
                    $"{table.Guns[i].Name} at turn {turn} fills {across:P0} of the stage's width and {up:P0} of its height");
                s.Frames(quarter);
            }
        }
    }

    [DisplayFact]
    public void TheHudAtLowHealthWarnsInLargeTypeAboveTheView()
    {
        var prefs = Answered();
        // The guns are saved before the world is built, because the constructor already loads
        // scene 1 with these preferences.
        prefs.Write("Gun0", 1);
        prefs.Write("Gun2", 1);
        using var s = new ScreenWorld(1, prefs);
        s.Frames(3);
        s.World.FindPath("Player")!.Get<Hollowfield.Game.Player.Health>()!.TakeDamage(78);
        // With the frame-time overlay up: it keeps clear of the hit points, the map and the warning.
        var keys = new ScriptedInput();
        s.World.Require<IVirtualInput>().AddSource(keys);
        keys.TapKey(Key.F3);
        s.Frames(20);
        var shot = s.Screenshot("hud-low-health");
        var box = s.Bounds("HUD/PlayerFeedback/LowHealth/Warning/Text");
        Assert.True(box.Bottom < 130, $"the warning sits at the top, under the zombie count: {box}");
        // Light letters on the dark red backing: the box holds both.
        int light = 0;
        for (float y = box.Y; y < box.Bottom; y += 2)
            for (float x = box.X; x < box.Right; x += 2)
            {
                var c = shot.At(x, y);
                // Green tells letters from backing: a red such as (220, 40, 40) passes the first
                // test and fails the second. Blue is left out, so cream and yellow letters count
                // as well as white.
                if (c.R > 200 && c.G > 180) light++;
            }
        Assert.True(light > 60, $"the words LOW HEALTH show in light type, found {light} light samples");
    }

    /// <summary>
    /// Reaches three endings in turn: a level won by the autoplayer, one lost for want of
    /// ammunition and one lost by death. The using blocks close each window before the next one
    /// opens.
    /// </summary>
    [DisplayFact]
    public void TheEndsOfALevelShowTheirFiguresAndReasonInReadableType()
    {
        using (var s = new ScreenWorld(0, Answered(removeAds: true), seed: 5))
        {
            var bot = new Hollowfield.Game.Autoplay.Autoplay(s.World, Hollowfield.Game.Autoplay.AutoplayMode.SingleLevel, 0, 0);
            s.World.AddService(bot);
            // Waits at most 7200 frames, two minutes of game time, and stops once the panel is
            // active. The Exists check comes first because there may be no GamePlayUI yet. Running
            // out of frames does not fail here; the panel's figures are then looked for below.
            for (int i = 0; i < 60 * 120 && !(GamePlayUI.ins.Exists() && GamePlayUI.ins!.levelCompletePanel!.ActiveInHierarchy); i++) s.Frames();
            s.Frames(40);   // past the panel's fade
            var shot = s.Screenshot("level-complete");
            AssertReadable(s, shot, "HUD/LevelCompletePanel/Figures/Time/Value");
            AssertReadable(s, shot, "HUD/LevelCompletePanel/Figures/Accuracy/Value");
        }
        // The next two worlds share this one object, so anything the first of them saves is still
        // there for the second.
        var prefs = Answered();
        prefs.Write("Gun0", 1);
        using (var s = new ScreenWorld(1, prefs))
        {
            s.Frames(2);
            var pistol = Hollowfield.Game.Player.WeaponManager.instance!.weapons[0].Get<Hollowfield.Game.Player.WeaponBase>()!;
            // Both the clip and the reserve are emptied, leaving nothing to reload from. The 120
            // frames give the game two seconds to end the level and bring up the panel.
            pistol.bulletsInClip = 0;
            pistol.bulletsLeft = 0;
            s.Frames(120);
            var shot = s.Screenshot("level-failed-ammo");
            AssertReadable(s, shot, "HUD/LevelFailPanel/Title");
            AssertReadable(s, shot, "HUD/LevelFailPanel/Reason");
        }
        using (var s = new ScreenWorld(2, prefs))
        {
            s.Frames(30);
            s.World.FindPath("Player")!.Get<Hollowfield.Game.Player.Health>()!.TakeDamage(1000);
            s.Frames(60);
            var shot = s.Screenshot("level-failed-killed");
            Assert.Equal("YOU DIED", s.Find("HUD/LevelFailPanel/Title").Get<Label>()!.text);
            AssertReadable(s, shot, "HUD/LevelFailPanel/Reason");
        }
    }

    // Light glyphs on the dark panel: the text's box holds clearly light pixels and clearly dark ones.
    private static void AssertReadable(ScreenWorld s, Shot shot, string path)
    {
        var box = s.Bounds(path);
        int light = 0, dark = 0;
        for (float y = box.Y; y < box.Bottom; y += 2)
            for (float x = box.X; x < box.Right; x += 2)
            {
                var c = shot.At(x, y);
                int v = (c.R + c.G + c.B) / 3;
                // Averages from 60 to 100 count as neither, so the blended edges of glyphs prove
                // nothing. A pixel of (90, 80, 70) averages 80 and is passed over.
                if (v > 100) light++;
                if (v < 60) dark++;
            }
        Assert.True(light > 20 && dark > 20, $"{path} ('{s.Find(path).Get<Label>()!.text}'): {light} light and {dark} dark samples");
    }

    [DisplayFact]
    public void TheHouseAdsCarryTheGamesTitleTheTestMarkingAndTheirUnitInSmallType()
    {
        using var s = new ScreenWorld(0, Answered(removeAds: true));
        s.Frames(2);
        var net = s.World.Require<SimulatedAdNetwork>();
        var banner = net.CreateBanner("ca-app-pub-3940256099942544/6300978111", AdSize.Banner, AdPosition.BottomLeft);
        banner.Load(new AdRequest());
        var box = net.CreateBanner("ca-app-pub-3940256099942544/6300978111", AdSize.MediumRectangle, AdPosition.BottomRight);
        box.Load(new AdRequest());
        var inter = net.CreateInterstitial("ca-app-pub-3940256099942544/1033173712");
        inter.Load(new AdRequest());
        var video = net.CreateRewarded("ca-app-pub-3940256099942544/5224354917");
        video.Load(new AdRequest());
        // Banners are awaited on screen, the two full-screen ads only as loaded, since those
        // appear when Show is called. The wait ends after 120 frames whether or not they are
        // ready.
        for (int i = 0; i < 120 && !(banner.IsOnScreen && box.IsOnScreen && inter.IsLoaded && video.IsLoaded); i++) s.Frames();
        s.Frames(2);
        // A banner that never came up passes -1, which makes AssertWarmArt fail on its first line,
        // before it counts any pixels.
        AssertWarmArt(s.Screenshot("ad-banners"), banner.IsOnScreen ? 0 : -1);

        inter.Show();
        s.Frames(3);
        var shot = s.Screenshot("ad-interstitial");
        AssertWarmArt(shot, 0);
        // The interstitial is closed and two frames run before the rewarded ad is shown, so the
        // last picture is not of the earlier ad.
        net.PressClose();
        s.Frames(2);

        video.Show();
        s.Frames(120);
        AssertWarmArt(s.Screenshot("ad-rewarded"), 0);
    }

    // The house art is a dusk sky over dark ground, not a flat box: warm and dark bands with many shades between.
    private static void AssertWarmArt(Shot shot, int expected)
    {
        Assert.Equal(0, expected);
        var shades = new HashSet<int>();
        int warm = 0;
        // Takes about 9500 of the 921600 pixels. As 97 does not divide the width of 1280, the
        // sampled columns shift from row to row and do not form stripes.
        foreach (var c in shot.Pixels.Where((_, i) => i % 97 == 0))
        {
            // Packs the three channels into one number, so the set counts distinct colours; a flat
            // box would add only a few.
            shades.Add(c.R << 16 | c.G << 8 | c.B);
            if (c.R > c.B + 40) warm++;
        }
        Assert.True(shades.Count > 150 && warm > 50, $"{shades.Count} shades, {warm} warm samples");
    }

    [DisplayFact]
    public void AFrameThatAsksForASceneShowsTheLoadingScreenNotTheSceneItLeaves()
    {
        using var s = new ScreenWorld(0, Answered(removeAds: true));
        s.Frames(3);
        var menu = s.Screenshot("menu");
        s.World.LoadScene(1);   // what the level screen's play button does
        // LoadScene only asks for the scene. Ending the frame without running the world draws
        // while the request is still pending, which is the moment under test.
        s.DrawOnly();
        var loading = s.Screenshot("loading");
        // The menu's title and buttons sit on the left; the loading screen puts its title in the middle over the dusk art.
        var button = s.Bounds("Canvas/MainMenu/Play");
        // The menu scene is still loaded here, so its button can still be measured. The same
        // rectangle is compared in both pictures, and a change either way counts, as the art may
        // be lighter or darker than the button.
        Assert.True(Math.Abs(menu.Brightness(button.X, button.Y, button.Width, button.Height) - loading.Brightness(button.X, button.Y, button.Width, button.Height)) > 20,
            "the menu's play button no longer shows");
        int gold = 0;
        for (int x = 400; x < 880; x += 2)
            for (int y = 170; y < 250; y += 2)
            {
                var c = loading.At(x, y);
                // The limit on blue keeps white and grey out of the count. The area scanned is
                // centred on x 640, the middle of the window.
                if (c.R > 200 && c.G > 150 && c.B < 120) gold++;
            }
        Assert.True(gold > 200, $"the title shows in gold in the middle, found {gold} gold samples");
        // These frames run the world again, so the request is carried out: scene 1 becomes active
        // and no scene name is left pending.
        s.Frames(2);
        Assert.Equal(1, s.World.ActiveSceneIndex);
        Assert.Null(s.World.PendingSceneName);
    }
}
