// Wheel notches that come faster than frames, handed out one a frame so each one switches a gun.
namespace Hollowfield.Desktop.Input;

/// <summary>
/// A wheel turned quickly sends several notches between two polls, and the game steps once a frame. Up to a whole
/// notch goes out each frame and the rest waits; a touchpad's fractions pass as they come. Turning the other way
/// drops what was waiting, so the wheel never carries on after the player reversed it.
/// </summary>
internal struct WheelNotches
{
    /// <summary>Notches kept waiting at most.</summary>
    public const float MaxWaiting = 4f;

    private float _waiting;

    /// <param name="arrived">Notches since the last poll, up positive.</param>
    /// <returns>What this frame shows.</returns>
    public float Next(float arrived)
    {
        if (arrived != 0f && MathF.Sign(arrived) != MathF.Sign(_waiting)) _waiting = 0f;
        _waiting = Math.Clamp(_waiting + arrived, -MaxWaiting, MaxWaiting);
        float shown = Math.Clamp(_waiting, -1f, 1f);
        _waiting -= shown;
        return shown;
    }
}
