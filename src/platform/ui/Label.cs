// A line or block of text.

namespace Hollowfield.Platform.Ui;

/// <summary>Text drawn inside its rectangle. Game code sets <see cref="text"/>; tests read it.</summary>
public sealed class Label : UiGraphic
{
    /// <summary>The text shown.</summary>
    public string text = "";

    /// <summary>Height of a line in reference pixels.</summary>
    public float fontSize = 24f;

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAlignment alignment = TextAlignment.MiddleCenter;

    /// <summary>Break lines to fit the rectangle's width.</summary>
    public bool wrap;

    /// <summary>Draw a dark outline round the glyphs (for text over the 3D view).</summary>
    public bool outline;

    /// <summary>Draw a dark drop shadow under the glyphs.</summary>
    public bool shadow;

    /// <summary>Use the bold face (titles and warnings).</summary>
    public bool bold;

    /// <summary>A label lets presses through to what is under it.</summary>
    public Label() => blocksPointer = false;
}

/// <summary>Where a label's text sits in its rectangle.</summary>
public enum TextAlignment
{
    /// <summary>Top edge, left.</summary>
    TopLeft,
    /// <summary>Top edge, centred.</summary>
    TopCenter,
    /// <summary>Top edge, right.</summary>
    TopRight,
    /// <summary>Middle, left.</summary>
    MiddleLeft,
    /// <summary>Middle, centred.</summary>
    MiddleCenter,
    /// <summary>Middle, right.</summary>
    MiddleRight,
    /// <summary>Bottom edge, left.</summary>
    BottomLeft,
    /// <summary>Bottom edge, centred.</summary>
    BottomCenter,
    /// <summary>Bottom edge, right.</summary>
    BottomRight,
}
