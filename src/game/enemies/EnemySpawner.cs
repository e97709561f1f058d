// The level: which one was chosen, all of its zombies at once, the remaining count and the two outcomes.
using System.Globalization;
using System.Numerics;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Minimap;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// Sits on the object tagged "Spawner". Reads the chosen environment and level when it becomes
/// active, creates that level's zombies before its first frame and shows how many remain every frame.
/// The last zombie to die calls <see cref="LevelComplete"/>; the player's death calls <see cref="LevelFail"/>.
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
    public List<int> zombiesToSpawn = new();

    private int currentlvl;

    /// <summary>Zombies still to be killed; each death takes one off.</summary>
    public int totalZombies;

    // The label is rewritten every frame; the text is only rebuilt when the count changes.
    [NotCopied] private string? _labelText;
    [NotCopied] private int _labelCount;

    /// <summary>The level index being played.</summary>
    public int CurrentLevel => currentlvl;

    /// <summary>Levels this scene offers (one count per level).</summary>
    public int LevelCount => zombiesToSpawn.Count;

    protected override void OnCreated() => SceneSingleton.ClaimOrDestroy(ref ins, this);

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
        if (!IsSceneSpawner) return;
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
        if (IsSceneSpawner) SpawnWave();
    }

    protected override void OnFrame()
    {
        if (!IsSceneSpawner) return;
        var label = GamePlayUI.ins.Exists() ? GamePlayUI.ins.remainingZombieText : null;
        if (label == null) return;
        if (_labelText == null || _labelCount != totalZombies)
        {
            _labelCount = totalZombies;
            _labelText = EnemyNames.RemainingZombiesPrefix + totalZombies.ToString(CultureInfo.InvariantCulture);
        }
        label.text = _labelText;
    }

    // ---- the two ends of a level ----

    /// <summary>Opens one more level of the played environment and shows the level-complete panel.</summary>
    public void LevelComplete()
    {
        var prefs = World.Prefs;
        int env = SelectedEnvironment();
        if (env == 0) ProgressRules.RaiseByOne(prefs, ProgressKeys.Env1UnlockedLvls);
        else if (env == 1) ProgressRules.RaiseByOne(prefs, ProgressKeys.Env2UnlockedLvls);
        ShowOutcome(GamePlayUI.ins.Exists() ? GamePlayUI.ins.levelCompletePanel : null);
    }

    /// <summary>Shows the level-failed panel; nothing is saved.</summary>
    public void LevelFail() => ShowOutcome(GamePlayUI.ins.Exists() ? GamePlayUI.ins.levelFailPanel : null);

    // ---- steps ----

    private bool IsSceneSpawner => ReferenceEquals(ins, this);

    // An environment index the menus could not have stored counts as the first, as the menus treat it.
    private int SelectedEnvironment() => ProgressRules.EnvironmentOrFirst(World.Prefs.Read(ProgressKeys.SelectedEnv, 0));

    private bool HasLevel(int level) => level >= 0 && level < zombiesToSpawn.Count;

    private void SpawnWave()
    {
        var minimap = Minimap.Of(World);
        for (int pass = 0; HasLevel(currentlvl) && pass < zombiesToSpawn[currentlvl]; pass++)
        {
            if (spawnPoints.Count == 0) return;
            var point = spawnPoints[World.Random.Range(0, spawnPoints.Count)];
            if (currentlvl >= levelzombie.Count || levelzombie[currentlvl] is not { } level || level.zombies.Count == 0) return;
            var template = level.zombies[World.Random.Range(0, level.zombies.Count)];
            if (!point.Exists() || template == null) return;
            var zombie = World.Copy(template, point.Position, Quaternion.Identity);
            minimap?.AddItem(zombie.Get<MinimapMarker>());
        }
    }

    private static void ShowOutcome(SceneObject? panel)
    {
        if (!panel.Exists()) return;
        panel.SetActive(true);
        var controls = GamePlayUI.ins!.ControlsPanel;
        if (controls.Exists()) controls.SetActive(false);
    }
}
