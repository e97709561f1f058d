// Jitter2 orders the contact pairs it finds by System.HashCode, whose seed is new in every process: two runs of
// the same input then solve touching bodies in a different order. A fixed seed makes every process agree.
using System.Runtime.CompilerServices;

namespace Hollowfield.Platform.Physics;

/// <summary>Pins the process's string hashing, so dictionary order (and so replays) agree across processes.</summary>
public static class HashSeed
{
    private const uint Fixed = 0x2545F491u;

    /// <summary>
    /// Fixes the seed of <see cref="HashCode"/> for the rest of the process, so that physics, and so a replay,
    /// come out the same in every process. Call it first thing in <c>Main</c>, before anything has hashed with
    /// it; never in a process that already has (a test host), whose stored hashes would no longer match.
    /// Returns false when this runtime keeps its seed elsewhere.
    /// </summary>
    public static bool Pin()
    {
        try
        {
            Seed(default) = Fixed;
            return true;
        }
        catch (MissingFieldException)
        {
            return false;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint Seed(HashCode declaringType);
}
