// Rewarded unlocks as a player gets them in the shipped menu: the second environment, and the next level.
using Xunit;

namespace Hollowfield.Tests.Scenarios.Whole;

/// <summary>
/// Follows a rewarded video from its Watch button to what it pays, using fresh preferences and real
/// clicks through the menu. Pressing Watch stores which reward is pending in RewardKey, and the
/// unlock is written only once the video has been watched to its end. Two tests check the two
/// rewards, and the third closes the video early and expects no change.
/// </summary>
[Collection(WholeGame.Name)]
public class MenuRewardScenarios
{
    [Fact]
    public void TheSecondEnvironmentOpensAfterItsVideoIsWatchedToTheEnd()
    {
        using var g = new WholeGameWorld();
        // The video has to be loaded before Watch is pressed, or there would be nothing to show.
        g.WaitForVideoLoaded();
        g.Click("Canvas/MainMenu/Play");
        g.Click("Canvas/GunSelection/Continue");
        Assert.True(g.Shown("Canvas/EnvSelection/Farm/Watch"));

        g.Click("Canvas/EnvSelection/Farm/Watch");
        // RewardKey tells the rewards apart: 1 here for the environment, 2 in the next test for a
        // level.
        Assert.Equal(1, g.Prefs.Read("RewardKey", -1));
        Assert.Equal(0, g.Prefs.Read("UnlockedEnv", -1));   // nothing is paid before the end
        g.WatchVideoToTheEnd();

        Assert.Equal(1, g.Prefs.Read("UnlockedEnv", -1));
        Assert.False(g.Shown("Canvas/EnvSelection/Farm/Watch"));
        g.Click("Canvas/EnvSelection/Farm");
        Assert.Equal(1, g.Prefs.Read("SelectedEnv", -1));
        Assert.True(g.Shown("Canvas/LevelSelection/FarmHeader"));
        Assert.Equal(0, g.H.World.FaultCount);
    }

    [Fact]
    public void TheLevelAfterTheOpenOnesOpensAfterItsVideoAndStartsItsScene()
    {
        using var g = new WholeGameWorld();
        g.WaitForVideoLoaded();
        g.Click("Canvas/MainMenu/Play");
        g.Click("Canvas/GunSelection/Continue");
        g.Click("Canvas/EnvSelection/Town");
        g.Click("Canvas/LevelSelection/Level2");
        Assert.True(g.Shown("Canvas/LevelSelection/Info/Watch"));
        Assert.False(g.Shown("Canvas/LevelSelection/Info/Play"));

        g.Click("Canvas/LevelSelection/Info/Watch");
        Assert.Equal(2, g.Prefs.Read("RewardKey", -1));
        g.WatchVideoToTheEnd();

        // Levels are stored from zero, so Level2 on screen is 1 in both keys.
        Assert.Equal(1, g.Prefs.Read("Env1UnlockedLvls", -1));
        Assert.Equal(1, g.Prefs.Read("Env1Selectedlvl", -1));
        Assert.True(g.Shown("Canvas/LevelSelection/Info/Play"));
        Assert.True(g.Shown("Canvas/LevelSelection/Level3/Lock"), "one video opens one level");
        g.Click("Canvas/LevelSelection/Info/Play");
        g.WaitUntil(() => g.H.World.ActiveSceneIndex == 1, "the first environment's scene");
        Assert.Equal(0, g.H.World.FaultCount);
    }

    [Fact]
    public void AVideoClosedBeforeItsEndPaysNothing()
    {
        using var g = new WholeGameWorld();
        g.WaitForVideoLoaded();
        g.Click("Canvas/MainMenu/Play");
        g.Click("Canvas/GunSelection/Continue");
        g.Click("Canvas/EnvSelection/Farm/Watch");
        // Only one second passes before the close, where WatchVideoToTheEnd steps through the
        // whole of VideoSeconds and 0.2 s more.
        g.H.StepSeconds(1);
        g.CloseFullScreenAd();
        Assert.Equal(0, g.Prefs.Read("UnlockedEnv", -1));
        Assert.True(g.Shown("Canvas/EnvSelection/Farm/Watch"));
    }
}
