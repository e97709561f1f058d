// An on/off switch with a check mark.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Ui;

/// <summary>
/// Flips <see cref="isOn"/> when pressed. Content binds <see cref="onValueChanged"/> (listeners read
/// <see cref="isOn"/>), or <see cref="onTurnedOn"/> and <see cref="onTurnedOff"/> when a bound operation
/// needs the value as its fixed argument.
/// </summary>
public sealed class Toggle : Selectable
{
    /// <summary>Whether it is on.</summary>
    public bool isOn;

    /// <summary>Shown exactly while <see cref="isOn"/>.</summary>
    public SceneObject? checkmark;

    /// <summary>Shown exactly while off (a switch's knob at its off end), so an off switch still reads as a switch.</summary>
    public SceneObject? offMark;

    /// <summary>Raised after every change of <see cref="isOn"/>.</summary>
    public Signal onValueChanged = new();

    /// <summary>Raised when it turns on.</summary>
    public Signal onTurnedOn = new();
    /// <summary>Raised when it turns off.</summary>
    public Signal onTurnedOff = new();

    /// <summary>For code: the new value after every change.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>Sets the value; raises the change signals only when it changes.</summary>
    [Bindable]
    public void SetIsOn(bool value)
    {
        if (isOn == value) { ShowCheckmark(); return; }
        isOn = value;
        ShowCheckmark();
        UiSystem.RaiseSafely(this, onValueChanged);
        UiSystem.RaiseSafely(this, value ? onTurnedOn : onTurnedOff);
        try { ValueChanged?.Invoke(value); } catch (Exception ex) { World.ReportFault(this, ex); }
    }

    /// <summary>Turns it over, as a press does.</summary>
    [Bindable]
    public void Flip() => SetIsOn(!isOn);

    /// <inheritdoc/>
    public override bool Submit()
    {
        if (!interactable) return false;
        Flip();
        return true;
    }

    /// <inheritdoc/>
    protected override void Activated() => ShowCheckmark();

    /// <inheritdoc/>
    protected override void PointerUp(in UiPointerEvent e, bool over)
    {
        if (over && interactable) Flip();
    }

    private void ShowCheckmark()
    {
        if (checkmark.Exists()) checkmark.SetActive(isOn);
        if (offMark.Exists()) offMark.SetActive(!isOn);
    }
}
