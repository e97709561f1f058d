// The preference keys and reward kinds the ad objects keep, spelled once for them and for the screens that ask for videos.
namespace Hollowfield.Game.Ads;

/// <summary>Values are 32-bit integers read with 0 when absent; none of these keys is ever deleted.</summary>
public static class AdKeys
{
    /// <summary>What the last requested rewarded video pays: <see cref="RewardGun"/>, <see cref="RewardEnvironment"/> or <see cref="RewardLevel"/>.</summary>
    public const string RewardKey = "RewardKey";

    /// <summary>Recorded consent answer (1 accept, 2 deny; absent is unset).</summary>
    public const string UserConsent = "UserConsent";

    /// <summary>Second consent record, same values.</summary>
    public const string CcpaConsent = "CcpaConsent";

    /// <summary>1 when ads are removed (no banners, no interstitials), 0 or absent when they are shown.</summary>
    public const string RemoveAds = "RemoveAds";

    public const int RewardGun = 0;
    public const int RewardEnvironment = 1;
    public const int RewardLevel = 2;

    /// <summary>The screen that pays a reward kind, as the lost-reward line names it; null for a kind that pays nothing.</summary>
    public static string? ScreenOf(int kind) => kind switch
    {
        RewardGun => "gun",
        RewardEnvironment => "environment",
        RewardLevel => "level",
        _ => null,
    };
}
