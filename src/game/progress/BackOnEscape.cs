// Escape presses the back button of whichever menu panel is open.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress;

/// <summary>
/// Sits on a back button and presses it when Escape goes down, so the key follows the button's own
/// bindings. Only the open panel's back button is active, so one press goes back one panel.
/// </summary>
[Needs(typeof(Button))]
public sealed class BackOnEscape : Component
{
    private Button? _button;
    private IVirtualInput? _input;

    protected override void OnFirstFrame()
    {
        _button = Get<Button>();
        _input = World.Service<IVirtualInput>();
    }

    protected override void OnFrame()
    {
        if (_input != null && _input.WasKeyPressed(Key.Escape) && _button.Exists()) _button.Click();
    }
}
