// Turns the carousel's gun stand slowly so each gun shows all its sides.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Progress;

/// <summary>Spins its object about its own up axis on real time, so it keeps turning while the game is paused.</summary>
public sealed class Turntable : Component
{
    /// <summary>Turn rate in degrees per second; negative turns the other way.</summary>
    public float degreesPerSecond = 30f;

    protected override void OnFrame()
    {
        float radians = degreesPerSecond * MathF.PI / 180f * Time.UnscaledDelta;
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians));
    }
}
