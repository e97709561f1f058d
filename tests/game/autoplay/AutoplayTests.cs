// The built-in player run as the program: it clears levels from a fresh data folder, leaves a player's own progress
// behind, clears the whole campaign, and ends with 1 when it cannot win.
using System.Globalization;
using Hollowfield.Game.Autoplay;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player;
using Hollowfield.Tests.Game.Enemies;
using Hollowfield.Tests.Game.Player;
using Hollowfield.Tests.Platform.Storage;
using Hollowfield.Tests.Scenarios.Whole;
using Xunit;

namespace Hollowfield.Tests.Game.Autoplay;

[Collection(WholeGame.Name)]
public class AutoplayTests
{
    /// <summary>
    /// Limits one start of the program, not a whole test; the campaign test makes three.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(4);

    // What a player who answers the ad question, takes the pistol and clears the first level has saved; the farm is
    // opened with a video first.
    public static TheoryData<int, string> FirstLevels() => new()
    {
        { 0, Listing("CcpaConsent=1 Env1Selectedlvl=0 Env1UnlockedLvls=1 SelectedEnv=0 UnlockedEnv=0 UserConsent=1") },
        { 1, Listing("CcpaConsent=1 Env2Selectedlvl=0 Env2UnlockedLvls=1 RewardKey=1 SelectedEnv=1 UnlockedEnv=1 UserConsent=1") },
    };

    // The keys beside every gun's, the first gun open and the rest locked, sorted as --print-prefs prints them.
    private static string Listing(string others) => string.Join(' ', others.Split(' ')
        .Concat(ShippedGuns.Keys.Select((k, i) => k + (i == 0 ? "=1" : "=0"))).OrderBy(l => l[..l.IndexOf('=')], StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void TheBotClearsTheFirstLevelFromAFreshFolderAndLeavesAPlayersProgress(int env, string prefs)
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(Timeout, "--headless", "--autoplay", "--env", env.ToString(CultureInfo.InvariantCulture), "--level", "0",
            "--seed", "21", "--data-dir", dir.Path);
        Assert.True(run.ExitCode == 0, string.Join("\n", run.Output.TakeLast(20)));
        // Single also rejects a second clear of the same level. The frame count is left open,
        // since only the outcome matters here.
        Assert.Single(run.Output, l => l.StartsWith($"env={env} level=0 outcome=complete frames=", StringComparison.Ordinal));
        var listing = GameProcess.Run(Timeout, "--print-prefs", "--data-dir", dir.Path);
        // Beside the progress, the level's best time under the level report's own key.
        string best = $"Env{env + 1}Lvl0BestMs=";
        // For environment 0 the prefix is "Env1Lvl0BestMs=", as key names count environments from
        // 1. What follows the prefix is parsed and only has to be above zero, because the time
        // itself is not fixed by the test.
        Assert.Single(listing.Output, l => l.StartsWith(best, StringComparison.Ordinal) && int.Parse(l[best.Length..], CultureInfo.InvariantCulture) > 0);
        // The remaining lines are joined and compared as one string, so an extra key, a missing
        // key or a different order fails.
        Assert.Equal(prefs, string.Join(' ', listing.Output.Where(l => !l.StartsWith(best, StringComparison.Ordinal))));
    }

    [Fact]
    public void TheCampaignClearsEveryLevelOfBothEnvironmentsFromAFreshFolder()
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(Timeout, "--headless", "--autoplay", "--campaign", "--seed", "3", "--data-dir", dir.Path);
        Assert.True(run.ExitCode == 0, string.Join("\n", run.Output.Where(l => l.StartsWith("env=") || l.StartsWith("campaign") || l.StartsWith("autoplay"))));
        var cleared = run.Output.Where(l => l.Contains(" outcome=complete ", StringComparison.Ordinal)).ToList();
        int town = ShippedLevels.Count(0), farm = ShippedLevels.Count(1);
        var everyLevel = Enumerable.Range(0, town).Select(l => $"env=0 level={l}").Concat(Enumerable.Range(0, farm).Select(l => $"env=1 level={l}"));
        Assert.Equal(everyLevel, cleared.Select(l => l[..l.IndexOf(" outcome", StringComparison.Ordinal)]));
        string summary = Assert.Single(run.Output, l => l.StartsWith("campaign ", StringComparison.Ordinal));
        int played = run.Output.Count(l => l.StartsWith("env=", StringComparison.Ordinal));
        Assert.Equal($"campaign levels={played} completed={town + farm}", summary);

        var listing = GameProcess.Run(Timeout, "--print-prefs", "--data-dir", dir.Path);
        Assert.Contains($"Env1UnlockedLvls={town}", listing.Output);
        Assert.Contains($"Env2UnlockedLvls={farm}", listing.Output);
        Assert.Contains("UnlockedEnv=1", listing.Output);

        // Played again, there is nothing left to clear.
        var again = GameProcess.Run(Timeout, "--headless", "--autoplay", "--campaign", "--seed", "4", "--data-dir", dir.Path);
        Assert.Equal(0, again.ExitCode);
        Assert.Contains("campaign levels=0 completed=0", again.Output);
    }

    [Fact]
    public void ALevelLockedBehindEarlierOnesEndsTheRunWithOne()
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(Timeout, "--headless", "--autoplay", "--env", "0", "--level", "5", "--seed", "1", "--data-dir", dir.Path);
        // In a fresh folder level 5 is not open yet; the run must end by itself with the reason
        // printed, not wait for the timeout.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("autoplay: gave up: level 5 of environment 0 is locked behind earlier levels", run.Output);
    }

    [Fact]
    public void ALostLevelEndsTheRunWithOne()
    {
        using var g = new WholeGameWorld(seed: 8);
        // Asks for environment 0, level 0 only. Once added as a service, the bot works its own way
        // from the menu into the level.
        var bot = new Hollowfield.Game.Autoplay.Autoplay(g.H.World, AutoplayMode.SingleLevel, 0, 0);
        g.H.World.AddService(bot);
        // Both conditions are needed: the spawner shows that a level is running, and the player
        // object is what the test changes next.
        g.WaitUntil(() => EnemySpawner.ins != null && g.H.World.Find("Player") != null, "the level");
        g.H.Step(60);
        g.H.Find("Player").Get<Health>()!.totalHealth = 0f;   // as after a fatal strike
        // Allows at most 7200 frames for the bot to notice the loss and finish.
        g.WaitUntil(() => bot.Finished, "the bot to end", 60 * 120);
        // One result in the list also shows that a single-level run does not try again after
        // losing.
        Assert.False(Assert.Single(bot.Results).Completed);
        Assert.Equal(1, g.H.World.ExitCode);
        Assert.Contains(g.H.LogLines, l => l.StartsWith("env=0 level=0 outcome=failed frames=", StringComparison.Ordinal));
    }

    // Resumed with the town cleared, the farm's video may still be loading when its button is first pressed.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void ACampaignResumedAtTheLockedFarmPressesForItsVideoUntilItPlays(int seed)
    {
        using var dir = new TempFolder();
        // Only the first gun owned: the rest of the table locked, as a fresh player has them.
        var guns = ShippedGuns.Keys.Select((key, i) => (key, i == 0 ? 1 : 0));
        var save = new[] { ("CcpaConsent", 1), ("Env1UnlockedLvls", ShippedLevels.Count(0)), ("UnlockedEnv", 0), ("UserConsent", 1) }.Concat(guns);
        File.WriteAllBytes(dir.File("prefs.txt"), Hollowfield.Platform.Storage.PreferenceFile.Serialize(1, save.Select(kv => new KeyValuePair<string, int>(kv.Item1, kv.Item2))));
        var run = GameProcess.Run(Timeout, "--headless", "--autoplay", "--campaign", "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--frames", "2500", "--data-dir", dir.Path);
        Assert.DoesNotContain(run.Output, l => l.StartsWith("autoplay: gave up", StringComparison.Ordinal));
        var listing = GameProcess.Run(Timeout, "--print-prefs", "--data-dir", dir.Path);
        Assert.Contains("UnlockedEnv=1", listing.Output);
    }
}
