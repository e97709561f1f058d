// Shared behaviour of buttons, toggles and sliders: the interactable flag, state colours and focus navigation.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Ui;

/// <summary>
/// A control the player can press, or reach with the keyboard or a gamepad. While not
/// <see cref="interactable"/> it shows <see cref="disabledColor"/> and ignores presses and submits.
/// </summary>
public abstract class Selectable : UiPointerTarget, IFilledFromContent
{
    /// <summary>Whether the control responds to presses.</summary>
    public bool interactable = true;

    /// <summary>A named style (content/ui); when content loads it sets the colours below, so they are not also written here.</summary>
    public ButtonStyle? style;

    /// <summary>Tint at rest.</summary>
    [SetBy(nameof(style))] public Color normalColor = Color.White;
    /// <summary>Tint under the pointer or with focus.</summary>
    [SetBy(nameof(style))] public Color hoveredColor = new(0.96f, 0.96f, 0.96f);
    /// <summary>Tint while pressed.</summary>
    [SetBy(nameof(style))] public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    /// <summary>Tint while not interactable.</summary>
    [SetBy(nameof(style))] public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Opacity applied to the control's children (its labels, icons) while it is not interactable; 1 leaves them as they are.</summary>
    [SetBy(nameof(style))] public float disabledContentAlpha = 1f;

    /// <summary>Takes the focus when its screen opens to a player on the keyboard or a gamepad (see <see cref="UiSystem.KeysInUse"/>).</summary>
    public bool primary;

    /// <summary>Explicit focus neighbours; empty ones are found by position.</summary>
    public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;

    /// <inheritdoc/>
    public override bool AcceptsPointer => interactable;

    /// <summary>What the control looks like now.</summary>
    public SelectableState State =>
        !interactable ? SelectableState.Disabled
        : PointersHeld > 0 && PointerOver ? SelectableState.Pressed
        : Hovered || IsFocused ? SelectableState.Hovered
        : SelectableState.Normal;

    /// <summary>True while keyboard or gamepad focus rests on this control.</summary>
    public bool IsFocused => UiSystem.Of(World)?.Selected == this;

    /// <inheritdoc/>
    public override Color Tint => State switch
    {
        SelectableState.Disabled => disabledColor,
        SelectableState.Pressed => pressedColor,
        SelectableState.Hovered => hoveredColor,
        _ => normalColor,
    };

    /// <inheritdoc/>
    public IReadOnlyList<string> FillFromContent()
    {
        style?.ApplyTo(this);
        return [];
    }

    /// <summary>Keyboard or gamepad activation while focused. Returns whether it did something.</summary>
    public virtual bool Submit() => false;

    /// <summary>Lets a control use a direction itself (a slider's left and right) instead of moving focus.</summary>
    public virtual bool HandleDirection(UiDirection direction) => false;

    internal Selectable? ExplicitNeighbour(UiDirection d) => d switch
    {
        UiDirection.Up => selectOnUp,
        UiDirection.Down => selectOnDown,
        UiDirection.Left => selectOnLeft,
        _ => selectOnRight,
    };
}

/// <summary>How a control looks now.</summary>
public enum SelectableState
{
    /// <summary>At rest.</summary>
    Normal,
    /// <summary>Under the pointer, or holding focus.</summary>
    Hovered,
    /// <summary>Held down.</summary>
    Pressed,
    /// <summary>Not interactable.</summary>
    Disabled,
}

/// <summary>A direction focus moves in.</summary>
public enum UiDirection
{
    /// <summary>Towards the top of the screen.</summary>
    Up,
    /// <summary>Towards the bottom.</summary>
    Down,
    /// <summary>Towards the left.</summary>
    Left,
    /// <summary>Towards the right.</summary>
    Right,
}
