// Full-screen ads as a player meets them: an interstitial is looked at and closed, a rewarded video watched to its end.
using Hollowfield.Platform.Ads;

namespace Hollowfield.Game.Autoplay;

/// <summary>Takes over the bot's hands while an ad covers the screen, pressing its close control like a player.</summary>
internal sealed class AdWatcher(BotHands hands, Random rng)
{
    private int _waited, _patience = -1;

    /// <summary>Interstitials seen to their close.</summary>
    public int InterstitialsClosed { get; private set; }

    /// <summary>Rewarded videos watched to the end and closed.</summary>
    public int VideosWatched { get; private set; }

    /// <summary>One frame of ad handling; true while an ad covers the screen (nothing else may be pressed).</summary>
    public bool Step()
    {
        var ad = hands.FullScreenAd();
        if (ad == null)
        {
            _patience = -1;
            return false;
        }
        if (_patience < 0)
        {
            hands.LetGo();
            _waited = 0;
            _patience = rng.Next(10, 40);
        }
        // Closing a video early forfeits its reward, so it is sat through first.
        bool done = ad.Format != AdFormat.Rewarded || ad.RewardEarned;
        if (done && ++_waited >= _patience && hands.CloseAd())
        {
            if (ad.Format == AdFormat.Rewarded) VideosWatched++; else InterstitialsClosed++;
            _patience = -1;
        }
        return true;
    }
}
