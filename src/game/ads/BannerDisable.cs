// Hides the top-centre banner when its screen starts.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Ads;

public sealed class BannerDisable : Component
{
    protected override void OnFirstFrame()
    {
        if (admanager.instance.Exists()) admanager.instance.hideBottomRightBanner();
    }
}
