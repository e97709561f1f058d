// A thumb stick drawn on screen: dragging it feeds the movement axes.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Platform.Input;

/// <summary>
/// While a pointer holds the stick, its offset from where it went down (or from the stick's centre)
/// divided by <see cref="radius"/> feeds <see cref="horizontalAxis"/> (right positive) and
/// <see cref="verticalAxis"/> (up positive), at most length 1. Letting go, or hiding the stick, returns it to 0.
/// </summary>
public sealed class OnScreenStick : UiPointerTarget
{
    /// <summary>Axis fed with the sideways deflection; empty for the input map's <see cref="InputMap.MoveX"/>.</summary>
    public string horizontalAxis = "";

    /// <summary>Axis fed with the forward deflection; empty for the input map's <see cref="InputMap.MoveY"/>.</summary>
    public string verticalAxis = "";

    /// <summary>Drag distance for a full deflection, reference pixels.</summary>
    public float radius = 75f;

    /// <summary>Deflections shorter than this fraction read as 0.</summary>
    public float deadZone = 0.1f;

    /// <summary>Measure from where the thumb lands (true) or from the stick's centre (false).</summary>
    public bool centreOnPress = true;

    /// <summary>Moved with the thumb (its local position), for the player to see.</summary>
    public Transform? knob;

    private int _pointer = int.MinValue;
    private Vector2 _origin;
    private Vector2 _value;

    /// <summary>Current deflection, x right and y up, length at most 1.</summary>
    public Vector2 Value => _value;

    /// <inheritdoc/>
    protected override void PointerDown(in UiPointerEvent e)
    {
        if (_pointer != int.MinValue) return; // a second finger does not take over
        _pointer = e.PointerId;
        _origin = centreOnPress ? e.Position : e.Bounds.Center;
        Track(e);
    }

    /// <inheritdoc/>
    protected override void PointerMoved(in UiPointerEvent e)
    {
        if (e.PointerId == _pointer) Track(e);
    }

    /// <inheritdoc/>
    protected override void PointerUp(in UiPointerEvent e, bool over)
    {
        if (e.PointerId == _pointer) Cancelled();
    }

    /// <inheritdoc/>
    protected override void Cancelled()
    {
        _pointer = int.MinValue;
        _value = Vector2.Zero;
        if (knob.Exists()) knob.LocalPosition = Vector3.Zero;
    }

    /// <inheritdoc/>
    protected override void Deactivated() => Cancelled();

    /// <inheritdoc/>
    protected internal override void Contribute(InputFrame frame)
    {
        if (_value == Vector2.Zero) return;
        var map = World.Service<InputMap>();
        AddAxis(frame, horizontalAxis.Length > 0 ? horizontalAxis : map?.MoveX, _value.X);
        AddAxis(frame, verticalAxis.Length > 0 ? verticalAxis : map?.MoveY, _value.Y);
    }

    private void Track(in UiPointerEvent e)
    {
        float reach = MathF.Max(radius * e.Scale, 1e-3f);
        var d = (e.Position - _origin) / reach;
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        _value = d.Length() < deadZone ? Vector2.Zero : new Vector2(d.X, -d.Y);
        if (knob.Exists()) knob.LocalPosition = new Vector3(d.X * radius, d.Y * radius, 0);
    }
}
