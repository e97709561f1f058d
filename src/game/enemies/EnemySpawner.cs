// The level: which one was chosen, all of its zombies at once, and how many of them still stand.
using System.Numerics;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Minimap;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Rendering;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// Sits on the object tagged "Spawner". Reads the chosen environment and level when it becomes
/// active, creates that level's zombies before its first frame and counts each one off as it falls, telling
/// <see cref="PlayEvents"/> of both; <see cref="LevelOutcomeKeeper"/> beside it decides the level's end.
/// </summary>
public sealed partial class EnemySpawner : Component, IFilledFromContent
{
    /// <summary>The scene's spawner.</summary>
    // A world runs on one thread; worlds side by side (tests, tools) must not see each other's spawner.
    [ThreadStatic] public static EnemySpawner? ins;

    /// <summary>Where zombies are created; every zombie also patrols between them.</summary>
    public List<Transform> spawnPoints = new();

    /// <summary>The environment's level table (content/levels); fills <see cref="levelzombie"/> and <see cref="zombiesToSpawn"/> when content loads.</summary>
    public LevelTable? levelTable;

    /// <summary>Per level index: the templates that level draws from.</summary>
    public List<Zombies> levelzombie = new();

    /// <summary>Per level index: how many zombies that level creates.</summary>
    [LinesUpWith(nameof(levelzombie))] public List<int> zombiesToSpawn = new();

    /// <summary>Metres: a spawn point nearer the player than this that the player's view takes in is not used at the
    /// level's start, so no zombie appears out of nothing in front of the player. 0 uses every point.</summary>
    public float unseenWithin;

    /// <summary>How many zombies start at the spawn points nearest the player (out of sight) and come for them at once,
    /// so a player who stands still still meets the level within seconds.</summary>
    public int awakeAtStart;

    private int currentlvl;

    /// <summary>Zombies still to be killed; each death takes one off.</summary>
    public int totalZombies;

    [NotCopied] private PlayEvents? _events;

    /// <summary>The level index being played.</summary>
    public int CurrentLevel => currentlvl;

    /// <summary>Levels this scene offers (one count per level).</summary>
    public int LevelCount => zombiesToSpawn.Count;

    protected override void OnCreated()
    {
        if (!SceneSingleton.ClaimOrDestroy(ref ins, this)) return;
        _events = PlayEvents.Of(World);
        _events.ZombieDied.Listen(CountOff);
    }

    protected override void OnDestroyed() => _events?.ZombieDied.Unlisten(CountOff);

    public IReadOnlyList<string> FillFromContent()
    {
        if (levelTable == null) return [];
        if (levelzombie.Count > 0 || zombiesToSpawn.Count > 0)
            return [$"\"levelTable\" fills levelzombie and zombiesToSpawn: give the table or the lists, not both"];
        foreach (var row in levelTable.Levels)
        {
            levelzombie.Add(new Zombies { zombies = row.mix!.ToList() });
            zombiesToSpawn.Add(row.zombies!.Value);
        }
        return [];
    }

    protected override void OnActivated()
    {
        if (!PlaysLevel) return;
        var prefs = World.Prefs;
        int env = SelectedEnvironment();
        if (env == 0) currentlvl = prefs.Read(ProgressKeys.Env1Selectedlvl, 0);
        if (env == 1) currentlvl = prefs.Read(ProgressKeys.Env2Selectedlvl, 0);
        // A stored level this scene lacks plays its first: a wave of none would leave the level with no end.
        currentlvl = ProgressRules.IndexOrFirst(currentlvl, zombiesToSpawn.Count);
        if (!HasLevel(currentlvl)) return;
        totalZombies = zombiesToSpawn[currentlvl];
    }

    protected override void OnFirstFrame()
    {
        if (!PlaysLevel) return;
        SpawnWave();
        _events?.WaveSpawned.Raise(totalZombies);
    }

    // ---- steps ----

    // Every zombie that falls counts, whoever made it: one placed in the scene by hand takes the count below 0.
    private void CountOff(NewEnemyAI zombie)
    {
        if (!PlaysLevel) return;
        totalZombies -= 1;
        _events?.ZombieCountedOff.Raise(totalZombies);
    }

    private bool IsSceneSpawner => ReferenceEquals(ins, this);

    /// <summary>The scene's spawner with a level to play: a survival night leaves it idle (its spawn points still serve
    /// the night's zombies), so no level ends and no campaign progress is earned.</summary>
    public bool PlaysLevel => IsSceneSpawner && !Survival.NightChoice.IsOn(World);

    // An environment index the menus could not have stored counts as the first, as the menus treat it.
    private int SelectedEnvironment() => ProgressRules.EnvironmentOrFirst(World.Prefs.Read(ProgressKeys.SelectedEnv, 0));

    private bool HasLevel(int level) => level >= 0 && level < zombiesToSpawn.Count;

    private void SpawnWave()
    {
        var minimap = Minimap.Of(World);
        var points = StartingPoints();
        var nearest = NearestFirst(points);
        for (int pass = 0; HasLevel(currentlvl) && pass < zombiesToSpawn[currentlvl]; pass++)
        {
            if (points.Count == 0) return;
            var point = points[World.Random.Range(0, points.Count)];
            // The first ones come for the player from the nearest points out of sight, so a player who stands still
            // meets the level within seconds instead of waiting for a patrol to wander by.
            bool awake = pass < awakeAtStart && nearest.Count > 0;
            if (awake) point = nearest[pass % nearest.Count];
            if (currentlvl >= levelzombie.Count || levelzombie[currentlvl] is not { } level || level.zombies.Count == 0) return;
            var template = level.zombies[World.Random.Range(0, level.zombies.Count)];
            if (!point.Exists() || template == null) return;
            var zombie = World.Copy(template, point.Position, Quaternion.Identity);
            minimap?.AddItem(zombie.Get<MinimapMarker>());
            if (awake) zombie.Get<NewEnemyAI>()?.Provoke();
        }
    }

    private List<Transform> NearestFirst(List<Transform> points)
    {
        var player = World.Find(EnemyNames.PlayerObject);
        if (awakeAtStart <= 0 || player == null) return [];
        var at = player.Transform.Position;
        return points.Where(p => p.Exists()).OrderBy(p => Vector3.DistanceSquared(p.Position, at)).ToList();
    }

    // The spawn points a zombie may start at: all but those near the player that the player's view takes in.
    private List<Transform> StartingPoints()
    {
        var eye = Camera.Main(World)?.Transform;
        if (unseenWithin <= 0f || !eye.Exists()) return spawnPoints;
        var physics = World.Service<IPhysics>();
        var usable = spawnPoints.Where(p => !p.Exists() || !SpawnSight.SeenNear(eye, p.Position, physics, unseenWithin)).ToList();
        // A layout whose every point is in plain sight keeps them all rather than spawning nothing.
        return usable.Count > 0 ? usable : spawnPoints;
    }
}
