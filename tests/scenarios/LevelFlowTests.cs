// Whole levels over the shipped player, guns, zombies and HUD: a scripted player shoots a small level clear, and is killed in another.
using System.Numerics;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Xunit;

namespace Hollowfield.Tests.Scenarios;

/// <summary>
/// Plays a small arena, built from scene text, to both of its endings: a scripted player shoots the
/// zombies dead, or an idle one is killed. Level builds the harness from ArenaText, and each test
/// then steps the world itself and reads the HUD panels, the player's health and the stored
/// preferences. In the shooting test, AimAt only sets input axes and returns the present error, so
/// a turn takes effect in the step that follows it. Preferences are filled before Level is called,
/// so the scene starts with them.
/// </summary>
public class LevelFlowTests
{
    /// <summary>
    /// Scene indices count from 0 and the arena is added behind the scenes already there, so this
    /// must equal their number; one more shipped scene would take index 3 for itself.
    /// </summary>
    private const int Arena = 3;   // after the shipped scenes
    private const string Pistol = "Player/Camera/GunSway/GunHolder/Pistol";

    // A walled yard with three walkers ahead of the player; one level of three.
    private static string ArenaText(int walkers, float distance) => $$"""
        { "objects": [
          { "name": "Floor", "position": [0, -0.5, 0], "scale": [40, 1, 40], "components": [ { "type": "BoxCollider" } ] },
          { "name": "Spawn Points", "children": [
              { "name": "A", "position": [-3, 1.4, {{distance}}] }, { "name": "B", "position": [0, 1.4, {{distance + 2}}] },
              { "name": "C", "position": [3, 1.4, {{distance}}] } ] },
          { "name": "Spawner", "tag": "Spawner", "components": [
              { "type": "EnemySpawner", "spawnPoints": [ {"ref": "Spawn Points/A"}, {"ref": "Spawn Points/B"}, {"ref": "Spawn Points/C"} ],
                "levelzombie": [ { "zombies": ["Walker"] } ], "zombiesToSpawn": [ {{walkers}} ] }, { "type": "LevelOutcomeKeeper" } ] },
          { "template": "Player", "position": [0, 0.92, 0], "override": {
              "HealthUi": { "healthTxt": {"ref": "HUD/Hp"}, "bloodScreen": {"ref": "HUD/HitFlash"} } } },
          { "template": "GameplayHud", "name": "HUD", "override": { "Map#Minimap": { "center": {"ref": "Player"} } } }
        ] }
        """;

    /// <summary>
    /// The walker count becomes the single entry of zombiesToSpawn. The distance sets the two outer
    /// spawn points, with the middle one 2 further back: Level(3, 12, prefs) puts them at z 12, 14
    /// and 12.
    /// </summary>
    private static GameHarness Level(int walkers, float distance, IPreferences prefs) =>
        GameHarness.FromContent(Arena, [Hollowfield.Game.GameAssembly.Assembly], prefs,
            configure: lib => lib.AddSceneText("arena", ArenaText(walkers, distance)));

    /// <summary>
    /// Starts with 2 unlocked levels so that the 3 read at the end can only come from completing
    /// this one.
    /// </summary>
    [Fact]
    public void ShootingEveryZombieCompletesTheLevelInTheFrameOfTheLastDeath()
    {
        var prefs = new MemoryPreferences();
        prefs.Write("Gun0", 1);
        prefs.Write("Env1UnlockedLvls", 2);
        using var h = Level(3, 12, prefs);
        var input = new ScriptedInput();
        h.World.Require<IVirtualInput>().AddSource(input);
        var complete = h.Find("HUD/LevelCompletePanel");
        var gun = h.Get<WeaponBase>(Pistol);
        h.Step();
        var zombies = h.World.FindComponents<NewEnemyAI>();
        Assert.Equal(3, zombies.Count);
        Assert.Equal("Remaining Zombie 3", h.Get<Hollowfield.Platform.Ui.Label>("HUD/Remaining").text);

        int frame = 0;
        // Gives up after 3600 steps, a minute of play at 60 steps a second; the check that all are
        // dead then fails instead of the loop hanging.
        while (zombies.Any(z => !z.IsDead) && frame++ < 60 * 60)
        {
            // Runs before each step while a zombie lives. The loop ends straight after the step
            // that kills the last one, so the check below it sees that same frame.
            Assert.False(complete.ActiveSelf, "the panel waits for the last death");
            var target = zombies.Where(z => !z.IsDead).MinBy(z => Vector3.Distance(z.Transform.Position, gun.Transform.Position))!;
            float error = AimAt(input, gun, target.Transform.Position);
            // An empty clip is reloaded before anything else. Otherwise a shot needs the aim
            // within 1.5 degrees and falls on every eighth frame at most.
            if (gun.bulletsInClip == 0) input.Tap("Reload");
            else if (error < 1.5f && frame % 8 == 0) input.Tap("Fire1");
            h.Step();
        }

        Assert.All(zombies, z => Assert.True(z.IsDead));
        Assert.True(complete.ActiveSelf, "the complete panel shows in the frame of the last death");
        Assert.False(h.Find("HUD/ControlsPanel").ActiveSelf);
        Assert.Equal(3, prefs.Read("Env1UnlockedLvls", 0));
        Assert.Equal(0, EnemySpawner.ins!.totalZombies);
        Assert.True(h.Get<Health>("Player").totalHealth > 0f);
        Assert.True(h.World.FaultCount == 0, h.World.LastFault);
    }

    [Fact]
    public void StandingStillAmongZombiesTheyStrikeUntilThePlayerDiesAndTheLevelFails()
    {
        var prefs = new MemoryPreferences();
        using var h = Level(3, 6, prefs);
        var health = h.Get<Health>("Player");
        // Allows 90 seconds of play. No input source is added, so the zombies have to come to the
        // player.
        Assert.True(h.StepUntil(() => health.totalHealth <= 0f, 60 * 90), $"the player still has {health.totalHealth} hit points");
        Assert.Equal("Hp: 0", h.Get<Hollowfield.Platform.Ui.Label>("HUD/Hp").text);
        // The hit-point text is already right in the step of the death, while the fail panel is
        // looked for one step later.
        h.Step();
        Assert.True(h.Find("HUD/LevelFailPanel").ActiveSelf);
        Assert.False(h.Find("HUD/ControlsPanel").ActiveSelf);
        Assert.True(h.CountLog("I Die") >= 1);
        // The preferences began empty, so a key here would mean that a lost level had unlocked
        // something.
        Assert.False(prefs.Exists("Env1UnlockedLvls"));
        Assert.True(h.World.FaultCount == 0, h.World.LastFault);
    }

    /// <summary>Turns the view toward <paramref name="target"/> a step at a time; returns the angle left, in degrees.</summary>
    private static float AimAt(ScriptedInput input, WeaponBase gun, Vector3 target)
    {
        var muzzle = gun.shootPoint!;
        var want = Vector3.Normalize(target - muzzle.Position);
        var have = muzzle.Forward;
        float yawError = (MathF.Atan2(want.X, want.Z) - MathF.Atan2(have.X, have.Z)) * MathUtil.Rad2Deg;
        // Takes the short way round: facing 170° with the target at -170° gives -340°, which
        // becomes 20°.
        if (yawError > 180f) yawError -= 360f;
        if (yawError < -180f) yawError += 360f;
        float pitchError = (MathF.Asin(want.Y) - MathF.Asin(have.Y)) * MathUtil.Rad2Deg;
        // Feeding in half of the error lets the view close in over several frames, following a
        // walking target without one large jump.
        input.SetAxis("Mouse X", yawError / 2f);
        input.SetAxis("Mouse Y", pitchError / 2f);
        // Measured before the axes set above have turned the view, so the caller decides on firing
        // by where the muzzle points now.
        return MathUtil.AngleBetween(want, have);
    }
}
