// Body parts written as blends of rounded shapes, meshed once into smooth surfaces shared by every copy that shows them.
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Rendering;

/// <summary>
/// A surface blended from rounded shapes in order: each adds to (or carves from) what came before, melting in by its
/// blend. Its meshes are built the first time they are asked for, on whichever thread asks, and kept; a sculpt with
/// the same shapes is the same object, so every model and kind that shows it shares its meshes.
/// </summary>
public sealed class Sculpt
{
    /// <summary>The grid cell the finest mesh is built on, metres in the sculpt's own space.</summary>
    public const float CellSize = 0.04f;

    /// <summary>How far each <see cref="SculptDetail"/>'s surface may stray from the sculpt's, metres in its own space:
    /// the finest is the grid's own; each coarser one is the one before with its edges collapsed within this bound.</summary>
    public static readonly float[] Strays = [0f, 0.005f, 0.01f, 0.015f, 0.025f];

    /// <summary>A detail is drawn once its bound spans at most this many pixels: an edge moving that little in a
    /// switch goes unseen, and smooth normals hide the facets.</summary>
    public const float MaxStrayPixels = 4f;

    private static readonly ConcurrentDictionary<string, Sculpt> Known = new();
    private readonly SculptShape[] _shapes;
    private readonly Quaternion[] _inverse;
    private readonly Vector4[] _reach;
    private readonly Lazy<SculptMesh>[] _meshes;

    private Sculpt(SculptShape[] shapes)
    {
        _shapes = shapes;
        _inverse = shapes.Select(s => Quaternion.Inverse(s.Rotation)).ToArray();
        _reach = shapes.Select(Reach).ToArray();
        (BoundsMin, BoundsMax) = Measure(shapes);
        _meshes = Strays.Select((_, d) => new Lazy<SculptMesh>(() => Build(d), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();
    }

    /// <summary>The shapes, in the order they are blended.</summary>
    public IReadOnlyList<SculptShape> Shapes => _shapes;

    /// <summary>Corner of a box that holds the whole surface, lowest coordinates, in the sculpt's space.</summary>
    public Vector3 BoundsMin { get; }
    /// <summary>Corner of that box with the highest coordinates.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>The middle of that box. A model places its sculpted part by it, as it places a primitive by its centre,
    /// and the meshes are built about it.</summary>
    public Vector3 Centre => (BoundsMin + BoundsMax) * 0.5f;

    /// <summary>
    /// The lowest world height (metres) of the surface placed by <paramref name="world"/> (the part's matrix, which puts
    /// <see cref="Centre"/> at its origin): the lowest of its added shapes, each exact under any turn and stretch.
    /// </summary>
    public float LowestY(in Matrix4x4 world)
    {
        // A point q of the sculpt lands at height (q - Centre)·up + M42.
        var up = new Vector3(world.M12, world.M22, world.M32);
        float lowest = float.MaxValue, reach = up.Length();
        foreach (var s in _shapes)
        {
            if (s.Carve) continue;
            float y = s.Form switch
            {
                SculptForm.Limb => MathF.Min(Vector3.Dot(s.Position - Centre, up) - s.Radius * reach, Vector3.Dot(s.To - Centre, up) - s.RadiusTo * reach),
                SculptForm.Block => Vector3.Dot(s.Position - Centre, up) - BoxDrop(s, up) - s.Round * reach,
                _ => Vector3.Dot(s.Position - Centre, up) - (s.Size * Vector3.Transform(up, Quaternion.Inverse(s.Rotation))).Length(),
            };
            lowest = MathF.Min(lowest, y - s.Rough * reach);
        }
        return lowest + world.M42;
    }

    private static float BoxDrop(SculptShape s, Vector3 up)
    {
        var inner = s.Size - new Vector3(s.Round);
        var local = Vector3.Transform(up, Quaternion.Inverse(s.Rotation));
        return MathF.Abs(inner.X * local.X) + MathF.Abs(inner.Y * local.Y) + MathF.Abs(inner.Z * local.Z);
    }

    // Simplifying the mesh before keeps every coarser detail within its own bound of the true surface, since each
    // collapse is measured against the sculpt itself; a triangle left untouched strays as little as it did.
    private SculptMesh Build(int detail) => detail == 0 ? SculptMesher.Build(this, CellSize)
        : SculptSimplifier.Simplify(this, Mesh((SculptDetail)(detail - 1)), Strays[detail]);

    /// <summary>Whether the mesh at <paramref name="detail"/> has been built.</summary>
    public bool IsMeshed(SculptDetail detail) => _meshes[(int)detail].IsValueCreated;

    /// <summary>The mesh at <paramref name="detail"/>, built on the first call. Any thread.</summary>
    public SculptMesh Mesh(SculptDetail detail) => _meshes[(int)detail].Value;

    /// <summary>The sculpt of <paramref name="shapes"/>: the same object for the same shapes. Throws on shapes that
    /// cannot make a surface, with the reason.</summary>
    public static Sculpt Of(IReadOnlyList<SculptShape> shapes)
    {
        if (shapes.Count == 0) throw new ArgumentException("a sculpt has no shapes");
        if (shapes[0].Carve) throw new ArgumentException("a sculpt's first shape has nothing to carve from");
        foreach (var s in shapes)
        {
            bool flat = s.Form == SculptForm.Limb ? s.Radius <= 0 || s.RadiusTo <= 0 : s.Size.X <= 0 || s.Size.Y <= 0 || s.Size.Z <= 0;
            if (flat) throw new ArgumentException($"a sculpt's shape{Named(s)} has no thickness");
            if (s.Blend < 0 || s.Rough < 0 || s.Round < 0) throw new ArgumentException($"a sculpt's shape{Named(s)} has a blend, round or rough below 0");
        }
        var all = shapes.ToArray();
        var (lo, hi) = Measure(all);
        float widest = MathF.Max(hi.X - lo.X, MathF.Max(hi.Y - lo.Y, hi.Z - lo.Z));
        if (!(widest / CellSize < SculptMesher.MaxCells - 3))
            throw new ArgumentException($"a sculpt {widest.ToString("0.##", CultureInfo.InvariantCulture)} m across is more than its finest mesh can hold");
        return Known.GetOrAdd(Key(all), _ => new Sculpt(all));
    }

    /// <summary>Builds the sculpt of content records.</summary>
    public static Sculpt FromRecords(IReadOnlyList<SculptShapeRecord> records) => Of(records.Select(r => new SculptShape(r.name, r.form,
        r.position, r.to, r.size, r.radius, r.radiusTo < 0 ? r.radius : r.radiusTo, MathUtil.FromEulerDegrees(r.rotation), r.round,
        r.blend, r.carve, r.rough, r.color)).ToList());

    /// <summary>This sculpt with every colour passed through <paramref name="recolour"/> and the named shapes changed by
    /// <paramref name="edits"/> in order.</summary>
    public Sculpt With(Func<Color, Color> recolour, IReadOnlyList<SculptEdit> edits)
    {
        var shapes = new List<SculptShape>(_shapes.Length);
        foreach (var s in _shapes)
        {
            var shape = s with { Color = recolour(s.Color) };
            foreach (var e in edits)
                if (e.shape == s.Name) shape = Edit(shape, e);
            shapes.Add(shape);
        }
        return Of(shapes);
    }

    /// <summary>Whether any shape carries <paramref name="name"/>.</summary>
    public bool Names(string name) => Array.Exists(_shapes, s => s.Name == name);

    /// <summary>Meshes <paramref name="sculpts"/> at every detail up to <paramref name="upTo"/> not yet built, spread over
    /// the thread pool, on at most <paramref name="workers"/> threads (all the pool has when 0). Any thread.</summary>
    public static void MeshAll(IEnumerable<Sculpt> sculpts, SculptDetail upTo = SculptDetail.Far, int workers = 0)
    {
        // One sculpt's details a work item, finest first: each coarser one is simplified from the one before, so
        // handing them out apart would leave workers waiting on one another.
        var work = sculpts.Where(s => !s.IsMeshed(upTo)).ToList();
        var options = new ParallelOptions { MaxDegreeOfParallelism = workers > 0 ? workers : -1 };
        Parallel.ForEach(work, options, s =>
        {
            for (var d = SculptDetail.Fine; d <= upTo; d++) s.Mesh(d);
        });
    }

    /// <summary>The sculpts <paramref name="models"/> show, each once.</summary>
    public static List<Sculpt> Of(IEnumerable<ModelAsset> models)
    {
        var found = new HashSet<Sculpt>(ReferenceEqualityComparer.Instance);
        foreach (var model in models)
            foreach (var part in model.Parts)
                if (part.Sculpt != null) found.Add(part.Sculpt);
        return found.Cast<Sculpt>().ToList();
    }

    /// <summary>
    /// The coarsest detail whose bound spans at most <see cref="MaxStrayPixels"/> on screen, for a sculpt stretched by
    /// <paramref name="scale"/> at <paramref name="distance"/> metres, with <paramref name="pixelAngle"/> radians per pixel.
    /// </summary>
    public static SculptDetail DetailFor(float scale, float distance, float pixelAngle)
    {
        float pixel = MathF.Max(distance, 0.01f) * pixelAngle;
        for (int d = Strays.Length - 1; d > 0; d--)
            if (Strays[d] * scale <= pixel * MaxStrayPixels) return (SculptDetail)d;
        return SculptDetail.Fine;
    }

    /// <summary>Signed distance from <paramref name="p"/> to the surface, metres (negative inside), and the colour there.</summary>
    public float Distance(Vector3 p, out Color color)
    {
        float d = ShapeDistance(0, p);
        color = _shapes[0].Color;
        for (int i = 1; i < _shapes.Length; i++)
        {
            ref readonly var s = ref _shapes[i];
            float k = MathF.Max(s.Blend, 1e-4f), h;
            // A shape whose sphere lies farther than its blend can reach changes nothing here.
            var r = _reach[i];
            float least = Vector3.Distance(p, new Vector3(r.X, r.Y, r.Z)) - r.W;
            if (s.Carve ? least >= k - d : least >= d + k) continue;
            float ds = ShapeDistance(i, p);
            if (s.Carve)
            {
                h = Math.Clamp(0.5f - 0.5f * (d + ds) / k, 0f, 1f);
                d = d + (-ds - d) * h + k * h * (1f - h);
            }
            else
            {
                h = Math.Clamp(0.5f + 0.5f * (d - ds) / k, 0f, 1f);
                d = d + (ds - d) * h - k * h * (1f - h);
            }
            if (h > 0f) color = Color.Lerp(color, s.Color, h);
        }
        return d;
    }

    /// <summary>Signed distance from <paramref name="p"/> to the surface, metres.</summary>
    public float Distance(Vector3 p) => Distance(p, out _);

    private float ShapeDistance(int i, Vector3 p)
    {
        ref readonly var s = ref _shapes[i];
        float d;
        switch (s.Form)
        {
            case SculptForm.Limb:
            {
                var ba = s.To - s.Position;
                float h = Math.Clamp(Vector3.Dot(p - s.Position, ba) / MathF.Max(ba.LengthSquared(), 1e-8f), 0f, 1f);
                d = Vector3.Distance(p, s.Position + ba * h) - (s.Radius + (s.RadiusTo - s.Radius) * h);
                break;
            }
            case SculptForm.Block:
            {
                var q = Vector3.Abs(Vector3.Transform(p - s.Position, _inverse[i])) - (s.Size - new Vector3(s.Round));
                d = Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f) - s.Round;
                break;
            }
            default:
            {
                // The usual bound for an ellipsoid: exact on its surface, close enough off it for meshing. Far from a flat
                // one (a hat's brim) it falls well short, so the sphere round it bounds it from there.
                var local = Vector3.Transform(p - s.Position, _inverse[i]);
                float k0 = (local / s.Size).Length(), k1 = (local / (s.Size * s.Size)).Length();
                d = k1 < 1e-8f ? -MathF.Min(s.Size.X, MathF.Min(s.Size.Y, s.Size.Z)) : k0 * (k0 - 1f) / k1;
                if (k0 > 1f) d = MathF.Max(d, local.Length() - MathF.Max(s.Size.X, MathF.Max(s.Size.Y, s.Size.Z)));
                break;
            }
        }
        return s.Rough > 0 ? d + s.Rough * (ValueNoise.At(p * LumpsPerMetre) * 2f - 1f) : d;
    }

    // Lumps about 8 cm across: large enough for the finest mesh to show, small enough to break a smooth outline.
    private const float LumpsPerMetre = 12f;

    // A sphere round the shape and its lumps: no point outside it is nearer the shape than its distance to the sphere.
    private static Vector4 Reach(SculptShape s)
    {
        if (s.Form == SculptForm.Limb)
        {
            var mid = (s.Position + s.To) * 0.5f;
            return new Vector4(mid, Vector3.Distance(s.Position, s.To) * 0.5f + MathF.Max(s.Radius, s.RadiusTo) + s.Rough);
        }
        float r = s.Form == SculptForm.Block ? s.Size.Length() : MathF.Max(s.Size.X, MathF.Max(s.Size.Y, s.Size.Z));
        return new Vector4(s.Position, r + s.Rough);
    }

    private static SculptShape Edit(SculptShape s, SculptEdit e)
    {
        if (s.Form != SculptForm.Limb) return s with { Size = s.Size * e.scale, Position = s.Position + e.move };
        var a = s.Position + e.move;
        var b = a + (s.To - s.Position) * e.scale.Y + e.moveTo;
        return s with { Position = a, To = b, Radius = s.Radius * e.scale.X, RadiusTo = s.RadiusTo * e.scale.X };
    }

    private static string Named(SculptShape s) => s.Name.Length == 0 ? "" : $" \"{s.Name}\"";

    private static (Vector3, Vector3) Measure(SculptShape[] shapes)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in shapes)
        {
            if (s.Carve) continue;
            // Blends swell a join by at most a quarter of the blend; lumps by their height.
            float grow = s.Blend * 0.25f + s.Rough;
            Vector3 lo, hi;
            if (s.Form == SculptForm.Limb)
            {
                float r = MathF.Max(s.Radius, s.RadiusTo) + grow;
                (lo, hi) = (Vector3.Min(s.Position, s.To) - new Vector3(r), Vector3.Max(s.Position, s.To) + new Vector3(r));
            }
            else
            {
                float r = (s.Form == SculptForm.Block ? s.Size.Length() : MathF.Max(s.Size.X, MathF.Max(s.Size.Y, s.Size.Z))) + grow;
                (lo, hi) = (s.Position - new Vector3(r), s.Position + new Vector3(r));
            }
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
        }
        return (min, max);
    }

    private static string Key(IReadOnlyList<SculptShape> shapes)
    {
        var b = new System.Text.StringBuilder();
        foreach (var s in shapes)
            b.Append(CultureInfo.InvariantCulture, $"{s.Name}|{s.Form}|{s.Position}|{s.To}|{s.Size}|{s.Radius:R}|{s.RadiusTo:R}|{s.Rotation}|{s.Round:R}|{s.Blend:R}|{s.Carve}|{s.Rough:R}|{s.Color};");
        return b.ToString();
    }
}
