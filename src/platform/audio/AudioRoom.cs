// The sound of a place: how much it reverberates while its scene is loaded.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Audio;

/// <summary>
/// One per scene that has a sound of its own (a street's hard echo, open fields' short soft one). While its object is
/// active, <see cref="IAudio.Room"/> is this room and the device adds its reverb to everything heard; when it goes,
/// the sound is dry again.
/// </summary>
public sealed class AudioRoom : Component
{
    /// <summary>Level of the reverberation, 0 dry .. 1 as loud as the sound itself.</summary>
    [ContentRange(0, 1)] public float reverb = 0.25f;

    /// <summary>Seconds the reverberation takes to die away by 60 dB.</summary>
    [ContentRange(0, 10)] public float decay = 1.2f;

    /// <summary>0 bright .. 1 dull: how fast the tail loses its high frequencies.</summary>
    [ContentRange(0, 1)] public float damping = 0.4f;

    /// <summary>This room's sound.</summary>
    public RoomSound Sound => new(reverb, decay, damping);

    /// <inheritdoc/>
    protected internal override void OnActivated() => World.Service<AudioSystem>()?.EnterRoom(this);

    /// <inheritdoc/>
    protected internal override void OnDeactivated() => World.Service<AudioSystem>()?.LeaveRoom(this);
}
