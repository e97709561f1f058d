// A slider on a settings screen that shows and changes one numeric setting, with its value written beside it.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Platform.Settings;

/// <summary>
/// Takes its range and keyboard step from the setting, so content only names the setting. Follows the setting
/// when something else changes it (a reset), and writes every move of the slider through at once.
/// </summary>
[Needs(typeof(Slider))]
public sealed class SettingSlider : Component
{
    /// <summary>Name of the setting shown and changed ("FieldOfView", or one the game adds).</summary>
    public string setting = "";

    /// <summary>Shows the setting's own name (its <see cref="SettingInfo.Label"/>), so a row cannot name another setting than it
    /// changes; optional.</summary>
    public Label? nameLabel;

    /// <summary>Shows the value as text ("90°", "80%", "Off"); optional.</summary>
    public Label? valueLabel;

    private Slider? _slider;
    private PlayerSettings? _settings;
    private SettingInfo? _info;
    private bool _syncing;

    /// <inheritdoc/>
    protected internal override void OnCreated()
    {
        _slider = Get<Slider>();
        _settings = World.Service<PlayerSettings>();
        if (_slider == null || _settings == null) return;
        _info = _settings.Find(setting);
        if (_info is not { } info)
        {
            World.ReportFault(this, new InvalidOperationException($"no setting named '{setting}'"));
            return;
        }
        if (nameLabel.Exists()) nameLabel.text = _info.Label;
        // A setting laid out in its own order runs along the track by place, one place a step.
        _slider.minValue = info.Order == null ? info.Min : 0;
        _slider.maxValue = info.Order == null ? info.Max : info.Order.Count - 1;
        _slider.wholeNumbers = true;
        _slider.step = info.Order == null ? info.Step : 1;
        _slider.onValueChanged.Listen(OnSliderMoved);
        _settings.Changed += OnSettingChanged;
    }

    /// <inheritdoc/>
    protected internal override void OnActivated() => Show();

    /// <inheritdoc/>
    protected internal override void OnDestroyed()
    {
        if (_settings != null) _settings.Changed -= OnSettingChanged;
        _slider?.onValueChanged.Unlisten(OnSliderMoved);
    }

    private void OnSliderMoved()
    {
        if (_syncing || _slider == null || _settings == null || _info == null) return;
        _settings.Set(_info, _info.ValueAt((int)MathF.Round(_slider.value)));
        Show();
    }

    private void OnSettingChanged(SettingInfo changed)
    {
        if (changed == _info) Show();
    }

    private void Show()
    {
        if (_slider == null || _settings == null || _info == null) return;
        int value = _settings.Get(_info);
        _syncing = true;
        try { _slider.SetValue(_info.PositionOf(value)); }
        finally { _syncing = false; }
        if (valueLabel.Exists()) valueLabel.text = _settings.Show(_info, value);
    }
}
