// The ad coordinator: first loads, the two switches, the stored reward kind, box positions and the panel components.
using Hollowfield.Game.Ads;
using Hollowfield.Platform.Ads;
using Xunit;

namespace Hollowfield.Tests.Game.Ads;

/// <summary>
/// Drives the ad coordinator against the simulated network and checks what reaches the screen, the
/// preferences and the load counters. Each test builds its own AdWorld, which clears the static
/// instances, so no ad object carries over from one test to the next. Settle comes before a show:
/// its first frame starts the interstitial and rewarded loads, and its last one raises their
/// answers. The later tests go through panel components, which act when their object is activated
/// or in their first frames.
/// </summary>
[Collection(AdStatics.Name)]
public class AdmanagerTests
{
    [Fact]
    public void The_first_frame_makes_the_runs_first_interstitial_request_and_rewarded_load()
    {
        using var w = new AdWorld();
        w.Settle();
        // Ten more frames give a repeated request time to show up in the counters, which must stay
        // at one each.
        w.Frame(10);
        Assert.Equal(1, w.Network.LoadsStarted(AdFormat.Interstitial));
        Assert.Equal(1, w.Network.LoadsStarted(AdFormat.Rewarded));
        Assert.True(w.Ads.interstitial!.IsLoaded);
        Assert.True(w.Ads.rewardedAd!.IsLoaded);
    }

    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(false, false, true, false)]
    [InlineData(true, true, true, false)]  // the ad service refuses while ads are removed
    [InlineData(true, false, false, false)]
    public void An_interstitial_shows_only_with_its_switch_on_ads_allowed_and_one_loaded(
        bool switchOn, bool adsRemoved, bool filled, bool shows)
    {
        using var w = new AdWorld(inter: switchOn, seed: p => { if (adsRemoved) p.Write("RemoveAds", 1); });
        // Scripted before Settle, whose first frame already starts the only load; with filled
        // false that load fails and nothing is ready to show.
        w.Network.ScriptNextLoads(AdFormat.Interstitial, filled);
        w.Settle();

        w.Manager.ShowGenericVideoAd();

        Assert.Equal(shows, w.Network.FullScreenAd is InterstitialAd);
        Assert.Equal(1, w.Network.LoadsStarted(AdFormat.Interstitial)); // a refused show loads nothing
    }

    [Theory]
    [InlineData(true, true, false, 2, true)]
    [InlineData(false, true, false, 2, false)]
    [InlineData(true, false, false, 0, false)]
    [InlineData(true, true, true, 1, true)]    // removing ads does not stop rewarded videos
    public void A_rewarded_request_stores_its_kind_first_then_shows_with_its_switch_on_and_a_video_loaded(
        bool switchOn, bool filled, bool adsRemoved, int kind, bool shows)
    {
        using var w = new AdWorld(rewarded: switchOn, seed: p => { if (adsRemoved) p.Write("RemoveAds", 1); });
        w.Network.ScriptNextLoads(AdFormat.Rewarded, filled);
        w.Settle();

        w.Manager.ShowRewardedVideAdGeneric(kind);

        // The default of -1 tells a stored kind 0 from no record. The rows with the switch off or
        // no video expect the kind too, so storing it cannot depend on either check.
        Assert.Equal(kind, w.Prefs.Read("RewardKey", -1));
        Assert.Equal(shows, w.Network.FullScreenAd is RewardedAd);
        Assert.Equal(1, w.Network.LoadsStarted(AdFormat.Rewarded));
        // The ad service writes this line, and starts another load, when asked for a video it does
        // not have. Neither happens in the unfilled row, so the coordinator must check for a
        // loaded video before it calls the service.
        Assert.Equal(0, w.Count("Rewarded Video ad not loaded"));
    }

    [Fact]
    public void After_a_watched_video_the_next_request_shows_once_the_following_load_has_arrived()
    {
        using var w = new AdWorld();
        w.Settle();
        w.Manager.ShowRewardedVideAdGeneric(2);
        w.WatchVideo();

        w.Manager.ShowRewardedVideAdGeneric(0); // the next video is still on its way
        Assert.Equal(0, w.Prefs.Read("RewardKey", -1));
        Assert.False(w.Network.CoversScreen);

        w.Settle();
        w.Manager.ShowRewardedVideAdGeneric(1);
        Assert.True(w.Network.FullScreenAd is RewardedAd);
    }

    [Theory]
    [InlineData(0, BannerBoxPos.CenterLeft, AdPosition.BottomLeft)]
    [InlineData(1, BannerBoxPos.CenterRight, AdPosition.BottomRight)]
    [InlineData(2, BannerBoxPos.Top, AdPosition.Top)]
    [InlineData(3, BannerBoxPos.Bottom, AdPosition.Bottom)]
    [InlineData(4, BannerBoxPos.bottomleft, AdPosition.BottomLeft)]
    [InlineData(5, BannerBoxPos.bottomRight, AdPosition.BottomRight)]
    [InlineData(6, BannerBoxPos.TopLeft, AdPosition.TopLeft)]
    [InlineData(7, BannerBoxPos.TopRight, AdPosition.TopRight)]
    [InlineData(8, BannerBoxPos.Center, AdPosition.Center)]   // other indexes keep the last position
    [InlineData(9, BannerBoxPos.Center, AdPosition.Center)]
    [InlineData(-1, BannerBoxPos.Center, AdPosition.Center)]
    public void A_box_banner_index_picks_the_box_position_and_requests_the_box(int index, BannerBoxPos pos, AdPosition place)
    {
        using var w = new AdWorld();
        // Starting from Center lets indexes 9 and -1 show that an unknown index leaves the
        // position alone and still requests a box. No frame is needed: the view exists once the
        // request returns.
        w.Ads.boxbannerpos = BannerBoxPos.Center;
        w.Manager.showBoxBanner(index);
        Assert.Equal(pos, w.Ads.boxbannerpos);
        Assert.Equal(place, w.Ads.BannerAdBox!.Position);
    }

    [Fact]
    public void A_panel_with_show_inter_asks_for_an_interstitial_one_second_after_it_opens()
    {
        using var w = new AdWorld();
        var panel = w.World.CreateObject("Panel");
        // Closed before the component is added, so the one-second wait cannot begin during Settle,
        // which is there to get the interstitial loaded.
        panel.SetActive(false);
        panel.Add<ShowInter>();
        w.Settle();

        panel.SetActive(true);
        w.Frame(54); // 0.9 s
        Assert.False(w.Network.CoversScreen);
        // 54 + 7 = 61 frames of 1/60 s, about 1.02 s.
        w.Frame(7);
        Assert.True(w.Network.FullScreenAd is InterstitialAd);
    }

    [Fact]
    public void A_banner_handler_shows_its_chosen_banners_while_its_panel_is_open_and_hides_only_those()
    {
        using var w = new AdWorld();
        var panel = w.World.CreateObject("Panel");
        panel.SetActive(false);
        var handler = panel.Add<NewBannerHandler>();
        (handler.bannerTopLeft, handler.BannerBox, handler.bannerBoxPos) = (true, true, 2);
        w.Manager.showbannerbottomLeft(); // another screen's banner
        w.Settle();

        panel.SetActive(true);
        w.Settle();
        Assert.Equal([AdPosition.BottomLeft, AdPosition.TopLeft, AdPosition.Top], w.OnScreen.Select(b => b.Position));
        Assert.Equal(AdSize.MediumRectangle, w.Ads.BannerAdBox!.Size);
        var firstBox = w.Ads.BannerAdBox;

        // No frame runs before the checks, so the handler has to hide its banners during the
        // deactivation itself.
        panel.SetActive(false);
        Assert.Equal([AdPosition.BottomLeft], w.OnScreen.Select(b => b.Position));
        Assert.Null(w.Ads.bannerAdTopLeft);
        Assert.Null(w.Ads.BannerAdBox);

        panel.SetActive(true); // fresh banners on every opening
        Assert.NotSame(firstBox, w.Ads.BannerAdBox);
    }

    [Fact]
    public void Banner_call_and_banner_disable_show_and_hide_the_top_centre_banner_when_their_screens_start()
    {
        using var w = new AdWorld();
        w.World.CreateObject("Shop").Add<BannerCall>();
        w.Settle();
        Assert.Equal(AdPosition.Top, Assert.Single(w.OnScreen).Position);

        // BannerCall filled the slot named bottom right, whose banner sits at the top edge;
        // BannerDisable has to empty that same slot in its first frame.
        w.World.CreateObject("Game").Add<BannerDisable>();
        w.Frame();
        Assert.Empty(w.OnScreen);
        Assert.Null(w.Ads.bannerAdBottomRight);
    }
}
