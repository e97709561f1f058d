// Writes a toggle's state out in words beside it, so the state never rests on a colour or a tick alone.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Platform.Settings;

[Needs(typeof(Toggle))]
public sealed class ToggleText : Component
{
    /// <summary>Where the words go.</summary>
    public Label? label;

    public string onText = "On";
    public string offText = "Off";

    private Toggle? _toggle;

    protected internal override void OnCreated()
    {
        _toggle = Get<Toggle>();
        if (_toggle != null) _toggle.ValueChanged += Show;
    }

    protected internal override void OnActivated() => Show(_toggle?.isOn ?? false);

    protected internal override void OnDestroyed()
    {
        if (_toggle != null) _toggle.ValueChanged -= Show;
    }

    private void Show(bool on)
    {
        if (label.Exists()) label.text = on ? onText : offText;
    }
}
