// Writes a toggle's state out in words beside it, so the state never rests on a colour or a tick alone.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Platform.Settings;

/// <summary>Writes a toggle's state into a label on the same object as words.</summary>
[Needs(typeof(Toggle))]
public sealed class ToggleText : Component
{
    /// <summary>Where the words go.</summary>
    public Label? label;

    /// <summary>Shown while the toggle is on.</summary>
    public string onText = "On";
    /// <summary>Shown while it is off.</summary>
    public string offText = "Off";

    private Toggle? _toggle;

    /// <inheritdoc/>
    protected internal override void OnCreated()
    {
        _toggle = Get<Toggle>();
        if (_toggle != null) _toggle.ValueChanged += Show;
    }

    /// <inheritdoc/>
    protected internal override void OnActivated() => Show(_toggle?.isOn ?? false);

    /// <inheritdoc/>
    protected internal override void OnDestroyed()
    {
        if (_toggle != null) _toggle.ValueChanged -= Show;
    }

    private void Show(bool on)
    {
        if (label.Exists()) label.text = on ? onText : offText;
    }
}
