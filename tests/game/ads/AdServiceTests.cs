// The ad service: consent and remove-ads records, banner slots, the interstitial and rewarded cycles, requests and log lines.
using Hollowfield.Game.Ads;
using Hollowfield.Platform.Ads;
using Hollowfield.Platform.Testing;
using Xunit;

namespace Hollowfield.Tests.Game.Ads;

/// <summary>
/// Drives AdService against a simulated network and checks what it leaves behind: preference
/// records, ad slots and log lines. All but the last test build an AdWorld, act on its Ads, and
/// call Settle so that loads are answered and their events raised; Frame alone raises a show or a
/// close without waiting for loads. The service and its coordinator live in static instance fields,
/// so the collection keeps these tests from running beside others, and a new world clears both
/// fields first. Log counts are running totals, so expected numbers include the loads made at
/// startup.
/// </summary>
[Collection(AdStatics.Name)]
public class AdServiceTests
{
    /// <summary>
    /// The stored form is 1 for yes and 2 for no, with 0 read back when there is no record. The
    /// second user answer overwrites a denial, which shows that an answer is not final.
    /// </summary>
    [Fact]
    public void Consent_records_start_unset_and_each_answer_writes_only_its_own_record()
    {
        using var w = new AdWorld();
        var ads = w.Ads;
        Assert.True(ads.CanShowAds());
        Assert.Equal(UserConsent.Unset, ads.GetUserConsent());
        Assert.False(ads.UserConsentWasSet());
        Assert.False(ads.CCPAConsentWasSet());

        ads.SetUserConsent(false);
        Assert.Equal(2, w.Prefs.Read("UserConsent", 0));
        Assert.Equal(UserConsent.Deny, ads.GetUserConsent());
        Assert.True(ads.UserConsentWasSet());
        Assert.False(ads.CCPAConsentWasSet());

        ads.SetCCPAConsent(true);
        Assert.Equal(1, w.Prefs.Read("CcpaConsent", 0));
        Assert.Equal(2, w.Prefs.Read("UserConsent", 0));
        ads.SetUserConsent(true);
        Assert.Equal(UserConsent.Accept, ads.GetUserConsent());
    }

    /// <summary>
    /// The null row seeds no record at all, while 0 is a record that was written and still allows
    /// ads. The rows for 5 and -1 pin the rule as "not zero" and not as "equal to 1".
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(-1, false)]
    public void Ads_may_show_only_while_the_remove_ads_record_is_absent_or_zero(int? stored, bool canShow)
    {
        // The seed runs before the service is created, so the record is already there when the
        // service first looks.
        using var w = new AdWorld(seed: p => { if (stored is int v) p.Write("RemoveAds", v); });
        Assert.Equal(canShow, w.Ads.CanShowAds());
    }

    /// <summary>
    /// Expected unit, size and place for each request method. The unit names match the ids the test
    /// assigns, and the box row holds for a box position left at its default.
    /// </summary>
    public static TheoryData<string, string, AdSize, AdPosition> Slots => new()
    {
        { nameof(AdService.reqBannerAdBottomLeft), "unit 1", AdSize.Banner, AdPosition.BottomLeft },
        // Its name says bottom right, but this slot's banner sits at the top edge.
        { nameof(AdService.reqBannerAdBottomRight), "unit 2", AdSize.Banner, AdPosition.Top },
        { nameof(AdService.reqBannerAdTopLeft), "unit 3", AdSize.Banner, AdPosition.TopLeft },
        { nameof(AdService.reqBannerAdTopRight), "unit 4", AdSize.Banner, AdPosition.TopRight },
        { nameof(AdService.reqBannerAdBox), "unit 5", AdSize.MediumRectangle, AdPosition.BottomLeft },
    };

    /// <summary>
    /// Pairs each request method with the slot it fills and the call that clears it. The keys must
    /// cover the rows of Slots, or the lookup by operation name throws.
    /// </summary>
    private static readonly Dictionary<string, (Func<AdService, BannerView?> Slot, Action<AdService> Hide)> SlotOf = new()
    {
        [nameof(AdService.reqBannerAdBottomLeft)] = (a => a.bannerAdBottomLeft, a => a.hideBannerBottomLeft()),
        [nameof(AdService.reqBannerAdBottomRight)] = (a => a.bannerAdBottomRight, a => a.hideBannerBottomRight()),
        [nameof(AdService.reqBannerAdTopLeft)] = (a => a.bannerAdTopLeft, a => a.hideBannerTopLeft()),
        [nameof(AdService.reqBannerAdTopRight)] = (a => a.bannerAdTopRight, a => a.hideBannerTopRight()),
        [nameof(AdService.reqBannerAdBox)] = (a => a.BannerAdBox, a => a.hidereqBannerAdBox()),
    };

    /// <summary>
    /// Reflection lets one theory run all the request methods. GetMethod finds only public ones,
    /// and the names come from nameof, so a rename breaks the build and not the lookup.
    /// </summary>
    private static void Request(AdService ads, string op) => typeof(AdService).GetMethod(op)!.Invoke(ads, null);

    [Theory]
    [MemberData(nameof(Slots))]
    public void Each_banner_request_fills_its_own_slot_with_its_unit_size_and_place_and_its_hide_clears_it(
        string op, string unit, AdSize size, AdPosition position)
    {
        using var w = new AdWorld();
        var ads = w.Ads;
        (ads.bannerAdId1, ads.bannerAdId2, ads.bannerAdId3, ads.bannerAdId4, ads.bannerAdId5) =
            ("unit 1", "unit 2", "unit 3", "unit 4", "unit 5");
        // The startup interstitial also writes "Ad Loaded". Settling before the count is taken
        // puts that line in the baseline, so the later + 1 belongs to the banner.
        w.Settle();
        int loadedBefore = w.Count("Ad Loaded");

        Request(ads, op);
        w.Settle();

        var view = SlotOf[op].Slot(ads);
        Assert.NotNull(view);
        Assert.Equal((unit, size, position), (view.AdUnit, view.Size, view.Position));
        Assert.Equal([view], w.OnScreen);
        Assert.Equal(loadedBefore + 1, w.Count("Ad Loaded"));
        // A request that filled a second slot as well would pass the checks above, so the other
        // four must still be empty.
        Assert.All(SlotOf.Where(s => s.Key != op), other => Assert.Null(other.Value.Slot(ads)));

        SlotOf[op].Hide(ads);
        Assert.Null(SlotOf[op].Slot(ads));
        Assert.Empty(w.OnScreen);
    }

    /// <summary>
    /// Nine box positions map onto seven ad positions: CenterLeft falls to BottomLeft and
    /// CenterRight to BottomRight, sharing those places with bottomleft and bottomRight. The place
    /// is fixed when the request is made, so no frame has to run.
    /// </summary>
    [Theory]
    [InlineData(BannerBoxPos.bottomleft, AdPosition.BottomLeft)]
    [InlineData(BannerBoxPos.bottomRight, AdPosition.BottomRight)]
    [InlineData(BannerBoxPos.TopLeft, AdPosition.TopLeft)]
    [InlineData(BannerBoxPos.TopRight, AdPosition.TopRight)]
    [InlineData(BannerBoxPos.Center, AdPosition.Center)]
    [InlineData(BannerBoxPos.Top, AdPosition.Top)]
    [InlineData(BannerBoxPos.Bottom, AdPosition.Bottom)]
    [InlineData(BannerBoxPos.CenterLeft, AdPosition.BottomLeft)]
    [InlineData(BannerBoxPos.CenterRight, AdPosition.BottomRight)]
    public void The_box_banner_goes_where_its_box_position_says(BannerBoxPos pos, AdPosition expected)
    {
        using var w = new AdWorld();
        w.Ads.boxbannerpos = pos;
        w.Ads.reqBannerAdBox();
        Assert.Equal(expected, w.Ads.BannerAdBox!.Position);
    }

    [Fact]
    public void Requesting_an_occupied_slot_replaces_its_banner_with_a_new_one()
    {
        using var w = new AdWorld();
        w.Ads.reqBannerAdBottomLeft();
        w.Settle();
        var first = w.Ads.bannerAdBottomLeft!;

        w.Ads.reqBannerAdBottomLeft();
        w.Settle();

        // A new object in the slot is not enough: the old banner must also have left the screen,
        // or two would lie on top of each other with only one reachable through the slot.
        var second = w.Ads.bannerAdBottomLeft!;
        Assert.NotSame(first, second);
        Assert.False(first.IsShown);
        Assert.Equal([second], w.OnScreen);
    }

    [Fact]
    public void Removing_ads_hides_the_four_corner_banners_keeps_the_box_and_refuses_new_banners()
    {
        using var w = new AdWorld();
        var ads = w.Ads;
        ads.reqBannerAdBottomLeft();
        ads.reqBannerAdBottomRight();
        ads.reqBannerAdTopLeft();
        ads.reqBannerAdTopRight();
        ads.reqBannerAdBox();
        w.Settle();
        var box = ads.BannerAdBox!;
        Assert.Equal(5, w.OnScreen.Count());

        ads.RemoveAds(true);
        Assert.Equal(1, w.Prefs.Read("RemoveAds", 0));
        Assert.Equal([box], w.OnScreen);
        Assert.Null(ads.bannerAdBottomLeft);
        Assert.Null(ads.bannerAdBottomRight);
        Assert.Null(ads.bannerAdTopLeft);
        Assert.Null(ads.bannerAdTopRight);

        // Comparing the loads started before and after shows that a refused request never reaches
        // the network. The box slot is still full and the top-left one empty, so both cases are
        // tried.
        int created = w.Network.LoadsStarted(AdFormat.Banner);
        ads.reqBannerAdBox();
        ads.reqBannerAdTopLeft();
        w.Settle();
        Assert.Equal(created, w.Network.LoadsStarted(AdFormat.Banner));
        Assert.Same(box, ads.BannerAdBox);
        Assert.Equal([box], w.OnScreen);

        // RemoveAds left the box up, so it is hidden by its own call first. Only then does an
        // empty screen prove that RemoveAds(false) restores nothing.
        ads.hidereqBannerAdBox();
        ads.RemoveAds(false);
        Assert.Equal(0, w.Prefs.Read("RemoveAds", 0));
        Assert.Empty(w.OnScreen); // allowing ads again brings no banner back
    }

    [Fact]
    public void With_ads_removed_a_banner_request_leaves_the_banner_already_in_its_slot()
    {
        using var w = new AdWorld();
        w.Ads.reqBannerAdTopLeft();
        w.Settle();
        var up = w.Ads.bannerAdTopLeft!;
        // The record is written directly because RemoveAds(true) would also empty this slot. That
        // leaves the request's own check as the thing under test.
        w.Prefs.Write("RemoveAds", 1);

        w.Ads.reqBannerAdTopLeft();
        Assert.Same(up, w.Ads.bannerAdTopLeft);
        Assert.True(up.IsOnScreen);
    }

    [Fact]
    public void A_closed_interstitial_is_followed_at_once_by_a_new_one_and_a_failed_load_is_not_retried()
    {
        using var w = new AdWorld();
        w.Settle();
        var first = w.Ads.interstitial!;
        Assert.True(first.IsLoaded);
        Assert.Equal(1, w.Count("Ad Loaded"));

        w.Ads.ShowNetworkInterstitialAd();
        w.Frame();
        Assert.Equal(1, w.Count("HandleAdOpened event received"));
        // The failure has to be scripted before the close, since the close starts the next load at
        // once and that load must be the one to fail.
        w.Network.ScriptNextLoads(AdFormat.Interstitial, false);
        w.Network.PressClose();
        w.Frame();
        Assert.Equal(1, w.Count("Ad Closed"));
        Assert.NotSame(first, w.Ads.interstitial);
        Assert.True(w.Ads.interstitial!.IsLoading);

        w.Settle();
        // The second round gives a retry time to appear. The count of two loads below is the
        // startup one plus the one after the close.
        w.Settle();
        Assert.Equal(1, w.Count("couldnt load ad"));
        Assert.Equal(2, w.Network.LoadsStarted(AdFormat.Interstitial));
        Assert.False(w.Ads.interstitial.IsLoaded);
    }

    [Fact]
    public void A_watched_video_is_followed_by_the_next_load_so_later_videos_still_show()
    {
        using var w = new AdWorld();
        var video = w.Ads.rewardedAd;
        w.Settle();
        w.Ads.showNetworkRewardedVideoAd();
        w.WatchVideo();
        w.Settle();

        // The order is the check: loaded, opened, rewarded, closed, loaded again. "Video Loading
        // failed" appears here in a run where nothing fails, so that line alone does not tell of a
        // failed video.
        Assert.Equal(
            ["Video Loaded", "Video Loading", "i got the reward from the ad network", "Video Loading failed", "Video Loaded"],
            w.Log.History.Where(l => l.StartsWith("Video") || l.StartsWith("i got")));
        Assert.True(w.Ads.rewardedAd!.IsLoaded);
        Assert.Same(video, w.Ads.rewardedAd); // one rewarded object, reused
    }

    [Fact]
    public void Asking_for_a_video_that_is_not_ready_loads_one_and_reports_it_once_loaded()
    {
        using var w = new AdWorld();
        w.Settle();
        w.Ads.showNetworkRewardedVideoAd();
        w.WatchVideo(); // its close has already started the next load

        // No Settle comes between the close and this call, so the load the close started is still
        // unanswered and there is no video to show.
        w.Ads.showNetworkRewardedVideoAd();
        Assert.Equal(1, w.Count("Rewarded Video ad not loaded"));
        Assert.False(w.Network.CoversScreen);
        w.Settle();
        Assert.Equal(2, w.Count("Video Loaded")); // the first load, then one for the two overlapping loads
        Assert.True(w.Ads.rewardedAd!.IsLoaded);
    }

    [Fact]
    public void A_video_that_fails_to_load_or_to_show_writes_its_line_and_a_failed_show_loads_the_next()
    {
        using var w = new AdWorld();
        // Scripted before the first Settle, so the startup load is the one that fails.
        w.Network.ScriptNextLoads(AdFormat.Rewarded, false);
        w.Settle();
        Assert.Equal(1, w.Count("Video not loaded"));
        Assert.Equal(1, w.Network.LoadsStarted(AdFormat.Rewarded)); // not retried

        w.Ads.loadRewardVideo();
        w.Settle();
        w.Ads.interstitial!.Show(); // the screen is taken, so the video cannot show
        w.Ads.showNetworkRewardedVideoAd();
        w.Frame();
        Assert.Equal(1, w.Count("Video Loading failed"));
        // Zero here beside one "Video Loading failed" shows that Count does not match on part of a
        // line. "Video Loading" is written only for a video that opens.
        Assert.Equal(0, w.Count("Video Loading"));

        // The refused show used the video up, so the next one is fetched for the next button.
        w.Settle();
        // Three loads: the failed startup one, the one asked for by loadRewardVideo, and the one
        // after the refused show.
        Assert.Equal(3, w.Network.LoadsStarted(AdFormat.Rewarded));
        Assert.True(w.Ads.rewardedAd!.IsLoaded);
    }

    /// <summary>
    /// UserConsent drives the first flag and CcpaConsent the second, and only a stored 2 sets
    /// either. The rows with a single 2 catch a mix-up of the two records; no record counts the
    /// same as a yes.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, false)]
    [InlineData(1, 1, false, false)]
    [InlineData(2, null, true, false)]
    [InlineData(null, 2, false, true)]
    [InlineData(2, 2, true, true)]
    public void Every_request_carries_the_recorded_consent_answers(int? consent, int? ccpa, bool nonPersonalised, bool restricted)
    {
        using var w = new AdWorld(seed: p =>
        {
            if (consent is int c) p.Write("UserConsent", c);
            if (ccpa is int d) p.Write("CcpaConsent", d);
        });
        w.Ads.reqBannerAdTopRight();
        w.Settle();
        // One ad of each format, because a banner, an interstitial and a rewarded video are
        // requested separately and any of them could miss the flags.
        var served = new[] { w.Ads.bannerAdTopRight!.ServedRequest, w.Ads.interstitial!.ServedRequest, w.Ads.rewardedAd!.ServedRequest };
        Assert.All(served, r => Assert.Equal((nonPersonalised, restricted), (r!.NonPersonalised, r.RestrictedDataProcessing)));
    }

    [Fact]
    public void The_ad_objects_survive_scene_loads_and_a_later_copy_removes_itself()
    {
        // This test builds its own harness and not an AdWorld, so it must clear the instances
        // itself. One left by an earlier test would make the scene's objects the copies that
        // remove themselves.
        AdService.instance = null;
        admanager.instance = null;
        const string scene = """
            { "objects": [
              { "name": "AdService", "components": [ { "type": "AdService", "InterstitialAdID": "scene unit" } ] },
              { "name": "AdManager", "components": [ { "type": "admanager", "NetworkPriorityInter": true } ] }
            ] }
            """;
        using var h = GameHarness.FromText(scene, [Hollowfield.Game.GameAssembly.Assembly]);
        var net = h.World.Require<SimulatedAdNetwork>();
        net.LoadDelay = TimeSpan.Zero;
        var (ads, manager) = (AdService.instance, admanager.instance);
        h.Step();

        // Loading the scene again creates both objects a second time beside the survivors. The
        // single roots show that the copies went, and the load counts of one show that they
        // requested nothing before going.
        h.World.LoadScene(0);
        h.Step(2);

        Assert.Same(ads, AdService.instance);
        Assert.Same(manager, admanager.instance);
        Assert.Single(h.World.Roots, r => r.Name == "AdService");
        Assert.Single(h.World.Roots, r => r.Name == "AdManager");
        Assert.Equal("scene unit", ads!.interstitial!.AdUnit);
        Assert.Equal(1, net.LoadsStarted(AdFormat.Interstitial));
        Assert.Equal(1, net.LoadsStarted(AdFormat.Rewarded));
    }
}
