// The level screen: the three faces of a level, the saved choice per environment, the shared chosen level, play and the level payout.
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Game.Progress;

/// <summary>
/// Drives one LevelSelection component through its public calls and checks what it shows, logs and
/// stores. A test builds a LevelScreen, writes the preferences it needs, activates the screen with
/// Open and then calls SetLevelInfo, UnlockLevel or Play; the outcome is read back through
/// Highlighted, Face, the labels and the memory preferences. The chosen level sits in the static
/// LevelSelection.SelectedLevel, which the MenuWorld constructor puts back to 0, so a test that
/// presets it must do so after building the LevelScreen. The shared collection keeps xUnit from
/// running these tests beside others that touch the same statics.
/// </summary>
[Collection(MenuStatics.Name)]
public class LevelSelectionTests
{
    private const int Levels = 10;

    private sealed class LevelScreen : IDisposable
    {
        public readonly MenuWorld M = new();
        public readonly LevelSelection Screen;
        public readonly SceneObject Play, Watch;
        public readonly Label Message, Count, Zombie;
        public readonly List<Tween> Tweens;

        public LevelScreen()
        {
            // The component starts on an inactive object so that the fields below are filled
            // before Open activates it; activating first would run its opening code against unset
            // labels and lists.
            Screen = M.Closed<LevelSelection>("LevelSelection");
            Count = M.Obj("Count").Add<Label>();
            Zombie = M.Obj("Zombie").Add<Label>();
            Message = M.Obj("Message").Add<Label>();
            Play = M.Obj("Play");
            Watch = M.Obj("Watch");
            Tweens = Enumerable.Range(0, 3).Select(i => M.Obj("Tween" + i).Add<Tween>()).ToList();
            Screen.noOfZombiesText = Count;
            Screen.unlockedZombieName = Zombie;
            Screen.clearPrevLvls = Message;
            Screen.tweenAnimation = Tweens;
            // The texts differ by index, so a label proves which level was chosen: index 3 gives
            // "8 zombies" and "zombie 3".
            Screen.noOfZombies = Enumerable.Range(0, Levels).Select(i => $"{5 + i} zombies").ToList();
            Screen.unlockZombiesNames = Enumerable.Range(0, Levels).Select(i => $"zombie {i}").ToList();
            Screen.env1LvlsSelectedIcons = M.Objs("Icon", Levels);
            (Screen.playBtn, Screen.watchVideoBtn) = (Play, Watch);
        }

        public void Open() => Screen.Owner.SetActive(true);

        /// <summary>
        /// Switching the object off and on runs the opening again in the same world, with the
        /// preferences, the labels and the shared chosen level left as they were.
        /// </summary>
        public void Reopen()
        {
            Screen.Owner.SetActive(false);
            Screen.Owner.SetActive(true);
        }

        /// <summary>
        /// Gives an index only when exactly one icon is active; none or several give -1, so an old
        /// highlight left on beside the new one fails a test too.
        /// </summary>
        public int Highlighted => Screen.env1LvlsSelectedIcons.FindIndex(o => o.ActiveSelf) is var i &&
            Screen.env1LvlsSelectedIcons.Count(o => o.ActiveSelf) == 1 ? i : -1;

        /// <summary>What the player sees for the chosen level: "play", "video" or the message text.</summary>
        public string Face
        {
            get
            {
                // Parts shown together are joined, so a screen with both buttons on reads "play +
                // video" and fails against a single expected face.
                var shown = new List<string>();
                if (Play.ActiveSelf) shown.Add("play");
                if (Watch.ActiveSelf) shown.Add("video");
                if (Message.Owner.ActiveSelf) shown.Add(Message.text);
                return string.Join(" + ", shown);
            }
        }

        public void Dispose() => M.Dispose();
    }

    [Fact]
    public void FreshOpeningCreatesTheCountAndShowsLevelZeroOpen()
    {
        using var s = new LevelScreen();
        s.Open();
        Assert.Equal(["Env1UnlockedLvls"], s.M.Prefs.CreationOrder);
        // Reading with -1 as the default tells a missing key from a stored 0.
        Assert.Equal(0, s.M.Prefs.Read("Env1UnlockedLvls", -1));
        Assert.Equal(0, s.Highlighted);
        Assert.Equal("play", s.Face);
        Assert.Equal(["ll1 0"], s.M.Log.History);
    }

    [Theory]
    // environment, stored counts of env 1 and env 2 (null: absent), chosen level, face shown
    [InlineData(0, null, null, 1, "video")]
    [InlineData(0, null, null, 3, "Unlock Level 3 First")]
    [InlineData(0, 2, null, 2, "play")]
    [InlineData(0, 2, null, 3, "video")]
    [InlineData(0, 2, null, 4, "Unlock Level 4 First")]
    [InlineData(0, 50, null, 9, "play")]
    [InlineData(0, -3, null, 1, "video")]                      // a negative count behaves as 0
    [InlineData(1, 5, 0, 2, "Unlock Level 2 First")]          // environment 2 reads its own count
    [InlineData(1, 0, 4, 4, "play")]
    [InlineData(7, 0, 5, 1, "video")]                         // an environment no button passes falls back to environment 1
    public void ChoosingALevelShowsItsFaceAndSavesItForItsEnvironment(int env, int? env1, int? env2, int level, string face)
    {
        using var s = new LevelScreen();
        s.M.Prefs.Write("SelectedEnv", env);
        if (env1 is int a) s.M.Prefs.Write("Env1UnlockedLvls", a);
        if (env2 is int b) s.M.Prefs.Write("Env2UnlockedLvls", b);
        s.Open();
        s.Screen.SetLevelInfo(level);
        // The number in the message equals the chosen zero-based index: level 4 answers "Unlock
        // Level 4 First" because players count from one, which makes "Level 4" index 3, the level
        // just before.
        Assert.Equal(face, s.Face);
        Assert.Equal(level, s.Highlighted);
        Assert.Equal(($"{5 + level} zombies", $"zombie {level}"), (s.Count.text, s.Zombie.text));
        // Only 1 selects the second set of keys, so the row with environment 7 expects its choice
        // under Env1Selectedlvl.
        bool second = env == 1;
        Assert.Equal(second ? -1 : level, s.M.Prefs.Read("Env1Selectedlvl", -1));
        Assert.Equal(second ? level : -1, s.M.Prefs.Read("Env2Selectedlvl", -1));
        // the other environment's count is neither created nor changed
        Assert.Equal(second ? env1.HasValue : env2.HasValue, s.M.Prefs.Exists(second ? "Env1UnlockedLvls" : "Env2UnlockedLvls"));
    }

    [Theory]
    [InlineData(0, new[] { "ll1 0", "ll1 2", "env 1 0" })]
    [InlineData(1, new[] { "ll 0", "ll 2" })]
    public void EachEnvironmentLogsItsOwnLines(int env, string[] lines)
    {
        using var s = new LevelScreen();
        s.M.Prefs.Write("SelectedEnv", env);
        s.Open();
        s.Screen.SetLevelInfo(2);
        Assert.Equal(lines, s.M.Log.History);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]     // past the end of the animations: none plays, the rest is the same
    public void ChoosingALevelReplaysItsAnimationWhenItHasOne(int level, bool replays)
    {
        using var s = new LevelScreen();
        s.Open();
        // Thirty frames give tween 1 about half a second of Elapsed, and a restart by SetLevelInfo
        // shows as a drop below that. Level 3 has no entry among the three tweens, so tween 1
        // keeps its time.
        s.Tweens[1].Restart();
        for (int i = 0; i < 30; i++) s.M.Frame();
        float before = s.Tweens[1].Elapsed;
        s.Screen.SetLevelInfo(level);
        Assert.Equal(replays, s.Tweens[1].Elapsed < before);
        Assert.Equal(level, s.M.Prefs.Read("Env1Selectedlvl"));
    }

    [Fact]
    public void AGoneAnimationEndsTheChoiceAfterRememberingTheLevel()
    {
        using var s = new LevelScreen();
        s.Open();
        // The list still holds the destroyed tween, so choosing level 1 stops when it gets there.
        // SelectedLevel is set before that point; the labels, the saved key and the icons come
        // after it and keep their state from the opening.
        s.M.World.Destroy(s.Tweens[1].Owner);
        s.M.Frame();
        s.Screen.SetLevelInfo(1);
        Assert.Equal(1, LevelSelection.SelectedLevel);
        Assert.Equal(("", false), (s.Count.text, s.M.Prefs.Exists("Env1Selectedlvl")));
        Assert.Equal((0, "play"), (s.Highlighted, s.Face));
    }

    [Fact]
    public void LevelPayoutOpensTheChosenLevel()
    {
        using var s = new LevelScreen();
        s.Open();
        s.Screen.SetLevelInfo(1);
        s.M.Log.ClearHistory();
        // The count goes from 0 to 1, and a level is open once the count reaches its index, so
        // level 1 turns from video to play without a reopening.
        s.Screen.UnlockLevel();
        Assert.Equal(1, s.M.Prefs.Read("Env1UnlockedLvls"));
        Assert.Equal(["slecte lvl 1", "ll1 1", "env 1 1"], s.M.Log.History);
        Assert.Equal("play", s.Face);
    }

    [Fact]
    public void LevelPayoutInTheSecondEnvironmentRaisesOnlyItsCount()
    {
        using var s = new LevelScreen();
        s.M.Prefs.Write("SelectedEnv", 1);
        s.M.Prefs.Write("Env1UnlockedLvls", 3);
        s.Open();
        s.Screen.SetLevelInfo(1);
        s.Screen.UnlockLevel();
        Assert.Equal((3, 1), (s.M.Prefs.Read("Env1UnlockedLvls"), s.M.Prefs.Read("Env2UnlockedLvls")));
        Assert.Equal("play", s.Face);
    }

    [Fact]
    public void TheChosenLevelIsSharedByBothEnvironmentsAndReopeningSavesNothing()
    {
        using var s = new LevelScreen();
        s.Open();
        s.Screen.SetLevelInfo(3);                     // environment 1, level 3
        s.M.Prefs.Write("SelectedEnv", 1);            // back home, environment 2 chosen
        s.M.Prefs.Write("Env2Selectedlvl", 1);
        s.Reopen();
        // The highlight follows the static level 3, not the Env2Selectedlvl of 1, and that saved 1
        // survives because opening does not write it.
        Assert.Equal(3, s.Highlighted);
        Assert.Equal("Unlock Level 3 First", s.Face);  // level 3's lock state in environment 2
        Assert.Equal(1, s.M.Prefs.Read("Env2Selectedlvl"));
        Assert.Equal("8 zombies", s.Count.text);        // labels keep the last choice
        Assert.Equal(1, s.Screen.SelectedEnvironment);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-2)]
    public void AnIndexPastTheLevelsFallsBackToLevelZero(int level)
    {
        using var s = new LevelScreen();
        LevelSelection.SelectedLevel = level;
        s.Open();
        Assert.Equal(0, s.Highlighted);
        // The bad index now arrives through SetLevelInfo as well; 0 is saved in its place, so
        // neither 99 nor -2 reaches the preferences.
        s.Screen.SetLevelInfo(level);
        Assert.Equal((0, "play"), (s.M.Prefs.Read("Env1Selectedlvl", -1), s.Face));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    public void PlayLoadsTheEnvironmentsScene(int env, int scene)
    {
        using var s = new LevelScreen();
        s.M.Prefs.Write("SelectedEnv", env);
        s.Open();
        // Play only requests the load; the active scene changes when the next frame runs.
        s.Screen.Play();
        Assert.True(s.M.World.SceneLoadPending);
        s.M.Frame();
        Assert.Equal(scene, s.M.World.ActiveSceneIndex);
    }

    [Fact]
    public void AGoneScreenIgnoresTheLevelPayout()
    {
        using var s = new LevelScreen();
        s.Open();
        s.Screen.SetLevelInfo(1);
        // The object is gone after the frame, but the test still holds the C# reference, so the
        // payout can be called. The count stays at the 0 that the opening created.
        s.M.World.Destroy(s.Screen.Owner);
        s.M.Frame();
        s.Screen.UnlockLevel();
        Assert.Equal(0, s.M.Prefs.Read("Env1UnlockedLvls"));
    }
}
