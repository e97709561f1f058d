// A switch on a settings screen bound to one on/off setting, with "On"/"Off" written beside it.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Platform.Settings;

/// <summary>Keeps a <see cref="Toggle"/> and an on/off setting equal both ways; the text keeps the state readable
/// without relying on the check mark's colour.</summary>
[Needs(typeof(Toggle))]
public sealed class SettingToggle : Component
{
    /// <summary>Name of the on/off setting shown and changed ("InvertY", or one the game adds).</summary>
    public string setting = "";

    /// <summary>Shows the setting's own name (its <see cref="SettingInfo.Label"/>), so a row cannot name another setting than it
    /// changes; optional.</summary>
    public Label? nameLabel;

    /// <summary>Shows "On" or "Off"; optional.</summary>
    public Label? valueLabel;

    private Toggle? _toggle;
    private PlayerSettings? _settings;
    private SettingInfo? _info;

    /// <inheritdoc/>
    protected internal override void OnCreated()
    {
        _toggle = Get<Toggle>();
        _settings = World.Service<PlayerSettings>();
        if (_toggle == null || _settings == null) return;
        _info = _settings.Find(setting);
        if (_info == null)
        {
            World.ReportFault(this, new InvalidOperationException($"no setting named '{setting}'"));
            return;
        }
        if (nameLabel.Exists()) nameLabel.text = _info.Label;
        _toggle.ValueChanged += OnToggled;
        _settings.Changed += OnSettingChanged;
    }

    /// <inheritdoc/>
    protected internal override void OnActivated() => Show();

    /// <inheritdoc/>
    protected internal override void OnDestroyed()
    {
        if (_settings != null) _settings.Changed -= OnSettingChanged;
        if (_toggle != null) _toggle.ValueChanged -= OnToggled;
    }

    private void OnToggled(bool on)
    {
        if (_info != null) _settings?.Set(_info, on ? 1 : 0);
        Show();
    }

    private void OnSettingChanged(SettingInfo changed)
    {
        if (changed == _info) Show();
    }

    private void Show()
    {
        if (_toggle == null || _settings == null || _info == null) return;
        bool on = _settings.IsOn(_info);
        _toggle.SetIsOn(on);
        if (valueLabel.Exists()) valueLabel.text = _info.Show(on ? 1 : 0);
    }
}
