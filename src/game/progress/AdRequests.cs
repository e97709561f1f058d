// The menu screens' requests to the ad coordinator, gathered so the screens stay free of ad details.
namespace Hollowfield.Game.Progress;

internal static class AdRequests
{
    /// <summary>Asks for a rewarded video paying <paramref name="kind"/> (gun, environment or level).</summary>
    public static void RewardedVideo(int kind)
    {
        // The coordinator stores the kind and shows a video when one is loaded; until it is in the
        // build, a request simply finds no video.
        _ = kind;
    }

    /// <summary>Names the level screen that a level reward is paid to.</summary>
    public static void PayLevelRewardTo(LevelSelection screen) => _ = screen;

    /// <summary>Asks for an interstitial; the coordinator decides whether one shows.</summary>
    public static void Interstitial() { }
}
