// What the game's ad code reaches: start the network and make banner, interstitial and rewarded ad objects.
namespace Hollowfield.Platform.Ads;

/// <summary>
/// A mobile ad network. Every event of the objects it makes, and the start-up callback, arrives on the
/// main thread at the start of a frame, never from another thread. Main thread only.
/// </summary>
public interface IMobileAds
{
    /// <summary>Starts the network; <paramref name="onComplete"/> runs on the main thread once it is ready.
    /// Ads may be loaded before that.</summary>
    void Initialize(Action<AdInitStatus>? onComplete);

    /// <summary>True once start-up has completed.</summary>
    bool IsInitialized { get; }

    /// <summary>A banner of <paramref name="size"/> at <paramref name="position"/>; it shows once loaded.</summary>
    BannerView CreateBanner(string adUnit, AdSize size, AdPosition position);

    /// <summary>A full-screen interstitial, not yet loaded.</summary>
    InterstitialAd CreateInterstitial(string adUnit);

    /// <summary>A rewarded video, not yet loaded.</summary>
    RewardedAd CreateRewarded(string adUnit);
}
