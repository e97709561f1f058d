// A level of the shipped game played from the menu: kills counted down to its completion, a death, and pause with its exits.
using Hollowfield.Game.Autoplay;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Ads;
using Hollowfield.Platform.Core;
using Xunit;

namespace Hollowfield.Tests.Scenarios.Whole;

/// <summary>
/// Follows a level through three courses: the bot clears it, provoked zombies kill the player, or
/// the player pauses and leaves by each exit. Each fact steps its own seeded world and compares the
/// spawner's count, the HUD's panels, the time scale and the saved progress. Spawner and HUD are
/// reached through the static ins members, which refer to new objects after a scene load, so they
/// are read again after a restart.
/// </summary>
[Collection(WholeGame.Name)]
public class LevelScenarios
{
    [Fact]
    public void EachKillCountsDownAndTheLastOneCompletesTheLevelInItsFrame()
    {
        using var g = new WholeGameWorld(seed: 5);
        var bot = new Autoplay(g.H.World, AutoplayMode.SingleLevel, 0, 0);
        g.H.World.AddService(bot);
        // The count stays null until the first frame with a live level, so the starting number of
        // zombies is not taken for a change.
        int? lastCount = null, deaths = 0;
        // A fault also ends the loop, so a broken run reaches the assertions below instead of
        // stepping on without the bot finishing.
        while (!bot.Finished && g.H.World.FaultCount == 0)
        {
            g.H.Step();
            var spawner = EnemySpawner.ins;
            var hud = GamePlayUI.ins;
            // Frames spent in the menu or while a scene loads have no spawner or HUD to compare.
            if (g.H.World.ActiveSceneIndex != 1 || !spawner.Exists() || !hud.Exists()) continue;
            int count = spawner!.totalZombies;
            // Told as each zombie falls, so it never lags a frame behind.
            Assert.Equal("Remaining Zombie " + count, hud!.remainingZombieText!.text);
            if (lastCount is int was && count != was)
            {
                // Going from 5 to 4 passes, while 5 to 3 within one frame fails, as does a count
                // that rises.
                Assert.Equal(was - 1, count);   // one death at a time, each counted once
                deaths++;
            }
            lastCount = count;
            bool complete = hud.levelCompletePanel!.ActiveInHierarchy;
            // Checked in both directions each frame: a panel shown with a zombie left fails, and
            // so does a panel still missing when the count reaches zero.
            Assert.Equal(count <= 0, complete);
            if (complete)
            {
                Assert.False(hud.ControlsPanel!.ActiveInHierarchy, "the controls go with the level's end");
                Assert.Equal(1, g.Prefs.Read("Env1UnlockedLvls", 0));
            }
        }
        Assert.Equal(0, g.H.World.FaultCount);
        Assert.True(deaths > 0 && lastCount == 0, $"the level ended with {lastCount} zombies left");
        // Frames is copied from the result itself because its value is not fixed here. What is
        // tested is that there is exactly one result, for environment 0 and level 0, and that it
        // was completed.
        Assert.Equal([new Autoplay.LevelResult(0, 0, true, bot.Results[0].Frames)], bot.Results);
        Assert.Equal(0, g.H.World.ExitCode);
    }

    [Fact]
    public void AZombieStrikeThatEmptiesThePlayersHitPointsFailsTheLevelAndSavesNothing()
    {
        using var g = new WholeGameWorld(seed: 6);
        g.EnterTownLevel(0);
        var player = g.H.Find("Player");
        // Health is lowered but not emptied, so the last points have to be lost in play, and the
        // provoked zombies come for them.
        player.Get<Health>()!.totalHealth = 10f;
        foreach (var z in g.H.World.FindComponents<NewEnemyAI>()) z.Provoke();
        var hud = GamePlayUI.ins!;
        g.WaitUntil(() => hud.levelFailPanel!.ActiveInHierarchy, "the player's death", 60 * 90);

        // Exactly zero is expected, so a strike larger than the points left must not leave a
        // negative value.
        Assert.Equal(0f, player.Get<Health>()!.totalHealth);
        Assert.True(player.Get<Player>()!.isDead);
        Assert.False(hud.ControlsPanel!.ActiveInHierarchy);
        Assert.False(hud.levelCompletePanel!.ActiveInHierarchy);
        int dies = g.H.CountLog("I Die");
        g.H.Step(10);
        Assert.Equal(dies + 10, g.H.CountLog("I Die"));   // the check repeats every frame while dead
        // The fallback is -1, so reading 0 shows that the key exists and still holds no progress,
        // not that it is missing.
        Assert.Equal(0, g.Prefs.Read("Env1UnlockedLvls", -1));
        Assert.Equal(0, g.H.World.FaultCount);
    }

    [Fact]
    public void PauseStopsGameTimeBehindAnInterstitialAndResumeRestartAndHomeStartItAgain()
    {
        using var g = new WholeGameWorld(seed: 7);
        g.EnterTownLevel(0);
        foreach (var z in g.H.World.FindComponents<NewEnemyAI>()) z.Provoke();
        g.H.Step(30);
        // The ad has to be ready before the pause, or the check for a full-screen interstitial
        // below would depend on loading time.
        g.WaitForInterstitialLoaded();
        var hud = GamePlayUI.ins!;

        g.ClickHud(nameof(GamePlayUI.Pausegame));
        Assert.True(g.Ads.FullScreenAd is InterstitialAd, "pausing asks for an interstitial");
        Assert.True(hud.pausePanel!.ActiveInHierarchy);
        Assert.Equal(0f, g.H.World.Time.Scale);
        var felled = g.H.World.FindComponents<NewEnemyAI>()[0];
        // The first zombie is about to be killed, so only the others are compared for standing
        // still.
        var zombies = g.H.World.FindComponents<NewEnemyAI>().Skip(1).Select(z => z.Owner.Transform).ToList();
        var before = zombies.Select(t => t.Position).ToList();
        int left = EnemySpawner.ins!.totalZombies;
        felled.Owner.Get<Health>()!.TakeDamage(1000);
        g.H.Step(60);
        Assert.Equal(before, zombies.Select(t => t.Position).ToList());   // game time stands still...
        Assert.Equal($"Remaining Zombie {left - 1}", hud.remainingZombieText!.text);   // ...while frame steps go on
        g.CloseFullScreenAd();

        g.ClickHud(nameof(GamePlayUI.ResumeGame));
        Assert.Equal(1f, g.H.World.Time.Scale);
        Assert.False(hud.pausePanel.ActiveInHierarchy);
        g.H.Step(30);
        // The lists differ as soon as one zombie has moved, so a zombie that happens to stand
        // still does no harm.
        Assert.NotEqual(before, zombies.Select(t => t.Position).ToList());

        // The scene index is 1 before and after a restart, so only a different spawner object
        // shows that the level was really loaded again.
        var spawner = EnemySpawner.ins;
        g.ClickHud(nameof(GamePlayUI.Pausegame));
        // A later pause may or may not bring an ad, so one is closed only if it covers the screen
        // and would be in the way of the next click.
        if (g.Ads.CoversScreen) g.CloseFullScreenAd();
        g.ClickHud(nameof(GamePlayUI.PauseRestart));
        g.WaitUntil(() => EnemySpawner.ins.Exists() && EnemySpawner.ins != spawner, "the restarted level");
        Assert.Equal(1, g.H.World.ActiveSceneIndex);
        Assert.Equal(1f, g.H.World.Time.Scale);
        Assert.False(GamePlayUI.ins!.pausePanel!.ActiveInHierarchy);

        g.ClickHud(nameof(GamePlayUI.Pausegame));
        if (g.Ads.CoversScreen) g.CloseFullScreenAd();
        g.ClickHud(nameof(GamePlayUI.Home));
        g.WaitUntil(() => g.H.World.ActiveSceneIndex == 0, "the menu");
        // The level was left while paused at scale 0, and the menu must not inherit that.
        Assert.Equal(1f, g.H.World.Time.Scale);
        Assert.True(g.Shown("Canvas/MainMenu"));
        Assert.Equal(0, g.H.World.FaultCount);
    }
}
