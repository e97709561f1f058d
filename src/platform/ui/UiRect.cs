// Where a UI element sits inside its parent: anchors as fractions of the parent, offsets in reference pixels.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Ui;

/// <summary>
/// Layout of a UI object. Its corners are the parent's rectangle at <see cref="anchorMin"/> and
/// <see cref="anchorMax"/> (0,0 top left, 1,1 bottom right) moved by <see cref="offsetMin"/> and
/// <see cref="offsetMax"/> reference pixels. The object's transform then shifts it (local position x, y
/// in reference pixels, y down) and scales it about <see cref="pivot"/> (local scale x, y, children too);
/// rotation is not used. An object under a canvas without a UiRect fills its parent.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Top-left corner anchor, as a fraction of the parent's size.</summary>
    public Vector2 anchorMin = Vector2.Zero;

    /// <summary>Bottom-right corner anchor, as a fraction of the parent's size.</summary>
    public Vector2 anchorMax = Vector2.One;

    /// <summary>Point of the rectangle that stays put when it scales (0,0 top left, 1,1 bottom right).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the top-left corner from its anchor, reference pixels.</summary>
    public Vector2 offsetMin = Vector2.Zero;

    /// <summary>Offset of the bottom-right corner from its anchor, reference pixels.</summary>
    public Vector2 offsetMax = Vector2.Zero;

    /// <summary>Opacity of this element and everything under it (multiplies down the tree).</summary>
    public float alpha = 1f;

    /// <summary>Places a fixed-size box at one anchor point: <paramref name="position"/> is where the pivot sits relative to the anchor.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = anchor;
        offsetMin = position - size * pivot;
        offsetMax = offsetMin + size;
    }
}
