// The same seed and input give the same game, and a recorded run replays to the very same state.
using Hollowfield.Tests.Platform.Storage;
using Hollowfield.Tests.Scenarios.Whole;
using Xunit;

namespace Hollowfield.Tests.Determinism;

[Collection(WholeGame.Name)]
public class DeterminismTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    [Fact]
    public void TwoRunsWithOneSeedAndTheirReplayEndInOneState()
    {
        using var dir = new TempFolder();
        string Hash(string[] output) => Assert.Single(output, l => l.StartsWith("state_hash=", StringComparison.Ordinal));
        string[] Bot(string data, int frames, params string[] more) =>
            // The farm: its first level is opened by a video, and a crate there starts against the barn.
            ["--headless", "--autoplay", "--env", "1", "--level", "0", "--seed", "11",
             "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--state-hash", "--data-dir", dir.File(data), .. more];

        var first = GameProcess.Run(Timeout, Bot("a", 30_000, "--record", dir.File("a.replay")));
        var second = GameProcess.Run(Timeout, Bot("b", 30_000));
        var shorter = GameProcess.Run(Timeout, Bot("c", 300));
        var replay = GameProcess.Run(Timeout, "--headless", "--replay", dir.File("a.replay"), "--state-hash", "--data-dir", dir.File("d"));

        Assert.Equal(Hash(first.Output), Hash(second.Output));
        Assert.Equal(first.ExitCode, second.ExitCode);
        Assert.Equal(Hash(first.Output), Hash(replay.Output));
        Assert.NotEqual(Hash(first.Output), Hash(shorter.Output));   // the hash sees the game, not only how it started
        Assert.Equal(0, replay.ExitCode);
        Assert.False(File.Exists(Path.Combine(dir.File("d"), "prefs.txt")), "a replay must leave the player's saved progress alone");
    }

    // Touching bodies are solved in an order that must not depend on anything a process picks for itself.
    [Fact]
    public void EveryProcessSolvesTheSameTouchingBodiesAlike()
    {
        using var dir = new TempFolder();
        var hashes = Enumerable.Range(0, 6).Select(i => Assert.Single(
            GameProcess.Run(Timeout, "--headless", "--scene", "2", "--frames", "90", "--seed", "1", "--state-hash",
                "--data-dir", dir.File("d" + i)).Output, l => l.StartsWith("state_hash=", StringComparison.Ordinal))).ToList();
        Assert.True(hashes.Distinct().Count() == 1, string.Join(" ", hashes));
    }
}
