// The level's scenery merged by material when it loads: walls, floors and crates become one draw each.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Rendering;
using Material = Hollowfield.Platform.Rendering.Material;

namespace Hollowfield.Desktop.Rendering;

/// <summary>
/// At a scene load, every opaque box and plane under an object that nothing moves (no behaviour that steps, no
/// agent, animator, body or tween anywhere in its tree) is baked into one <see cref="MergedMesh"/> per material
/// and layer. Each frame the members are checked: one that moved, changed its look or left the scene sends its
/// whole batch back to drawing part by part, so a merged batch never shows something stale. Round shapes keep
/// their distance meshes and stay instanced. Needs a window; main thread only.
/// </summary>
internal sealed class StaticGeometry : IDisposable
{
    // Parts this small are left to the instanced path, which drops them once they are under a pixel.
    private const float SmallestRadius = 0.25f;

    internal sealed class Member
    {
        public required MeshRenderer Renderer;
        public required int Version;
        public required Material Material;
        public required ModelAsset? Model;
        public required MeshShape Shape;
    }

    internal sealed class Batch : IDisposable
    {
        public required int Id;
        public required Material Material;
        public required int Layer;
        public readonly MergedMesh Mesh = new();
        public readonly List<Member> Members = new();
        public readonly List<CapturedSurface> Surfaces = new();
        public readonly List<Vector4> Spheres = new();
        public Vector3 Centre;
        public float Radius;
        public bool Live = true;
        public bool Flat;

        public void Dispose() => Mesh.Dispose();
    }

    private readonly List<Batch> _batches = new();
    private readonly Dictionary<Type, bool> _moves = new();
    private readonly Dictionary<MeshRenderer, List<Batch>> _of = new(ReferenceEqualityComparer.Instance);
    private readonly MeshMarks _marks;
    private int _nextId = 1;

    // The renderer's marks say which meshes are held or merged; this notes its batches there.
    public StaticGeometry(MeshMarks marks) => _marks = marks;

    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>Throws the old batches away and merges what <paramref name="scene"/> holds now.</summary>
    public void Build(RenderScene scene, GpuMeshes meshes, LitShader merged)
    {
        Clear();
        var byKey = new Dictionary<(Material, int), Batch>();
        var roots = new Dictionary<SceneObject, bool>(ReferenceEqualityComparer.Instance);
        var meshList = scene.Meshes;
        for (int i = 0; i < meshList.Count; i++)
        {
            var m = meshList[i];
            if (!Mergeable(m) || !StaysPut(Root(m.Owner), roots)) continue;
            var world = m.Transform.WorldMatrix;
            if (m.model is { } model)
            {
                if (!AllMergeable(model)) continue;
                var parts = model.Parts;
                for (int p = 0; p < parts.Count; p++)
                    Add(byKey, m, parts[p].Shape, parts[p].Material, parts[p].Local * world, meshes);
            }
            else Add(byKey, m, m.shape, m.Material, world, meshes);
        }
        foreach (var batch in byKey.Values)
        {
            batch.Mesh.Upload(merged);
            Measure(batch);
            foreach (var member in batch.Members)
            {
                _marks.SetBatch(member.Renderer, batch.Id);
                if (!_of.TryGetValue(member.Renderer, out var list)) _of[member.Renderer] = list = new List<Batch>(1);
                list.Add(batch);
            }
            _batches.Add(batch);
        }
    }

    private void Add(Dictionary<(Material, int), Batch> byKey, MeshRenderer m, MeshShape shape, Material material, Matrix4x4 world, GpuMeshes meshes)
    {
        int layer = m.Owner.Layer;
        if (!byKey.TryGetValue((material, layer), out var batch))
        {
            batch = new Batch { Id = _nextId++, Material = material, Layer = layer, Flat = shape == MeshShape.Plane };
            byKey[(material, layer)] = batch;
        }
        if (shape != MeshShape.Plane) batch.Flat = false;
        var data = meshes.ShapeData(shape);
        batch.Mesh.Append(data, world);
        batch.Surfaces.Add(new CapturedSurface(data, material, world, false));
        if (batch.Members.Count == 0 || batch.Members[^1].Renderer != m)
            batch.Members.Add(new Member { Renderer = m, Version = m.Transform.Version, Material = m.Material, Model = m.model, Shape = m.shape });
        float r = new Vector3(world.M11, world.M12, world.M13).Length() + new Vector3(world.M21, world.M22, world.M23).Length()
                  + new Vector3(world.M31, world.M32, world.M33).Length();
        batch.Spheres.Add(new Vector4(world.Translation, r * 0.5f));
    }

    private static void Measure(Batch b)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in b.Spheres)
        {
            var c = new Vector3(s.X, s.Y, s.Z);
            min = Vector3.Min(min, c - new Vector3(s.W));
            max = Vector3.Max(max, c + new Vector3(s.W));
        }
        b.Centre = (min + max) * 0.5f;
        b.Radius = (max - min).Length() * 0.5f;
    }

    /// <summary>Dissolves every batch one of whose members moved, changed or left; true when any did.</summary>
    public bool Check()
    {
        bool any = false;
        foreach (var b in _batches)
        {
            if (!b.Live) continue;
            foreach (var member in b.Members)
            {
                var m = member.Renderer;
                // World first: the version counts only changes made before the pose was last read.
                _ = m.Transform.WorldMatrix;
                if (m.IsDestroyed || !m.IsActive || !m.Owner.ActiveInHierarchy || m.Transform.Version != member.Version
                    || m.Material != member.Material || m.model != member.Model || m.shape != member.Shape)
                {
                    Dissolve(b);
                    any = true;
                    break;
                }
            }
        }
        return any;
    }

    // A model's parts can sit in several batches; they all go back together, or some parts would draw twice.
    private void Dissolve(Batch b)
    {
        if (!b.Live) return;
        b.Live = false;
        b.Dispose();
        foreach (var member in b.Members)
        {
            _marks.SetBatch(member.Renderer, 0);
            foreach (var other in _of[member.Renderer]) Dissolve(other);
        }
    }

    private bool Mergeable(MeshRenderer m)
    {
        if (!m.IsActive || _marks.Unmergeable(m)) return false;
        if (m.model == null) return Flat(m.shape) && !m.Material.IsTransparent && Radius(m.Transform.WorldMatrix) >= SmallestRadius;
        return Radius(m.Transform.WorldMatrix) * (m.model.BoundsMax - m.model.BoundsMin).Length() * 0.5f >= SmallestRadius;
    }

    private static bool AllMergeable(ModelAsset model)
    {
        foreach (var part in model.Parts)
            if (!Flat(part.Shape) || part.Material.IsTransparent) return false;
        return true;
    }

    // Boxes and planes have no coarse version for distance, so merged they look as they did drawn alone.
    private static bool Flat(MeshShape s) => s is MeshShape.Box or MeshShape.Bevel or MeshShape.Plane;

    private static float Radius(Matrix4x4 w) => MathF.Max(new Vector3(w.M11, w.M12, w.M13).Length(),
        MathF.Max(new Vector3(w.M21, w.M22, w.M23).Length(), new Vector3(w.M31, w.M32, w.M33).Length()));

    private static SceneObject Root(SceneObject o)
    {
        while (o.Parent != null) o = o.Parent;
        return o;
    }

    private bool StaysPut(SceneObject root, Dictionary<SceneObject, bool> known)
    {
        if (known.TryGetValue(root, out bool still)) return still;
        still = !AnythingMoves(root);
        known[root] = still;
        return still;
    }

    private bool AnythingMoves(SceneObject o)
    {
        foreach (var c in o.Components)
            if (Moves(c.GetType())) return true;
        for (int i = 0; i < o.ChildCount; i++)
            if (AnythingMoves(o.GetChild(i))) return true;
        return false;
    }

    private bool Moves(Type t)
    {
        if (_moves.TryGetValue(t, out bool moves)) return moves;
        moves = Component.HasSteps(t) || t == typeof(Platform.Navigation.NavAgent) || t == typeof(Platform.Animation.Animator)
                || t == typeof(Platform.Physics.PhysicsBody) || t == typeof(Platform.Physics.CharacterBody)
                || t == typeof(Platform.Ui.Tween) || t == typeof(ForegroundView) || t == typeof(Camera);
        _moves[t] = moves;
        return moves;
    }

    public void Clear()
    {
        foreach (var b in _batches)
        {
            if (!b.Live) continue;
            foreach (var member in b.Members)
                _marks.SetBatch(member.Renderer, 0);
            b.Dispose();
        }
        _batches.Clear();
        _of.Clear();
    }

    public void Dispose() => Clear();
}
