// A small inline level: floor, player, spawner with spawn points, HUD, one zombie template; values set per test.
using System.Globalization;
using System.Numerics;
using Hollowfield.Game.Enemies;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;

namespace Hollowfield.Tests.Game.Enemies;

/// <summary>
/// Writes a small level as scene and template text from its public fields and loads it into a
/// GameHarness. A test sets the fields first and then calls Build, which fills in defaults, makes
/// one template per walker, adds the assets the text names and steps the world. SceneText and
/// ZombieTemplate refer to objects by path, so a name changed in one place has to be changed in the
/// references to it too. Positions are given at ground level, and the fixture adds the height of a
/// zombie's root where one is needed.
/// </summary>
internal sealed class LevelFixture
{
    /// <summary>
    /// A layer index, not a mask. The zombie's playerLayer field takes a mask, so the template
    /// writes 1 &lt;&lt; 8, which is 256.
    /// </summary>
    public const int PlayerLayer = 8;
    public const int ZombieLayer = 9;
    /// <summary>Height of a zombie's root (its chest) above the ground, and of the player's eyes.</summary>
    public const float ZombieChest = 1.2f, EyeHeight = 1.6f;

    /// <summary>
    /// Where the player's feet stand. The floor is a box 1 high centred at -0.5, so its top is at y
    /// = 0.
    /// </summary>
    public Vector3 Player = new(0, 0, 0);
    public float PlayerHealth = 100;
    /// <summary>Spawn points; one at (0, 0, 10) when none are given.</summary>
    public List<Vector3> SpawnPoints = new();
    /// <summary>
    /// Become children W0, W1 and so on of the zombie template, so they are relative to the
    /// zombie's root, which stands at chest height. When there are none, the zombie's walkPoints
    /// list is empty.
    /// </summary>
    public List<Vector3> OwnWalkPoints = new();
    /// <summary>Zombies per level; one level of one when none are given.</summary>
    public List<int> Counts = new();
    /// <summary>
    /// Makes templates named Walker0, Walker1 and so on, and each level of the spawner lists all of
    /// them.
    /// </summary>
    public int Templates = 1;
    public float Vision = 6;
    public float Attack = 1.5f;
    /// <summary>The zombie's reach; the component's own default when not given.</summary>
    public float? Reach;
    public float TimeBtwAttacks = 1;
    public float ZombieHealth = 100;
    public float WalkSpeed = 1;
    public float RunSpeed = 3;
    public float Damage = 10;
    /// <summary>
    /// How many inactive variants of each part the template holds. Each needs at least 1, since 0
    /// would leave a bare comma in the list of the model's children and break the JSON.
    /// </summary>
    public int Bodies = 1, Heads = 1, Legs = 1;
    public bool Minimap = true;
    /// <summary>Aims the strike ray at the sky, so it meets nothing.</summary>
    public bool AttackCamAimsUp;
    /// <summary>
    /// Placed after the last object of the scene, so text given here has to start with a comma.
    /// </summary>
    public string ExtraObjects = "";
    /// <summary>Objects placed in the scene file before everything else, followed by a comma.</summary>
    public string LeadingObjects = "";
    /// <summary>
    /// Goes in after the closing brace of the Spawner object, so it adds sibling objects and not
    /// components. It too has to start with a comma.
    /// </summary>
    public string ExtraSpawner = "";
    public Dictionary<string, string> ExtraTemplates = new();
    /// <summary>
    /// Handed to the harness as it is, so a test can store values before Build and read through the
    /// same object afterwards.
    /// </summary>
    public MemoryPreferences Prefs = new();

    /// <summary>Build index 0 is a bare menu scene and the level is scene 1, "level".</summary>
    public bool BehindMenu;

    private static readonly System.Reflection.Assembly[] Assemblies = [Hollowfield.Game.GameAssembly.Assembly, typeof(LevelFixture).Assembly];

    /// <summary>Loads the level and runs its first frame: the zombies are created and take their first step.</summary>
    public GameHarness Build(int seed = 1, int frames = 1)
    {
        // The defaults are added to the fixture's own lists, so they are still there after Build.
        // A Counts of { 0 } is not empty and is kept, which is how a test gets a level without
        // zombies.
        if (SpawnPoints.Count == 0) SpawnPoints.Add(new Vector3(0, 0, 10));
        if (Counts.Count == 0) Counts.Add(1);
        // Works on a copy, so the test's ExtraTemplates does not pick up the walkers. An extra
        // template called Walker0 is replaced by the generated one whenever Templates is at least
        // 1.
        var templates = new Dictionary<string, string>(ExtraTemplates);
        for (int t = 0; t < Templates; t++) templates["Walker" + t] = ZombieTemplate("Walker" + t);
        GameHarness h;
        if (BehindMenu)
        {
            // The menu text becomes scene 0. The level has to be added in this callback, before
            // the harness is returned, because the load by index 1 below needs it.
            h = GameHarness.FromText("""{ "objects": [ { "name": "MenuRoot" } ] }""", Assemblies, templates, Prefs, seed, lib =>
            {
                ShippedAssets(lib);
                lib.AddSceneText("level", SceneText());
            });
            h.World.LoadSceneNow(1);
        }
        else h = GameHarness.FromText(SceneText(), Assemblies, templates, Prefs, seed, ShippedAssets);
        // With frames at 0 the level is loaded but no frame is run, so a test can look at it or
        // change it before the first step.
        h.Step(frames);
        return h;
    }

    /// <summary>The machines and sounds the inline content names: the fixture's own zombie machine, the shipped rest.</summary>
    public static void ShippedAssets(Hollowfield.Platform.Content.ContentLibrary lib)
    {
        // Reads from the content folder beside the test binaries, so the shipped files must have
        // been copied there by the build.
        string dir = Path.Combine(AppContext.BaseDirectory, "content");
        lib.AddAssetText("animation", ZombieMachine.Text);
        lib.AddAssetText("animation", File.ReadAllText(Path.Combine(dir, "animation", "hud.jsonc")));
        lib.AddAssetText("animation", File.ReadAllText(Path.Combine(dir, "animation", "horde.jsonc")));
        lib.AddAssetText("sounds", File.ReadAllText(Path.Combine(dir, "sounds", "zombies.jsonc")));
    }

    public static List<NewEnemyAI> Zombies(GameHarness h) => h.World.FindComponents<NewEnemyAI>();

    public static string V(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";

    /// <summary>
    /// The invariant culture keeps the point as decimal sign. Under a culture with a decimal comma,
    /// 1.5 would be written as 1,5 and turn into two elements of a JSON array.
    /// </summary>
    public static string F(float f) => f.ToString(CultureInfo.InvariantCulture);

    private string SceneText()
    {
        // Raises each point by the chest height, since a zombie's root is there and not at its
        // feet: the default (0, 0, 10) is written as [0, 1.2, 10]. The names P0, P1 and so on have
        // to match the references built on the next line.
        var points = string.Join(", ", SpawnPoints.Select((p, i) => $$"""{ "name": "P{{i}}", "position": {{V(p + new Vector3(0, ZombieChest, 0))}} }"""));
        var pointRefs = string.Join(", ", SpawnPoints.Select((_, i) => $$"""{ "ref": "Points/P{{i}}" }"""));
        // One entry per element of Counts, in which only the number of elements matters. The
        // values themselves go into zombiesToSpawn in the same order, so Counts { 2, 3 } with two
        // templates gives two levels that both list Walker0 and Walker1.
        var levels = string.Join(", ", Counts.Select(_ =>
            "{ \"zombies\": [" + string.Join(", ", Enumerable.Range(0, Templates).Select(t => $"\"Walker{t}\"")) + "] }"));
        // Brings its own leading comma, so that leaving the map out leaves no stray comma behind.
        var map = Minimap ? """, { "name": "Map", "components": [ { "type": "Minimap", "center": { "ref": "Player" } } ] }""" : "";
        // With two dollar signs only double braces are interpolated, so the single braces of the
        // JSON stand as they are. The optional pieces at the end sit directly against the object
        // before them, because they carry their own commas.
        return $$"""
        { "objects": [ {{LeadingObjects}}
          { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [80, 1, 80] } ] },
          { "name": "Player", "layer": {{PlayerLayer}}, "position": {{V(Player)}}, "components": [
              { "type": "CharacterBody", "center": [0, 1, 0], "radius": 0.4, "height": 1.8 },
              { "type": "Health", "totalHealth": {{F(PlayerHealth)}},
                "onHit": [ { "target": "Player", "component": "HealthUi", "op": "UpdateHealthText" } ] },
              { "type": "Player" },
              { "type": "HealthUi", "healthTxt": { "ref": "HUD/Hp" }, "bloodScreen": { "ref": "HUD/Blood" } } ],
            "children": [ { "name": "Eyes", "position": [0, {{F(EyeHeight)}}, 0], "components": [ { "type": "Camera" } ] },
                          { "name": "LookPoint", "position": [0, {{F(ZombieChest)}}, 0] } ] },
          { "name": "Points", "children": [ {{points}} ] },
          { "name": "Spawner", "tag": "Spawner", "components": [
              { "type": "EnemySpawner", "spawnPoints": [ {{pointRefs}} ], "levelzombie": [ {{levels}} ],
                "zombiesToSpawn": [ {{string.Join(", ", Counts)}} ] }, { "type": "LevelOutcomeKeeper" } ] }{{ExtraSpawner}},
          { "name": "HUD", "components": [
              { "type": "GamePlayUI", "pausePanel": { "ref": "HUD/Pause" }, "levelCompletePanel": { "ref": "HUD/Complete" },
                "ControlsPanel": { "ref": "HUD/Controls" }, "levelFailPanel": { "ref": "HUD/Fail" },
                "playerHealthtxt": { "ref": "HUD/StrikeHp" }, "remainingZombieText": { "ref": "HUD/Remaining" },
                "bloodScreen": { "ref": "HUD/BloodFx" }, "autoShootTick": { "ref": "HUD/Tick" } } ],
            "children": [
              { "name": "Pause", "active": false }, { "name": "Complete", "active": false }, { "name": "Fail", "active": false },
              { "name": "Controls" }, { "name": "Tick", "active": false }, { "name": "Blood", "active": false },
              { "name": "Hp", "components": [ { "type": "Label", "text": "Hp: 100" } ] },
              { "name": "StrikeHp", "components": [ { "type": "Label" } ] },
              { "name": "Remaining", "components": [ { "type": "Label" } ] },
              { "name": "BloodFx", "components": [ { "type": "Animator", "controller": "blood_screen" } ],
                "children": [ { "name": "Image", "active": false } ] } ] }{{map}}{{ExtraObjects}}
        ] }
        """;
    }

    private string ZombieTemplate(string name)
    {
        // Numbers from 1, as Refs does, so that Body1 in the model is what the path
        // Walker0/Model/Body1 finds. The two have to change together.
        string Variants(string kind, int n) => string.Join(", ", Enumerable.Range(1, n).Select(i => $$"""{ "name": "{{kind}}{{i}}", "active": false }"""));
        string Refs(string kind, int n) => string.Join(", ", Enumerable.Range(1, n).Select(i => $$"""{ "ref": "{{name}}/Model/{{kind}}{{i}}" }"""));
        var own = string.Join(", ", OwnWalkPoints.Select((p, i) => $$"""{ "name": "W{{i}}", "position": {{V(p)}} }"""));
        var ownRefs = string.Join(", ", OwnWalkPoints.Select((_, i) => $$"""{ "ref": "{{name}}/W{{i}}" }"""));
        var camRotation = AttackCamAimsUp ? "[-90, 0, 0]" : "[0, 0, 0]";
        // The root is 1.2 above the ground, so the capsule's centre at -0.2 stands at 1.0 and its
        // height of 1.8 covers 0.1 to 1.9. The agent's baseOffset is the same 1.2, which keeps the
        // root at that height as it walks. Reach is written only when set, because a written value
        // would override the component's default.
        return $$"""
        { "object": { "name": "{{name}}", "tag": "Enemy", "layer": {{ZombieLayer}}, "components": [
            { "type": "NewEnemyAI", "myBodies": [ {{Refs("Body", Bodies)}} ], "myHeads": [ {{Refs("Head", Heads)}} ],
              "myLegs": [ {{Refs("Legs", Legs)}} ], "attackSounds": "zombie_attack", "takeHitSounds": "flesh_hit",
              "dieSounds": "zombie_die", "damageAmount": {{F(Damage)}}, "attackCam": { "ref": "{{name}}/AttackCam" },
              "playerLayer": {{1 << PlayerLayer}}, "walkPoints": [ {{ownRefs}} ], "zombieWalkSpeed": {{F(WalkSpeed)}},
              "zombieRunningSpeed": {{F(RunSpeed)}}, "visionRadius": {{F(Vision)}}, "attackingRadius": {{F(Attack)}},
              "timeBtwAttacks": {{F(TimeBtwAttacks)}}{{(Reach is { } r ? $", \"reach\": {F(r)}" : "")}} },
            { "type": "Health", "totalHealth": {{F(ZombieHealth)}} },
            { "type": "CapsuleCollider", "center": [0, -0.2, 0], "radius": 0.35, "height": 1.8 },
            { "type": "NavAgent", "speed": {{F(WalkSpeed)}}, "radius": 0.4, "baseOffset": {{F(ZombieChest)}} },
            { "type": "AudioSource" },
            { "type": "Animator", "controller": "zombie" },
            { "type": "MinimapMarker" } ],
          "children": [
            { "name": "Model", "children": [ {{Variants("Body", Bodies)}}, {{Variants("Head", Heads)}}, {{Variants("Legs", Legs)}} ] },
            { "name": "AttackCam", "position": [0, 0, 0.4], "rotation": {{camRotation}} }{{(own.Length > 0 ? ", " + own : "")}} ] } }
        """;
    }
}
