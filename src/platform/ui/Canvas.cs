// The root of a screen-space UI tree: maps a reference resolution onto the window.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Ui;

/// <summary>
/// Marks an object as the root of a UI tree covering the whole window. Layout offsets of the tree are
/// in reference pixels; they grow and shrink with the window by <see cref="ScaleFor"/>. Canvases draw
/// in rising <see cref="sortOrder"/>, then in the order they became active.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The window size the tree was laid out for, in pixels.</summary>
    public Vector2 referenceResolution = new(1280, 720);

    /// <summary>0 scales with the window's width, 1 with its height; between blends the two.</summary>
    public float heightWeight = 0.5f;

    /// <summary>Canvases with a higher order draw on top and take pointer presses first.</summary>
    public int sortOrder;

    /// <summary>Reference pixels to screen pixels for a window of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        float w = Math.Clamp(heightWeight, 0f, 1f);
        // Blend in log space so that doubling one side and halving the other cancels out.
        return MathF.Exp((1 - w) * MathF.Log(screen.X / referenceResolution.X) + w * MathF.Log(screen.Y / referenceResolution.Y));
    }

    /// <inheritdoc/>
    protected internal override void OnActivated() => UiSystem.Of(World)?.AddCanvas(this);

    /// <inheritdoc/>
    protected internal override void OnDeactivated() => UiSystem.Of(World)?.RemoveCanvas(this);
}
