// Soft contact shadows: a dark blob on the ground under what each object stands or lies on, so nothing seems to float.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Rendering;
using Raylib_cs;

namespace Hollowfield.Desktop.Rendering;

/// <summary>
/// Groups shadow-casting meshes by their top-level object, measures the ground plan of the parts that reach its
/// lowest point, finds the ground below them (a physics ray when colliders exist, else the group's lowest point) and
/// draws a blurred ellipse there. Ground found for objects that have not moved is reused. Needs a window; main thread only.
/// </summary>
internal sealed class ShadowBlobs
{
    /// <summary>Objects wider than this (walls, floors, houses) cast no blob: it would look like a stain.</summary>
    public const float MaxFootprint = 5f;

    /// <summary>Parts whose lowest point is within this of the object's lowest (metres) are what it stands or lies on.</summary>
    public const float FootBand = 0.35f;

    private sealed class Group
    {
        public Vector3 Min, Max;
        // The ground plan of the parts that reach down to the ground (feet and legs standing, the whole body lying),
        // so a zombie's reaching arms do not pull its shadow out from under its feet.
        public Vector2 FootMin, FootMax;
        public long Frame;
        public int Version = -1;
        public bool HasGround;
        public Vector3 Ground;
    }

    private readonly Dictionary<SceneObject, Group> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _stale = new();
    private long _frame;

    public void Draw(RenderScene scene, IPhysics? physics, Camera cam, Texture2D dot, long frame, MeshMarks marks, SceneObject? viewer)
    {
        _frame = frame;
        var meshes = scene.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (!m.castShadows || marks.HeldIn(m, frame) || m.shape is MeshShape.Plane or MeshShape.Terrain && m.model == null) continue;
            if (!cam.Sees(m.Owner.Layer)) continue;
            var root = m.Owner;
            while (root.Parent != null) root = root.Parent;
            if (root == viewer) continue;
            Measure(m, root);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        _stale.Clear();
        foreach (var (root, g) in _groups)
        {
            if (g.Frame != frame) { _stale.Add(root); continue; }
            Blob(root, g, physics);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        foreach (var r in _stale) _groups.Remove(r);
    }

    private void Measure(MeshRenderer m, SceneObject root)
    {
        if (!_groups.TryGetValue(root, out var g)) _groups[root] = g = new Group();
        if (g.Frame != _frame)
        {
            g.Frame = _frame;
            g.Min = new Vector3(float.MaxValue);
            g.Max = new Vector3(float.MinValue);
            g.FootMin = new Vector2(float.MaxValue);
            g.FootMax = new Vector2(float.MinValue);
        }
        var world = m.Transform.WorldMatrix;
        Vector3 lo, hi;
        if (m.model is { } model) (lo, hi) = (model.BoundsMin, model.BoundsMax);
        else
        {
            var half = m.shape == MeshShape.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
            (lo, hi) = (-half, half);
        }
        Vector3 partMin = new(float.MaxValue), partMax = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), world);
            partMin = Vector3.Min(partMin, p);
            partMax = Vector3.Max(partMax, p);
        }
        // A part far lower than all before it starts the ground plan afresh; one within the band of the lowest joins it.
        if (partMin.Y < g.Min.Y - FootBand)
        {
            g.FootMin = new Vector2(partMin.X, partMin.Z);
            g.FootMax = new Vector2(partMax.X, partMax.Z);
        }
        else if (partMin.Y < g.Min.Y + FootBand)
        {
            g.FootMin = Vector2.Min(g.FootMin, new Vector2(partMin.X, partMin.Z));
            g.FootMax = Vector2.Max(g.FootMax, new Vector2(partMax.X, partMax.Z));
        }
        g.Min = Vector3.Min(g.Min, partMin);
        g.Max = Vector3.Max(g.Max, partMax);
    }

    private static void Blob(SceneObject root, Group g, IPhysics? physics)
    {
        var size = g.Max - g.Min;
        float footprint = MathF.Max(size.X, size.Z);
        if (footprint > MaxFootprint || footprint < 0.05f) return;
        int version = root.Transform.Version;
        var feet = (g.FootMin + g.FootMax) * 0.5f;
        if (version != g.Version)
        {
            g.Version = version;
            g.HasGround = true;
            g.Ground = new Vector3(feet.X, g.Min.Y, feet.Y);
            // From just above its lowest point, under its own body's colliders, straight down at its feet.
            var from = new Vector3(feet.X, MathF.Min(g.Min.Y + 0.5f, (g.Min.Y + g.Max.Y) * 0.5f), feet.Y);
            if (physics != null && physics.Raycast(from, -Vector3.UnitY, out var hit, from.Y - g.Min.Y + 1.5f,
                    PhysicsLayers.DefaultRaycastLayers, hitTriggers: false))
                g.Ground = hit.Point;
        }
        float above = MathF.Max(0f, g.Min.Y - g.Ground.Y);
        float strength = 0.65f * (1f - Math.Clamp(above / 2f, 0f, 1f));
        if (strength <= 0.01f) return;
        // The dot's dark middle is about half its square, so a little past the ground plan covers what stands on it.
        var half = (g.FootMax - g.FootMin) * 0.5f + new Vector2(0.12f);
        var c = new Vector3(feet.X, g.Ground.Y + 0.025f, feet.Y);
        Rlgl.Color4ub(0, 0, 0, (byte)(255 * strength));
        Corner(c + new Vector3(-half.X, 0, -half.Y), 0, 0);
        Corner(c + new Vector3(-half.X, 0, half.Y), 0, 1);
        Corner(c + new Vector3(half.X, 0, half.Y), 1, 1);
        Corner(c + new Vector3(half.X, 0, -half.Y), 1, 0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        // The texture coordinate must come first, because Vertex3f stores the current one with the
        // vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
