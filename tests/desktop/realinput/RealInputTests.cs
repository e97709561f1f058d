// The game played through the X server as hands reach it: quick clicks count, keys find the focus, the mouse looks.
using Hollowfield.Game.Player;
using Hollowfield.Game.Player.Feedback;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Ui;
using Raylib_cs;
using Xunit;

namespace Hollowfield.Tests.Desktop.RealInput;

/// <summary>
/// Plays the game in a real window with input sent through the X server, then checks the outcome in
/// world objects, saved preferences, raylib's cursor and window state, and screenshot pixels. A
/// test opens a HandsOnWindow on scene 0 for the menus or, through InLevel, on scene 1 for play.
/// Input only takes effect once frames run: Key and Click on the window run them, while calls
/// straight on Hands need a Frames call before any check. LevelSelection.SelectedLevel is static
/// and outlives a window, so tests that depend on it set it before opening one.
/// </summary>
[Collection(WindowCollection.Name)]
public class RealInputTests
{
    private const string Accept = "AdsCanvas/Consent/Box/Accept";
    private const string PausePanel = "HUD/PausePanel";

    /// <summary>
    /// Preferences of a player past the consent prompt, with SelectedEnv 0 to go with scene 1. A
    /// new object per call, so a test can add keys before opening the window and read back what the
    /// game saved.
    /// </summary>
    private static MemoryPreferences Answered()
    {
        var prefs = new MemoryPreferences();
        prefs.Write("UserConsent", 1);
        prefs.Write("SelectedEnv", 0);
        prefs.Write("RemoveAds", 1);
        return prefs;
    }

    [RealInputFact]
    public void AClickOnAllowRecordsTheConsentWhetherItTakesNoTimeOrThreeHundredMilliseconds()
    {
        foreach (int holdMs in new[] { 0, 300 })
        {
            // Empty preferences bring the prompt up again on the second pass. The window is
            // disposed at the end of each pass, before the next one opens, as raylib has one
            // window per process.
            var prefs = new MemoryPreferences();
            using var w = new HandsOnWindow(0, prefs);
            Assert.True(w.Screen.Find("AdsCanvas/Consent").ActiveInHierarchy, "a fresh install asks for consent first");
            // With 0 the press and release arrive with no frame between them; with 300 frames run
            // while the button is down, so the two are seen in different frames.
            w.Click(Accept, holdMs);
            Assert.True(prefs.Read("UserConsent") == 1, $"a {holdMs} ms click on ALLOW should record the consent");
            Assert.False(w.Screen.Find("AdsCanvas/Consent").ActiveInHierarchy, $"a {holdMs} ms click on ALLOW should close the prompt");
        }
    }

    [RealInputFact]
    public void EveryQuickClickOfTheFireButtonSpendsOneRoundAndTheCursorIsCapturedOnlyInPlay()
    {
        using var w = InLevel();
        var gun = HeldGun(w);
        var magazine = w.Screen.World.FindComponents<AmmoCounter>().Single().magazineText!;
        Assert.True(Raylib.IsCursorHidden(), "in play the cursor is captured");

        for (int shot = 1; shot <= 10; shot++)
        {
            int before = gun.bulletsInClip;
            // Sent through Hands, as w.Click would first move the pointer onto an object. The two
            // frames after it are the one that reads the events and the one whose game sees them.
            w.Hands.Click();
            w.Frames(2);
            Assert.True(gun.bulletsInClip == before - 1, $"click {shot} (0 ms) should spend one round: {before} → {gun.bulletsInClip}");
            Assert.Equal(gun.bulletsInClip.ToString(System.Globalization.CultureInfo.InvariantCulture), magazine.text);
            // Waits out the gun's own delay, so the next click is not refused for coming too soon:
            // a fireRate of 0.2 gives 0.25 s, about 15 frames. The last wait also readies the gun
            // for the held shot below.
            w.Seconds(gun.fireRate + 0.05f);
        }

        // Held down for a while, the semi-automatic pistol fires once.
        int held = gun.bulletsInClip;
        w.Hold(300);
        w.Frames(2);
        Assert.Equal(held - 1, gun.bulletsInClip);

        w.Key("Escape");
        Assert.True(w.Screen.Find(PausePanel).ActiveInHierarchy, "Escape in play opens the pause panel");
        Assert.False(Raylib.IsCursorHidden(), "the pause panel frees the cursor");
        int paused = gun.bulletsInClip;
        // MoveTo takes screen coordinates, so the window's corner is added to a point 40 pixels in
        // from its right edge at half height.
        var corner = Raylib.GetWindowPosition();
        w.Hands.MoveTo((int)corner.X + ScreenWorld.Width - 40, (int)corner.Y + ScreenWorld.Height / 2);   // beside the panel's buttons
        w.Frames(2);
        w.Hands.Click();
        w.Frames(3);
        Assert.Equal(paused, gun.bulletsInClip);
        Assert.True(w.Screen.Find(PausePanel).ActiveInHierarchy, "a click beside the pause panel's buttons leaves it up");
    }

    [RealInputFact]
    public void RealMouseMotionTurnsTheViewInPlayAndNotWhilePaused()
    {
        using var w = InLevel();
        var player = w.Screen.World.FindComponents<FirstPersonController>().Single().Transform;
        // Heading in radians on the ground plane: 0 facing +Z, π/2 facing +X. The 0.05 asked for
        // below is nearly 3 degrees.
        float Yaw() => MathF.Atan2(player.Forward.X, player.Forward.Z);

        float before = Yaw();
        // One frame per step spreads the motion out as a moving hand does; the two frames after
        // the loop let the game see the last step.
        for (int i = 0; i < 5; i++) { w.Hands.MoveBy(40, 0); w.Frames(1); }
        w.Frames(2);
        Assert.True(MathF.Abs(Yaw() - before) > 0.05f, $"moving the mouse right should turn the player (yaw {before} → {Yaw()})");

        w.Key("Escape");
        Assert.Equal(0f, w.Screen.World.Time.Scale);
        float paused = Yaw();
        for (int i = 0; i < 5; i++) { w.Hands.MoveBy(40, 0); w.Frames(1); }
        // Exact equality on purpose: while paused even the smallest turn is a failure.
        Assert.Equal(paused, Yaw());

        w.Key("Escape");
        Assert.False(w.Screen.Find(PausePanel).ActiveInHierarchy, "Escape on the pause panel resumes");
        Assert.Equal(1f, w.Screen.World.Time.Scale);
    }

    [RealInputFact]
    public void TheWheelAndTheNumberKeysSwitchGuns()
    {
        var prefs = Answered();
        // Written before InLevel, which loads the scene and runs its first frames with these
        // preferences. Three guns are needed for the two-notch step at the end to land on index 2.
        prefs.Write("Gun0", 1);
        prefs.Write("Gun1", 1);
        prefs.Write("Gun2", 1);
        using var w = InLevel(prefs);
        var manager = WeaponManager.instance!;
        Assert.Equal(0, manager.currentWeaponIndex);

        // Keys count from 1 and weapon indexes from 0, so "2" selects index 1. The 0.3 s after
        // each switch, some 18 frames, lets it finish before the next input.
        w.Key("2");
        w.Seconds(0.3f);
        Assert.Equal(1, manager.currentWeaponIndex);
        w.Key("1");
        w.Seconds(0.3f);
        Assert.Equal(0, manager.currentWeaponIndex);

        w.Hands.Click(XHands.WheelDown);
        w.Frames(2);
        w.Seconds(0.3f);
        Assert.Equal(1, manager.currentWeaponIndex);
        w.Hands.Click(XHands.WheelUp);
        w.Frames(2);
        w.Seconds(0.3f);
        Assert.Equal(0, manager.currentWeaponIndex);

        // Two notches between two frames, as a quick turn of the wheel sends them: two guns on.
        w.Hands.Click(XHands.WheelDown);
        // No frame runs between the two clicks, so both notches reach the game together. From
        // index 0 they must give 2; counting them as one would stop at 1.
        w.Hands.Click(XHands.WheelDown);
        w.Frames(3);
        w.Seconds(0.3f);
        Assert.Equal(2, manager.currentWeaponIndex);
    }

    [RealInputFact]
    public void TheWindowLosingFocusPausesPlay()
    {
        using var w = InLevel();
        // Taken while the game still has the focus, since FocusOn needs this window to give it
        // back.
        var window = w.Hands.Focused();
        w.Hands.FocusAway();
        w.Frames(3);
        Assert.True(w.Screen.Find(PausePanel).ActiveInHierarchy, "switching away mid-game should pause it");
        Assert.Equal(0f, w.Screen.World.Time.Scale);
        Assert.False(Raylib.IsCursorHidden(), "the cursor is let go when the window loses focus");

        w.Hands.FocusOn(window);
        w.Frames(3);
        Assert.True(w.Screen.Find(PausePanel).ActiveInHierarchy, "coming back shows the pause panel until the player resumes");
    }

    [RealInputFact]
    public void F11AndAltEnterToggleFullscreenAndSaveIt()
    {
        var prefs = Answered();
        using var w = new HandsOnWindow(0, prefs);
        w.Key("F11");
        Assert.True(Raylib.IsWindowFullscreen(), "F11 goes fullscreen");
        Assert.Equal(1, prefs.Read("OptFullscreen"));

        // The whole chord between two frames, as a quick hand plays it.
        w.Hands.KeyDown("Alt_L");
        // By the time a frame reads these events Alt is up again, so looking only at which keys
        // are down at that moment would miss the chord.
        w.Hands.Tap("Return");
        w.Hands.KeyUp("Alt_L");
        w.Frames(3);
        Assert.False(Raylib.IsWindowFullscreen(), "Alt+Enter comes back to the window");
        Assert.Equal(0, prefs.Read("OptFullscreen"));
        // With nothing focused, Enter presses PLAY, so an Enter that leaked through to the menu
        // would have left the main menu.
        Assert.True(w.Screen.Find("Canvas/MainMenu").ActiveInHierarchy && w.Screen.Ui.Selected == null,
            "the Enter of Alt+Enter goes to the window: it neither presses PLAY nor shows the focus");
    }

    [RealInputFact]
    public void TheKeyboardAloneReachesTheFirstTownLevelWithOneArrowPressAndComesBackToTheMenu()
    {
        // Set before the window opens so the level screen starts on the first level, whatever an
        // earlier test left in the static field.
        LevelSelection.SelectedLevel = 0;
        using var w = new HandsOnWindow(0, Answered());
        var ui = w.Screen.Ui;
        Assert.Null(ui.Selected);

        w.Key("Down");
        AssertFocused(w, "Canvas/MainMenu/Play", "the first arrow shows the focus on PLAY");
        w.Key("Return");
        AssertFocused(w, "Canvas/GunSelection/Continue", "the armoury opens on CONTINUE");
        w.Key("Return");
        AssertFocused(w, "Canvas/EnvSelection/Town", "the environments open on the town");
        w.Key("Return");
        Assert.True(w.Screen.Find("Canvas/LevelSelection").ActiveInHierarchy);
        var play = w.Screen.Find("Canvas/LevelSelection").Get<LevelSelection>()!.playBtn!;
        Assert.Same(play.Get<Selectable>(), ui.Selected);
        w.Key("Return");
        // The scene change may take several frames: this stops as soon as scene 1 is active and
        // gives up after 60, leaving the assert below to report it.
        for (int i = 0; i < 60 && w.Screen.World.ActiveSceneIndex != 1; i++) w.Frames(1);
        Assert.Equal(1, w.Screen.World.ActiveSceneIndex);
        w.Frames(5);
        Assert.True(w.Screen.World.Require<PlayState>().InPlay, "Enter on PLAY starts the first town level");

        w.Key("Escape");
        AssertFocused(w, $"{PausePanel}/Resume", "Escape pauses with RESUME focused");
        w.Key("Escape");
        Assert.True(w.Screen.World.Require<PlayState>().InPlay, "a second Escape resumes");

        // Home: the pause panel's last button, below RESUME, RESTART and SETTINGS.
        w.Key("Escape");
        // Key runs three frames per press, so the steps are seen one by one: RESTART, SETTINGS,
        // then Home.
        for (int i = 0; i < 3; i++) w.Key("Down");
        AssertFocused(w, $"{PausePanel}/Home", "three steps down from RESUME is MAIN MENU");
        w.Key("Return");
        for (int i = 0; i < 60 && w.Screen.World.ActiveSceneIndex != 0; i++) w.Frames(1);
        w.Frames(3);
        AssertFocused(w, "Canvas/MainMenu/Play", "back on the main menu, PLAY has the focus again");
    }

    [RealInputFact]
    public void EscapeGoesBackOnEveryMenuScreenAndTheMouseHidesTheFocus()
    {
        // Level 3 is locked with these preferences, which puts the focus on a level button instead
        // of PLAY. The finally block resets it even when an assert fails.
        LevelSelection.SelectedLevel = 3;
        try
        {
            using var w = new HandsOnWindow(0, Answered());
            w.Key("Return");
            AssertFocused(w, "Canvas/GunSelection/Continue", "Enter with nothing focused presses PLAY, and the armoury opens on CONTINUE");
            w.Key("Return");
            // The first Return presses CONTINUE, this one picks the focused environment and opens
            // the level screen.
            w.Key("Return");
            var levels = w.Screen.Find("Canvas/LevelSelection").Get<LevelSelection>()!;
            Assert.Same(levels.levelButtons[3].Get<Selectable>(), w.Screen.Ui.Selected);   // a locked level chosen: no PLAY, so the level itself
            foreach (var screen in new[] { "Canvas/EnvSelection", "Canvas/GunSelection", "Canvas/MainMenu" })
            {
                w.Key("Escape");
                Assert.True(w.Screen.Find(screen).ActiveInHierarchy, $"Escape should go back to {screen}");
                Assert.True(w.Screen.Ui.Selected != null, $"{screen} should open with a control focused");
            }
            AssertFocused(w, "Canvas/MainMenu/Play", "back on the main menu PLAY has the focus");
            Assert.True(RingPixels(w, "Canvas/MainMenu/Play", "menu-keys") > 100, "a keyboard player sees the focus ring round PLAY");

            w.Hands.MoveBy(60, 30);
            w.Frames(2);
            Assert.Null(w.Screen.Ui.Selected);
            // Zero, not merely fewer: nothing else in the band round PLAY may match the amber
            // test, or this fails with the ring hidden.
            Assert.Equal(0, RingPixels(w, "Canvas/MainMenu/Play", "menu-mouse"));
        }
        finally
        {
            LevelSelection.SelectedLevel = 0;   // the chosen level lives as long as the thread
        }
    }

    // Pixels of the focus ring's amber in a band just above and below a control.
    private static int RingPixels(HandsOnWindow w, string path, string shot)
    {
        var b = w.Screen.Bounds(path);
        var pixels = w.Screen.Screenshot(shot);
        int n = 0;
        // Scans eight rows on either side of the control and none inside it. With Y 100 and Height
        // 40 these are rows 99 up to 92 and 140 down to 147.
        for (float x = b.X; x < b.X + b.Width; x++)
            for (int d = 1; d <= 8; d++)
                foreach (float y in new[] { b.Y - d, b.Y + b.Height - 1 + d })
                {
                    var c = pixels.At(x, y);
                    // Strong red, middling green, low blue: (255, 190, 60) counts, while white
                    // fails on both green and blue.
                    if (c.R > 200 && c.G is > 140 and < 225 && c.B < 140) n++;
                }
        return n;
    }

    /// <summary>
    /// Compares the owner object itself, so focus on a child or parent of the control fails; the
    /// message then gives the path that has it.
    /// </summary>
    private static void AssertFocused(HandsOnWindow w, string path, string what)
    {
        var s = w.Screen.Ui.Selected;
        Assert.True(s != null && s.Owner == w.Screen.Find(path), $"{what}; focus is on {s?.Owner.Path ?? "nothing"}");
    }

    /// <summary>
    /// Opens scene 1 ready for play; the caller disposes the window. Enemies are switched off
    /// before the 90 frames, about 1.5 s of game time, so they cannot disturb the player during the
    /// wait or the test.
    /// </summary>
    private static HandsOnWindow InLevel(MemoryPreferences? prefs = null)
    {
        var w = new HandsOnWindow(1, prefs ?? Answered());
        foreach (var z in w.Screen.World.FindComponents<Hollowfield.Game.Enemies.NewEnemyAI>()) z.Owner.SetActive(false);
        w.Frames(90);   // the gun drawn and settled
        Assert.True(w.Screen.World.Require<PlayState>().InPlay, "the level should be in play");
        return w;
    }

    /// <summary>
    /// Single throws unless exactly one gun is active. The result is the gun held at the time of
    /// the call, so ask again after a switch.
    /// </summary>
    private static WeaponBase HeldGun(HandsOnWindow w) =>
        w.Screen.World.FindComponents<WeaponBase>().Single(g => g.Owner.ActiveInHierarchy);
}
