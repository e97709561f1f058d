// Shows the top-centre banner when its screen starts.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Ads;

public sealed class BannerCall : Component
{
    protected override void OnFirstFrame()
    {
        if (admanager.instance.Exists()) admanager.instance.showbannerbottomRight();
    }
}
