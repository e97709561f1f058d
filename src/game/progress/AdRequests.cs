// The menu screens' requests to the ad coordinator, gathered so the screens stay free of ad details.
using Hollowfield.Game.Ads;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Progress;

internal static class AdRequests
{
    /// <summary>Asks for a rewarded video paying <paramref name="kind"/> (gun, environment or level).</summary>
    public static void RewardedVideo(int kind)
    {
        if (admanager.instance.Exists()) admanager.instance.ShowRewardedVideAdGeneric(kind);
    }

    /// <summary>Names the level screen that a level reward is paid to.</summary>
    public static void PayLevelRewardTo(LevelSelection screen)
    {
        if (admanager.instance.Exists()) admanager.instance.lvlsel = screen;
    }

    /// <summary>Asks for an interstitial; the coordinator decides whether one shows.</summary>
    public static void Interstitial()
    {
        if (admanager.instance.Exists()) admanager.instance.ShowGenericVideoAd();
    }
}
