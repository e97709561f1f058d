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

    /// <inheritdoc/>
    public override AdFormat Format => AdFormat.Rewarded;

    /// <summary>Raised on the main thread when the video covers the screen.</summary>
    public event EventHandler<EventArgs>? Opening;
    /// <summary>Raised on the main thread when the player closed it, reward earned or not.</summary>
    public event EventHandler<EventArgs>? Closed;
    /// <summary>Raised on the main thread when a show was asked for with nothing loaded.</summary>
    public event EventHandler<AdErrorEventArgs>? FailedToShow;
    /// <summary>Raised on the main thread once the video has played to its end.</summary>
    public event EventHandler<AdRewardEventArgs>? EarnedReward;

    /// <summary>Shows the loaded video over the game; without one, raises <see cref="FailedToShow"/>.</summary>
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
