// What each camera draws: meshes in its view volume, round shapes at the detail their size on screen needs, and
// the merged scenery, each sorted into its batch.
using System.Numerics;
using Hollowfield.Platform.Rendering;

namespace Hollowfield.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    // Bounding sphere of the mesh in world space against the camera's view volume.
    private bool InView(MeshRenderer m)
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
        if (radius < Vector3.Distance(centre, _eye) * _pixelAngle) return false;
        return _frustum.Touches(centre, radius);
    }

    private void Collect(MeshRenderer m, Vector3 eye)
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
            _terrains.TryAdd(tk, m.terrain);
            key = key with { Terrain = tk };
        }
        Add(key, world, eye);
    }

    // The held item is always in the player's face and keeps its fine meshes.
    private ShapeDetail Detail(MeshShape shape, in Matrix4x4 world) =>
        _heldPart == HeldPart.All ? ShapeMeshes.DetailFor(shape, world, _eye, _pixelAngle * CoarseBelowPixels) : ShapeDetail.Fine;

    // A held sculpt keeps its finest mesh, as held shapes do.
    private SculptDetail SculptDetail(in Matrix4x4 world)
    {
        if (_heldPart != HeldPart.All) return Platform.Rendering.SculptDetail.Fine;
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return Sculpt.DetailFor(scale, Vector3.Distance(world.Translation, _eye), _pixelAngle);
    }

    private void Add(BatchKey key, Matrix4x4 world, Vector3 eye)
    {
        // Uploaded as is: rows of our row-vector matrix are the columns of the shader's column-vector one.
        var gl = world;
        if (_heldPart != HeldPart.All && key.Material.IsTransparent != (_heldPart == HeldPart.Transparent)) return;
        if (key.Material.IsTransparent)
        {
            _transparent.Add((Vector3.DistanceSquared(world.Translation, eye), key, gl));
            return;
        }
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new Batch();
            _batches[key] = batch;
        }
        float d = key.Shape is MeshShape.Terrain or MeshShape.Plane ? float.MaxValue : Vector3.DistanceSquared(world.Translation, eye);
        if (batch.Items.Count == 0)
        {
            _used.Add(key);
            batch.Nearest = d;
        }
        else batch.Nearest = MathF.Min(batch.Nearest, d);
        batch.Items.Add(gl);
    }

    private void CollectStatic(Camera cam, Vector3 eye)
    {
        var batches = _static.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.Live || !cam.Sees(b.Layer) || !_frustum.Touches(b.Centre, b.Radius)) continue;
            float nearest = float.MaxValue;
            if (!b.Flat)
                foreach (var sphere in b.Spheres)
                    nearest = MathF.Min(nearest, Vector3.DistanceSquared(new Vector3(sphere.X, sphere.Y, sphere.Z), eye));
            _statics.Add((nearest, b));
        }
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
