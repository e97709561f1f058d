// A button drawn on screen that holds a virtual button (fire, reload, jump) or key (run) while pressed.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Platform.Input;

/// <summary>
/// Holds <see cref="button"/> (and <see cref="key"/>, if set) in the virtual input while any pointer
/// presses it, even if the finger slides off. A press and release within one frame still counts as a press.
/// </summary>
public sealed class OnScreenButton : UiPointerTarget
{
    /// <summary>Virtual button fed; empty for none.</summary>
    public string button = "";

    /// <summary>Key fed as well (LeftShift for a run button); None for none.</summary>
    public Key key = Key.None;

    /// <summary>Tint of the button's graphic while held.</summary>
    public Color heldColor = new(0.7f, 0.7f, 0.7f);

    private bool _tapped;

    /// <summary>True while a pointer holds the button.</summary>
    public bool IsHeld => PointersHeld > 0;

    /// <inheritdoc/>
    public override Color Tint => IsHeld ? heldColor : Color.White;

    /// <inheritdoc/>
    protected override void PointerUp(in UiPointerEvent e, bool over)
    {
        // Went down and came up before the frame was sampled: report it as a tap.
        if (PointersHeld == 0) _tapped = true;
    }

    /// <inheritdoc/>
    protected override void Deactivated() => _tapped = false;

    /// <inheritdoc/>
    protected internal override void Contribute(InputFrame frame)
    {
        bool held = IsHeld;
        if (!held && !_tapped) return;
        if (button.Length > 0) { if (held) frame.HoldButton(button); else frame.TapButton(button); }
        if (key != Key.None) { if (held) frame.HoldKey(key); else frame.TapKey(key); }
        _tapped = false;
    }
}
