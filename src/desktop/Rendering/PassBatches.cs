// What one pass draws: meshes in the view volume, round shapes at the detail their size on screen needs, and the
// merged scenery, each sorted into its batch of equal shape and material.
using System.Numerics;
using Hollowfield.Platform.Rendering;

namespace Hollowfield.Desktop.Rendering;

// The held item's solid parts are drawn before the world: it covers the world, and the depth test then
// skips shading what lies behind it. Its see-through parts must wait for what they show.
internal enum HeldPart { All, Solid, Transparent }

/// <summary>The draws one pass has collected, until <see cref="PassDrawer"/> draws and empties them.</summary>
internal sealed class PassBatches
{
    // A round shape whose bounding radius is under this many pixels takes a coarser mesh.
    private const float CoarseBelowPixels = 40f;

    public readonly Dictionary<BatchKey, Batch> Batches = new();
    /// <summary>Keys of the batches that hold draws this pass, in the order they were first used.</summary>
    public readonly List<BatchKey> Used = new();
    public readonly List<(float Distance, BatchKey Key, Matrix4x4 Gl)> Transparent = new();
    public readonly List<(float Nearest, StaticGeometry.Batch Batch)> Statics = new();
    public readonly Dictionary<TerrainKey, TerrainShape> Terrains = new();
    private Frustum _frustum;
    private float _pixelAngle;

    /// <summary>Where the view's camera stands: what sets mesh detail and the near-to-far order of copies.</summary>
    public Vector3 Eye { get; private set; }

    /// <summary>The coarsest sculpt detail on the GPU: until the lighter meshes are simplified and sent, bodies draw finer.</summary>
    public SculptDetail CoarsestSculpt { get; set; } = Platform.Rendering.SculptDetail.Fine;

    /// <summary>Which of the held item's parts <see cref="Collect"/> takes (<see cref="HeldPart.All"/> outside the held pass).</summary>
    public HeldPart HeldPart { get; set; }

    /// <summary>Makes the batch of <paramref name="key"/> ahead of its first draw, so a level's first sight of it (a far
    /// zombie's coarse body) neither grows the table nor allocates mid-level.</summary>
    public void Reserve(BatchKey key)
    {
        if (!Batches.ContainsKey(key)) Batches[key] = new Batch();
        if (key.Sculpt != null) AnyBody ??= key;
    }

    /// <summary>A body's batch made ready by <see cref="Reserve"/>, if any: what a pass draws to warm the body shader.</summary>
    public BatchKey? AnyBody { get; private set; }

    /// <summary>Starts a camera's view: its view volume, its eye and the angle one pixel spans, in radians.</summary>
    public void BeginView(Matrix4x4 viewProjection, Vector3 eye, float pixelAngle)
    {
        _frustum = new Frustum(viewProjection);
        Eye = eye;
        _pixelAngle = pixelAngle;
    }

    // Bounding sphere of the mesh in world space against the camera's view volume.
    public bool InView(MeshRenderer m)
    {
        if (m.model == null && m.shape == MeshShape.Terrain) return true;
        var world = m.Transform.WorldMatrix;
        Vector3 centre;
        float radius;
        if (m.model is { } model)
        {
            var mid = (model.BoundsMin + model.BoundsMax) * 0.5f;
            centre = Vector3.Transform(mid, world);
            radius = (model.BoundsMax - model.BoundsMin).Length() * 0.5f;
        }
        else
        {
            centre = world.Translation;
            radius = m.shape == MeshShape.Capsule ? 1.0f : ShapeMeshes.SphereBound;
        }
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        radius *= scale;
        // Parts smaller than about a pixel (a sight, an eye) far away are not worth their vertices.
        if (radius < Vector3.Distance(centre, Eye) * _pixelAngle) return false;
        return _frustum.Touches(centre, radius);
    }

    /// <summary>Adds a mesh's parts to their batches, with distances from <paramref name="eye"/>.</summary>
    public void Collect(MeshRenderer m, Vector3 eye)
    {
        var world = m.Transform.WorldMatrix;
        if (m.model is { } model)
        {
            var parts = model.Parts;
            for (int i = 0; i < parts.Count; i++)
            {
                var part = parts[i];
                var partWorld = part.Local * world;
                if (part.Sculpt is { } sculpt)
                {
                    Add(new BatchKey(MeshShape.Sculpt, default, part.Material, default, sculpt.Mesh(SculptDetail(partWorld))), partWorld, eye);
                    continue;
                }
                Add(new BatchKey(part.Shape, default, part.Material, Detail(part.Shape, partWorld)), partWorld, eye);
            }
            return;
        }
        var key = new BatchKey(m.shape, default, m.Material, Detail(m.shape, world));
        if (m.shape == MeshShape.Terrain)
        {
            var tk = new TerrainKey(m.terrain.Key);
            Terrains.TryAdd(tk, m.terrain);
            key = key with { Terrain = tk };
        }
        Add(key, world, eye);
    }

    /// <summary>Adds the merged scenery batches the camera sees, each with its nearest member's distance.</summary>
    public void CollectStatic(Camera cam, StaticGeometry scenery, Vector3 eye)
    {
        var batches = scenery.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.Live || !cam.Sees(b.Layer) || !_frustum.Touches(b.Centre, b.Radius)) continue;
            float nearest = float.MaxValue;
            if (!b.Flat)
                foreach (var sphere in b.Spheres)
                    nearest = MathF.Min(nearest, Vector3.DistanceSquared(new Vector3(sphere.X, sphere.Y, sphere.Z), eye));
            Statics.Add((nearest, b));
        }
    }

    // The held item is always in the player's face and keeps its fine meshes.
    private ShapeDetail Detail(MeshShape shape, in Matrix4x4 world) =>
        HeldPart == HeldPart.All ? ShapeMeshes.DetailFor(shape, world, Eye, _pixelAngle * CoarseBelowPixels) : ShapeDetail.Fine;

    // A held sculpt keeps its finest mesh, as held shapes do.
    private SculptDetail SculptDetail(in Matrix4x4 world)
    {
        if (HeldPart != HeldPart.All) return Platform.Rendering.SculptDetail.Fine;
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        var detail = Sculpt.DetailFor(scale, Vector3.Distance(world.Translation, Eye), _pixelAngle);
        return detail > CoarsestSculpt ? CoarsestSculpt : detail;
    }

    private void Add(BatchKey key, Matrix4x4 world, Vector3 eye)
    {
        // Uploaded as is: rows of our row-vector matrix are the columns of the shader's column-vector one.
        var gl = world;
        if (HeldPart != HeldPart.All && key.Material.IsTransparent != (HeldPart == HeldPart.Transparent)) return;
        if (key.Material.IsTransparent)
        {
            Transparent.Add((Vector3.DistanceSquared(world.Translation, eye), key, gl));
            return;
        }
        if (!Batches.TryGetValue(key, out var batch))
        {
            batch = new Batch();
            Batches[key] = batch;
        }
        float d = key.Shape is MeshShape.Terrain or MeshShape.Plane ? float.MaxValue : Vector3.DistanceSquared(world.Translation, eye);
        if (batch.Items.Count == 0)
        {
            Used.Add(key);
            batch.Nearest = d;
        }
        else batch.Nearest = MathF.Min(batch.Nearest, d);
        batch.Items.Add(gl);
    }

    /// <summary>The six planes of a view volume, from a view-projection matrix (row-vector convention).</summary>
    private readonly struct Frustum
    {
        private readonly Vector4 _l, _r, _b, _t, _n, _f;

        public Frustum(Matrix4x4 m)
        {
            var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            _l = Norm(c3 + c0); _r = Norm(c3 - c0); _b = Norm(c3 + c1); _t = Norm(c3 - c1); _n = Norm(c3 + c2); _f = Norm(c3 - c2);
        }

        private static Vector4 Norm(Vector4 p) => p / new Vector3(p.X, p.Y, p.Z).Length();

        public bool Touches(Vector3 c, float r)
        {
            var p = new Vector4(c, 1f);
            return Vector4.Dot(_l, p) >= -r && Vector4.Dot(_r, p) >= -r && Vector4.Dot(_b, p) >= -r
                && Vector4.Dot(_t, p) >= -r && Vector4.Dot(_n, p) >= -r && Vector4.Dot(_f, p) >= -r;
        }
    }
}

/// <summary>The copies of one shape and material drawn together, and the nearest one's squared distance.</summary>
internal sealed class Batch
{
    public readonly List<Matrix4x4> Items = new();
    public float Nearest;
}

internal readonly record struct TerrainKey((float, int, float, float, float, int) Fields);

internal readonly record struct BatchKey(MeshShape Shape, TerrainKey Terrain, Material Material,
    ShapeDetail Detail = ShapeDetail.Fine, SculptMesh? Sculpt = null);
