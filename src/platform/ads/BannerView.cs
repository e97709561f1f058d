// A banner at one of the seven screen positions: on screen from its first fill until hidden or destroyed.
namespace Hollowfield.Platform.Ads;

/// <summary>
/// A banner view. Creating and loading it is what puts it on screen: it draws once a load has filled it,
/// until <see cref="Hide"/> or <see cref="Destroy"/>. A hidden banner keeps its ad and comes back with
/// <see cref="Show"/>. Main thread only.
/// </summary>
public sealed class BannerView : LoadableAd
{
    internal BannerView(SimulatedAdNetwork network, string adUnit, AdSize size, AdPosition position)
        : base(network, adUnit)
    {
        Size = size;
        Position = position;
    }

    /// <inheritdoc/>
    public override AdFormat Format => AdFormat.Banner;

    /// <summary>The banner's size.</summary>
    public AdSize Size { get; }

    /// <summary>Where on screen it sits.</summary>
    public AdPosition Position { get; }

    /// <summary>False after <see cref="Hide"/> until <see cref="Show"/>.</summary>
    public bool IsShown { get; private set; } = true;

    /// <summary>True once destroyed; a destroyed banner never shows again.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True when the banner is drawn: filled, shown and not destroyed.</summary>
    public bool IsOnScreen => IsLoaded && IsShown && !IsDestroyed;

    /// <summary>Takes the banner off the screen.</summary>
    public void Hide()
    {
        if (IsDestroyed || !IsShown) return;
        IsShown = false;
        Network.Detach(this);
    }

    /// <summary>Puts a hidden banner back.</summary>
    public void Show()
    {
        if (IsDestroyed || IsShown) return;
        IsShown = true;
        Network.Attach(this);
    }

    /// <summary>Removes the banner for good; later loads are ignored.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        Network.Detach(this);
    }

    private protected override bool CanReceiveLoads => !IsDestroyed;
}
