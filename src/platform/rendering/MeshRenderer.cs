// A visible surface: a procedural shape or a model of coloured parts, with its material.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Rendering;

/// <summary>Procedural shapes, each of unit size around the object's origin (scale the object to size it).</summary>
public enum MeshShape
{
    /// <summary>1 × 1 × 1 cube.</summary>
    Box,
    /// <summary>1 × 1 × 1 cube with its edges and corners cut off (a tenth of each side), so machined parts catch the light.</summary>
    Bevel,
    /// <summary>Sphere of diameter 1.</summary>
    Sphere,
    /// <summary>Capsule of diameter 1 and height 2 along Y.</summary>
    Capsule,
    /// <summary>Cylinder of diameter 1 and height 1 along Y.</summary>
    Cylinder,
    /// <summary>Cone of base diameter 1 and height 1, tip up.</summary>
    Cone,
    /// <summary>Flat 1 × 1 square in X and Z, facing +Y.</summary>
    Plane,
    /// <summary>Rolling ground from <see cref="MeshRenderer.terrain"/>, in metres (not unit size).</summary>
    Terrain,
    /// <summary>A model's smooth surface blended from rounded shapes (<see cref="ModelPart.Sculpt"/>); never a mesh's own shape.</summary>
    Sculpt,
}

/// <summary>A pattern painted over a surface's colour, in the object's own metres.</summary>
public enum SurfacePattern
{
    /// <summary>Plain colour.</summary>
    None,
    /// <summary>Squares of the two colours.</summary>
    Checker,
    /// <summary>Speckled wear.</summary>
    Noise,
    /// <summary>Boards with seams.</summary>
    Planks,
    /// <summary>Courses of bricks with mortar.</summary>
    Bricks,
    /// <summary>Road surface: stone grain, patched squares and cracks.</summary>
    Asphalt,
    /// <summary>Ploughed earth: furrows running along the object's Z, with clods.</summary>
    Soil,
}

/// <summary>How a surface looks: the renderer batches meshes whose shape and material are equal.</summary>
public readonly record struct Material(
    Color Color, SurfacePattern Pattern, Color PatternColor, float PatternScale, float Roughness, Color Emissive)
{
    /// <summary>True when the colour is not fully opaque (drawn after the opaque surfaces).</summary>
    public bool IsTransparent => Color.A < 0.999f;
}

/// <summary>
/// Draws <see cref="shape"/> (or every part of <see cref="model"/>) with the object's transform.
/// Game code changes its fields (colour, emissive) and the renderer shows them on the next frame.
/// </summary>
public sealed class MeshRenderer : Component, IFilledFromContent
{
    /// <summary>The shape drawn when no model is set.</summary>
    public MeshShape shape = MeshShape.Box;
    /// <summary>A model of coloured parts drawn instead of the shape; its parts keep their own materials.</summary>
    public ModelAsset? model;
    /// <summary>Base colour; an alpha below 1 draws the surface see-through.</summary>
    public Color color = new(0.75f, 0.75f, 0.75f);
    /// <summary>Pattern painted over the colour.</summary>
    public SurfacePattern pattern = SurfacePattern.None;
    /// <summary>Colour of the pattern's dark parts (mortar, gaps between planks, checks).</summary>
    public Color patternColor = new(0.3f, 0.3f, 0.3f);
    /// <summary>Pattern repeats per metre.</summary>
    public float patternScale = 1f;
    /// <summary>0 glossy … 1 matte.</summary>
    public float roughness = 0.8f;
    /// <summary>Light the surface gives off by itself (muzzle flashes, lamps); black for none.</summary>
    public Color emissive = Color.Black;
    /// <summary>Hint that the renderer may draw a soft shadow under this mesh.</summary>
    public bool castShadows = true;
    /// <summary>Ground shape used by <see cref="MeshShape.Terrain"/>.</summary>
    public TerrainShape terrain = new();

    [NotCopied] internal int Slot;

    /// <summary>The material of the shape (a model's parts carry their own).</summary>
    public Material Material => new(color, pattern, patternColor, patternScale, roughness, emissive);

    /// <inheritdoc/>
    public IReadOnlyList<string> FillFromContent() =>
        shape == MeshShape.Sculpt && model == null ? ["a sculpt is drawn only as a model's body"] : [];

    /// <inheritdoc/>
    protected internal override void OnActivated() => RenderScene.Of(World).Add(this);
    /// <inheritdoc/>
    protected internal override void OnDeactivated() => RenderScene.Of(World).Remove(this);
}
