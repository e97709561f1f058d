// The curve's first rule: a player who never watches a video carries enough rounds to clear every level with body shots.
using System.Globalization;
using System.Text;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Xunit;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Tests.Lint;

public class AmmunitionTests
{
    /// <summary>Misses, a zombie that takes a round more than its share, a reload thrown away: the margin a player needs.</summary>
    private const double Margin = 1.5;

    private static readonly System.Reflection.Assembly[] Game = { Hollowfield.Game.GameAssembly.Assembly };

    // Play itself unlocks no gun (only a video does), so every level must fall to the guns a fresh install owns: the
    // first of the carousel. Rounds needed are the level's expected count of body shots: each zombie drawn from the mix
    // (a kind listed twice is drawn twice as often) takes as many rounds as its hit points need, and so does every
    // chaser the level adds. Nothing adds to a reserve mid-level, so the magazine and reserve are all there is.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryLevelCarriesHalfAgainTheBodyShotRoundsItsZombiesNeed(int scene)
    {
        var prefs = new MemoryPreferences();
        prefs.Write("Gun0", 1);
        using var h = GameHarness.FromContent(scene, Game, prefs);
        h.Step();
        var owned = new[] { WeaponManager.instance!.weapons[0].Get<WeaponBase>()! };
        int carried = owned.Sum(g => g.clipSize + g.maxAmmo);
        var gun = owned[0];
        var spawner = EnemySpawner.ins!;
        var extras = h.World.FindComponents<LevelExtras>(includeInactive: true).SingleOrDefault();

        var report = new StringBuilder();
        bool fair = true;
        for (int level = 0; level < spawner.LevelCount; level++)
        {
            var mix = spawner.levelzombie[level].zombies;
            double perZombie = mix.Average(kind => Rounds(kind.Prototype.Get<Health>()!.totalHealth, gun));
            double needed = spawner.zombiesToSpawn[level] * perZombie;
            if (extras != null && level < extras.levels.Count)
                needed += extras.levels[level].objects.Sum(o => Rounds(o.Get<Health>()!.totalHealth, gun));
            bool ok = carried >= Margin * needed;
            fair &= ok;
            report.AppendLine(CultureInfo.InvariantCulture, $"level {level}: {spawner.zombiesToSpawn[level]} zombies need {needed:0.#} rounds, x{Margin} = {Margin * needed:0.#}, carried {carried}{(ok ? "" : "  <- short")}");
        }
        Assert.True(fair, $"{gun.Owner.Name} ({gun.damage} damage, {gun.clipSize} + {gun.maxAmmo} rounds) in scene {scene}:\n{report}");
    }

    // Body shots of one gun to take a body of these hit points to 0: every pellet of a round lands on the body.
    private static int Rounds(float hitPoints, WeaponBase gun) => (int)Math.Ceiling(hitPoints / (gun.damage * Math.Max(1, gun.pallets)) - 1e-4);
}
