// The remove-ads switch of the settings screen, through the ad service's own switch.
using Hollowfield.Game.Ads;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress.Settings;

/// <summary>
/// On means ads are removed. The toggle shows the saved record whenever the screen opens; flipping it calls
/// <see cref="AdmobAds.RemoveAds"/>, so the banners go at once. Without the ad service it cannot be used.
/// </summary>
[Needs(typeof(Toggle))]
public sealed class RemoveAdsSwitch : Component
{
    /// <summary>Says "Removed" or "Shown".</summary>
    public Label? valueLabel;

    private Toggle? _toggle;
    private bool _syncing;

    protected override void OnCreated()
    {
        _toggle = Get<Toggle>();
        if (_toggle != null) _toggle.ValueChanged += OnToggled;
    }

    protected override void OnActivated() => Show();

    protected override void OnDestroyed()
    {
        if (_toggle != null) _toggle.ValueChanged -= OnToggled;
    }

    private void OnToggled(bool remove)
    {
        if (_syncing) return;
        var ads = Ads();
        ads?.RemoveAds(remove);
        Show();
    }

    private void Show()
    {
        if (_toggle == null) return;
        var ads = Ads();
        bool available = ads != null;
        bool removed = ads != null ? !ads.CanShowAds() : World.Prefs.Read(ProgressKeys.RemoveAds, 0) != 0;
        _syncing = true;
        try { _toggle.SetIsOn(removed); }
        finally { _syncing = false; }
        _toggle.interactable = available;
        if (valueLabel.Exists()) valueLabel.text = removed ? "Removed" : "Shown";
    }

    private AdmobAds? Ads() => AdmobAds.instance is { } ads && ads.Exists() && ads.World == World ? ads : null;
}
