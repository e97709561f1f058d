// The ad service: the one component that talks to the ad network, and keeper of the consent and remove-ads records.
using Hollowfield.Platform.Ads;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Ads;

/// <summary>
/// Owns the five banner slots, the interstitial and the rewarded ad, and turns the network's events into
/// log lines, the next interstitial and rewarded loads, and the coordinator's reward payout. Lives in the
/// first scene and survives every load; a later copy removes itself. The rest of the game reaches it
/// through <see cref="admanager"/>.
/// </summary>
public sealed class AdService : Component
{
    public const string userConsent = AdKeys.UserConsent;
    public const string ccpaConsent = AdKeys.CcpaConsent;
    public const string removeAds = AdKeys.RemoveAds;

    private const string TestBannerUnit = "ca-app-pub-3940256099942544/6300978111";

    /// <summary>Ad unit of the bottom-left banner.</summary>
    public string bannerAdId1 = TestBannerUnit;

    /// <summary>Ad unit of the banner of <see cref="reqBannerAdBottomRight"/>.</summary>
    public string bannerAdId2 = TestBannerUnit;

    /// <summary>Ad unit of the top-left banner.</summary>
    public string bannerAdId3 = TestBannerUnit;

    /// <summary>Ad unit of the top-right banner.</summary>
    public string bannerAdId4 = TestBannerUnit;

    /// <summary>Ad unit of the box banner.</summary>
    public string bannerAdId5 = TestBannerUnit;

    /// <summary>Ad unit of the interstitial.</summary>
    public string InterstitialAdID = "ca-app-pub-3940256099942544/1033173712";

    /// <summary>Ad unit of the rewarded video.</summary>
    public string rewarded_Ad_ID = "ca-app-pub-3940256099942544/5224354917";

    /// <summary>Where the next box banner goes; the coordinator's box request writes it.</summary>
    public BannerBoxPos boxbannerpos = BannerBoxPos.bottomleft;

    [NotCopied] public BannerView? bannerAdBottomLeft;
    [NotCopied] public BannerView? bannerAdBottomRight;
    [NotCopied] public BannerView? bannerAdTopLeft;
    [NotCopied] public BannerView? bannerAdTopRight;
    [NotCopied] public BannerView? BannerAdBox;

    /// <summary>The interstitial of the latest request.</summary>
    [NotCopied] public InterstitialAd? interstitial;

    /// <summary>The one rewarded ad, reused for every load and show.</summary>
    [NotCopied] public RewardedAd? rewardedAd;

    // One per thread rather than per process: the game has one main thread, and test worlds running
    // side by side on other threads must not claim or remove each other's ad objects.
    [ThreadStatic] public static AdService? instance;

    [NotCopied] private IMobileAds? _network;
    [NotCopied] private bool _rewardedHandlersAttached;

    protected override void OnCreated()
    {
        if (!SceneSingleton.ClaimOrDestroy(ref instance, this)) return;
        World.KeepAcrossLoads(Owner);
        _network = World.Require<IMobileAds>();
        rewardedAd = _network.CreateRewarded(rewarded_Ad_ID);
        _network.Initialize(_ => { });
    }

    // ---- consent and remove-ads records ----

    [Bindable]
    public void SetUserConsent(bool accept) => World.Prefs.Write(userConsent, (int)(accept ? UserConsent.Accept : UserConsent.Deny));

    [Bindable]
    public void SetCCPAConsent(bool accept) => World.Prefs.Write(ccpaConsent, (int)(accept ? UserConsent.Accept : UserConsent.Deny));

    public UserConsent GetUserConsent() =>
        UserConsentWasSet() ? (UserConsent)World.Prefs.Read(userConsent, 0) : UserConsent.Unset;

    public bool UserConsentWasSet() => World.Prefs.Exists(userConsent);

    public bool CCPAConsentWasSet() => World.Prefs.Exists(ccpaConsent);

    public bool CanShowAds() => !World.Prefs.Exists(removeAds) || World.Prefs.Read(removeAds, 0) == 0;

    /// <summary>The remove-ads switch: removing hides the four corner banners (the box banner stays);
    /// allowing again brings none back.</summary>
    [Bindable]
    public void RemoveAds(bool remove)
    {
        World.Prefs.Write(removeAds, remove ? 1 : 0);
        if (!remove) return;
        hideBannerBottomLeft();
        hideBannerBottomRight();
        hideBannerTopLeft();
        hideBannerTopRight();
    }

    // ---- banners ----

    [Bindable]
    public void reqBannerAdBottomLeft() => RequestBanner(ref bannerAdBottomLeft, bannerAdId1, AdSize.Banner, AdPosition.BottomLeft);

    /// <summary>Despite its name this banner sits at the top edge, centred.</summary>
    [Bindable]
    public void reqBannerAdBottomRight() => RequestBanner(ref bannerAdBottomRight, bannerAdId2, AdSize.Banner, AdPosition.Top);

    [Bindable]
    public void reqBannerAdTopLeft() => RequestBanner(ref bannerAdTopLeft, bannerAdId3, AdSize.Banner, AdPosition.TopLeft);

    [Bindable]
    public void reqBannerAdTopRight() => RequestBanner(ref bannerAdTopRight, bannerAdId4, AdSize.Banner, AdPosition.TopRight);

    /// <summary>The medium-rectangle banner at <see cref="boxbannerpos"/>.</summary>
    [Bindable]
    public void reqBannerAdBox() => RequestBanner(ref BannerAdBox, bannerAdId5, AdSize.MediumRectangle, BoxPosition(boxbannerpos));

    [Bindable]
    public void hideBannerBottomLeft() => HideSlot(ref bannerAdBottomLeft);

    [Bindable]
    public void hideBannerBottomRight() => HideSlot(ref bannerAdBottomRight);

    [Bindable]
    public void hideBannerTopLeft() => HideSlot(ref bannerAdTopLeft);

    [Bindable]
    public void hideBannerTopRight() => HideSlot(ref bannerAdTopRight);

    [Bindable]
    public void hidereqBannerAdBox() => HideSlot(ref BannerAdBox);

    /// <summary>The network's place for a box position; the centre-side values have none and use the bottom corners.</summary>
    public static AdPosition BoxPosition(BannerBoxPos pos) => pos switch
    {
        BannerBoxPos.bottomRight or BannerBoxPos.CenterRight => AdPosition.BottomRight,
        BannerBoxPos.TopLeft => AdPosition.TopLeft,
        BannerBoxPos.TopRight => AdPosition.TopRight,
        BannerBoxPos.Center => AdPosition.Center,
        BannerBoxPos.Top => AdPosition.Top,
        BannerBoxPos.Bottom => AdPosition.Bottom,
        _ => AdPosition.BottomLeft,
    };

    // ---- interstitial ----

    [Bindable]
    public void requestInterstital()
    {
        if (_network == null) return;
        interstitial = _network.CreateInterstitial(InterstitialAdID);
        interstitial.Loaded += HandleOnAdLoaded;
        interstitial.FailedToLoad += HandleOnAdFailedToLoad;
        interstitial.Opening += HandleOnAdOpened;
        interstitial.Closed += HandleOnAdClosed;
        interstitial.Load(NewRequest());
    }

    [Bindable]
    public void ShowNetworkInterstitialAd()
    {
        if (CanShowAds() && interstitial != null && interstitial.IsLoaded) interstitial.Show();
    }

    // ---- rewarded video ----

    [Bindable]
    public void loadRewardVideo()
    {
        if (rewardedAd == null) return;
        // Attached once, so each event runs each handler once however often the ad is loaded.
        if (!_rewardedHandlersAttached)
        {
            _rewardedHandlersAttached = true;
            rewardedAd.Loaded += HandleRewardedAdLoaded;
            rewardedAd.FailedToLoad += HandleRewardedAdFailedToLoad;
            rewardedAd.Opening += HandleRewardedAdOpening;
            rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
            rewardedAd.Closed += HandleRewardedAdClosed;
            rewardedAd.EarnedReward += HandleUserEarnedReward;
        }
        rewardedAd.Load(NewRequest());
    }

    [Bindable]
    public void showNetworkRewardedVideoAd()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded)
        {
            rewardedAd.Show();
            return;
        }
        loadRewardVideo();
        Log("Rewarded Video ad not loaded");
    }

    // ---- network events (main thread) ----

    public void HandleOnAdLoaded(object? sender, EventArgs args) => Log("Ad Loaded");

    public void HandleOnAdFailedToLoad(object? sender, AdErrorEventArgs args) => Log("couldnt load ad");

    public void HandleOnAdOpened(object? sender, EventArgs args) => Log("HandleAdOpened event received");

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        Log("Ad Closed");
        requestInterstital();
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Log("Video Loaded");

    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args) => Log("Video not loaded");

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Log("Video Loading");

    // A video that could not show, or one that was watched, is used up: load the next so later
    // "watch video" buttons still have one.
    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args)
    {
        Log("Video Loading failed");
        loadRewardVideo();
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        Log("Video Loading failed");
        loadRewardVideo();
    }

    public void HandleUserEarnedReward(object? sender, AdRewardEventArgs args)
    {
        Log("i got the reward from the ad network");
        if (admanager.instance.Exists()) admanager.instance.rewardOfRewardedVideo();
    }

    // ---- helpers ----

    private void RequestBanner(ref BannerView? slot, string adUnit, AdSize size, AdPosition position)
    {
        if (!CanShowAds() || _network == null) return;
        // A request for an occupied slot replaces its banner.
        HideSlot(ref slot);
        var view = _network.CreateBanner(adUnit, size, position);
        slot = view;
        view.Loaded += HandleOnAdLoaded;
        view.FailedToLoad += HandleOnAdFailedToLoad;
        view.Load(NewRequest());
    }

    private static void HideSlot(ref BannerView? slot)
    {
        if (slot == null) return;
        slot.Hide();
        slot = null;
    }

    // The recorded answers travel with every request: a declined consent asks for non-personalised ads.
    private AdRequest NewRequest() => new()
    {
        NonPersonalised = GetUserConsent() == UserConsent.Deny,
        RestrictedDataProcessing = World.Prefs.Read(ccpaConsent, 0) == (int)UserConsent.Deny,
    };
}
