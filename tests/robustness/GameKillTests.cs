// The campaign killed outright at random moments, again and again: the saved progress is always readable and only grows.
using System.Globalization;
using System.Text.RegularExpressions;
using Hollowfield.Tests.Platform.Storage;
using Hollowfield.Tests.Scenarios.Whole;
using Hollowfield.Tests.Game.Player;
using Xunit;

namespace Hollowfield.Tests.Robustness;

[Collection(WholeGame.Name)]
public partial class GameKillTests
{
    private const int Kills = 16;

    // Counts that only ever rise as a player gets on; a gun key goes from 0 to 1 and stays there.
    private static readonly string[] Progress =
        ["Env1UnlockedLvls", "Env2UnlockedLvls", "UnlockedEnv", .. ShippedGuns.Keys];

    [GeneratedRegex(@"^env=(\d) level=(\d+) outcome=complete frames=\d+$")]
    private static partial Regex Cleared();

    [Fact]
    public void AKilledCampaignNeverLosesProgressAndItsSaveAlwaysReads()
    {
        using var dir = new TempFolder();
        var rng = new Random(909);
        var before = new Dictionary<string, int>();
        int killedMidLevel = 0;
        for (int i = 0; i < Kills; i++)
        {
            string[] output;
            using (var game = GameProcess.Start("--headless", "--autoplay", "--campaign", "--seed", i.ToString(CultureInfo.InvariantCulture), "--data-dir", dir.Path))
            {
                Thread.Sleep(rng.Next(150, 2500));
                bool ranOut = game.HasExited;
                game.Kill();
                output = game.Output;
                if (!ranOut) killedMidLevel++;
            }

            var listing = GameProcess.Run(TimeSpan.FromMinutes(1), "--print-prefs", "--data-dir", dir.Path);
            Assert.True(listing.ExitCode == 0, $"kill {i}: --print-prefs failed:\n{string.Join("\n", listing.Output)}");
            var now = listing.Output.Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
            foreach (var key in Progress)
            {
                if (!before.TryGetValue(key, out int was)) continue;
                Assert.True(now.TryGetValue(key, out int v) && v >= was, $"kill {i}: {key} went from {was} to {(now.TryGetValue(key, out int x) ? x : "absent")}");
            }
            // A level the game said was cleared is saved by the end of that frame.
            foreach (var m in output.Select(l => Cleared().Match(l)).Where(m => m.Success))
            {
                string key = m.Groups[1].Value == "0" ? "Env1UnlockedLvls" : "Env2UnlockedLvls";
                int level = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                Assert.True(now.GetValueOrDefault(key) > level, $"kill {i}: level {level} was reported cleared but {key} is {now.GetValueOrDefault(key)}");
            }
            before = now;
        }
        Assert.True(killedMidLevel >= Kills / 2, $"only {killedMidLevel} of {Kills} kills caught the game still running");
    }
}
