// A touch area for looking around: drags feed the look axes.
using System.Numerics;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Platform.Input;

/// <summary>
/// Drags across the pad feed <see cref="horizontalAxis"/> (right positive) and <see cref="verticalAxis"/>
/// (up positive) with the distance moved since the last frame, in reference pixels × <see cref="sensitivity"/>
/// × the player's touch look tuning, much as a mouse feeds them. A pad at rest feeds nothing.
/// </summary>
public sealed class OnScreenLookPad : UiPointerTarget
{
    /// <summary>Axis fed with the sideways drag; empty for the input map's <see cref="InputMap.LookX"/>.</summary>
    public string horizontalAxis = "";

    /// <summary>Axis fed with the upward drag; empty for the input map's <see cref="InputMap.LookY"/>.</summary>
    public string verticalAxis = "";

    /// <summary>Axis units per reference pixel dragged.</summary>
    public float sensitivity = 0.1f;

    private int _pointer = int.MinValue;
    private Vector2 _moved;

    /// <inheritdoc/>
    protected override void PointerDown(in UiPointerEvent e)
    {
        if (_pointer == int.MinValue) _pointer = e.PointerId;
    }

    /// <inheritdoc/>
    protected override void PointerMoved(in UiPointerEvent e)
    {
        if (e.PointerId != _pointer || e.Scale <= 0) return;
        _moved += e.Delta / e.Scale;
    }

    /// <inheritdoc/>
    protected override void PointerUp(in UiPointerEvent e, bool over)
    {
        if (e.PointerId == _pointer) _pointer = int.MinValue;
    }

    /// <inheritdoc/>
    protected override void Cancelled() => _pointer = int.MinValue;

    /// <inheritdoc/>
    protected override void Deactivated() => _moved = Vector2.Zero;

    /// <inheritdoc/>
    protected internal override void Contribute(InputFrame frame)
    {
        if (_moved == Vector2.Zero) return;
        var tuning = World.Service<LookTuning>();
        float scale = sensitivity * (tuning?.TouchScale ?? 1f);
        var map = World.Service<InputMap>();
        AddAxis(frame, horizontalAxis.Length > 0 ? horizontalAxis : map?.LookX, _moved.X * scale);
        AddAxis(frame, verticalAxis.Length > 0 ? verticalAxis : map?.LookY, -_moved.Y * scale * (tuning?.VerticalSign ?? 1f));
        _moved = Vector2.Zero;
    }
}
