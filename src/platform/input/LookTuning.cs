// The player's own look speed, per kind of device, and inverted vertical look.
namespace Hollowfield.Platform.Input;

/// <summary>
/// Multipliers the look sources apply to what they feed into "Mouse X" and "Mouse Y": the mouse and a
/// gamepad's stick use <see cref="DeviceScale"/>, the on-screen look pad <see cref="TouchScale"/>. Applied at
/// the source, so everything that reads the look axes (the view, the held gun's sway) agrees. Main thread.
/// </summary>
public sealed class LookTuning
{
    private float _device = 1f, _touch = 1f;

    /// <summary>Mouse and gamepad look, 1 as the device reports it.</summary>
    public float DeviceScale { get => _device; set => _device = Sane(value); }

    /// <summary>On-screen look pad, 1 as the pad is set up in content.</summary>
    public float TouchScale { get => _touch; set => _touch = Sane(value); }

    /// <summary>Moving the mouse (or stick, or finger) up looks down.</summary>
    public bool InvertY { get; set; }

    /// <summary>Vertical look factor: the scale, negated when <see cref="InvertY"/> is set.</summary>
    public float VerticalSign => InvertY ? -1f : 1f;

    private static float Sane(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 100f) : 1f;
}
