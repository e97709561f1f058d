// A zombie placed in a scene file before the player and the spawner finds both, and dies like a spawned one.
using Hollowfield.Game.Enemies;
using Hollowfield.Tests.Game.Enemies;
using Xunit;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Tests.Regression;

/// <summary>
/// Builds a level whose scene file lists a zombie ahead of the player and the spawner, then checks
/// that its references to both were filled in regardless of file order. It then deals fatal damage
/// and steps once, so the death has to reach the count kept by the shared EnemySpawner.ins.
/// </summary>
public class ZombiePlacedBeforePlayerTests
{
    [Fact]
    public void AZombieAheadOfThePlayerInTheFileFindsHimAndTheSpawnerAndDies()
    {
        var f = new LevelFixture
        {
            Player = new(0, 0, -30),
            LeadingObjects = """{ "template": "Walker0", "name": "Early", "position": [20, 0, 0] },""",
        };
        using var h = f.Build();
        var early = h.Find("Early").Get<NewEnemyAI>()!;
        Assert.Same(h.Find("Player").Transform, early.playerBody);
        Assert.Same(EnemySpawner.ins, early.spawner);
        Assert.NotEmpty(early.walkPoints);

        // Read before the damage, because the last assertion expects a drop of exactly one.
        int before = EnemySpawner.ins!.totalZombies;
        early.Owner.Get<Health>()!.TakeDamage(500);
        h.Step();
        Assert.True(early.IsDead, "a zombie at zero hit points dies, wherever the file placed it");
        Assert.Equal(before - 1, EnemySpawner.ins.totalZombies);
    }
}
