// Base of everything the UI draws: a colour, and whether it stops pointer presses reaching what lies below.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Ui;

/// <summary>A drawn UI element. The renderer receives it in draw order with its final colour (see <see cref="IUi.Layout"/>).</summary>
public abstract class UiGraphic : Component
{
    /// <summary>Base colour; a button tints it, the tree's alpha fades it.</summary>
    public Color color = Color.White;

    /// <summary>Whether a pointer press on it stops here instead of reaching what lies below.</summary>
    public bool blocksPointer = true;

    /// <summary>The button or control whose state tints this graphic, if any.</summary>
    internal UiPointerTarget? TintSource;
}
