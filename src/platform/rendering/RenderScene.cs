// What the renderer draws this frame: the active cameras, lights and meshes, kept as they activate and deactivate.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Rendering;

/// <summary>
/// Registry of the presentation components that are active in a world. Components add themselves on
/// activation and leave on deactivation, so a renderer never walks inactive subtrees. Headless runs keep
/// it too (tests ask it what a player would see). Created on first use; main thread only.
/// </summary>
public sealed class RenderScene
{
    private readonly List<MeshRenderer> _meshes = new(256);
    private readonly List<Camera> _cameras = new(4);
    private readonly List<Light> _lights = new(8);
    private readonly List<ForegroundView> _foregrounds = new(2);
    private readonly List<SurfaceMark> _surfaceMarks = new(64);

    /// <summary>The world's registry, made and registered as a service the first time it is asked for.</summary>
    public static RenderScene Of(World world)
    {
        var scene = world.Service<RenderScene>();
        if (scene == null)
        {
            scene = new RenderScene();
            world.AddService(scene);
        }
        return scene;
    }

    /// <summary>Active mesh components, in activation order (order changes when one leaves).</summary>
    public IReadOnlyList<MeshRenderer> Meshes => _meshes;

    /// <summary>Active cameras in activation order.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Active lights in activation order.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Active held-item views (drawn in front of the world).</summary>
    public IReadOnlyList<ForegroundView> Foregrounds => _foregrounds;

    /// <summary>Active marks on surfaces (blood), in activation order (order changes when one leaves).</summary>
    public IReadOnlyList<SurfaceMark> SurfaceMarks => _surfaceMarks;

    /// <summary>The camera the player looks through: the first active one tagged <see cref="Camera.MainTag"/>,
    /// else the first active camera; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.Owner.Tag == Camera.MainTag) return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Add(MeshRenderer m) => Insert(_meshes, m, ref m.Slot);
    internal void Remove(MeshRenderer m) => Take(_meshes, ref m.Slot, (x, s) => x.Slot = s);
    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(ForegroundView f) { if (!_foregrounds.Contains(f)) _foregrounds.Add(f); }
    internal void Remove(ForegroundView f) => _foregrounds.Remove(f);
    internal void Add(SurfaceMark m) => Insert(_surfaceMarks, m, ref m.Slot);
    internal void Remove(SurfaceMark m) => Take(_surfaceMarks, ref m.Slot, (x, s) => x.Slot = s);

    // Slots are stored one-based so a copied component (whose slot resets to 0) is never taken for registered.
    private static void Insert<T>(List<T> list, T item, ref int slot)
    {
        if (slot > 0) return;
        list.Add(item);
        slot = list.Count;
    }

    private static void Take<T>(List<T> list, ref int slot, Action<T, int> setSlot)
    {
        if (slot <= 0) return;
        int i = slot - 1, last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            setSlot(list[i], i + 1);
        }
        list.RemoveAt(last);
        slot = 0;
    }
}
