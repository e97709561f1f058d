// Layer numbers and masks that physics queries and content agree on.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Physics;

/// <summary>Object layers (0–31) as physics sees them, and the masks queries take (bit n = layer n).</summary>
public static class PhysicsLayers
{
    /// <summary>Layer of every object that content gives no other.</summary>
    [ContentLayer("Default")] public const int Default = 0;

    /// <summary>Layer of objects that default ray casts pass through (scenery a shot should not stop at).</summary>
    [ContentLayer("IgnoreRaycast")] public const int IgnoreRaycast = 2;

    /// <summary>Mask of every layer.</summary>
    public const int All = ~0;

    /// <summary>Mask used by ray casts given no mask: every layer except <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    /// <summary>Mask holding one layer.</summary>
    public static int Mask(int layer) => 1 << layer;
}
