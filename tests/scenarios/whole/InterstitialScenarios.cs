// Every place that asks for an interstitial gets one over the game, and each closed one brings the next.
using Hollowfield.Platform.Ads;
using Xunit;

namespace Hollowfield.Tests.Scenarios.Whole;

/// <summary>
/// Runs one theory case per caller name, each in a fresh game world: it waits until an interstitial
/// is loaded, walks the menus to the spot that asks for one, and checks that it covers the game.
/// Only that walk differs between the cases; the checks after the switch are shared.
/// </summary>
[Collection(WholeGame.Name)]
public class InterstitialScenarios
{
    public static TheoryData<string> Callers() => ["settings panel", "carousel back button", "level play button"];

    [Theory]
    [MemberData(nameof(Callers))]
    public void EachCallerShowsALoadedInterstitialAndTheNextOneIsRequested(string caller)
    {
        using var g = new WholeGameWorld();
        g.WaitForInterstitialLoaded();
        switch (caller)
        {
            case "settings panel":
                g.Click("Canvas/MainMenu/Settings");
                // The two steps bracket the delay: 0.8 s falls short of a second, and 0.8 + 0.4 =
                // 1.2 s passes it.
                g.H.StepSeconds(0.8f);
                Assert.False(g.Ads.CoversScreen, "the panel waits a second before asking");
                g.H.StepSeconds(0.4f);
                break;
            case "carousel back button":
                g.Click("Canvas/MainMenu/Play");
                g.Click("Canvas/GunSelection/Back");
                Assert.True(g.Shown("Canvas/MainMenu"));
                break;
            default:
                g.Click("Canvas/MainMenu/Play");
                g.Click("Canvas/GunSelection/Continue");
                g.Click("Canvas/EnvSelection/Town");
                g.Click("Canvas/LevelSelection/Level1");
                g.Click("Canvas/LevelSelection/Info/Play");
                Assert.Equal(1, g.H.World.ActiveSceneIndex);
                break;
        }
        Assert.True(g.Ads.FullScreenAd is InterstitialAd, $"no interstitial over the game after the {caller}");
        // Counted while the ad is still up, so that the load started by closing it shows as
        // exactly one more.
        int loads = g.Ads.LoadsStarted(AdFormat.Interstitial);
        g.CloseFullScreenAd();
        Assert.Equal(loads + 1, g.Ads.LoadsStarted(AdFormat.Interstitial));
        g.WaitForInterstitialLoaded();
        Assert.Equal(0, g.H.World.FaultCount);
    }
}
