// A mark lying on a surface (blood on a wall or the ground), drawn as a stain over what is under it.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Rendering;

/// <summary>
/// A stain in the plane of its object's X and Z axes, its Y axis the surface's normal, X and Z scale its size in
/// metres. The renderer darkens what lies under it towards <see cref="color"/> in the shape of splatter drawing
/// <see cref="pattern"/>, so it takes the light and fog of the surface it lies on and overlapping marks never flicker.
/// </summary>
public sealed class SurfaceMark : Component
{
    /// <summary>How many splatter drawings the renderer has; <see cref="pattern"/> picks one of them.</summary>
    public const int Patterns = 8;

    /// <summary>Which splatter drawing it shows, 0 to <see cref="Patterns"/> − 1.</summary>
    [ContentRange(0, Patterns - 1)] public int pattern;

    /// <summary>What the surface is darkened towards where the stain is full.</summary>
    public Color color = new(0.5f, 0.04f, 0.03f);

    /// <summary>Show it mirrored, for more splatters out of the same drawings.</summary>
    public bool mirrored;

    [NotCopied] internal int Slot;

    /// <inheritdoc/>
    protected internal override void OnActivated() => RenderScene.Of(World).Add(this);
    /// <inheritdoc/>
    protected internal override void OnDeactivated() => RenderScene.Of(World).Remove(this);
}
