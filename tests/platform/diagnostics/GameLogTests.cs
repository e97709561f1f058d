// The log keeps lines exactly, collapses runs of one line in its outputs, keeps three old files, and shows the terminal
// only what was asked for; a log file that fails or cannot be made never stops the game, and its size is capped.
using Hollowfield.Platform.Diagnostics;
using Xunit;

namespace Hollowfield.Tests.Platform.Diagnostics;

/// <summary>
/// Each test drives a GameLog whose terminal and error outputs are StringWriters, then compares
/// those texts with the files left in a temporary folder.
/// </summary>
public sealed class GameLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder name and no rotated
    /// files from another. The folder is not created here; OpenFile makes it when needed.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hf-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, so the check covers a test that never made
        // one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void RepeatedLinesAreWrittenOnceWithACountButKeptWholeInHistory()
    {
        var console = new StringWriter();
        // The block disposes the log before the file is read, so the file is closed and everything
        // pending is in it.
        using (var log = new GameLog(console, keepHistory: true) { MirrorToConsole = true })
        {
            log.OpenFile(_dir);
            foreach (var line in new[] { "FIRING", "I Die", "I Die", "I Die", "hit head", "I Die" }) log.Write(line);
            Assert.Equal(6, log.History.Count);
            Assert.Equal(4, log.Count("I Die"));
        }
        // Three "I Die" in a row become one line plus a count of 2 more. "hit head" ends that run,
        // so the last "I Die" is written plainly, while history still counts 4.
        string expected = "FIRING\nI Die\n(repeated 2 more times)\nhit head\nI Die\n";
        Assert.Equal(expected, File.ReadAllText(Path.Combine(_dir, "game.log")));
        // The console text may carry the platform's line ending and is normalised; the file is
        // compared as it is, so it must use "\n" everywhere.
        Assert.Equal(expected, console.ToString().Replace("\r\n", "\n"));
    }

    [Fact]
    public void TheTerminalGetsPrintedLinesAndNoticesAndFaultsGoToErrorsInOneLine()
    {
        var console = new StringWriter();
        var errors = new StringWriter();
        // MirrorToConsole stays off here, so lines from Write reach the file alone.
        using (var log = new GameLog(console, errors: errors))
        {
            log.OpenFile(_dir);
            log.Write("FIRING");
            log.Print("env=0 level=0 outcome=complete frames=10");
            log.Write("FIRING");
            log.Notice("audio: no sound device; running silent");
            log.Fault("Gun: NullReferenceException: gone\n   at Gun.Fire()");
        }
        // The printed line stands between the two "FIRING" lines, so they are not a run and both
        // are written. The file also keeps the fault's stack line, which the error output drops.
        Assert.Equal("FIRING\nenv=0 level=0 outcome=complete frames=10\nFIRING\n[platform] audio: no sound device; running silent\n"
            + "[fault] Gun: NullReferenceException: gone\n   at Gun.Fire()\n", File.ReadAllText(Path.Combine(_dir, "game.log")));
        Assert.Equal("env=0 level=0 outcome=complete frames=10\n[platform] audio: no sound device; running silent\n", console.ToString().Replace("\r\n", "\n"));
        Assert.Equal("[fault] Gun: NullReferenceException: gone\n", errors.ToString().Replace("\r\n", "\n"));
    }

    [Fact]
    public void AFaultReachesStderrEvenMirroredAndALineBeforeTheFileOpensIsStillInIt()
    {
        var console = new StringWriter();
        var errors = new StringWriter();
        using (var log = new GameLog(console, errors: errors) { MirrorToConsole = true })
        {
            // Raised before OpenFile, so the log has to hold the line and put it in the file once
            // that opens.
            log.Notice("another copy of the game is running: progress is read-only this session");
            log.OpenFile(_dir);
            log.Fault("progress not saved (the disk is full): Env1UnlockedLvls=3 (saved: 2)");
        }
        Assert.StartsWith("[platform] another copy", File.ReadAllText(Path.Combine(_dir, "game.log")), StringComparison.Ordinal);
        // An exact match: mirroring neither moves the fault away from stderr nor sends the notice
        // there.
        Assert.Equal("[fault] progress not saved (the disk is full): Env1UnlockedLvls=3 (saved: 2)\n", errors.ToString().Replace("\r\n", "\n"));
        Assert.Contains("[fault] progress not saved", console.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void EachStartRotatesTheFileAndKeepsThreeOldOnes()
    {
        for (int run = 1; run <= 5; run++)
        {
            // Disposed at the end of each pass, so the file is closed before the next run renames
            // it.
            using var log = new GameLog();
            log.OpenFile(_dir);
            log.Write("run " + run);
        }
        Assert.Equal("run 5\n", File.ReadAllText(Path.Combine(_dir, "game.log")));
        Assert.Equal("run 4\n", File.ReadAllText(Path.Combine(_dir, "game.1.log")));
        // After five runs, game.log holds run 5, game.1.log run 4, game.2.log run 3 and game.3.log
        // run 2; run 1 has been dropped.
        Assert.Equal("run 2\n", File.ReadAllText(Path.Combine(_dir, "game.3.log")));
        Assert.False(File.Exists(Path.Combine(_dir, "game.4.log")));
    }

    [Fact]
    public void AGrowingFileIsRotatedAtItsCap()
    {
        using (var log = new GameLog())
        {
            log.OpenFile(_dir);
            string line = new('x', 1000);
            // The leading number makes each line different, so none is collapsed as a repeat and
            // the byte count stays predictable.
            for (int i = 0; i < 1500; i++) { log.Write(i + line); if (i % 100 == 0) log.Flush(); }
        }
        long current = new FileInfo(Path.Combine(_dir, "game.log")).Length, previous = new FileInfo(Path.Combine(_dir, "game.1.log")).Length;
        Assert.True(current <= LogFile.RotateBytes && previous <= LogFile.RotateBytes, $"game.log {current} bytes, game.1.log {previous}");
        // Each line is its number's digits, 1000 x's and a newline: 4,890 digits + 1500 × 1001 =
        // 1,506,390 bytes. The two files must add up to this, so rotation may neither lose nor
        // repeat a line.
        long written = Enumerable.Range(0, 1500).Sum(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture).Length + 1001L);
        Assert.Equal(written, current + previous);
    }

    public static TheoryData<string> FileFaults() => new() { "a write fails", "game.log is a folder" };

    [Theory]
    [MemberData(nameof(FileFaults))]
    public void AFileThatFailsIsGivenUpAfterOneNoticeAndTheLogGoesToTheTerminal(string fault)
    {
        var console = new StringWriter();
        bool full = false;
        var errors = new StringWriter();
        // The lambda captures the variable "full", not its value, so setting it later makes the
        // stream that is already open start failing.
        var log = new GameLog(console, errors: errors) { OpenStream = path => new FailingStream(() => full) };
        // The second fault needs the real way of opening files, so the stream hook is removed and
        // a folder takes the name game.log, which makes the opening itself fail.
        if (fault == "game.log is a folder")
        {
            log.OpenStream = null;
            Directory.CreateDirectory(Path.Combine(_dir, "game.log"));
        }
        log.OpenFile(_dir);
        log.Write("before");
        log.Flush();
        full = true;
        log.Write("lost with the file");
        log.Flush();
        log.Write("after");
        log.Flush();
        log.Dispose();
        // A second Dispose must do no harm, even after the file has failed.
        log.Dispose();

        // Later writes and flushes must not try the file again and report it again, so exactly one
        // notice is allowed.
        string notice = Assert.Single(log.Notices);
        Assert.Contains("the log goes to the terminal only", notice, StringComparison.Ordinal);
        Assert.True(log.TerminalOnly);
        // The log's lines go to stderr; stdout keeps what was asked for and the notice.
        Assert.Contains("after\n", errors.ToString().Replace("\r\n", "\n"), StringComparison.Ordinal);
        Assert.DoesNotContain("after", console.ToString(), StringComparison.Ordinal);
        Assert.Contains("the log goes to the terminal only", console.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ForSpaceTheLogGivesUpItsFilesOnce()
    {
        // The older file makes OpenFile rotate, so there is an old log as well as the current one,
        // and giving up must delete both for the folder to be empty.
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(_dir).FullName, "game.log"), "an older run");
        var errors = new StringWriter();
        using var log = new GameLog(errors: errors);
        log.OpenFile(_dir);
        log.Write("this run");
        log.Flush();
        Assert.True(log.GiveUpFileForSpace());
        Assert.False(log.GiveUpFileForSpace(), "only once");
        Assert.Empty(Directory.GetFiles(_dir));
        log.Write("still logged");
        // Without a file the lines go to stderr, so logging continues after the space is given
        // back.
        Assert.Contains("still logged", errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>A log file on a disk that refuses writes once it is full, as a full or failing disk does.</summary>
    private sealed class FailingStream(Func<bool> full) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // The condition is asked on every write, so the same stream can accept the first lines
            // and refuse later ones.
            if (full()) throw new IOException("No space left on device", 28);
            base.Write(buffer, offset, count);
        }
    }
}
