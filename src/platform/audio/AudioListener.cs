// The ear of the world: positioned sounds are attenuated, panned and muffled relative to this object.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Physics;

namespace Hollowfield.Platform.Audio;

/// <summary>Marks the object (usually the camera) that hears positioned sounds. The most recently
/// activated listener wins; with none, every sound is flat.</summary>
public sealed class AudioListener : Component
{
    /// <summary>Layers whose solid colliders stand between the ear and a positioned sound and muffle it (walls,
    /// buildings); bodies such as zombies and the player should not be among them. Empty: nothing muffles.</summary>
    [LayerMask] public int occluders = PhysicsLayers.Mask(PhysicsLayers.Default);

    /// <inheritdoc/>
    protected internal override void OnActivated() => World.Service<AudioSystem>()?.AddListener(this);

    /// <inheritdoc/>
    protected internal override void OnDeactivated() => World.Service<AudioSystem>()?.RemoveListener(this);
}
