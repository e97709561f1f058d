// The scene-singleton rule: claim an empty or destroyed slot; otherwise keep or remove the newcomer.
namespace Hollowfield.Platform.Core;

/// <summary>The one-per-scene pattern of the game's <c>ins</c>/<c>instance</c> fields, with destroyed holders treated as empty.</summary>
public static class SceneSingleton
{
    /// <summary>Claims <paramref name="slot"/> for <paramref name="candidate"/> when it is empty, refers to a destroyed
    /// component, or to one of another world (a world left undisposed on the same thread holds no claim on a new one).
    /// Returns whether the candidate now holds it.</summary>
    public static bool Claim<T>(ref T? slot, T candidate) where T : Component
    {
        if (slot.Exists() && !ReferenceEquals(slot, candidate) && ReferenceEquals(slot.World, candidate.World)) return false;
        slot = candidate;
        return true;
    }

    /// <summary>As <see cref="Claim{T}"/>, but a newcomer that loses destroys its whole object.</summary>
    public static bool ClaimOrDestroy<T>(ref T? slot, T candidate) where T : Component
    {
        if (Claim(ref slot, candidate)) return true;
        candidate.World.Destroy(candidate.Owner);
        return false;
    }
}
