// Looks made of coloured primitives (guns, zombie parts, props), read from content/models/*.jsonc.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Rendering;

/// <summary>One primitive of a model as written in content. Units: metres and degrees, in the model's space.</summary>
[ContentRecord]
public sealed class ModelPartRecord
{
    /// <summary>The primitive (ignored when <see cref="model"/> is set).</summary>
    public MeshShape shape = MeshShape.Box;
    /// <summary>Another model placed here instead of a primitive, with this part's transform.</summary>
    public ModelAsset? model;
    /// <summary>Centre of the part.</summary>
    public Vector3 position;
    /// <summary>Euler angles, degrees (applied Z, then X, then Y).</summary>
    public Vector3 rotation;
    /// <summary>Size of the part (the primitive is unit size).</summary>
    public Vector3 scale = Vector3.One;
    /// <summary>Base colour of the part.</summary>
    public Color color = new(0.75f, 0.75f, 0.75f);
    /// <summary>Pattern painted over it.</summary>
    public SurfacePattern pattern = SurfacePattern.None;
    /// <summary>Colour of the pattern.</summary>
    public Color patternColor = new(0.3f, 0.3f, 0.3f);
    /// <summary>Size of the pattern, metres per repeat.</summary>
    public float patternScale = 1f;
    /// <summary>0 shiny … 1 matte.</summary>
    public float roughness = 0.8f;
    /// <summary>Light the part gives off by itself.</summary>
    public Color emissive = Color.Black;
}

/// <summary>A model as written in content: its parts, in drawing order.</summary>
[ContentRecord]
public sealed class ModelRecord
{
    /// <summary>Rounded shapes blended into one smooth surface (flesh, clothes), drawn before the parts; empty for none.</summary>
    public List<SculptShapeRecord> body = new();
    /// <summary>The primitives that make up the look.</summary>
    public List<ModelPartRecord> parts = new();
}

/// <summary>A part ready to draw: a primitive (or, for <see cref="MeshShape.Sculpt"/>, <paramref name="Sculpt"/>'s surface,
/// placed by its centre), its transform within the model and its material.</summary>
public readonly record struct ModelPart(MeshShape Shape, Matrix4x4 Local, Material Material, Sculpt? Sculpt = null)
{
    /// <summary>A sculpt's surface is drawn white and mottled: its own colours are in its vertices.</summary>
    public static readonly Material SculptMaterial = new(Color.White, SurfacePattern.Noise, new Color(0.8f, 0.78f, 0.76f), 6f, 1f, Color.Black);
}

/// <summary>
/// A look built from coloured primitives, shared by every mesh that names it. Nested models are
/// flattened when the asset is built, so drawing never recurses.
/// </summary>
public sealed class ModelAsset : IAsset
{
    /// <summary>Folder under content/ that holds model files.</summary>
    public const string Folder = "models";

    /// <summary>A model named <paramref name="name"/> made of <paramref name="parts"/>.</summary>
    public ModelAsset(string name, IReadOnlyList<ModelPart> parts)
    {
        if (parts.Count == 0) throw new ArgumentException($"model \"{name}\" has no parts");
        Name = name;
        Parts = parts;
        (BoundsMin, BoundsMax) = Measure(parts);
    }

    /// <inheritdoc/>
    public string Name { get; }
    /// <summary>The parts, drawn in order.</summary>
    public IReadOnlyList<ModelPart> Parts { get; }

    /// <summary>Corners of the box around every part, in model space.</summary>
    public Vector3 BoundsMin { get; }
    /// <summary>Corner of the model's bounds with the largest coordinates, in its own space.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>Builds the asset from its content record (the asset family's build step).</summary>
    public static ModelAsset FromRecord(string name, ModelRecord record)
    {
        var parts = new List<ModelPart>();
        if (record.body.Count > 0)
        {
            try
            {
                var sculpt = Sculpt.FromRecords(record.body);
                parts.Add(new ModelPart(MeshShape.Sculpt, Matrix4x4.CreateTranslation(sculpt.Centre), ModelPart.SculptMaterial, sculpt));
            }
            catch (ArgumentException e) { throw new ArgumentException($"model \"{name}\": {e.Message}", e); }
        }
        foreach (var p in record.parts)
        {
            if (p.scale.X == 0 || p.scale.Y == 0 || p.scale.Z == 0)
                throw new ArgumentException($"model \"{name}\": a part has zero scale and would never show");
            var local = Matrix4x4.CreateScale(p.scale) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEulerDegrees(p.rotation))
                        * Matrix4x4.CreateTranslation(p.position);
            if (p.model != null)
            {
                foreach (var inner in p.model.Parts) parts.Add(inner with { Local = inner.Local * local });
                continue;
            }
            if (p.shape is MeshShape.Terrain or MeshShape.Sculpt) throw new ArgumentException($"model \"{name}\": {p.shape.ToString().ToLowerInvariant()} cannot be a model part");
            parts.Add(new ModelPart(p.shape, local,
                new Material(p.color, p.pattern, p.patternColor, p.patternScale, p.roughness, p.emissive)));
        }
        return new ModelAsset(name, parts);
    }

    private static (Vector3, Vector3) Measure(IReadOnlyList<ModelPart> parts)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in parts)
        {
            var hi = part.Shape == MeshShape.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
            if (part.Shape == MeshShape.Plane) hi.Y = 0f;
            var lo = -hi;
            if (part.Sculpt is { } sculpt) (lo, hi) = (sculpt.BoundsMin - sculpt.Centre, sculpt.BoundsMax - sculpt.Centre);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var w = Vector3.Transform(corner, part.Local);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }

    /// <inheritdoc/>
    public override string ToString() => $"model {Name}";
}
