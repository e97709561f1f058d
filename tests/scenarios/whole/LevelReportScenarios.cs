// The end of a level says how it went: the figures of a cleared level and its best time under its own key,
// and why a level was lost (killed, or every owned gun empty with zombies standing).
using Hollowfield.Game.Autoplay;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Scenarios.Whole;

/// <summary>
/// Plays levels to their end and holds the figures and outcome kept by LevelReport and
/// LevelOutcomeKeeper against what the HUD labels and the preferences say. The won level is driven
/// by the Autoplay bot, while the lost ones are forced by emptying the player's health or the
/// pistol. Every test builds its own seeded world, and the labels are read only once the end panel
/// is active.
/// </summary>
[Collection(WholeGame.Name)]
public class LevelReportScenarios
{
    private const string Figures = "HUD/LevelCompletePanel/Figures/";

    [Theory]
    [InlineData(0)]        // a first clear sets the best time
    [InlineData(1500)]     // a best of 1.5 s stands against any real run
    public void AClearedLevelShowsItsFiguresAndKeepsTheBestTimeUnderItsOwnKey(int bestBefore)
    {
        using var g = new WholeGameWorld(seed: 5);
        // Written before the bot starts, so the best time is already there when the level ends.
        // The zero case writes nothing and stands for a first clear.
        if (bestBefore > 0) g.Prefs.Write("Env1Lvl0BestMs", bestBefore);
        var bot = new Autoplay(g.H.World, AutoplayMode.SingleLevel, 0, 0);
        g.H.World.AddService(bot);
        g.WaitUntil(() => GamePlayUI.ins.Exists() && GamePlayUI.ins.levelCompletePanel!.ActiveInHierarchy, "the level's end", 60 * 120);
        // Taken once the panel is up and compared again after the steps that follow, so any other
        // key written while the figures show fails the test. The best time is left out because it
        // has its own check below.
        var progressBefore = g.Prefs.Snapshot().Where(kv => kv.Key != "Env1Lvl0BestMs").ToDictionary();
        g.H.Step(3);
        var report = g.H.World.FindComponent<LevelReport>()!;
        var result = g.H.World.FindComponent<LevelOutcomeKeeper>()!;

        Assert.Equal(LevelOutcome.Complete, result.Outcome);
        Assert.Equal(5, report.Kills);
        // Five kills need at least five hits, and hits cannot exceed shots. Passing this also
        // means ShotsFired is at least 5, so the accuracy below never divides by zero.
        Assert.InRange(report.ShotsHit, 5, report.ShotsFired);
        Assert.InRange(report.HeadHits, 0, report.ShotsHit);
        Assert.InRange(result.Seconds, 2f, 120f);
        string Text(string figure) => g.H.Get<Label>(Figures + figure + "/Value").text;
        Assert.Equal(LevelReport.Clock(result.Seconds), Text("Time"));
        Assert.Equal("5", Text("Kills"));
        Assert.Equal(report.HeadHits.ToString(), Text("HeadHits"));
        // Seven hits from nine shots is 77.8, shown as 78%. MathF.Round takes halves to the even
        // number, so one in eight, 12.5, is expected as 12%.
        Assert.Equal($"{MathF.Round(100f * report.ShotsHit / report.ShotsFired)}%", Text("Accuracy"));

        // The key holds whole milliseconds, so the seconds are rounded the same way here: 42.3456
        // s becomes 42346.
        int run = (int)MathF.Round(result.Seconds * 1000f);
        // The range check above puts the run at 2 s or more, so an earlier best of 1500 ms must
        // survive and NewBest must stay hidden. With no earlier best the run itself is expected.
        int best = bestBefore > 0 ? bestBefore : run;
        Assert.Equal(best, g.Prefs.Read("Env1Lvl0BestMs", 0));
        Assert.Equal(LevelReport.Clock(best / 1000f), Text("Best"));
        Assert.Equal(bestBefore == 0, g.Shown(Figures + "NewBest"));
        // Showing the figures writes nothing: what the level earned was saved as its last zombie fell.
        Assert.Equal(progressBefore, g.Prefs.Snapshot().Where(kv => kv.Key != "Env1Lvl0BestMs").ToDictionary());
    }

    [Theory]
    [InlineData(false, "YOU DIED")]
    [InlineData(true, "OUT OF AMMUNITION")]
    public void ALostLevelSaysWhyAndOffersARestart(bool runDry, string title)
    {
        using var g = new WholeGameWorld(seed: 6);
        g.EnterTownLevel(0);
        var hud = GamePlayUI.ins!;
        var result = g.H.World.FindComponent<LevelOutcomeKeeper>()!;
        // Clip and reserve are both emptied, since rounds left in either would still be
        // ammunition. The loss itself is left for the game to notice in the wait below.
        if (runDry)
        {
            var pistol = WeaponManager.instance!.weapons[0].Get<WeaponBase>()!;
            pistol.bulletsInClip = 0;
            pistol.bulletsLeft = 0;
        }
        else g.H.Find("Player").Get<Health>()!.totalHealth = 0f;
        g.WaitUntil(() => hud.levelFailPanel!.ActiveInHierarchy, "the level's loss", 60 * 3);
        g.H.Step();

        Assert.Equal(runDry ? LevelOutcome.OutOfAmmo : LevelOutcome.Killed, result.Outcome);
        Assert.Equal(title, g.H.Get<Label>("HUD/LevelFailPanel/Title").text);
        Assert.Contains(runDry ? "empty" : "got you", g.H.Get<Label>("HUD/LevelFailPanel/Reason").text);
        Assert.Contains("5 zombies still stand", g.H.Get<Label>("HUD/LevelFailPanel/Reason").text);
        Assert.False(hud.ControlsPanel!.ActiveInHierarchy);
        Assert.Equal(UiPressResult.Handled, g.H.World.Require<IUi>().ClickButton("HUD/LevelFailPanel/Restart"));
        g.H.Step(2);
        Assert.Equal(1, g.H.World.ActiveSceneIndex);
        // The HUD is read again through ins because the restart loads the scene anew, and the hud
        // variable still refers to the panel of the lost level.
        Assert.False(GamePlayUI.ins!.levelFailPanel!.ActiveInHierarchy, "the level starts again");
        Assert.Equal(0, g.H.World.FaultCount);
    }

    [Fact]
    public void AGunStillToBeDrawnCountsItsFullLoadSoOwningItKeepsTheLevelGoing()
    {
        var prefs = new Hollowfield.Platform.Storage.MemoryPreferences();
        using var g = new WholeGameWorld(prefs, seed: 6);
        // Written before the level is entered, so the second gun is owned from its start.
        g.Prefs.Write("Gun2", 1);
        g.EnterTownLevel(0);
        var pistol = WeaponManager.instance!.weapons[0].Get<WeaponBase>()!;
        pistol.bulletsInClip = 0;
        pistol.bulletsLeft = 0;
        // This is the same 60 * 3 that the lost level gets to show its panel, so a loss wrongly
        // declared for the empty pistol has time to appear.
        g.H.Step(60 * 3);
        Assert.Equal(LevelOutcome.Playing, g.H.World.FindComponent<LevelOutcomeKeeper>()!.Outcome);
        Assert.False(GamePlayUI.ins!.levelFailPanel!.ActiveInHierarchy);
    }
}
