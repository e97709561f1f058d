// A zombie kind's build: stretches the base zombie's parts, hit shapes, agent and looks to the kind's size and colours.
using System.Globalization;
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Navigation;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Rendering;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// On the root of the base zombie template. A kind that overrides it gets, when content loads, every part placed and
/// every hit shape, capsule and agent sized by <see cref="width"/>, <see cref="height"/> and <see cref="depth"/>
/// against the template it overrides, and every look stretched the same way with the base's colours swapped for its
/// own. Sizes are kept to the millimetre. A part the kind gives a model of its own keeps that model as drawn.
/// </summary>
[Needs(typeof(CapsuleCollider))]
[Needs(typeof(NavAgent))]
public sealed class ZombieBuild : Component, IFilledFromContent
{
    /// <summary>Size across (x) against the base zombie's; 1 keeps it.</summary>
    public float width = 1f;

    /// <summary>Size upwards (y) against the base zombie's; 1 keeps it.</summary>
    public float height = 1f;

    /// <summary>Size front to back (z) against the base zombie's; 1 keeps it.</summary>
    public float depth = 1f;

    /// <summary>The colours of the base zombie's looks that a kind may swap, set on the base template.</summary>
    public List<Color> basePalette = new();

    /// <summary>The kind's colours, one for each of <see cref="basePalette"/> in the same order; empty keeps the base's.</summary>
    public List<Color> palette = new();

    /// <summary>Changes to the named shapes of the base's sculpted parts that give the kind its own shape (a belly, a hump,
    /// claws, an open jaw), each in its part's own space before the build stretches it.</summary>
    public List<SculptEdit> reshape = new();

    /// <summary>The point strikes start from: kept as far in front of the body capsule as the base has it.</summary>
    public Transform? strikeFrom;

    /// <summary>The least and most a reshape scales a shape by, and the farthest it moves one (metres): past them a
    /// shape leaves its part.</summary>
    public const float MinReshape = 0.1f, MaxReshape = 8f, MaxReshapeMove = 1f;

    /// <summary>The narrowest and widest build against the base: beyond them a zombie no longer fits a door or a hit.</summary>
    public const float MinBuild = 0.25f, MaxBuild = 4f;

    // What the tree shows now, so a kind of a kind stretches from its own template and never twice.
    private float _shownWidth = 1f, _shownHeight = 1f, _shownDepth = 1f;
    private double _strikeMargin = double.NaN;
    private List<ModelAsset?> _baseModels = new();
    private List<ModelAsset?> _shownModels = new();

    public IReadOnlyList<string> FillFromContent()
    {
        if (!InRange(width) || !InRange(height) || !InRange(depth))
            return [$"a build's width, height and depth are {MinBuild.ToString(CultureInfo.InvariantCulture)} to {MaxBuild.ToString(CultureInfo.InvariantCulture)} times the base zombie's"];
        if (palette.Count != 0 && palette.Count != basePalette.Count)
            return [$"a palette has one colour for each of the base's {basePalette.Count.ToString(CultureInfo.InvariantCulture)}, not {palette.Count.ToString(CultureInfo.InvariantCulture)}"];
        foreach (var edit in reshape)
        {
            if (!Shows(edit.shape)) return [$"a reshape names \"{edit.shape}\", which no sculpted part of the zombie has"];
            float least = MathF.Min(edit.scale.X, MathF.Min(edit.scale.Y, edit.scale.Z)), most = MathF.Max(edit.scale.X, MathF.Max(edit.scale.Y, edit.scale.Z));
            if (least < MinReshape || most > MaxReshape)
                return [$"a reshape of \"{edit.shape}\" scales by {F(MinReshape)} to {F(MaxReshape)}, not {F(least < MinReshape ? least : most)}"];
            float far = MathF.Max(edit.move.Length(), edit.moveTo.Length());
            if (far > MaxReshapeMove) return [$"a reshape of \"{edit.shape}\" moves it {F(MaxReshapeMove)} m at most, not {F(far)}"];
        }
        var body = Owner.Components.OfType<CapsuleCollider>().First();
        if (double.IsNaN(_strikeMargin) && strikeFrom != null) _strikeMargin = D(strikeFrom.LocalPosition.Z) - D(body.radius);

        var s = new Vector3D(D(width) / D(_shownWidth), D(height) / D(_shownHeight), D(depth) / D(_shownDepth));
        if (s.X != 1 || s.Y != 1 || s.Z != 1) Stretch(Owner, s, isRoot: true);
        (_shownWidth, _shownHeight, _shownDepth) = (width, height, depth);
        if (strikeFrom != null)
        {
            var p = strikeFrom.LocalPosition;
            strikeFrom.LocalPosition = p with { Z = Mm(D(body.radius) + _strikeMargin) };
        }
        try { Relook(); }
        catch (ArgumentException e) { return [e.Message]; }
        return [];
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static bool InRange(float v) => v is >= MinBuild and <= MaxBuild;

    private void Stretch(SceneObject obj, Vector3D s, bool isRoot)
    {
        if (!isRoot && !ReferenceEquals(obj.Transform, strikeFrom)) obj.Transform.LocalPosition = Mm(obj.Transform.LocalPosition, s);
        foreach (var c in obj.Components)
        {
            switch (c)
            {
                case BoxCollider box:
                    box.center = Mm(box.center, s);
                    box.size = Mm(box.size, s);
                    break;
                case SphereCollider sphere:
                    sphere.center = Mm(sphere.center, s);
                    sphere.radius = Mm(D(sphere.radius) * Math.Max(s.X, Math.Max(s.Y, s.Z)));
                    break;
                case CapsuleCollider capsule:
                    capsule.center = Mm(capsule.center, s);
                    capsule.radius = Mm(D(capsule.radius) * s.X);
                    capsule.height = Mm(D(capsule.height) * s.Y);
                    break;
                case NavAgent agent:
                    agent.radius = Mm(D(agent.radius) * s.X);
                    agent.height = Mm(D(agent.height) * s.Y);
                    agent.baseOffset = Mm(D(agent.baseOffset) * s.Y);
                    break;
            }
        }
        for (int i = 0; i < obj.ChildCount; i++) Stretch(obj.GetChild(i), s, isRoot: false);
    }

    // Looks are made again from the base's each time, so colours and sizes never compound.
    private void Relook()
    {
        var renderers = new List<MeshRenderer>();
        Collect(Owner, renderers);
        bool first = _baseModels.Count == 0;
        if (first)
        {
            _baseModels = renderers.Select(r => r.model).ToList();
            _shownModels = _baseModels.ToList();
        }
        if (_baseModels.Count != renderers.Count) return;
        bool plain = width == 1 && height == 1 && depth == 1 && palette.Count == 0 && reshape.Count == 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (!ReferenceEquals(renderers[i].model, _shownModels[i]) || _baseModels[i] is not { } model) continue;
            renderers[i].model = plain ? model : new ModelAsset(model.Name + "@" + Owner.Name, model.Parts.Select(Relooked).ToList());
            _shownModels[i] = renderers[i].model;
        }
    }

    // A reshaped sculpt is placed by its own centre, as the base's was by the base's.
    private ModelPart Relooked(ModelPart p)
    {
        var scale = Matrix4x4.CreateScale(width, height, depth);
        if (p.Sculpt is not { } sculpt) return p with { Local = p.Local * scale, Material = Recolour(p.Material) };
        var reshaped = sculpt.With(Swap, reshape);
        return p with { Local = Matrix4x4.CreateTranslation(reshaped.Centre - sculpt.Centre) * p.Local * scale, Material = Recolour(p.Material), Sculpt = reshaped };
    }

    private bool Shows(string shape)
    {
        var renderers = new List<MeshRenderer>();
        Collect(Owner, renderers);
        var models = _baseModels.Count == renderers.Count ? _baseModels : renderers.Select(r => r.model).ToList();
        return models.Any(m => m != null && m.Parts.Any(p => p.Sculpt?.Names(shape) == true));
    }

    private Material Recolour(Material m) => m with { Color = Swap(m.Color), PatternColor = Swap(m.PatternColor), Emissive = Swap(m.Emissive) };

    private Color Swap(Color c)
    {
        if (palette.Count == 0) return c;
        int i = basePalette.IndexOf(c);
        return i < 0 ? c : palette[i];
    }

    private static void Collect(SceneObject obj, List<MeshRenderer> into)
    {
        into.AddRange(obj.Components.OfType<MeshRenderer>());
        for (int i = 0; i < obj.ChildCount; i++) Collect(obj.GetChild(i), into);
    }

    private readonly record struct Vector3D(double X, double Y, double Z);

    // A float as content wrote it ("0.35", not 0.3499999940), so a stretch gives what the same sum gives on paper.
    private static double D(float f) => double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    private static Vector3 Mm(Vector3 v, Vector3D s) => new(Mm(D(v.X) * s.X), Mm(D(v.Y) * s.Y), Mm(D(v.Z) * s.Z));

    // Rounded on the exact value of the double, half to even, as a measurement written to the millimetre would be.
    private static float Mm(double v)
    {
        // Past a kilometre (content the loader refuses anyway) a millimetre is below a float's step.
        if (v == 0 || !double.IsFinite(v) || Math.Abs(v) > 1e6) return (float)v;
        long bits = BitConverter.DoubleToInt64Bits(Math.Abs(v));
        int exponent = (int)((bits >> 52) & 0x7FF);
        long mantissa = bits & 0xFFFFFFFFFFFFFL;
        if (exponent == 0) exponent++; else mantissa |= 1L << 52;
        exponent -= 1075;
        var n = new BigInteger(mantissa) * 1000;
        BigInteger q;
        if (exponent >= 0) q = n << exponent;
        else
        {
            var d = BigInteger.One << -exponent;
            q = BigInteger.DivRem(n, d, out var r);
            int half = (r * 2).CompareTo(d);
            if (half > 0 || (half == 0 && !q.IsEven)) q += 1;
        }
        return (float)(Math.Sign(v) * (double)(decimal)q / 1000.0);
    }
}
