// Soft contact shadows: a dark round blob on the ground under each standing object, so nothing seems to float.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Rendering;
using Raylib_cs;

namespace Hollowfield.Desktop.Rendering;

/// <summary>
/// Groups shadow-casting meshes by their top-level object, measures the group's footprint, finds the ground
/// below it (a physics ray when colliders exist, else the group's lowest point) and draws a blurred disc
/// there. Ground found for objects that have not moved is reused. Needs a window; main thread only.
/// </summary>
internal sealed class ShadowBlobs
{
    /// <summary>Objects wider than this (walls, floors, houses) cast no blob: it would look like a stain.</summary>
    public const float MaxFootprint = 5f;

    private sealed class Group
    {
        public Vector3 Min, Max;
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
        }
        var world = m.Transform.WorldMatrix;
        Vector3 lo, hi;
        if (m.model is { } model) (lo, hi) = (model.BoundsMin, model.BoundsMax);
        else
        {
            var half = m.shape == MeshShape.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
            (lo, hi) = (-half, half);
        }
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), world);
            g.Min = Vector3.Min(g.Min, p);
            g.Max = Vector3.Max(g.Max, p);
        }
    }

    private static void Blob(SceneObject root, Group g, IPhysics? physics)
    {
        var size = g.Max - g.Min;
        float footprint = MathF.Max(size.X, size.Z);
        if (footprint > MaxFootprint || footprint < 0.05f) return;
        int version = root.Transform.Version;
        if (version != g.Version)
        {
            g.Version = version;
            var centre = (g.Min + g.Max) * 0.5f;
            g.HasGround = true;
            g.Ground = new Vector3(centre.X, g.Min.Y, centre.Z);
            if (physics != null && physics.Raycast(centre, -Vector3.UnitY, out var hit, size.Y * 0.5f + 1.5f,
                    PhysicsLayers.DefaultRaycastLayers, hitTriggers: false))
                g.Ground = hit.Point;
        }
        float above = MathF.Max(0f, g.Min.Y - g.Ground.Y);
        float strength = 0.65f * (1f - Math.Clamp(above / 2f, 0f, 1f));
        if (strength <= 0.01f) return;
        float r = footprint * 0.5f + 0.15f;
        var c = g.Ground + new Vector3(0, 0.025f, 0);
        Rlgl.Color4ub(0, 0, 0, (byte)(255 * strength));
        Corner(c + new Vector3(-r, 0, -r), 0, 0);
        Corner(c + new Vector3(-r, 0, r), 0, 1);
        Corner(c + new Vector3(r, 0, r), 1, 1);
        Corner(c + new Vector3(r, 0, -r), 1, 0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
