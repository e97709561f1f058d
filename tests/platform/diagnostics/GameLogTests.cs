// The log keeps lines exactly, collapses runs of one line in its outputs, and keeps three old files.
using Hollowfield.Platform.Diagnostics;
using Xunit;

namespace Hollowfield.Tests.Platform.Diagnostics;

public sealed class GameLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hf-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void RepeatedLinesAreWrittenOnceWithACountButKeptWholeInHistory()
    {
        var console = new StringWriter();
        using (var log = new GameLog(console, keepHistory: true))
        {
            log.OpenFile(_dir);
            foreach (var line in new[] { "FIRING", "I Die", "I Die", "I Die", "hit head", "I Die" }) log.Write(line);
            Assert.Equal(6, log.History.Count);
            Assert.Equal(4, log.Count("I Die"));
        }
        string expected = "FIRING\nI Die\n(repeated 2 more times)\nhit head\nI Die\n";
        Assert.Equal(expected, File.ReadAllText(Path.Combine(_dir, "game.log")));
        Assert.Equal(expected, console.ToString().Replace("\r\n", "\n"));
    }

    [Fact]
    public void EachStartRotatesTheFileAndKeepsThreeOldOnes()
    {
        for (int run = 1; run <= 5; run++)
        {
            using var log = new GameLog();
            log.OpenFile(_dir);
            log.Write("run " + run);
        }
        Assert.Equal("run 5\n", File.ReadAllText(Path.Combine(_dir, "game.log")));
        Assert.Equal("run 4\n", File.ReadAllText(Path.Combine(_dir, "game.1.log")));
        Assert.Equal("run 2\n", File.ReadAllText(Path.Combine(_dir, "game.3.log")));
        Assert.False(File.Exists(Path.Combine(_dir, "game.4.log")));
    }
}
