// Marks an object for the minimap: how its blip looks.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Minimap;

/// <summary>An object that can appear on the minimap once the map is told to highlight it (<see cref="Minimap.AddItem"/>).</summary>
public sealed class MinimapMarker : Component
{
    public Color color = Color.Red;

    public MinimapIcon icon = MinimapIcon.Dot;

    /// <summary>Blip size relative to the map's standard blip.</summary>
    public float size = 1f;
}

public enum MinimapIcon { Dot, Square, Triangle, Diamond, Cross }
