// A full-screen ad that covers the window until the player closes it.
namespace Hollowfield.Platform.Ads;

/// <summary>
/// An interstitial. <see cref="Show"/> covers the screen with the held ad and raises <see cref="Opening"/>;
/// the close control ends it and raises <see cref="Closed"/>. Main thread only.
/// </summary>
public sealed class InterstitialAd : LoadableAd
{
    internal InterstitialAd(SimulatedAdNetwork network, string adUnit) : base(network, adUnit) { }

    /// <inheritdoc/>
    public override AdFormat Format => AdFormat.Interstitial;

    /// <summary>Raised on the main thread when the ad covers the screen.</summary>
    public event EventHandler<EventArgs>? Opening;
    /// <summary>Raised on the main thread when the player closed it.</summary>
    public event EventHandler<EventArgs>? Closed;

    /// <summary>Shows the held ad. Does nothing while it is not loaded or another full-screen ad is up.</summary>
    public void Show()
    {
        if (!IsLoaded || Network.CoversScreen) return;
        IsLoaded = false;
        Network.BeginFullScreen(this, videoSeconds: 0f);
        Network.Post(() => Opening?.Invoke(this, EventArgs.Empty));
    }

    internal void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}
