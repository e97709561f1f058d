// One row of the key list: the action's name, the key it is on, and a press to choose another key.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress.Settings;

/// <summary>Pressing the row asks its <see cref="screen"/> to wait for the next key; the row shows "…" meanwhile.</summary>
[Needs(typeof(Button))]
public sealed class KeyBindButton : Component
{
    /// <summary>Name of the action (see <see cref="Player.KeyActions"/>).</summary>
    public string action = "";

    /// <summary>Shows the action's name; filled from the binding table when empty.</summary>
    public Label? actionLabel;

    /// <summary>Shows the bound key.</summary>
    public Label? keyLabel;

    /// <summary>The screen that listens for the key.</summary>
    public SettingsScreen? screen;

    private Button? _button;
    private KeyBindings? _bindings;

    protected override void OnCreated()
    {
        _button = Get<Button>();
        _bindings = World.Service<KeyBindings>();
        _button?.onClick.Listen(Choose);
        if (_bindings != null) _bindings.Changed += Show;
    }

    protected override void OnActivated() => Show();

    protected override void OnDestroyed()
    {
        _button?.onClick.Unlisten(Choose);
        if (_bindings != null) _bindings.Changed -= Show;
    }

    /// <summary>The action's display name.</summary>
    public string ActionName => _bindings?.Actions.FirstOrDefault(a => a.Name == action)?.Label ?? action;

    /// <summary>Shows "…" while the screen waits for this row's key.</summary>
    public void ShowWaiting(bool waiting)
    {
        if (waiting && keyLabel.Exists()) keyLabel.text = "\u2026";
        else Show();
    }

    private void Choose()
    {
        if (screen.Exists()) screen.BeginCapture(this);
    }

    private void Show()
    {
        if (actionLabel.Exists() && actionLabel.text.Length == 0) actionLabel.text = ActionName;
        if (keyLabel.Exists()) keyLabel.text = KeyCodes.Name(_bindings?.KeyFor(action) ?? Key.None);
    }
}
