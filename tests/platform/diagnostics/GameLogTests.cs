// The log keeps lines exactly, collapses runs of one line in its outputs, keeps three old files, and shows the terminal
// only what was asked for.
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
        using (var log = new GameLog(console, keepHistory: true) { MirrorToConsole = true })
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
    public void TheTerminalGetsPrintedLinesAndNoticesAndFaultsGoToErrorsInOneLine()
    {
        var console = new StringWriter();
        var errors = new StringWriter();
        using (var log = new GameLog(console, errors: errors))
        {
            log.OpenFile(_dir);
            log.Write("FIRING");
            log.Print("env=0 level=0 outcome=complete frames=10");
            log.Write("FIRING");
            log.Notice("audio: no sound device; running silent");
            log.Fault("Gun: NullReferenceException: gone\n   at Gun.Fire()");
        }
        Assert.Equal("FIRING\nenv=0 level=0 outcome=complete frames=10\nFIRING\n[platform] audio: no sound device; running silent\n"
            + "[fault] Gun: NullReferenceException: gone\n   at Gun.Fire()\n", File.ReadAllText(Path.Combine(_dir, "game.log")));
        Assert.Equal("env=0 level=0 outcome=complete frames=10\n[platform] audio: no sound device; running silent\n", console.ToString().Replace("\r\n", "\n"));
        Assert.Equal("[fault] Gun: NullReferenceException: gone\n", errors.ToString().Replace("\r\n", "\n"));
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
