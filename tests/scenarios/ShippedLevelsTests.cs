// The shipped levels of both environments: every level creates its count of zombies on the walkable area, the farm's
// ghouls join the levels that list them, and provoked zombies find their way round the town's buildings to the player.
using Hollowfield.Game.Enemies;
using Hollowfield.Platform.Navigation;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Xunit;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Tests.Scenarios;

/// <summary>
/// Runs the shipped levels of both scenes and checks where zombies start, how they reach the player
/// and that moving scenery moves. Play builds a new world for a scene, level and seed but does not
/// step it, so each test decides how far the world has run before it looks. Tests that cover the
/// whole level table open level 0 once to read it, then start a separate harness for each level.
/// Time is counted in steps, 60 to the second, and the seed is fixed so that a failure can be
/// repeated.
/// </summary>
public class ShippedLevelsTests
{
    /// <summary>
    /// Scenes count from 1 while the stored environment and the levels count from 0. The selected
    /// level goes under the key of its own scene.
    /// </summary>
    private static GameHarness Play(int scene, int level, int seed = 1)
    {
        var prefs = new MemoryPreferences();
        prefs.Write("SelectedEnv", scene - 1);
        prefs.Write(scene == 1 ? "Env1Selectedlvl" : "Env2Selectedlvl", level);
        return GameHarness.FromContent(scene, [Hollowfield.Game.GameAssembly.Assembly], prefs, seed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryLevelSpawnsItsCountOnTheWalkableArea(int scene)
    {
        IReadOnlyList<LevelRow> rows;
        // This world is disposed at once; only the rows are kept, as the expected values for the
        // worlds opened below.
        using (var first = Play(scene, 0)) rows = first.World.FindComponent<EnemySpawner>()!.levelTable!.Levels;
        for (int level = 0; level < rows.Count; level++)
        {
            using var h = Play(scene, level, seed: level + 1);
            h.Step(2);
            var zombies = h.World.FindComponents<NewEnemyAI>();
            Assert.Equal(rows[level].zombies, zombies.Count);
            Assert.All(zombies, z => Assert.True(z.Owner.Get<NavAgent>()!.isOnNavArea, $"{z.Owner.Name} at {z.Transform.Position} (level {level}) is off the walkable area"));
            // The -1 can match no row, so a level beyond the spawner's own LevelCount fails here
            // instead of passing by chance.
            Assert.Equal(rows[level].zombies, EnemySpawner.ins!.LevelCount > level ? EnemySpawner.ins.totalZombies : -1);
            // Each of a level's extras is one of the farm's ghouls.
            Assert.Equal(rows[level].extras.Count, h.World.FindComponents<Enemy>().Count);
            Assert.True(h.World.FaultCount == 0, h.World.LastFault);
        }
    }

    [Fact]
    public void EveryKindStandsOnTheAreaAtEverySpawnPoint()
    {
        foreach (int scene in new[] { 1, 2 })
        {
            using var h = Play(scene, 0);
            h.Step();
            var points = EnemySpawner.ins!.spawnPoints;
            // The kinds are picked by the component on their prototype, so a new zombie template
            // is covered without changing this test.
            var kinds = h.Content.TemplateNames.Where(n => h.Content.GetTemplate(n).Prototype.Get<NewEnemyAI>() != null).ToList();
            // Guards the filter above: if it stopped finding zombies, the loops below would copy
            // nothing and still pass.
            Assert.Contains("HollowKing", kinds);
            foreach (var kind in kinds)
                foreach (var p in points)
                    h.World.Copy(h.Content.GetTemplate(kind), p.Position, System.Numerics.Quaternion.Identity);
            h.Step();
            // Looks at all agents in the world, the level's own zombies as well as the copies just
            // placed.
            Assert.All(h.World.FindComponents<NavAgent>(), a => Assert.True(a.isOnNavArea, $"{a.Owner.Name} at {a.Transform.Position} in scene {scene}"));
        }
    }

    [Fact]
    public void ProvokedZombiesFindTheirWayRoundTheTownToThePlayer()
    {
        using var h = Play(1, 2, seed: 7);
        h.Step();
        // Enough hit points to outlast the crowd for the whole run. A float near a million still
        // resolves steps of 0.0625, so the check at the end can see an ordinary blow.
        h.Get<Health>("Player").totalHealth = 1e6f;
        var zombies = h.World.FindComponents<NewEnemyAI>();
        foreach (var z in zombies) z.Provoke();
        var player = h.Find("Player").Transform;
        // Gathered round: the front ones within reach, the rest pressing in behind them.
        bool Near(NewEnemyAI z) => Flat(z.Transform.Position - player.Position).Length() < 2.5f;
        // Waits up to a minute for both conditions in the same step: all zombies near and at least
        // one in attack range. The message is built after the run, so it describes the stragglers
        // where they ended up.
        Assert.True(h.StepUntil(() => zombies.All(Near) && zombies.Any(z => z.playerInAtaackRadius), 60 * 60),
            string.Join(", ", zombies.Where(z => !Near(z)).Select(z => { var a = z.Owner.Get<NavAgent>()!; return $"{z.Owner.Name} at {z.Transform.Position} path {a.hasPath} pending {a.pathPending} dest {a.destination} vel {a.velocity} speed {a.speed} stopped {a.isStopped} on {a.isOnNavArea}"; })));
        Assert.True(h.Get<Health>("Player").totalHealth < 1e6f, "they struck");
    }

    /// <summary>
    /// Drops the height, so a difference between the origins of player and zombie does not count as
    /// distance: (3, 1.4, 4) measures 5.
    /// </summary>
    private static System.Numerics.Vector3 Flat(System.Numerics.Vector3 v) => v with { Y = 0 };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void NoZombieStartsInPlainSightNearerThanFifteenMetres(int scene)
    {
        int levels;
        using (var first = Play(scene, 0)) levels = first.World.FindComponent<EnemySpawner>()!.levelTable!.Count;
        for (int level = 0; level < levels; level++)
            for (int seed = 1; seed <= 2; seed++)
            {
                using var h = Play(scene, level, seed);
                h.Step();
                var eye = h.Find("Player/Camera").Transform;
                var physics = h.World.Require<Hollowfield.Platform.Physics.IPhysics>();
                // The view at 1280×720 and the player's field of view reaches about 49° either side of straight ahead.
                foreach (var z in h.World.FindComponents<NewEnemyAI>())
                {
                    var to = z.Transform.Position - eye.Position;
                    float distance = to.Length();
                    // The bearing is compared on the ground plane only, so looking up or down does
                    // not change who counts as ahead.
                    var flat = System.Numerics.Vector2.Normalize(new(to.X, to.Z));
                    var ahead = System.Numerics.Vector2.Normalize(new(eye.Forward.X, eye.Forward.Z));
                    // The dot product of unit vectors is the cosine of the angle between them, and
                    // cos 50° is about 0.64: a zombie at 45° gives 0.71 and counts as ahead, one
                    // at 60° gives 0.5 and does not.
                    bool ahead50 = System.Numerics.Vector2.Dot(flat, ahead) > MathF.Cos(50f * MathF.PI / 180f);
                    // The ray stops half a metre short so that the zombie's own body does not
                    // count as cover. Layers 8 and 9 are masked out and triggers ignored, so
                    // neither can hide a zombie.
                    bool clear = !physics.Raycast(eye.Position, to / distance, out _, distance - 0.5f, ~((1 << 8) | (1 << 9)), hitTriggers: false);
                    // A near start is allowed when the zombie is off to the side or behind cover;
                    // only all three conditions together fail.
                    Assert.False(distance < 15f && ahead50 && clear, $"scene {scene} level {level} seed {seed}: {z.Owner.Name} starts {distance:0.0} m away in plain sight");
                }
            }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void APlayerWhoStandsStillMeetsTheFirstZombieWithinAboutTenSeconds(int scene)
    {
        // A sample of early and late levels to limit the running time; both scenes need at least
        // ten levels for index 9.
        foreach (int level in new[] { 0, 1, 5, 9 })
            for (int seed = 1; seed <= 2; seed++)
            {
                using var h = Play(scene, level, seed);
                h.Step();
                h.Get<Health>("Player").totalHealth = 1e6f;
                var player = h.Find("Player").Transform;
                var zombies = h.World.FindComponents<NewEnemyAI>();
                // 660 steps are 11 seconds, one more than the name promises. The zombies are not
                // provoked here, so they must approach by themselves.
                bool met = h.StepUntil(() => zombies.Any(z => System.Numerics.Vector3.Distance(z.Transform.Position, player.Position) < 5f), 60 * 11);
                Assert.True(met, $"scene {scene} level {level} seed {seed}: no zombie came within 5 m in 11 s; nearest at "
                    + $"{zombies.Min(z => System.Numerics.Vector3.Distance(z.Transform.Position, player.Position)):0.0} m");
            }
    }

    // Scenery that moves by itself (the windpump's wheel, the rooftop fan, smoke, birds) has to move in the shipped scene,
    // not only in its own tests: a script put on the wrong object or given a target it is already at would stand still.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryMovingPropOfThePlaceMoves(int scene)
    {
        using var h = Play(scene, 0);
        h.Step(2);
        var props = h.World.FindComponents<PropMovementScript>();
        Assert.NotEmpty(props);
        // ToList copies the poses now; left as a lazy query, they would be read after the second
        // has passed and match the new ones.
        var before = props.Select(p => (p.Transform.Position, p.Transform.Rotation)).ToList();
        h.Step(60);
        for (int i = 0; i < props.Count; i++)
        {
            var (position, rotation) = before[i];
            // The angle between two rotations is twice the arccosine of their dot product. Abs is
            // needed because q and -q are the same rotation, and Clamp because rounding just above
            // 1 would give NaN. A dot of 0.998 gives about 0.13 rad and passes, 0.999 about 0.09
            // and does not.
            float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(rotation, props[i].Transform.Rotation)), 0f, 1f));
            // Either movement or turning is enough, since a wheel spins in place and a bird may
            // glide without turning.
            Assert.True(System.Numerics.Vector3.Distance(position, props[i].Transform.Position) > 0.1f || turned > 0.1f,
                $"{props[i].Owner.Name} stood still for a second (moved {System.Numerics.Vector3.Distance(position, props[i].Transform.Position):0.00} m, turned {turned:0.00} rad)");
        }
    }
}
