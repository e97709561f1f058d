// The bot plays a survival night: from a fresh data folder it gets well into the waves and says how it went, after a
// campaign level it leaves the campaign's keys as they were, the same seed plays the same night, and the board's
// recording replays it.
using System.Globalization;
using Hollowfield.Game.Progress.Survival;
using Hollowfield.Tests.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Scenarios.Whole;

/// <summary>
/// Runs the game as separate processes and judges survival nights by their exit codes, printed
/// figures, preferences and state hashes. Two nights with one seed start in folders of their own
/// and must end in the same hash. A third runs in a folder where a campaign level was already
/// played, with the preferences printed before and after it. That night's recording is then
/// replayed and must end with the same score, so the order of the runs matters.
/// </summary>
[Collection(WholeGame.Name)]
public class SurvivalProcessScenarios
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ANightReachesTheFifthWaveAndTouchesOnlyTheBoardsKeys(int env)
    {
        using var dir = new TempFolder();
        string data = dir.File("data");
        string[] Night(string folder) =>
            ["--headless", "--autoplay", "--survival", "--env", env.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--state-hash", "--data-dir", folder];
        // The campaign level comes first so that the folder holds campaign keys which the night
        // could disturb.
        Assert.Equal(0, GameProcess.Run(Timeout, "--headless", "--autoplay", "--env", "0", "--level", "0", "--seed", "1", "--data-dir", data).ExitCode);
        var before = Prefs(GameProcess.Run(Timeout, "--print-prefs", "--data-dir", data).Output);
        // This night and the one in "again" each get an unused folder, so neither can be swayed by
        // what the other saved.
        var fresh = GameProcess.Run(Timeout, Night(dir.File("fresh")));
        var first = GameProcess.Run(Timeout, Night(data));
        var again = GameProcess.Run(Timeout, Night(dir.File("again")));
        var after = Prefs(GameProcess.Run(Timeout, "--print-prefs", "--data-dir", data).Output);

        Assert.Equal(0, fresh.ExitCode);
        var figures = Figures(fresh.Output);
        Assert.Equal(["env", "wave", "score", "kills", "frames"], figures.Keys);
        Assert.Equal(env, figures["env"]);
        Assert.True(figures["wave"] >= 5, string.Join(" ", figures));
        Assert.Equal(Hash(fresh.Output), Hash(again.Output));

        // Board keys are removed only from the later set. Campaign keys that were added, changed
        // or lost therefore all fail, and so would a board key present before the night.
        Assert.Equal(before, after.Where(kv => !NightBoard.IsBoardKey(kv.Key)).ToDictionary());
        figures = Figures(first.Output);
        Assert.Equal(figures["score"], after[NightBoard.Key(env, 0, "Score")]);

        var replay = GameProcess.Run(Timeout, "--headless", "--replay", Path.Combine(data, "nights", "run-1.replay"), "--log-stdout",
            "--data-dir", dir.File("replay"));
        // The spaces around the score make it match whole: 120 is not found in " score=1200 ".
        Assert.Contains(replay.Output, l => l.StartsWith("night over: ", StringComparison.Ordinal) && l.Contains($" score={figures["score"]} ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Needs exactly one line starting with "survival ". The first word is dropped and each
    /// remaining pair is split at its equals sign, so "wave=6" becomes the key wave with the value
    /// 6.
    /// </summary>
    private static Dictionary<string, long> Figures(string[] output) =>
        Assert.Single(output, l => l.StartsWith("survival ", StringComparison.Ordinal)).Split(' ').Skip(1).Select(p => p.Split('='))
            .ToDictionary(p => p[0], p => long.Parse(p[1], CultureInfo.InvariantCulture));

    private static string Hash(string[] output) => Assert.Single(output, l => l.StartsWith("state_hash=", StringComparison.Ordinal));

    /// <summary>
    /// Lines without an equals sign are passed over. The others must hold a whole number after it,
    /// so "Gun2=1" is read as 1 and a text value would throw.
    /// </summary>
    private static Dictionary<string, int> Prefs(string[] output) =>
        output.Where(l => l.Contains('=')).Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
}
