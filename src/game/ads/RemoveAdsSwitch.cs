// The settings switch that removes ads: shows the saved record and sends each flip to the ad service.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Ads;

/// <summary>
/// Keeps a toggle in step with the remove-ads record: on while ads are removed. Flipping it calls the
/// ad service's remove-ads switch; showing the record on opening calls nothing.
/// </summary>
[Needs(typeof(Toggle))]
public sealed class RemoveAdsSwitch : Component
{
    [NotCopied] private Toggle? _toggle;
    [NotCopied] private bool _showingRecord;

    protected override void OnCreated()
    {
        _toggle = Get<Toggle>();
        if (_toggle != null) _toggle.ValueChanged += Flipped;
    }

    protected override void OnActivated()
    {
        if (_toggle == null || !AdService.instance.Exists()) return;
        _showingRecord = true;
        try { _toggle.SetIsOn(!AdService.instance.CanShowAds()); }
        finally { _showingRecord = false; }
    }

    protected override void OnDestroyed()
    {
        if (_toggle != null) _toggle.ValueChanged -= Flipped;
    }

    private void Flipped(bool removed)
    {
        if (!_showingRecord && AdService.instance.Exists()) AdService.instance.RemoveAds(removed);
    }
}
