// Replacing one scene with the next between frames: the old objects go, the new ones are built and come alive.
namespace Hollowfield.Platform.Core;

/// <summary>The scene a world shows and the one it was asked for; the change happens at the start of a frame.</summary>
internal sealed class SceneChange
{
    private readonly World _world;
    private readonly Activation _activation;
    private readonly Destruction _destruction;
    private readonly List<SceneObject> _roots;
    private readonly List<IWorldSystem> _systems;
    private int? _pending;

    public SceneChange(World world, Activation activation, Destruction destruction, List<SceneObject> roots, List<IWorldSystem> systems)
    {
        _world = world;
        _activation = activation;
        _destruction = destruction;
        _roots = roots;
        _systems = systems;
    }

    public int ActiveIndex { get; private set; } = -1;
    public string ActiveName { get; private set; } = "";
    public bool Pending => _pending.HasValue;
    public string? PendingName => _pending is int i && _world.Scenes != null ? _world.Scenes.NameOf(i) : null;

    /// <summary>Asks for a scene by build index, unchecked (start-up and tests load what they name).</summary>
    public void Ask(int buildIndex) => _pending = buildIndex;

    /// <summary>Builds the scene asked for, if any; true when one was built.</summary>
    public bool Apply()
    {
        var scenes = _world.Scenes;
        if (_pending is not int index || scenes == null) return false;
        _pending = null;
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (!_roots[i].SurvivesLoads) _destruction.DestroyNow(_roots[i]);
        _destruction.DropDestroyed();
        _world.Scheduler.DropDestroyed();
        foreach (var s in _systems) s.SceneUnloaded(_world);

        var built = scenes.Build(index);
        ActiveIndex = index;
        ActiveName = scenes.NameOf(index);
        foreach (var root in built)
        {
            World.SetWorldRecursive(root, _world);
            _roots.Add(root);
        }
        foreach (var s in _systems) s.SceneBuilt(_world);
        // Every object of the scene is flagged active before the first creation step runs, so a look-up
        // made there finds any of them, wherever the file places it (its own steps may not have run yet).
        foreach (var root in built)
            if (!root.IsDestroyed && root.ActiveSelf && !root.ActiveInHierarchy) Activation.MarkActive(root);
        foreach (var root in built)
            if (root.ActiveInHierarchy) _activation.Run(root);
        return true;
    }
}
