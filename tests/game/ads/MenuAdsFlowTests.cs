// The shipped menu scene with its ads, played through its buttons: rewarded unlocks, the consent prompt, remove-ads and banners.
using System.Numerics;
using Hollowfield.Game.Ads;
using Hollowfield.Platform.Ads;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Game.Ads;

/// <summary>
/// Plays the shipped menu scene headless, pressing buttons by their scene path and checking the
/// preferences, the visible panels and the simulated network. OpenMenu must come first in a test,
/// since H and Net work only once it has built the harness. Click presses a button and runs a frame
/// so that its effects can be read, while a video is closed by a scripted pointer at the place the
/// network describes. The preferences outlive a scene load, so loading the menu again shows what it
/// reads back from its records.
/// </summary>
[Collection(AdStatics.Name)]
public sealed class MenuAdsFlowTests : IDisposable
{
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly MemoryPreferences _prefs = new();
    private GameHarness? _h;

    private GameHarness H => _h ?? throw new InvalidOperationException("no menu loaded");

    private SimulatedAdNetwork Net => H.World.Require<SimulatedAdNetwork>();

    public void Dispose() => _h?.Dispose();

    /// <summary>
    /// The static ad instances are cleared before the scene creates its own. Consent is also
    /// written before the load, because an open prompt covers the menu and its buttons would answer
    /// Covered and not Handled.
    /// </summary>
    private void OpenMenu(bool consentAnswered = true)
    {
        AdService.instance = null;
        admanager.instance = null;
        if (consentAnswered) _prefs.Write("UserConsent", 1);
        _h = GameHarness.FromContent(0, [Hollowfield.Game.GameAssembly.Assembly], _prefs);
        H.Step();
    }

    private void Click(string path)
    {
        Assert.Equal(UiPressResult.Handled, H.World.Require<IUi>().ClickButton(path));
        H.Step();
    }

    private bool Shown(string path) => H.Find(path).ActiveInHierarchy;

    private void WaitForVideo() => Assert.True(H.StepUntil(() => AdService.instance!.rewardedAd!.IsLoaded, 120), "no video loaded");

    /// <summary>Plays the showing video to its end on the clock and closes it with a click on its close control.</summary>
    private void WatchToTheEndAndClose(ScriptedInput finger)
    {
        Assert.True(Net.FullScreenAd is RewardedAd, "no video is showing");
        // The extra 0.1 s carries the clock past the video's end, so that rounding in the frame
        // steps cannot leave it just short and the reward unpaid.
        H.StepSeconds(Net.VideoSeconds + 0.1f);
        var close = Net.Describe(Screen).FullScreen!.CloseButton;
        // Aims at the middle of the control: one at X 1200 with width 40 is clicked at 1220.
        finger.Click(new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2));
        H.Step(2);
        Assert.False(Net.CoversScreen);
    }

    private ScriptedInput Finger()
    {
        var finger = new ScriptedInput();
        H.World.Require<IVirtualInput>().AddSource(finger);
        return finger;
    }

    [Fact]
    public void A_locked_gun_is_unlocked_by_watching_the_video_its_unlock_button_asks_for()
    {
        OpenMenu();
        var finger = Finger();
        WaitForVideo();
        Click("Canvas/MainMenu/Play");
        Click("Canvas/GunSelection/Next");
        Assert.True(Shown("Canvas/GunSelection/Unlock"));
        Assert.False(Shown("Canvas/GunSelection/Continue"));

        Click("Canvas/GunSelection/Unlock");
        // The fallback of -1 differs from the expected 0, so a missing record cannot pass for a
        // stored one.
        Assert.Equal(0, _prefs.Read("RewardKey", -1));
        Assert.True(Net.FullScreenAd is RewardedAd);
        Assert.Equal(0, _prefs.Read("Gun1", -1)); // nothing is paid before the video has played

        WatchToTheEndAndClose(finger);
        Assert.Equal(1, _prefs.Read("Gun1", 0));
        Assert.True(Shown("Canvas/GunSelection/Continue"));
        Assert.False(Shown("Canvas/GunSelection/Unlock"));
        Assert.Equal(1, H.CountLog("i got the reward from the ad network"));
        // Waiting here proves that the watched video was followed by a new load, without which the
        // next locked gun could not be unlocked.
        WaitForVideo(); // the next video is on its way for the next locked gun
        Assert.Equal(0, H.World.FaultCount);
    }

    [Fact]
    public void The_consent_prompt_comes_on_a_fresh_data_folder_records_the_answer_and_never_returns()
    {
        OpenMenu(consentAnswered: false);
        Assert.True(Shown("AdsCanvas/Consent"));
        // The press is tried on a button that lies under the prompt, so Covered shows that the
        // menu cannot be used before an answer is given.
        Assert.Equal(UiPressResult.Covered, H.World.Require<IUi>().ClickButton("Canvas/MainMenu/Play"));

        Click("AdsCanvas/Consent/Box/Decline");
        Assert.False(Shown("AdsCanvas/Consent"));
        Assert.Equal(2, _prefs.Read("UserConsent", 0));
        Assert.Equal(2, _prefs.Read("CcpaConsent", 0));

        // The next requests ask for ads that use no personal data, and the test ads say so.
        Click("Canvas/MainMenu/Play");
        H.StepSeconds(0.5f);
        var banner = Assert.Single(Net.Describe(Screen).Banners);
        Assert.True(banner.NonPersonalised);

        // The menu is loaded again over the same preferences, so only the stored answer can keep
        // the prompt away.
        H.World.LoadScene(0);
        H.Step(2);
        Assert.False(Shown("AdsCanvas/Consent"));
        Assert.Equal(UiPressResult.Handled, H.World.Require<IUi>().ClickButton("Canvas/MainMenu/Play"));
    }

    [Fact]
    public void Each_panel_shows_its_banner_in_a_free_corner_and_the_settings_switch_removes_them()
    {
        OpenMenu();
        H.StepSeconds(0.5f);
        // Comparing the whole list also catches a banner left over from the panel before: the main
        // menu has only TopRight, the armoury only BottomLeft.
        Assert.Equal([AdPosition.TopRight], Net.BannersOnScreen.Select(b => b.Position));
        Click("Canvas/MainMenu/Play");
        H.StepSeconds(0.5f);
        Assert.Equal([AdPosition.BottomLeft], Net.BannersOnScreen.Select(b => b.Position));
        Click("Canvas/GunSelection/Back");
        Assert.True(Net.FullScreenAd is InterstitialAd, "going back from the armoury shows an interstitial");
        // The interstitial must be closed, and a frame run to raise the close, before the menu is
        // used again.
        Net.PressClose();
        H.Step();

        Click("Canvas/MainMenu/Settings");
        Assert.False(H.Get<Toggle>("Canvas/Settings/Box/RemoveAds").isOn);
        Click("Canvas/Settings/Box/RemoveAds");
        Assert.Equal(1, _prefs.Read("RemoveAds", 0));
        Click("Canvas/Settings/Box/Close");
        H.StepSeconds(0.5f);
        Assert.Empty(Net.BannersOnScreen);

        H.World.LoadScene(0);
        H.Step(2);
        Click("Canvas/MainMenu/Settings");
        Assert.True(H.Get<Toggle>("Canvas/Settings/Box/RemoveAds").isOn, "the switch shows the saved record");
        // Setting the switch from the record on opening must not act like a press, which would
        // flip the record back to 0.
        Assert.Equal(1, _prefs.Read("RemoveAds", 0));
        Click("Canvas/Settings/Box/RemoveAds");
        // The fallback is 1 here, so the 0 must come from a written record.
        Assert.Equal(0, _prefs.Read("RemoveAds", 1));
        Assert.Equal(0, H.World.FaultCount);
    }
}
