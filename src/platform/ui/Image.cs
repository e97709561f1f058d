// A filled rectangle, optionally textured with a named sprite.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Ui;

/// <summary>A coloured (or sprite-textured) rectangle: button faces, icons, overlays.</summary>
public class Image : UiGraphic
{
    /// <summary>Name of a sprite the renderer knows; empty draws a flat rectangle.</summary>
    public string sprite = "";

    /// <summary>Corner radius in reference pixels.</summary>
    public float rounded;

    /// <summary>Width of an outline in reference pixels; 0 for none.</summary>
    public float outline;

    /// <summary>Colour of the outline.</summary>
    public Color outlineColor = Color.Black;
}
