// Asks for an interstitial a second after its panel opens.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Ads;

public sealed class ShowInter : Component
{
    protected override void OnActivated() => Schedule(nameof(delayad), 1f);

    public void delayad()
    {
        if (admanager.instance.Exists()) admanager.instance.ShowGenericVideoAd();
    }
}
