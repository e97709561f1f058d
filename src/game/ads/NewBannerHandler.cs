// Shows a chosen set of banners while its panel is open and hides them when it closes.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Ads;

public sealed class NewBannerHandler : Component
{
    /// <summary>Show the bottom-left banner.</summary>
    public bool bannerBottomLeft;

    /// <summary>Show the banner of the coordinator's showbannerbottomRight (top edge, centred).</summary>
    public bool bannerBottomRight;

    /// <summary>Show the top-left banner.</summary>
    public bool bannerTopLeft;

    /// <summary>Show the top-right banner.</summary>
    public bool bannerTopRight;

    /// <summary>Show the box banner.</summary>
    public bool BannerBox;

    /// <summary>Index passed to the coordinator's showBoxBanner (0 to 7).</summary>
    public int bannerBoxPos;

    protected override void OnActivated()
    {
        var ads = admanager.instance;
        if (!ads.Exists()) return;
        if (bannerBottomLeft) ads.showbannerbottomLeft();
        if (bannerBottomRight) ads.showbannerbottomRight();
        if (bannerTopLeft) ads.showbannerTopLeft();
        if (bannerTopRight) ads.showbannerTopRight();
        if (BannerBox) ads.showBoxBanner(bannerBoxPos);
    }

    protected override void OnDeactivated()
    {
        var ads = admanager.instance;
        if (!ads.Exists()) return;
        if (bannerBottomLeft) ads.hideBottomLeftBanner();
        if (bannerBottomRight) ads.hideBottomRightBanner();
        if (bannerTopLeft) ads.hideTopLeftBanner();
        if (bannerTopRight) ads.hideTopRightBanner();
        if (BannerBox) ads.hideBoxBanner();
    }
}
