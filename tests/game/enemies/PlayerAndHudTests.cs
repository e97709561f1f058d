// The player's death, the hit-point display, the HUD's switches, pause and its exits, and the next-level button.
using Hollowfield.Game.Enemies;
using Hollowfield.Platform.Ui;
using Xunit;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Tests.Game.Enemies;

/// <summary>
/// Drives a small built level the way play would, by damaging the player or calling the HUD's own
/// methods, then steps frames and reads back panels, labels, time scale and saved keys. Some
/// effects show inside the call and others only after a step, so where Step() stands between the
/// checks matters. GamePlayUI.ins and EnemySpawner.ins are static and change with the scene, so a
/// test that loads a scene must read them again afterwards.
/// </summary>
public class PlayerAndHudTests
{
    /// <summary>
    /// The label shows the strike at once, while the fail panel and isDead wait for the next frame.
    /// </summary>
    [Fact]
    public void AStrikeToZeroFailsTheLevelOnEveryLaterFrame()
    {
        using var h = new LevelFixture { PlayerHealth = 10, Damage = 10, Player = new(0, 0, 9) }.Build();
        var zombie = LevelFixture.Zombies(h).Single();
        // A blow counts only while the zombie is striking, so the flag is set by hand before the
        // clip's event is called.
        zombie.Owner.Get<Hollowfield.Platform.Animation.Animator>()!.SetBool("Attacking", true);
        zombie.AnimAttackPlayer();
        Assert.Equal("Health 0", h.Get<Label>("HUD/StrikeHp").text);
        Assert.False(h.Find("HUD/Fail").ActiveSelf);

        h.Step();
        Assert.True(h.Find("HUD/Fail").ActiveSelf);
        Assert.False(h.Find("HUD/Controls").ActiveSelf);
        Assert.True(h.Get<Hollowfield.Game.Enemies.Player>("Player").isDead);
        Assert.Equal(1, h.CountLog("I Die"));
        h.Step(3);
        // The death step runs again each frame while the player is dead: 1 line from the first
        // step and 3 more make 4.
        Assert.Equal(4, h.CountLog("I Die"));
    }

    [Fact]
    public void AHitShowsTheBloodOverlayForAFifthOfASecondAndTheNewHitPoints()
    {
        // The player stands far off, so no zombie's blow can add to the hit. From 100 points, 12.5
        // off leaves 87.5.
        using var h = new LevelFixture { Player = new(0, 0, -30) }.Build();
        var blood = h.Find("HUD/Blood");
        h.Get<Health>("Player").TakeDamage(12.5f);
        Assert.True(blood.ActiveSelf);
        Assert.Equal("Hp: 87.5", h.Get<Label>("HUD/Hp").text);
        h.StepSeconds(0.15f);
        Assert.True(blood.ActiveSelf);
        // 0.15 s and 0.1 s make 0.25 s, past the 0.2 s the overlay stays.
        h.StepSeconds(0.1f);
        Assert.False(blood.ActiveSelf);
    }

    [Fact]
    public void TheAutoShootButtonFlipsTheSwitchAndItsTick()
    {
        using var h = new LevelFixture().Build();
        var ui = GamePlayUI.ins!;
        ui.AutoShoot();
        Assert.True(ui.autoShoot);
        Assert.True(h.Find("HUD/Tick").ActiveSelf);
        ui.AutoShoot();
        Assert.False(ui.autoShoot);
        Assert.False(h.Find("HUD/Tick").ActiveSelf);
    }

    [Fact]
    public void PauseStopsGameTimeButNotFrameStepsAndResumeStartsItAgain()
    {
        // Ten frames first, so the zombie is already under way and its standing still can only
        // come from the pause.
        using var h = new LevelFixture { Player = new(0, 0, 6) }.Build(frames: 10);
        var zombie = LevelFixture.Zombies(h).Single();
        GamePlayUI.ins!.Pausegame();
        Assert.Equal(0f, h.World.Time.Scale);
        Assert.True(h.Find("HUD/Pause").ActiveSelf);

        var at = zombie.Transform.Position;
        h.Get<Health>("Player").TakeDamage(1);
        // Thirty frames would be half a second of running time, more than the overlay needs to
        // hide, yet it stays while the scale is 0.
        h.Step(30);
        Assert.Equal(at, zombie.Transform.Position);
        Assert.True(h.Find("HUD/Blood").ActiveSelf, "the overlay's hiding waits on game time");
        Assert.Equal("Remaining Zombie 1", h.Get<Label>("HUD/Remaining").text);

        GamePlayUI.ins.ResumeGame();
        Assert.Equal(1f, h.World.Time.Scale);
        Assert.False(h.Find("HUD/Pause").ActiveSelf);
        h.Step(30);
        Assert.NotEqual(at, zombie.Transform.Position);
        Assert.False(h.Find("HUD/Blood").ActiveSelf);
    }

    [Theory]
    [InlineData(true, 1)]    // restart: the same level scene again
    [InlineData(false, 0)]   // home: the menu scene
    public void RestartAndHomeFromPauseLoadWithTimeRunning(bool restart, int expectedScene)
    {
        using var h = new LevelFixture { BehindMenu = true }.Build();
        // Kept from before the load: a restart ends on the same scene index, so only the destroyed
        // spawner proves that the scene was loaded anew.
        var oldSpawner = EnemySpawner.ins;
        GamePlayUI.ins!.Pausegame();
        if (restart) GamePlayUI.ins.PauseRestart(); else GamePlayUI.ins.Home();
        // Time runs again from the call itself, before the step after which the new scene is
        // checked.
        Assert.Equal(1f, h.World.Time.Scale);
        h.Step();
        Assert.Equal(expectedScene, h.World.ActiveSceneIndex);
        Assert.True(oldSpawner!.Owner.IsDestroyed);
        if (restart)
        {
            Assert.NotSame(oldSpawner, EnemySpawner.ins);
            Assert.Single(LevelFixture.Zombies(h));
            Assert.False(h.Find("HUD/Pause").ActiveSelf, "panels are back to their scene values");
        }
    }

    // Level 0 of three is completed from the unlocked count given; the next level's button follows the level rule.
    [Theory]
    [InlineData(0, 0, true)]     // completing opens level 1
    [InlineData(2, 5, false)]    // the last level has no next one
    [InlineData(1, 0, false)]    // a locked level was chosen: completing opens only level 1, not 2
    [InlineData(0, 0, true, 9)]  // an environment the game has not plays on as the first
    public void TheNextLevelButtonShowsOnlyWhenTheNextLevelIsOpenAndStartsIt(int level, int unlocked, bool shown, int env = -1)
    {
        var f = new LevelFixture
        {
            BehindMenu = true,
            Counts = { 1, 2, 3 },
            ExtraObjects = """
                , { "name": "Done", "active": false, "components": [ { "type": "NextLevelButton", "button": { "ref": "Done/Next" } } ],
                    "children": [ { "name": "Next" } ] }
                """,
        };
        // The default -1 leaves the key unwritten; 9 is written, yet the Env1 keys below still
        // apply.
        if (env >= 0) f.Prefs.Write("SelectedEnv", env);
        f.Prefs.Write("Env1Selectedlvl", level);
        f.Prefs.Write("Env1UnlockedLvls", unlocked);
        using var h = f.Build();
        foreach (var zombie in LevelFixture.Zombies(h)) zombie.Owner.Get<Health>()!.TakeDamage(1000);
        h.Step();
        Assert.True(h.Find("HUD/Complete").ActiveSelf);
        // The panel's object starts inactive and is switched on only now, so the button is decided
        // with the completion already saved.
        h.Find("Done").SetActive(true);
        Assert.Equal(shown, h.Find("Done/Next").ActiveSelf);
        if (!shown) return;

        h.Get<NextLevelButton>("Done").PlayNextLevel();
        h.Step();
        Assert.Equal(level + 1, h.Prefs.Read("Env1Selectedlvl", 0));
        Assert.Equal(level + 1, EnemySpawner.ins!.CurrentLevel);
        // Each case that gets here played level 0, so the next is level 1 and its count is 2.
        Assert.Equal(2, LevelFixture.Zombies(h).Count);
        Assert.Equal(1, h.World.ActiveSceneIndex);
    }
}
