// The shipped menu scene played through its buttons from a fresh data folder, as a player would click it.
using Hollowfield.Platform.Ads;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Hollowfield.Platform.Ui;
using Hollowfield.Tests.Game.Player;
using Xunit;

namespace Hollowfield.Tests.Game.Progress;

/// <summary>
/// Plays the menu against in-memory preferences: a test seeds a MemoryPreferences, builds the scene
/// over it with GameHarness.FromContent, then presses buttons by path and checks which objects are
/// active and what was saved. Whatever is seeded decides where the player stands, so a test without
/// "UserConsent" meets the ad question first. Click runs a frame after its press, and the
/// assertions that follow rely on it. The tests that watch videos call Settle before their first
/// press and WatchToTheEnd once a video is up. The collection keeps these tests from running beside
/// others that touch the same statics.
/// </summary>
[Collection(MenuStatics.Name)]
public class MenuFlowTests
{
    private static readonly System.Reflection.Assembly[] Game = [Hollowfield.Game.GameAssembly.Assembly];

    // Each test starts as a fresh launch would: the chosen level lives for the whole process.
    public MenuFlowTests() => Hollowfield.Game.Progress.LevelSelection.SelectedLevel = 0;

    /// <summary>
    /// Asserting Handled makes a covered or disabled button fail at the press itself, not at some
    /// later assertion. Where a refusal is the expected result, the tests call ClickButton
    /// directly.
    /// </summary>
    private static void Click(GameHarness h, string path)
    {
        Assert.Equal(UiPressResult.Handled, h.World.Require<IUi>().ClickButton(path));
        h.Step();
    }

    /// <summary>
    /// False when any parent is inactive, even if the object's own flag is on. It says nothing
    /// about being covered: the main menu counts as shown while the consent box lies over it.
    /// </summary>
    private static bool Shown(GameHarness h, string path) => h.Find(path).ActiveInHierarchy;

    [Fact]
    public void FromAFreshInstallThroughTheCarouselToTheFirstLevel()
    {
        var prefs = new MemoryPreferences();
        using var h = GameHarness.FromContent(0, Game, prefs);
        h.Step();
        Assert.True(Shown(h, "Canvas/MainMenu"));
        // Opening the menu must save nothing before the question is answered. CreationOrder is
        // compared as a whole list, so an extra key or a changed order fails too.
        Assert.Empty(prefs.CreationOrder);
        Click(h, "AdsCanvas/Consent/Box/Accept"); // the first-run ad question covers the menu until answered
        Assert.Equal(["UserConsent", "CcpaConsent"], prefs.CreationOrder);

        Click(h, "Canvas/MainMenu/Play");
        Assert.True(h.Get<Hollowfield.Platform.Audio.AudioSource>("MenuManager").IsPlaying, "the click sounds");
        string[] gunKeys = [.. ShippedGuns.Keys.Skip(1), "Gun0"];   // the locked guns first, then the first one, open
        Assert.Equal(["UserConsent", "CcpaConsent", .. gunKeys], prefs.CreationOrder);
        Assert.True(Shown(h, "GunsHolder/Turntable/" + ShippedGuns.Names[0]) && Shown(h, "Canvas/GunSelection/Name0"));
        Assert.Equal(UiPressResult.NotInteractable, h.World.Require<IUi>().ClickButton("Canvas/GunSelection/Prev"));

        Click(h, "Canvas/GunSelection/Next");
        // A locked gun hides Continue, so the walk has to step back to the first gun before it can
        // go on.
        Assert.True(Shown(h, "Canvas/GunSelection/Unlock/LockedTag"), "the revolver starts locked");
        Assert.False(Shown(h, "Canvas/GunSelection/Continue"));
        Click(h, "Canvas/GunSelection/Prev");
        Click(h, "Canvas/GunSelection/Continue");
        Assert.False(Shown(h, "GunsHolder"));

        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, prefs.Read("UnlockedEnv", -1));
        Assert.Equal(UiPressResult.Covered, h.World.Require<IUi>().ClickButton("Canvas/EnvSelection/Farm"));  // behind its lock
        Click(h, "Canvas/EnvSelection/Town");
        Assert.Equal(0, prefs.Read("SelectedEnv", -1));
        Assert.True(Shown(h, "Canvas/LevelSelection/TownHeader"));
        Assert.True(Shown(h, "Canvas/LevelSelection/Level2/Lock"));

        // A locked level can still be picked; its info then offers Watch. Picking Level1 next
        // saves 0, since buttons count from 1 and saved levels from 0.
        Click(h, "Canvas/LevelSelection/Level2");
        Assert.True(Shown(h, "Canvas/LevelSelection/Info/Watch"));
        Click(h, "Canvas/LevelSelection/Level1");
        Assert.Equal(0, prefs.Read("Env1Selectedlvl", -1));
        Assert.Equal(["UserConsent", "CcpaConsent", .. gunKeys, "UnlockedEnv", "SelectedEnv", "Env1UnlockedLvls", "Env1Selectedlvl"],
            prefs.CreationOrder);

        Click(h, "Canvas/LevelSelection/Info/Play");
        Assert.Equal(1, h.World.ActiveSceneIndex);
        Assert.Equal(0, h.World.FaultCount);
    }

    [Fact]
    public void ProgressMadeInALevelShowsAfterReturningHome()
    {
        var prefs = new MemoryPreferences();
        prefs.Write("UserConsent", 1);
        prefs.Write("SelectedEnv", 0);
        prefs.Write("Env1UnlockedLvls", 1);            // level 0 cleared once
        using var h = GameHarness.FromContent(0, Game, prefs);
        h.Step();
        // Switching the panels by hand skips the gun and environment screens, so the seeded
        // "SelectedEnv" has to supply the choice they would have made.
        h.Find("Canvas/MainMenu").SetActive(false);
        h.Find("Canvas/LevelSelection").SetActive(true);
        h.Step();
        // A saved 1 opens indexes 0 and 1, which are Level1 and Level2; Level3, index 2, stays
        // locked.
        Assert.False(Shown(h, "Canvas/LevelSelection/Level2/Lock"));
        Assert.True(Shown(h, "Canvas/LevelSelection/Level3/Lock"));
        Click(h, "Canvas/LevelSelection/Level2");
        Assert.True(Shown(h, "Canvas/LevelSelection/Info/Play"));
        Click(h, "Canvas/LevelSelection/Level4");
        Assert.Equal("Unlock Level 3 First", h.Get<Label>("Canvas/LevelSelection/Info/Message").text);
    }

    [Fact]
    public void EscapeGoesBackOnePanel()
    {
        var prefs = new MemoryPreferences();
        prefs.Write("UserConsent", 1);
        using var h = GameHarness.FromContent(0, Game, prefs);
        var keys = new Hollowfield.Platform.Input.ScriptedInput();
        h.World.Require<Hollowfield.Platform.Input.IVirtualInput>().AddSource(keys);
        h.Step();
        Click(h, "Canvas/MainMenu/Play");
        Click(h, "Canvas/GunSelection/Continue");
        keys.TapKey(Hollowfield.Platform.Input.Key.Escape);
        h.Step();
        // GunsHolder stands outside the Canvas and Continue hid it, so going back must show it
        // again along with the panel.
        Assert.True(Shown(h, "Canvas/GunSelection") && Shown(h, "GunsHolder"));
        keys.TapKey(Hollowfield.Platform.Input.Key.Escape);
        h.Step();
        Assert.True(Shown(h, "Canvas/MainMenu"));
        Assert.False(Shown(h, "Canvas/GunSelection"));
    }

    /// <summary>Lets the simulated network answer every pending load, then runs the frame that hands the answers over.</summary>
    private static SimulatedAdNetwork Settle(GameHarness h)
    {
        var network = h.World.Require<SimulatedAdNetwork>();
        // The scene gets this frame before the wait, so the loads it asks for at its start are
        // among those waited for.
        h.Step();
        Assert.True(network.WaitForLoads(), "the ad network never answered");
        h.Step();
        return network;
    }

    /// <summary>
    /// A video must already be showing. It is finished before it is closed, and each event gets a
    /// frame of its own to reach the game.
    /// </summary>
    private static void WatchToTheEnd(GameHarness h, SimulatedAdNetwork network)
    {
        Assert.True(network.CoversScreen, "no video is showing");
        Assert.True(network.FinishVideo());
        h.Step();
        Assert.True(network.PressClose());
        h.Step();
    }

    [Fact]
    public void WatchingTheVideosOpensTheRevolverTheFarmAndTheNextLevel()
    {
        var prefs = new MemoryPreferences();
        prefs.Write("UserConsent", 1);
        using var h = GameHarness.FromContent(0, Game, prefs);
        var network = Settle(h);
        Click(h, "Canvas/MainMenu/Play");
        Click(h, "Canvas/GunSelection/Next");
        Click(h, "Canvas/GunSelection/Unlock");
        // "RewardKey" is written at the press, before the video ends, and records what the video
        // pays for: 0 here for a gun, 2 further down for a level.
        Assert.Equal(0, prefs.Read("RewardKey", -1));
        WatchToTheEnd(h, network);
        Assert.Equal(1, prefs.Read("Gun1"));
        Assert.True(Shown(h, "Canvas/GunSelection/Continue"));

        Click(h, "Canvas/GunSelection/Continue");
        // The next video has to load first. The result is not checked here, because a missing
        // video fails at the start of WatchToTheEnd.
        network.WaitForLoads();
        h.Step();
        Click(h, "Canvas/EnvSelection/Farm/Watch");
        WatchToTheEnd(h, network);
        Assert.Equal(1, prefs.Read("UnlockedEnv"));
        Assert.False(Shown(h, "Canvas/EnvSelection/Farm/Watch"));

        Click(h, "Canvas/EnvSelection/Farm");
        Assert.True(Shown(h, "Canvas/LevelSelection/FarmHeader"));
        Click(h, "Canvas/LevelSelection/Level2");
        network.WaitForLoads();
        h.Step();
        Click(h, "Canvas/LevelSelection/Info/Watch");
        Assert.Equal(2, prefs.Read("RewardKey"));
        WatchToTheEnd(h, network);
        // The Farm is the second environment, so its progress goes under "Env2"; the false proves
        // the Town's key was not even created.
        Assert.Equal((1, false), (prefs.Read("Env2UnlockedLvls"), prefs.Exists("Env1UnlockedLvls")));
        Assert.True(Shown(h, "Canvas/LevelSelection/Info/Play"));
        Assert.Equal(0, h.World.FaultCount);
    }

    [Fact]
    public void PlayStartsTheLevelBehindAnInterstitial()
    {
        var prefs = new MemoryPreferences();
        prefs.Write("UserConsent", 1);
        using var h = GameHarness.FromContent(0, Game, prefs);
        var network = Settle(h);
        h.Find("Canvas/MainMenu").SetActive(false);
        h.Find("Canvas/LevelSelection").SetActive(true);
        h.Step();
        // No level is picked first: the constructor set SelectedLevel to 0, and the panel already
        // offers Play for it.
        Click(h, "Canvas/LevelSelection/Info/Play");
        Assert.Equal(1, h.World.ActiveSceneIndex);
        // The scene index is already 1 while the ad still covers the screen, so the level does not
        // wait for the ad to close.
        Assert.True(network.CoversScreen, "the interstitial shows over the level");
    }
}
