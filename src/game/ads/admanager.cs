// The ad coordinator: the one object the screens ask for ads, and the payout of a watched video.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Ads;

/// <summary>
/// Starts the first interstitial and rewarded loads, lets interstitials and rewarded videos through by
/// its two scene switches, stores the reward kind before a video and pays it when the ad service reports
/// the reward. Lives in the first scene and survives every load; a later copy removes itself.
/// </summary>
#pragma warning disable CS8981 // the coordinator's lower-case name is the one content and callers use
public sealed class admanager : Component
#pragma warning restore CS8981
{
    // One per thread rather than per process: the game has one main thread, and test worlds running
    // side by side on other threads must not claim or remove each other's ad objects.
    [ThreadStatic] public static admanager? instance;

    /// <summary>Interstitials may be shown.</summary>
    public bool NetworkPriorityInter;

    /// <summary>Rewarded videos may be shown.</summary>
    public bool NetworkPriorityRewarded;

    protected override void OnCreated()
    {
        if (!SceneSingleton.ClaimOrDestroy(ref instance, this)) return;
        World.KeepAcrossLoads(Owner);
    }

    protected override void OnFirstFrame()
    {
        // A copy that lost the claim is removed only at the end of this step; it must not start loads.
        if (instance != this) return;
        var ads = AdService.instance;
        if (!ads.Exists()) return;
        ads.requestInterstital();
        ads.loadRewardVideo();
    }

    /// <summary>Shows the loaded interstitial when the switch and the remove-ads record allow it.</summary>
    [Bindable]
    public void ShowGenericVideoAd()
    {
        if (!NetworkPriorityInter) return;
        var ads = AdService.instance;
        if (!ads.Exists() || ads.interstitial == null || !ads.interstitial.IsLoaded) return;
        showVideoAd();
    }

    /// <summary>Stores reward kind <paramref name="i"/> (0 gun, 1 environment, 2 level), then shows the
    /// rewarded video when the switch allows it and one is loaded. The reward is paid later, when earned.</summary>
    [Bindable]
    public void ShowRewardedVideAdGeneric(int i)
    {
        World.Prefs.Write(AdKeys.RewardKey, i);
        if (!NetworkPriorityRewarded) return;
        var ads = AdService.instance;
        if (!ads.Exists() || ads.rewardedAd == null || !ads.rewardedAd.IsLoaded) return;
        showRewardedVideoAd();
    }

    [Bindable]
    public void showbannerbottomLeft() => WithAds(a => a.reqBannerAdBottomLeft());

    [Bindable]
    public void showbannerbottomRight() => WithAds(a => a.reqBannerAdBottomRight());

    [Bindable]
    public void showbannerTopLeft() => WithAds(a => a.reqBannerAdTopLeft());

    [Bindable]
    public void showbannerTopRight() => WithAds(a => a.reqBannerAdTopRight());

    /// <summary>Sets the box position from <paramref name="i"/> (0 to 7; other values keep the last one), then
    /// requests the box banner.</summary>
    [Bindable]
    public void showBoxBanner(int i)
    {
        var ads = AdService.instance;
        if (!ads.Exists()) return;
        BannerBoxPos? pos = i switch
        {
            0 => BannerBoxPos.CenterLeft,
            1 => BannerBoxPos.CenterRight,
            2 => BannerBoxPos.Top,
            3 => BannerBoxPos.Bottom,
            4 => BannerBoxPos.bottomleft,
            5 => BannerBoxPos.bottomRight,
            6 => BannerBoxPos.TopLeft,
            7 => BannerBoxPos.TopRight,
            _ => null,
        };
        if (pos is { } p) ads.boxbannerpos = p;
        ads.reqBannerAdBox();
    }

    [Bindable]
    public void hideBottomLeftBanner() => WithAds(a => a.hideBannerBottomLeft());

    [Bindable]
    public void hideBottomRightBanner() => WithAds(a => a.hideBannerBottomRight());

    [Bindable]
    public void hideTopLeftBanner() => WithAds(a => a.hideBannerTopLeft());

    [Bindable]
    public void hideTopRightBanner() => WithAds(a => a.hideBannerTopRight());

    [Bindable]
    public void hideBoxBanner() => WithAds(a => a.hidereqBannerAdBox());

    /// <summary>Pays the reward kind stored under "RewardKey" through the screen registered for it. A screen that
    /// is gone gets nothing, and the lost reward is logged.</summary>
    public void rewardOfRewardedVideo()
    {
        int kind = World.Prefs.Read(AdKeys.RewardKey, 0);
        if (AdKeys.ScreenOf(kind) is not { } screen || RewardPayees.Of(World).Pay(kind)) return;
        Log("reward not paid: no " + screen + " screen");
    }

    private void showVideoAd() => WithAds(a => a.ShowNetworkInterstitialAd());

    private void showRewardedVideoAd() => WithAds(a => a.showNetworkRewardedVideoAd());

    private static void WithAds(Action<AdService> call)
    {
        if (AdService.instance.Exists()) call(AdService.instance);
    }
}
