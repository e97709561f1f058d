// Turns the carousel's gun stand slowly so each gun shows its sides.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Progress;

/// <summary>Turns its object about its own up axis on real time, so it keeps turning while the game is paused: round and
/// round, or swinging either way of where it started, so a long gun is never seen end-on.</summary>
public sealed class Turntable : Component
{
    /// <summary>Turn rate in degrees per second; negative turns the other way.</summary>
    public float degreesPerSecond = 30f;

    /// <summary>Degrees either way of the start it swings through; 0 turns round and round.</summary>
    [ContentRange(0, 180)] public float swingDegrees;

    private Quaternion _start;
    private float _turned;

    protected override void OnFirstFrame() => _start = Transform.LocalRotation;

    protected override void OnFrame()
    {
        _turned += degreesPerSecond * Time.UnscaledDelta;
        float degrees = swingDegrees > 0f ? swingDegrees * MathF.Sin(_turned / swingDegrees) : _turned % 360f;
        Transform.LocalRotation = Quaternion.Normalize(_start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
    }
}
