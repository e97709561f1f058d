// The level's outcome: decided once by what happens first, the unlock and best time saved by the environment played,
// the HUD showing it, and the play events a mode of its own would listen to.
using Hollowfield.Game.Enemies;
using Hollowfield.Platform.Ui;
using Xunit;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Tests.Game.Enemies;

public class LevelOutcomeTests
{
    private const string Stray = """{ "template": "Walker0", "name": "Stray", "position": [6, 0, 20] },""";

    // A zombie placed by hand beside the level's one: the first to fall clears the level, the second takes the count
    // below 0 and must neither open another level nor change the outcome.
    [Theory]
    [InlineData(0, "Env1UnlockedLvls", "Env2UnlockedLvls", "Env1Lvl0BestMs")]
    [InlineData(1, "Env2UnlockedLvls", "Env1UnlockedLvls", "Env2Lvl0BestMs")]
    [InlineData(-3, "Env1UnlockedLvls", "Env2UnlockedLvls", "Env1Lvl0BestMs")]   // an environment the game has not counts as the first
    public void ClearingTheLevelOpensOneMoreLevelOfThePlayedEnvironmentOnce(int env, string raised, string untouched, string bestKey)
    {
        var f = new LevelFixture { LeadingObjects = Stray, Player = new(0, 0, -30) };
        f.Prefs.Write("SelectedEnv", env);
        f.Prefs.Write(raised, 4);
        using var h = f.Build();
        h.Step(30);
        var zombies = LevelFixture.Zombies(h);
        Assert.Equal(2, zombies.Count);
        var result = h.Find("Spawner").Get<LevelOutcomeKeeper>()!;

        zombies[0].Owner.Get<Health>()!.TakeDamage(1000);
        h.Step();
        Assert.Equal(LevelOutcome.Complete, result.Outcome);
        Assert.True(h.Find("HUD/Complete").ActiveSelf, "the panel shows in the frame the last zombie falls");
        Assert.False(h.Find("HUD/Controls").ActiveSelf);
        Assert.Equal(5, h.Prefs.Read(raised, 0));
        Assert.Equal((int)MathF.Round(result.Seconds * 1000f), h.Prefs.Read(bestKey, 0));
        Assert.InRange(result.Seconds, 0.4f, 0.6f);

        zombies[1].Owner.Get<Health>()!.TakeDamage(1000);
        h.Step(30);
        Assert.Equal(-1, EnemySpawner.ins!.totalZombies);
        Assert.Equal(5, h.Prefs.Read(raised, 0));
        Assert.False(h.Prefs.Exists(untouched));
        Assert.Equal(LevelOutcome.Complete, result.Outcome);
        Assert.False(h.Find("HUD/Fail").ActiveSelf);
    }

    // Whichever comes first decides; the other, a frame later, changes nothing on screen or on disk.
    [Theory]
    [InlineData(true, LevelOutcome.Killed)]
    [InlineData(false, LevelOutcome.Complete)]
    public void TheFirstEndStandsAgainstALaterOne(bool dieFirst, LevelOutcome expected)
    {
        using var h = new LevelFixture { Player = new(0, 0, -30) }.Build();
        var result = h.Find("Spawner").Get<LevelOutcomeKeeper>()!;
        void Die() => h.Get<Health>("Player").TakeDamage(1000);
        void Clear() => LevelFixture.Zombies(h).Single().Owner.Get<Health>()!.TakeDamage(1000);

        if (dieFirst) Die(); else Clear();
        h.Step();
        if (dieFirst) Clear(); else Die();
        h.Step(3);

        Assert.Equal(expected, result.Outcome);
        Assert.Equal(expected == LevelOutcome.Complete, h.Find("HUD/Complete").ActiveSelf);
        Assert.Equal(expected == LevelOutcome.Killed, h.Find("HUD/Fail").ActiveSelf);
        Assert.False(h.Find("HUD/Controls").ActiveSelf);
        Assert.Equal(expected == LevelOutcome.Complete ? 1 : 0, h.Prefs.Read("Env1UnlockedLvls", 0));
        Assert.Equal(expected == LevelOutcome.Complete, h.Prefs.Exists("Env1Lvl0BestMs"));
    }

    // What a mode with waves and a score of its own would hear, each once. Listeners hear in the order they joined, and
// the scene's own joined first: the spawner counts a fall off, and the outcome ends the level, before a later listener
// hears of the fall or the death. A listener that throws silences no other.
    [Fact]
    public void PlayTellsItsListenersOfTheWaveEachFallAndBlowAndTheEnd()
    {
        var f = new LevelFixture { Counts = { 2 }, PlayerHealth = 30, Damage = 10, Player = new(0, 0, 9), SpawnPoints = { new(0, 0, 10) } };
        using var h = f.Build(frames: 0);
        var events = PlayEvents.Of(h.World);
        var heard = new List<string>();
        events.ZombieDied.Listen(_ => throw new InvalidOperationException("a faulty listener"));
        events.WaveSpawned.Listen(n => heard.Add($"wave {n}"));
        events.ZombieDied.Listen(z => heard.Add("fell " + z.Owner.Name));
        events.ZombieCountedOff.Listen(n => heard.Add($"left {n}"));
        events.PlayerHit.Listen(p => heard.Add($"hit {p.totalHealth}"));
        events.PlayerDied.Listen(_ => heard.Add("died"));
        events.LevelEnded.Listen(r => heard.Add($"ended {r.Outcome}"));
        h.Step();

        var zombies = LevelFixture.Zombies(h);
        zombies[0].AnimAttackPlayer();
        zombies[0].Owner.Get<Health>()!.TakeDamage(1000);
        h.Step(2);
        zombies[1].AnimAttackPlayer();
        zombies[1].AnimAttackPlayer();
        h.Step(2);

        string name = zombies[0].Owner.Name;
        Assert.Equal(["wave 2", "hit 20", "left 1", $"fell {name}", "hit 10", "hit 0", "ended Killed", "died"], heard);
        Assert.Equal("Health 0", h.Get<Label>("HUD/StrikeHp").text);
        Assert.Equal("Remaining Zombie 1", h.Get<Label>("HUD/Remaining").text);
        Assert.True(h.Find("HUD/Fail").ActiveSelf);
        Assert.Equal(1, h.World.FaultCount);
    }
}
