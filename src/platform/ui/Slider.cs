// A horizontal value slider for settings screens.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Ui;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging
/// along its rectangle, or by left and right while focused (a tenth of the range per step).
/// </summary>
public sealed class Slider : Selectable
{
    /// <summary>Value at the left end.</summary>
    public float minValue;
    /// <summary>Value at the right end.</summary>
    public float maxValue = 1f;
    /// <summary>Current value.</summary>
    public float value;

    /// <summary>Round the value to whole numbers (and step by 1).</summary>
    public bool wholeNumbers;

    /// <summary>How far left and right move the value; 0 for 1 with whole numbers, else a tenth of the range.</summary>
    public float step;

    /// <summary>Stretched from the left edge to the value.</summary>
    public UiRect? fill;

    /// <summary>Kept at the value along the width.</summary>
    public UiRect? handle;

    /// <summary>Raised after every change; listeners read <see cref="value"/>.</summary>
    public Signal onValueChanged = new();

    /// <summary>Where the value lies in the range, 0…1.</summary>
    public float Normalized => maxValue > minValue ? Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f) : 0f;

    /// <summary>Sets the value (clamped, and rounded when whole numbers are asked for) and raises the change when it moved.</summary>
    public void SetValue(float v)
    {
        if (!float.IsFinite(v)) return;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value) { ShowValue(); return; }
        value = v;
        ShowValue();
        UiSystem.RaiseSafely(this, onValueChanged);
    }

    /// <inheritdoc/>
    public override bool HandleDirection(UiDirection direction)
    {
        if (direction is not (UiDirection.Left or UiDirection.Right) || !interactable) return false;
        float by = step > 0f ? step : wholeNumbers ? 1f : (maxValue - minValue) / 10f;
        SetValue(value + (direction == UiDirection.Right ? by : -by));
        return true;
    }

    /// <inheritdoc/>
    protected override void Activated() => ShowValue();

    /// <inheritdoc/>
    protected override void PointerDown(in UiPointerEvent e) => SetFromPointer(e);

    /// <inheritdoc/>
    protected override void PointerMoved(in UiPointerEvent e) => SetFromPointer(e);

    private void SetFromPointer(in UiPointerEvent e)
    {
        if (e.Bounds.Width <= 0) return;
        float t = Math.Clamp((e.Position.X - e.Bounds.X) / e.Bounds.Width, 0f, 1f);
        SetValue(minValue + t * (maxValue - minValue));
    }

    private void ShowValue()
    {
        float t = Normalized;
        if (fill.Exists()) fill.anchorMax = fill.anchorMax with { X = t };
        if (handle.Exists())
        {
            handle.anchorMin = handle.anchorMin with { X = t };
            handle.anchorMax = handle.anchorMax with { X = t };
        }
    }
}
