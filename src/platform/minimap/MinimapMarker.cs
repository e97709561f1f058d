// Marks an object for the minimap: how its blip looks.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Minimap;

/// <summary>An object that can appear on the minimap once the map is told to highlight it (<see cref="Minimap.AddItem"/>).</summary>
public sealed class MinimapMarker : Component
{
    /// <summary>Colour of the icon.</summary>
    public Color color = Color.Red;

    /// <summary>Shape of the icon.</summary>
    public MinimapIcon icon = MinimapIcon.Dot;

    /// <summary>Blip size relative to the map's standard blip.</summary>
    public float size = 1f;
}

/// <summary>The shape a marker is drawn with.</summary>
public enum MinimapIcon
{
    /// <summary>A round blip.</summary>
    Dot,
    /// <summary>A square.</summary>
    Square,
    /// <summary>A triangle pointing the way the object faces.</summary>
    Triangle,
    /// <summary>A square on its corner.</summary>
    Diamond,
    /// <summary>An X.</summary>
    Cross,
}
