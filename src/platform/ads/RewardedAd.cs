// A full-screen video that pays a reward when watched to the end.
namespace Hollowfield.Platform.Ads;

/// <summary>
/// A rewarded ad. <see cref="Show"/> plays a countdown video on real time (it runs while the game is
/// paused); at its end <see cref="EarnedReward"/> is raised and the close control ends it with
/// <see cref="Closed"/>. Closing before the end pays nothing. Showing uses up the held ad: an ad that
/// cannot be shown raises <see cref="FailedToShow"/> and needs a new load. Main thread only.
/// </summary>
public sealed class RewardedAd : LoadableAd
{
    internal RewardedAd(SimulatedAdNetwork network, string adUnit) : base(network, adUnit) { }

    public override AdFormat Format => AdFormat.Rewarded;

    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<EventArgs>? Closed;
    public event EventHandler<AdErrorEventArgs>? FailedToShow;
    public event EventHandler<AdRewardEventArgs>? EarnedReward;

    public void Show()
    {
        if (!IsLoaded)
        {
            Network.Post(() => FailedToShow?.Invoke(this, new AdErrorEventArgs("Ad not ready")));
            return;
        }
        IsLoaded = false;
        if (Network.CoversScreen)
        {
            Network.Post(() => FailedToShow?.Invoke(this, new AdErrorEventArgs("Another ad is showing")));
            return;
        }
        Network.BeginFullScreen(this, Network.VideoSeconds);
        Network.Post(() => Opening?.Invoke(this, EventArgs.Empty));
    }

    internal void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);

    internal void RaiseEarnedReward() => EarnedReward?.Invoke(this, new AdRewardEventArgs("Reward", 1));
}
