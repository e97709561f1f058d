// A survival night in the shipped town: the level stays idle, waves come and are scored, a breather offers the drop.
using System.Numerics;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Enemies.Survival;
using Hollowfield.Game.Player;
using Hollowfield.Game.Progress.Survival;
using Hollowfield.Game.Autoplay;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Minimap;
using Hollowfield.Platform.Ui;
using Hollowfield.Platform.Testing;
using Hollowfield.Tests.Platform.Storage;
using Xunit;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Tests.Scenarios;

/// <summary>
/// Drives whole survival nights through a stepped game harness and checks the wave, score, board
/// and HUD state they leave behind. Tests that only need a night in progress get one from Night,
/// wait on the WaveSpawner's phase, then cause a kill or the player's death directly and step so
/// the game can respond. The recording tests start from the menu scene instead, and share a
/// temporary folder and preferences between the night played and the night watched. Nothing moves
/// unless the harness is stepped, so a change made from outside needs at least one step before its
/// effects are read.
/// </summary>
public class SurvivalNightTests
{
    private static readonly System.Reflection.Assembly[] Game = { Hollowfield.Game.GameAssembly.Assembly };

    /// <summary>
    /// The choice of night is made before the scene is loaded, so it is already in place when the
    /// scene starts. Two steps then run before a test looks up the spawner and the rest. The caller
    /// owns the harness and disposes it.
    /// </summary>
    private static GameHarness Night(int env)
    {
        var h = GameHarness.FromContent(0, Game);
        NightChoice.Choose(h.World, env);
        h.World.LoadScene(Hollowfield.Game.Progress.ProgressKeys.SceneOf(env));
        h.Step(2);
        return h;
    }

    /// <summary>
    /// Everything in the preferences except the night board's own keys, copied to a list so that a
    /// snapshot from before the wave can be compared with one from after it.
    /// </summary>
    private static List<KeyValuePair<string, int>> CampaignKeys(GameHarness h) =>
        h.Prefs.Snapshot().Where(kv => !NightBoard.IsBoardKey(kv.Key)).ToList();

    /// <summary>
    /// Sets the hit points to zero without going through TakeDamage. The death is taken up only
    /// when the world next runs, so callers step afterwards.
    /// </summary>
    private static void Fell(NewEnemyAI zombie) => zombie.Owner.Get<Health>()!.totalHealth = 0f;

    /// <summary>
    /// Plays one wave from its arrival to the second wave's arrival: fell all of it, check the
    /// score, walk onto the drop, wait out the breather.
    /// </summary>
    [Fact]
    public void AClearedWaveScoresItsKindsAndOffersADropThatRefillsTheOwnedGuns()
    {
        using var h = Night(0);
        var waves = h.World.FindComponent<WaveSpawner>()!;
        var score = waves.Owner.Get<NightScore>()!;
        var campaignKeys = CampaignKeys(h);
        Assert.False(EnemySpawner.ins!.PlaysLevel);
        Assert.True(h.StepUntil(() => waves.Phase == NightPhase.Fighting), "the first wave never came");
        var (count, _, _) = waves.waveTable!.Wave(1);
        // Fighting begins before the whole wave is out, so this waits until the number alive
        // matches the wave table, for at most 600 steps.
        Assert.True(h.StepUntil(() => waves.Alive == count, 600), "the first wave's zombies never all came out");

        // KindOf gives null for a zombie that belongs to no wave, which keeps any others in the
        // town out of the count and the score.
        var zombies = h.World.FindComponents<NewEnemyAI>().Where(z => waves.KindOf(z) != null).ToList();
        Assert.Equal(count, zombies.Count);
        Assert.All(zombies, z => Assert.True(z.isProvoked, "a wave's zombie should come for the player at once"));
        // A zombie's place in the list is the number of kills before it, and integer division
        // turns that into a multiplier capped at maxMultiplier. With a streakStep of 5, for
        // instance, places 0 to 4 would count once, 5 to 9 twice. The sum holds only if the
        // zombies fall in list order.
        long expected = zombies.Sum(z => (long)waves.waveTable.PointsFor(waves.KindOf(z)!)
            * Math.Min(score.maxMultiplier, 1 + zombies.IndexOf(z) / score.streakStep));
        // One step per kill makes the deaths register one at a time in the order the expected
        // score assumes.
        foreach (var z in zombies) { Fell(z); h.Step(); }
        h.Step();

        Assert.Equal(NightPhase.Breather, waves.Phase);
        Assert.Equal(count, score.Kills);
        Assert.Equal(expected, score.Score);
        // Scoring a wave must leave every preference outside the night board as it was.
        Assert.Equal(campaignKeys, CampaignKeys(h));
        var drop = waves.supplyDrop!;
        Assert.True(drop.Offered && drop.crate!.ActiveInHierarchy, "the breather should set the drop down");
        var blips = new List<MinimapBlip>();
        Minimap.Of(h.World)!.GetBlips(blips);
        Assert.True(blips.Exists(b => b.Marker.Owner == drop.crate), "the drop should show on the minimap, for a player who has turned away");

        var player = h.World.Find(PlayerNames.PlayerObject)!;
        var gun = player.Get<Player>()!.OwnedGuns.First();
        // Emptied first, so that any rounds found afterwards must have come from the drop.
        gun.bulletsLeft = 0;
        // The drop is taken by standing at it: the player is put just above the crate's origin and
        // three steps let the pickup happen.
        player.Transform.Position = drop.crate.Transform.Position + new Vector3(0f, 0.95f, 0f);
        h.Step(3);
        Assert.False(drop.Offered);
        Assert.True(gun.bulletsLeft > 0, "the drop should refill an owned gun's reserve");
        Assert.True(h.StepUntil(() => waves.Wave == 2, 60 * 30), "the second wave never came after the breather");
    }

    /// <summary>
    /// The kill count decides the score: one kill gives an entry above zero, none leaves it at
    /// zero, and the board, rank and HUD must follow from that.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void ANightEndsOnceWhenThePlayerFallsAndGoesOnTheBoardOnlyIfItScored(int kills, bool onTheBoard)
    {
        using var h = Night(1);
        var waves = h.World.FindComponent<WaveSpawner>()!;
        // With kills at 0 the second condition is already met, so the wait ends as soon as the
        // fighting starts.
        Assert.True(h.StepUntil(() => waves.Phase == NightPhase.Fighting && waves.Alive >= kills, 600));
        foreach (var z in h.World.FindComponents<NewEnemyAI>().Where(z => waves.KindOf(z) != null).Take(kills)) Fell(z);
        h.Step(2);
        var keeper = waves.Owner.Get<NightOutcomeKeeper>()!;
        // Counted from before the fatal blow, with thirty steps after it, so an end raised again
        // on a later step would show up as 2.
        int ended = 0;
        NightEvents.Of(h.World).NightEnded.Listen(_ => ended++);
        h.World.Find(PlayerNames.PlayerObject)!.Get<Health>()!.TakeDamage(10_000f);
        h.Step(30);

        Assert.Equal(LevelOutcome.Killed, keeper.Outcome);
        Assert.Equal(NightPhase.Over, waves.Phase);
        Assert.Equal(1, ended);
        var hud = h.World.FindComponent<NightHud>()!;
        Assert.Equal(onTheBoard, keeper.Entry.Score > 0);
        // Rank counts from zero, so 0 is the place the HUD shows as #1, and -1 means the night is
        // not on the board.
        Assert.Equal(onTheBoard ? 0 : -1, keeper.Rank);
        // The board is read for town 1, the one this night was played in.
        Assert.Equal(onTheBoard ? [keeper.Run] : [], NightBoard.Read(h.Prefs, 1).Select(e => e.Run));
        Assert.Equal(onTheBoard, hud.newMark!.ActiveSelf);
        if (onTheBoard) Assert.Equal("#1 on this board", hud.rankText!.text);
        else Assert.StartsWith("Not on the board", hud.rankText!.text);
        // The level's own outcome never decided anything: no failed panel over the night's end.
        Assert.Equal(LevelOutcome.Playing, EnemySpawner.ins!.Owner.Get<LevelOutcomeKeeper>()!.Outcome);
        Assert.False(GamePlayUI.ins!.levelFailPanel!.ActiveSelf);
    }

    [Fact]
    public void TheNightsEndPanelCoversTheWholeGameplayHudAndItsFirstButtonTakesTheKeys()
    {
        using var h = Night(0);
        var waves = h.World.FindComponent<WaveSpawner>()!;
        Assert.True(h.StepUntil(() => waves.Phase == NightPhase.Fighting));
        h.World.Find(PlayerNames.PlayerObject)!.Get<Health>()!.TakeDamage(10_000f);
        h.Step(60);

        var hud = h.World.FindComponent<NightHud>()!;
        var drawn = h.World.Require<IUi>().Layout();
        // The layout is taken in drawing order, so whatever has a higher index than the panel is
        // drawn over it.
        int panel = drawn.ToList().FindIndex(d => d.Graphic.Owner == hud.endPanel);
        Assert.True(panel >= 0, "the end panel should be drawn");
        // Hit points, heart, minimap, blood: all of the gameplay HUD lies under the end panel's shade, as under a level's
        // outcome panels, and so do the night's own wave and score.
        var gameplayHud = GamePlayUI.ins!.Owner;
        var over = drawn.Skip(panel + 1).Where(d => Under(d.Graphic.Owner, gameplayHud)).Select(d => d.Graphic.Owner.Name).ToList();
        Assert.True(over.Count == 0, "drawn over the end panel: " + string.Join(", ", over));
        // A label that is not drawn at all gives -1, which also counts as not being over the
        // panel.
        Assert.All(new[] { hud.waveText!, hud.scoreText! }, label => Assert.True(drawn.ToList().FindIndex(d => d.Graphic == label) < panel));

        var ui = UiSystem.Of(h.World)!;
        // Tells the UI that keys are in use without pressing one, so the selection that appears is
        // the panel's own first choice and not the result of a key moving it.
        ui.KeysInUse = true;
        h.Step(2);
        Assert.Equal("Again", ui.Selected?.Owner.Name);
    }

    /// <summary>
    /// Climbs the parents from o until it meets root or runs out; an object counts as being under
    /// itself.
    /// </summary>
    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var at = o; at != null; at = at.Parent) if (at == root) return true;
        return false;
    }

    /// <summary>
    /// Three harnesses in turn: the first lets the bot play and record a night, the second watches
    /// that recording, and the third watches it with its seed altered.
    /// </summary>
    [Fact]
    public void TheBestNightsRecordingWatchedFromTheBoardPlaysToTheSameScoreAndState()
    {
        using var dir = new TempFolder();
        string played, watched;
        BoardEntry best;
        List<KeyValuePair<string, int>> saved;
        using (var a = GameHarness.FromContent(0, Game, seed: 3))
        {
            // The folder is set before the first step, so the night is recorded where the later
            // harnesses will look for it.
            a.World.Require<RunTape>().Folder = dir.Path;
            a.World.AddService(new Autoplay(a.World, AutoplayMode.Survival, 0));
            played = HashAtTheEnd(a);
            best = Assert.Single(NightBoard.Read(a.Prefs, 0));
            // Copied out because this harness is disposed at the end of the block, while both
            // later ones start from these preferences.
            saved = a.Prefs.Snapshot().ToList();
        }
        Assert.True(File.Exists(NightTapePath(dir, best.Run)), "the board's run should keep its recording");

        var prefs = new Hollowfield.Platform.Storage.MemoryPreferences();
        foreach (var (key, value) in saved) prefs.Write(key, value);
        // A seed different from the 3 the night was played with, so an equal hash shows that the
        // recording brings its own seed.
        using var b = GameHarness.FromContent(0, Game, prefs, seed: 99);
        b.World.Require<RunTape>().Folder = dir.Path;
        // The board screen is not open at this point, so the search has to include inactive
        // objects.
        var board = b.World.FindComponents<BoardScreen>(includeInactive: true).Single();
        board.Watch(0);
        Assert.True(b.World.Require<RunTape>().Playing, board.watchProblem?.text);
        watched = HashAtTheEnd(b);
        var keeper = b.World.FindComponent<NightOutcomeKeeper>();

        Assert.False(keeper!.Diverged, "the recording should play back as the night it was");
        Assert.Equal((best.Score, best.Wave, best.Milliseconds), (keeper.Entry.Score, keeper.Entry.Wave, keeper.Entry.Milliseconds));
        Assert.Equal(played, watched);
        Assert.Single(NightBoard.Read(b.Prefs, 0));   // watching puts nothing on the board

        // The same input on another night (as after a change to the content): said so, and not shown as the run.
        string path = NightTapePath(dir, best.Run);
        // ReadAllLines has read and closed the file before WriteAllLines opens it, so it can be
        // rewritten in place. Only the seed line changes; the recorded input stays the same.
        File.WriteAllLines(path, File.ReadAllLines(path).Select(l => l.StartsWith("seed ", StringComparison.Ordinal) ? "seed 12345" : l));
        var again = new Hollowfield.Platform.Storage.MemoryPreferences();
        foreach (var (key, value) in saved) again.Write(key, value);
        using var c = GameHarness.FromContent(0, Game, again);
        c.World.Require<RunTape>().Folder = dir.Path;
        c.World.FindComponents<BoardScreen>(includeInactive: true).Single().Watch(0);
        HashAtTheEnd(c);
        // HashAtTheEnd returns on the step the night ends, so one more runs before the HUD's text
        // is read.
        c.Step();
        Assert.True(c.World.FindComponent<NightOutcomeKeeper>()!.Diverged);
        var hud = c.World.FindComponent<NightHud>()!;
        Assert.Contains("no longer plays back", hud.endReason!.text);
        // Formatted with thousands separators, as in 1,250, because a plain 1250 would be missing
        // from the text even if the score were shown that way.
        Assert.DoesNotContain(best.Score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), hud.endFigures!.text);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Enter")]
    [InlineData("STOP")]
    public void AWatchIsLeftMidwayByTheViewersOwnHandsAndGoesBackToTheBoard(string how)
    {
        using var dir = new TempFolder();
        var answered = new Hollowfield.Platform.Storage.MemoryPreferences();
        answered.Write("UserConsent", 1);   // no consent prompt over the board
        using var h = GameHarness.FromContent(0, Game, answered);
        var tape = h.World.Require<RunTape>();
        tape.Folder = dir.Path;
        var hands = new ScriptedInput();
        h.World.Require<IVirtualInput>().AddSource(hands);
        // A short night of one kill: on the board, with its recording.
        h.World.FindComponents<NightEntry>(includeInactive: true).Single().StartNight(0);
        h.Step(2);
        var waves = h.World.FindComponent<WaveSpawner>()!;
        Assert.True(h.StepUntil(() => waves.Phase == NightPhase.Fighting && waves.Alive > 0, 600));
        // First throws if no wave zombie is out, which is why the wait above also asks for one
        // alive.
        Fell(h.World.FindComponents<NewEnemyAI>().First(z => waves.KindOf(z) != null));
        h.Step(2);
        h.World.Find(PlayerNames.PlayerObject)!.Get<Health>()!.TakeDamage(10_000f);
        h.Step(30);
        h.World.FindComponent<NightHud>()!.Home();
        h.Step(3);
        var best = Assert.Single(NightBoard.Read(h.Prefs, 0));
        Assert.True(File.Exists(NightTapePath(dir, best.Run)));

        // Enter still held from the press on WATCH is no press in the watch (the menu's own answer to it is not at issue).
        var ui = UiSystem.Of(h.World)!;
        ui.KeyboardNavigation = false;
        hands.HoldKey(Key.Enter);
        h.Step();
        h.World.FindComponents<BoardScreen>(includeInactive: true).Single().Watch(0);
        // Enter stays down for the watch's first ten steps; the check that the tape is still
        // playing comes after it is let go.
        h.Step(10);
        hands.ReleaseKey(Key.Enter);
        ui.KeyboardNavigation = true;
        h.Step(80);
        var stop = h.World.FindComponent<WatchControls>()!;
        Assert.True(tape.Playing && stop.Shown, "the watch should be playing, with its way out shown");
        hands.TapKey(Key.Tab);
        h.Step();
        Assert.True(stop.Focused, "a menu key should show the focus ring on STOP");
        // Two moves in separate steps, so the second is a change from a known position whatever
        // the pointer's place was before.
        hands.MovePointer(new Vector2(20, 20));
        h.Step();
        hands.MovePointer(new Vector2(400, 300));
        h.Step();
        Assert.False(stop.Focused, "the mouse taken up should hide the ring");

        if (how == "STOP")
        {
            // The click goes to the centre of the button's laid-out bounds, so the test does not
            // depend on where STOP sits on the screen.
            Assert.True(h.World.Require<IUi>().TryGetBounds(stop.face!.Owner, out var face));
            hands.Click(face.Center);
        }
        else hands.TapKey(how == "Escape" ? Key.Escape : Key.Enter);
        h.Step(3);

        Assert.False(tape.Playing);
        Assert.Equal(0, h.World.ActiveSceneIndex);
        Assert.True(h.Find("Canvas/NightBoard").ActiveInHierarchy, "leaving a watch should go back to the board");
        Assert.False(h.Find("Canvas/MainMenu").ActiveInHierarchy);
        Assert.False(NightChoice.IsOn(h.World));
        // The same single entry as before: leaving a watch neither adds a run nor alters the one
        // watched.
        Assert.Equal([best], NightBoard.Read(h.Prefs, 0));
        Assert.True(File.Exists(NightTapePath(dir, best.Run)), "a watch left midway keeps the recording");
        // Left by a key, the board opens with its main button focused, as every screen does after a menu key.
        Assert.Equal(how == "STOP" ? null : "Watch", ui.Selected?.Owner.Name);
    }

    // Taken as the night ends, before the HUD hears of it (a run's end panel marks a new place on the board, a watch's
    // does not): the frames after differ too, the bot's hands letting go where a recording simply stops.
    private static string HashAtTheEnd(GameHarness h)
    {
        string hash = "";
        // The listener runs inside the step that ends the night, and filling hash is also what
        // stops the wait below.
        NightEvents.Of(h.World).NightEnded.Listen(_ => hash = StateHash.Format(StateHash.Of(h.World)));
        // 108,000 steps, half an hour at sixty a second. A night that outlasts this fails the test
        // instead of running on.
        Assert.True(h.StepUntil(() => hash != "", 60 * 60 * 30), "the night never ended");
        return hash;
    }

    /// <summary>
    /// Run 7, for example, is kept as run-7.replay in the night tapes' folder. This has to agree
    /// with the name the game records under, since the tests both look for that file and rewrite
    /// it.
    /// </summary>
    private static string NightTapePath(TempFolder dir, int run) => Path.Combine(dir.Path, NightTape.FolderName, $"run-{run}.replay");
}
