// The spawner: which level the saved choice picks, the wave it creates, and the label counting it down.
using System.Numerics;
using Hollowfield.Game.Enemies;
using Hollowfield.Platform.Minimap;
using Hollowfield.Platform.Ui;
using Xunit;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Tests.Game.Enemies;

public class SpawnerTests
{
    // Counts 3, 5, 8 for levels 0, 1, 2; the saved keys (-1: never written) pick one.
    [Theory]
    [InlineData(0, 2, 0, 8)]       // environment 1, its third level
    [InlineData(1, 0, 1, 5)]       // environment 2 reads its own level key
    [InlineData(-1, -1, -1, 3)]    // absent keys: environment 1, level 0
    [InlineData(7, 2, 2, 8)]       // an environment the game has not counts as the first, as the menus treat it
    [InlineData(0, 3, 0, 3)]       // a level the scene has not: its first level, never an empty wave
    [InlineData(1, 0, -4, 3)]      // a negative level: the same
    public void TheSavedChoicePicksTheLevelAndAllItsZombiesAppearAtOnce(int env, int env1Level, int env2Level, int expected)
    {
        var f = new LevelFixture { Counts = { 3, 5, 8 }, SpawnPoints = { new(-10, 0, 10), new(10, 0, 10), new(0, 0, 20) }, Player = new(0, 0, -30) };
        const int absent = -1;
        if (env != absent) f.Prefs.Write("SelectedEnv", env);
        if (env1Level != absent) f.Prefs.Write("Env1Selectedlvl", env1Level);
        if (env2Level != absent) f.Prefs.Write("Env2Selectedlvl", env2Level);
        using var h = f.Build();

        var zombies = LevelFixture.Zombies(h);
        Assert.Equal(expected, zombies.Count);
        Assert.Equal(expected, EnemySpawner.ins!.totalZombies);
        Assert.Equal("Remaining Zombie " + expected, h.Get<Label>("HUD/Remaining").text);
        var chest = new Vector3(0, LevelFixture.ZombieChest, 0);
        Assert.All(zombies, z => Assert.True(f.SpawnPoints.Min(p => Vector3.Distance(p + chest, z.Transform.Position)) < 0.3f,
            $"{z.Transform.Position} is at no spawn point"));
        Assert.Equal(expected, Minimap.Of(h.World)!.Items.Count);
    }

    [Fact]
    public void TheLabelCountsDownAsZombiesDie()
    {
        var f = new LevelFixture { Counts = { 3 }, Player = new(0, 0, -30) };
        using var h = f.Build();
        var label = h.Get<Label>("HUD/Remaining");
        var zombies = LevelFixture.Zombies(h);
        for (int i = 0; i < 3; i++)
        {
            zombies[i].Owner.Get<Health>()!.TakeDamage(1000);
            h.Step();   // the zombie falls in its next frame, and the label shows it at once
            Assert.Equal("Remaining Zombie " + (2 - i), label.text);
        }
    }

    [Fact]
    public void ALevelOfNoZombiesShowsZeroAndNeverCompletesByItself()
    {
        using var h = new LevelFixture { Counts = { 0 } }.Build(frames: 120);
        Assert.Empty(LevelFixture.Zombies(h));
        Assert.Equal("Remaining Zombie 0", h.Get<Label>("HUD/Remaining").text);
        Assert.False(h.Find("HUD/Complete").ActiveSelf);
        Assert.False(h.Prefs.Exists("Env1UnlockedLvls"));
    }

    [Fact]
    public void ASecondSpawnerRemovesItselfAndSpawnsNothing()
    {
        var f = new LevelFixture
        {
            Counts = { 2 },
            ExtraSpawner = """
                , { "name": "Spawner2", "tag": "Spawner", "components": [
                    { "type": "EnemySpawner", "spawnPoints": [ { "ref": "Points/P0" } ], "levelzombie": [ { "zombies": ["Walker0"] } ],
                      "zombiesToSpawn": [ 5 ] } ] }
                """,
        };
        using var h = f.Build();
        Assert.Null(h.World.FindPath("Spawner2"));
        Assert.Same(h.Find("Spawner").Get<EnemySpawner>(), EnemySpawner.ins);
        Assert.Equal(2, LevelFixture.Zombies(h).Count);
    }

    [Fact]
    public void WithoutAMinimapTheWaveStillSpawns()
    {
        using var h = new LevelFixture { Counts = { 4 }, Minimap = false }.Build();
        Assert.Equal(4, LevelFixture.Zombies(h).Count);
        Assert.Equal(0, h.World.FaultCount);
    }
}
