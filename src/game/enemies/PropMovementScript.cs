// Scenery that glides toward a target and jumps back to its start, and/or turns toward an orientation and back.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// Loops a prop without animation data. Position: straight toward <see cref="targetPosition"/> at
/// <see cref="speed"/>; on getting within <see cref="TrahsHold"/> of it on every axis, back to the start.
/// Orientation: the local Euler-angle triple turned toward <see cref="targetRotation"/> as a direction,
/// and back to the start on arrival. The two loops run independently.
/// </summary>
public sealed class PropMovementScript : Component
{
    /// <summary>Arrival tolerance per axis (metres for position, degrees for orientation); at least 0.15.</summary>
    public float TrahsHold;

    /// <summary>The prop moves.</summary>
    public bool isMoving;

    /// <summary>World position it moves toward.</summary>
    public Vector3 targetPosition;

    /// <summary>Movement speed, metres per second.</summary>
    public float speed;

    /// <summary>The prop turns.</summary>
    public bool isRotating;

    /// <summary>Local Euler angles (degrees) it turns toward.</summary>
    public Vector3 targetRotation;

    /// <summary>Turning rate of the Euler-angle triple, radians per second.</summary>
    public float speedRotation;

    private Vector3 startPosition;
    private Vector3 startRotation;

    protected override void OnFirstFrame()
    {
        startPosition = Transform.Position;
        startRotation = Transform.LocalEulerAngles;
        if (TrahsHold < EnemyNames.PropMinTolerance) TrahsHold = EnemyNames.PropMinTolerance;
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (isMoving)
        {
            var stepped = MathUtil.MoveTowards(Transform.Position, targetPosition, speed * dt);
            Transform.Position = Near(stepped, targetPosition) ? startPosition : stepped;
        }
        if (isRotating)
        {
            // The length of the triple moves by at most one degree per frame, as the rotate-toward step does.
            var turned = MathUtil.RotateTowards(Transform.LocalEulerAngles, targetRotation, speedRotation * dt, 1f);
            Transform.LocalEulerAngles = Near(turned, targetRotation) ? startRotation : turned;
        }
    }

    private bool Near(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) < TrahsHold && MathF.Abs(a.Y - b.Y) < TrahsHold && MathF.Abs(a.Z - b.Z) < TrahsHold;
}
