// A save holds any 32-bit value a hand or another version put there: the menu and both levels start cleanly on them.
using Hollowfield.Platform.Storage;
using Hollowfield.Tests.Scenarios.Whole;
using Hollowfield.Tests.Game.Player;
using Xunit;

namespace Hollowfield.Tests.Robustness;

[Collection(WholeGame.Name)]
public class SavedValueTests
{
    private static readonly string[] Keys =
    [
        .. ShippedGuns.Keys, "UnlockedEnv", "SelectedEnv", "Env1UnlockedLvls", "Env2UnlockedLvls",
        "Env1Selectedlvl", "Env2Selectedlvl", "RewardKey", "UserConsent", "CcpaConsent", "RemoveAds",
    ];

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(7)]
    public void EverySceneRunsWithEveryKeyAtAnOddValue(int value)
    {
        foreach (int scene in new[] { 0, 1, 2 })
        {
            var prefs = new MemoryPreferences();
            foreach (var key in Keys) prefs.Write(key, value);
            using var g = new WholeGameWorld(prefs, scene: scene);
            var check = new Hollowfield.Game.Autoplay.SoakCheck();   // finite positions, hit points and rounds in bounds, no fault
            g.H.World.AddService(check);
            g.H.Step(240);
            Assert.True(check.Broken == null, $"scene {scene}: {check.Broken}");
        }
    }
}
