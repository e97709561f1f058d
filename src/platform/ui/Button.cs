// A push button: raises its content-bound press when released over it, unless it is not interactable.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Ui;

/// <summary>
/// Raises <see cref="onClick"/> when a pointer that went down on it comes up over it, or on submit
/// while focused. A button that is not interactable ignores both (and still blocks what lies below).
/// </summary>
public sealed class Button : Selectable
{
    /// <summary>Operations bound by content, called on each press.</summary>
    public Signal onClick = new();

    /// <summary>Presses that went through, for tests and tools.</summary>
    public int ClickCount { get; private set; }

    /// <summary>Presses the button as the player would; nothing happens while it is not interactable.</summary>
    public bool Click()
    {
        if (!interactable || !Owner.ActiveInHierarchy) return false;
        ClickCount++;
        UiSystem.RaiseSafely(this, onClick);
        return true;
    }

    /// <inheritdoc/>
    public override bool Submit() => Click();

    /// <inheritdoc/>
    protected override void PointerUp(in UiPointerEvent e, bool over)
    {
        if (over) Click();
    }
}
