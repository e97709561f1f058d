// A switch on a settings screen bound to one on/off setting, with "On"/"Off" written beside it.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Platform.Settings;

/// <summary>Keeps a <see cref="Toggle"/> and an on/off setting equal both ways; the text keeps the state readable
/// without relying on the check mark's colour.</summary>
[Needs(typeof(Toggle))]
public sealed class SettingToggle : Component
{
    /// <summary>The setting shown and changed.</summary>
    public Setting setting;

    /// <summary>Shows "On" or "Off"; optional.</summary>
    public Label? valueLabel;

    private Toggle? _toggle;
    private PlayerSettings? _settings;

    protected internal override void OnCreated()
    {
        _toggle = Get<Toggle>();
        _settings = World.Service<PlayerSettings>();
        if (_toggle == null || _settings == null) return;
        _toggle.ValueChanged += OnToggled;
        _settings.Changed += OnSettingChanged;
    }

    protected internal override void OnActivated() => Show();

    protected internal override void OnDestroyed()
    {
        if (_settings != null) _settings.Changed -= OnSettingChanged;
        if (_toggle != null) _toggle.ValueChanged -= OnToggled;
    }

    private void OnToggled(bool on)
    {
        _settings?.Set(setting, on ? 1 : 0);
        Show();
    }

    private void OnSettingChanged(Setting changed)
    {
        if (changed == setting) Show();
    }

    private void Show()
    {
        if (_toggle == null || _settings == null) return;
        bool on = _settings.IsOn(setting);
        _toggle.SetIsOn(on);
        if (valueLabel.Exists()) valueLabel.text = SettingInfo.Of(setting).Show(on ? 1 : 0);
    }
}
