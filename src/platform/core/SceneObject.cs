// A named node of a scene: hierarchy, activation, tag, layer and the components it carries.
namespace Hollowfield.Platform.Core;

/// <summary>
/// An object of a scene. Created through <see cref="World.CreateObject"/>, content loading or
/// <see cref="World.Copy(SceneObject, System.Numerics.Vector3, System.Numerics.Quaternion, SceneObject?)"/>; never constructed by game code. Main thread only.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(World? world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The world that runs this object; null for template prototypes, which never run.</summary>
    public World? World { get; internal set; }

    /// <summary>The object's name, as look-ups and slash paths use it.</summary>
    public string Name { get; set; }

    /// <summary>Free-form tag ("Enemy", "Spawner", …); empty when untagged.</summary>
    public string Tag { get; set; } = "";

    /// <summary>Layer 0–31, used by physics masks.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0-31");
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised after <see cref="Layer"/> changes (physics keeps its colliders in step).</summary>
    internal event Action<SceneObject>? LayerChanged;

    /// <summary>The object's place in the hierarchy and in the world.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active and every ancestor active, and not destroyed.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Destroyed objects stay as husks; every reference to them tests as absent.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept when a scene loads (only meaningful on roots).</summary>
    public bool SurvivesLoads { get; internal set; }

    /// <summary>True for objects inside a template prototype.</summary>
    public bool IsPrototype => World == null;

    internal bool DestroyQueued;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The parent object, or null for a root.</summary>
    public SceneObject? Parent => Transform.Parent?.Owner;

    /// <summary>Number of direct children.</summary>
    public int ChildCount => Transform.ChildCount;

    /// <summary>The direct child at <paramref name="index"/>, in hierarchy order.</summary>
    public SceneObject GetChild(int index) => Transform.GetChild(index).Owner;

    /// <summary>Direct child by name, or null.</summary>
    public SceneObject? FindChild(string name) => Transform.Find(name)?.Owner;

    /// <summary>Descendant by slash-separated path of names ("Camera/GunHolder"), or null.</summary>
    public SceneObject? FindPath(string path)
    {
        var cur = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            cur = cur.FindChild(part);
            if (cur == null) return null;
        }
        return cur;
    }

    /// <summary>Names from the root down to this object, joined by '/'.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>Sets the object's own active flag; activation steps run at once.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        if (World != null) World.RefreshActivation(this);
    }

    internal void SetActiveSelfRaw(bool active) => _activeSelf = active;

    /// <summary>First component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    /// <summary><see cref="Get{T}"/> as a test: false, with <paramref name="component"/> null, when there is none.</summary>
    public bool TryGet<T>(out T component) where T : class
    {
        var c = Get<T>();
        component = c!;
        return c != null;
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or its descendants (depth first).</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsPrototype)
        {
            var own = Get<T>();
            if (own != null) return own;
        }
        for (int i = 0; i < ChildCount; i++)
        {
            var found = GetChild(i).GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants.</summary>
    public void GetAllInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsPrototype)
            foreach (var c in _components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
        for (int i = 0; i < ChildCount; i++) GetChild(i).GetAllInChildren(into, includeInactive);
    }

    /// <summary>Adds a component; its creation and activation steps run at once if the object is active.</summary>
    public T Add<T>() where T : Component, new() => (T)Add(new T());

    /// <summary>Adds <paramref name="component"/>, not yet attached anywhere; its creation and activation steps run at once if the object is active.</summary>
    public Component Add(Component component)
    {
        if (component.OwnerOrNull != null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        _components.Add(component);
        World?.OnComponentAdded(component);
        return component;
    }

    internal void AddRaw(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void RemoveComponentRaw(Component component) => _components.Remove(component);

    // A prototype's component swapped for another kind keeps its place, so lifecycle order stays as written.
    internal void ReplaceComponentRaw(Component old, Component replacement)
    {
        int at = _components.IndexOf(old);
        replacement.Attach(this);
        _components[at] = replacement;
    }

    /// <inheritdoc/>
    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
