// The ear of the world: positioned sounds are attenuated and panned relative to this object.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Audio;

/// <summary>Marks the object (usually the camera) that hears positioned sounds. The most recently
/// activated listener wins; with none, every sound is flat.</summary>
public sealed class AudioListener : Component
{
    /// <inheritdoc/>
    protected internal override void OnActivated() => World.Service<AudioSystem>()?.AddListener(this);

    /// <inheritdoc/>
    protected internal override void OnDeactivated() => World.Service<AudioSystem>()?.RemoveListener(this);
}
