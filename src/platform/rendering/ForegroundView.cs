// Marks the held gun: its subtree is drawn in front of the world so it never sinks into a wall.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Rendering;

/// <summary>
/// Everything on this object and below it is drawn after the world, in a depth range of its own,
/// by the main camera (optionally with its own field of view). Used for the gun in the player's hands.
/// </summary>
public sealed class ForegroundView : Component
{
    /// <summary>Field of view for the held item, degrees; 0 keeps the camera's.</summary>
    public float fieldOfView;
    /// <summary>Nearest distance drawn for the held item, metres.</summary>
    public float nearClip = 0.01f;

    /// <inheritdoc/>
    protected internal override void OnActivated() => RenderScene.Of(World).Add(this);
    /// <inheritdoc/>
    protected internal override void OnDeactivated() => RenderScene.Of(World).Remove(this);
}
