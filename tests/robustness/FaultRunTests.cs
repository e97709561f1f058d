// The faults a player or a tester meets, tried on the real program: the exit code, what it says, and the progress afterwards.
using System.Diagnostics;
using Hollowfield.Tests.Platform.Storage;
using Hollowfield.Tests.Scenarios.Whole;
using Xunit;

namespace Hollowfield.Tests.Robustness;

/// <summary>
/// Starts the game as a child process on a throwaway data folder and judges it from outside, by its
/// exit code, its two output streams and the files it leaves. The table-driven test prepares one
/// fault, runs the program, sends a signal where the fault calls for one, then runs it again with
/// --print-prefs to read back the progress. The other test holds the save's lock in this process
/// while a second copy runs. Sharing a collection keeps these runs from overlapping with other
/// tests in it. The set-up uses mkfifo, /bin/sh and signals, so it needs a Unix-like system.
/// </summary>
[Collection(WholeGame.Name)]
public class FaultRunTests
{
    /// <summary>
    /// The limit for each wait on its own, so a signal case, which waits for a cleared level, for
    /// the exit and for the listing, can take longer in all.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    private static readonly string[] OneLevel = ["--headless", "--autoplay", "--env", "0", "--level", "0", "--seed", "21"];

    /// <summary>
    /// A run that goes on after its first level, so that it is still alive when the signal is sent.
    /// </summary>
    private static readonly string[] Campaign = ["--headless", "--autoplay", "--campaign", "--seed", "21"];

    // The fault, the exit code, what the program says (stdout or stderr; parts split by " | "), and what --print-prefs lists afterwards
    // ("" when nothing was saved; otherwise one key=value it must list, "key=*" for any value).
    public static TheoryData<string, int, string, string> Faults() => new()
    {
        { "game.log a folder", 0, "cannot write the log file", "" },
        { "game.log a folder, a level played", 0, "env=0 level=0 outcome=complete", "Env1UnlockedLvls=1" },
        { "prefs.txt.bak a folder", 0, "could not keep the previous save as prefs.txt.bak", "Env1UnlockedLvls=1" },
        { "prefs.txt a folder, a level played", 4, "[fault] progress not saved (prefs.txt is a folder): | Env1UnlockedLvls=1 (saved: none)", "" },
        { "prefs.txt a FIFO", 0, "prefs.txt cannot be read (it is not a regular file)", "" },
        { "stdout and stderr closed", 0, "", "Env1UnlockedLvls=1" },
        { "SIGTERM mid-campaign", 143, "env=0 level=0 outcome=complete", "Env1UnlockedLvls=*" },
        { "SIGINT mid-campaign", 130, "env=0 level=0 outcome=complete", "Env1UnlockedLvls=*" },
        { "SIGHUP mid-campaign", 129, "env=0 level=0 outcome=complete", "Env1UnlockedLvls=*" },
        { "SIGTERM with prefs.txt a folder", 143, "[fault] progress not saved (prefs.txt is a folder): | Env1UnlockedLvls=", "" },
        { "no libraylib beside the program", 2, "hollowfield: cannot open the window: the graphics library libraylib.so is missing", "" },
        { "--record onto a symlink", 2, "that is a symbolic link; the game writes only a regular file or a new one", "" },
        { "--record onto a FIFO", 2, "that is a FIFO, not a regular file", "" },
        { "a replay with scene -1", 2, "run.replay:3: scene -1 is not in the build order (0 to 2)", "" },
        { "a replay with a look axis of 3.4E+38", 2, "axis value 3.4E+38 is beyond what a device produces", "" },
        { "no DISPLAY", 2, "hollowfield: cannot open the window: no display found (DISPLAY is not set); --headless runs without one", "" },
        { "--level 10000", 2, "hollowfield: --level 10000: environment 1 (farm) has levels 0 to 9", "" },
        { "--frames 99999999999999", 2, "hollowfield: --frames must be between 1 and 2147483647; 99999999999999 is too large", "" },
    };

    /// <summary>
    /// A run ended by a signal is expected to exit with 128 plus the signal's number: 129 for HUP
    /// (1), 130 for INT (2) and 143 for TERM (15).
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void TheProgramEndsAsItSaysAndKeepsWhatWasSaved(string fault, int exitCode, string says, string savedAfter)
    {
        // Declared before the processes and so disposed after them: the folder is removed last.
        using var dir = new TempFolder();
        string data = dir.File("data");
        Directory.CreateDirectory(data);
        string replay = dir.File("run.replay");
        File.WriteAllText(replay, "hollowfield-replay 1\nseed 1\nscene 1\nframe 0.016666668\nframe 0.016666668\nend\n");
        string target = dir.File("target.txt"), link = dir.File("link.replay"), fifo = dir.File("fifo.replay");
        File.WriteAllText(target, "what the link points at");
        File.CreateSymbolicLink(link, target);
        MakeFifo(fifo);
        Action<ProcessStartInfo>? env = null;
        // Used as it stands by the faults that need no level played; the other cases replace it.
        string[] args = ["--headless", "--frames", "60", "--data-dir", data];
        string? signal = null;
        switch (fault)
        {
            case "game.log a folder": Directory.CreateDirectory(Path.Combine(data, "game.log")); break;
            case "game.log a folder, a level played":
                Directory.CreateDirectory(Path.Combine(data, "game.log"));
                args = [.. OneLevel, "--data-dir", data];
                break;
            case "prefs.txt.bak a folder":
                Directory.CreateDirectory(Path.Combine(data, "prefs.txt.bak"));
                args = [.. OneLevel, "--data-dir", data];
                break;
            case "prefs.txt a folder, a level played":
                Directory.CreateDirectory(Path.Combine(data, "prefs.txt"));
                args = [.. OneLevel, "--data-dir", data];
                break;
            // Opening a FIFO to read normally blocks until something writes to it, so a game that
            // simply opened its save would hang here until the timeout.
            case "prefs.txt a FIFO": MakeFifo(Path.Combine(data, "prefs.txt")); break;
            case "stdout and stderr closed":
                // Runs the same command through a shell that first closes both streams. After -c
                // and the script, the next argument becomes $0, here the old host program, and the
                // old arguments follow as $@. The second exec replaces the shell, so the exit code
                // is the game's own.
                env = info =>
                {
                    string host = info.FileName;
                    info.FileName = "/bin/sh";
                    info.ArgumentList.Insert(0, "-c");
                    info.ArgumentList.Insert(1, "exec >&- 2>&-; exec \"$0\" \"$@\"");
                    info.ArgumentList.Insert(2, host);
                };
                args = [.. OneLevel, "--stats", "--state-hash", "--data-dir", data];
                break;
            case "SIGTERM mid-campaign" or "SIGINT mid-campaign" or "SIGHUP mid-campaign":
                // Cuts the name out of the fault: "SIGTERM mid-campaign" has its first space at 7,
                // and 3..7 leaves "TERM".
                signal = fault[3..fault.IndexOf(' ', StringComparison.Ordinal)];
                args = [.. Campaign, "--data-dir", data];
                break;
            case "SIGTERM with prefs.txt a folder":
                signal = "TERM";
                Directory.CreateDirectory(Path.Combine(data, "prefs.txt"));
                args = [.. Campaign, "--data-dir", data];
                break;
            case "no libraylib beside the program":
                string program = CopyWithoutRaylib(dir.File("program"));
                // The first argument is the program's assembly, so swapping it starts the copy
                // under the same host. The arguments leave out --headless because only opening a
                // window needs the library.
                env = info => info.ArgumentList[0] = program;
                args = ["--frames", "10", "--data-dir", data];
                break;
            case "--record onto a symlink": args = [.. OneLevel, "--record", link, "--data-dir", data]; break;
            case "--record onto a FIFO": args = [.. OneLevel, "--record", fifo, "--data-dir", data]; break;
            case "a replay with scene -1":
                File.WriteAllText(replay, File.ReadAllText(replay).Replace("scene 1", "scene -1"));
                args = ["--headless", "--replay", replay, "--data-dir", data];
                break;
            case "a replay with a look axis of 3.4E+38":
                // The value is just under the largest float, about 3.4028E+38, so it still reads
                // as a finite number and has to be refused for its size. The %20 stands for the
                // space in the axis name.
                File.WriteAllText(replay, File.ReadAllText(replay).Replace("end\n", "frame 0.016666668 A:Mouse%20X=3.4E+38\nend\n"));
                args = ["--headless", "--replay", replay, "--data-dir", data];
                break;
            case "no DISPLAY":
                // Removed from the child's environment only; the test process keeps its own.
                env = info => info.Environment.Remove("DISPLAY");
                args = ["--frames", "10", "--data-dir", data];
                break;
            case "--level 10000": args = ["--headless", "--autoplay", "--env", "1", "--level", "10000", "--data-dir", data]; break;
            case "--frames 99999999999999": args = ["--headless", "--frames", "99999999999999", "--data-dir", data]; break;
        }

        using var run = GameProcess.Start(env, args);
        if (signal != null)
        {
            // A level cleared, then the signal: the shutdown must still save it (or list it) and say the signal ended the run.
            var until = DateTime.UtcNow + Timeout;
            while (!run.Output.Any(l => l.Contains("outcome=complete", StringComparison.Ordinal)) && !run.HasExited && DateTime.UtcNow < until) Thread.Sleep(20);
            // Had the run ended by itself, the exit code would say nothing about the signal.
            Assert.False(run.HasExited, $"{fault}: ended before the signal\n{run.Tail()}");
            run.Signal(signal);
        }
        Assert.True(run.WaitForExit(Timeout), $"{fault}: still running\n{run.Tail()}");
        Assert.True(run.ExitCode == exitCode, $"{fault}: exit {run.ExitCode}, expected {exitCode}\n{run.Tail()}");
        string said = string.Join("\n", run.Output) + "\n" + run.Errors;
        // Each part may come from either stream and in any order. An empty text splits into one
        // empty part, which any output contains, so the closed-streams row checks nothing here.
        foreach (var part in says.Split(" | "))
            Assert.True(said.Contains(part, StringComparison.Ordinal), $"{fault}: should say \"{part}\"\n{run.Tail()}");
        // Stack trace lines begin this way, so a fault must reach the player as a message and not
        // as a raw exception.
        Assert.DoesNotContain("   at ", run.Errors);
        // stdout keeps what was asked for and the notices: a fault, the unsaved list among them, is told on stderr.
        Assert.DoesNotContain(run.Output, l => l.StartsWith("[fault]", StringComparison.Ordinal));
        // Covers both game.log rows: with no log file to write to, log lines must not spill onto
        // stdout among the notices and the level results.
        if (fault.StartsWith("game.log a folder", StringComparison.Ordinal))
            Assert.All(run.Output, l => Assert.True(l.StartsWith("[platform] ", StringComparison.Ordinal) || l.StartsWith("env=", StringComparison.Ordinal), $"a log line on stdout: {l}"));
        if (fault == "no libraylib beside the program")
        {
            // The player gets one line on stderr and nothing after it. The same copy then has to
            // run headless, which shows that the library is needed only for the window.
            Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            using var headless = GameProcess.Start(env, "--headless", "--frames", "10", "--data-dir", data);
            Assert.True(headless.WaitForExit(Timeout) && headless.ExitCode == 0, $"headless without raylib: {headless.Tail()}");
        }
        // Checked after each fault, though only recording onto the link could have written through
        // it.
        Assert.Equal("what the link points at", File.ReadAllText(target));

        // A new process reads the folder back, so this shows what reached the disk. It starts
        // without the fault's changes to the environment or program.
        using var listing = GameProcess.Start("--print-prefs", "--data-dir", data);
        Assert.True(listing.WaitForExit(Timeout));
        // A save that is a folder or a FIFO is no save to list: --print-prefs says its save is not whole.
        Assert.Equal(fault.Contains("prefs.txt a", StringComparison.Ordinal) ? 3 : 0, listing.ExitCode);
        // Three forms: empty allows no line about unlocked levels, a trailing * is cut off and the
        // rest matched as a prefix, and anything else must equal a whole line. The signal rows use
        // the * because how far the campaign gets depends on when the signal lands.
        if (savedAfter.Length == 0) Assert.DoesNotContain(listing.Output, l => l.Contains("Unlocked", StringComparison.Ordinal));
        else if (savedAfter.EndsWith('*')) Assert.Contains(listing.Output, l => l.StartsWith(savedAfter[..^1], StringComparison.Ordinal));
        else Assert.Contains(savedAfter, listing.Output);
    }

    [Fact]
    public void ASecondCopyKeepsItsLogOffTheRunningCopysGameLog()
    {
        using var dir = new TempFolder();
        const string running = "the running copy's log\n";
        File.WriteAllText(dir.File("game.log"), running);
        // This test holds the save's lock as the running copy would.
        using var first = Hollowfield.Platform.Storage.PreferenceStore.Open(dir.Path, new Hollowfield.Platform.Diagnostics.GameLog());
        // Runs while the lock is held, and must still end with 0: a second copy is told where its
        // log goes, not turned away.
        using var second = GameProcess.Start("--headless", "--frames", "30", "--data-dir", dir.Path);
        Assert.True(second.WaitForExit(Timeout) && second.ExitCode == 0, second.Tail());
        Assert.Contains("another copy of the game is running: this copy's log goes to the terminal", string.Join("\n", second.Output), StringComparison.Ordinal);
        // The same text as before means that the second copy neither added to the log nor started
        // it afresh.
        Assert.Equal(running, File.ReadAllText(dir.File("game.log")));
        Assert.False(File.Exists(dir.File("game.1.log")), "the running copy's log was rotated");
    }

    /// <summary>
    /// Waits for the command to end, so the pipe exists before the game is started on it.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mk = Process.Start("mkfifo", [path]);
        mk.WaitForExit();
    }

    // The program's own files beside one another, content linked, and no native raylib anywhere it would be found.
    private static string CopyWithoutRaylib(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var f in Directory.EnumerateFiles(AppContext.BaseDirectory))
        {
            string name = Path.GetFileName(f);
            // The prefix also brings the files named after the program that the host reads to
            // start it. The rest is a fixed list of managed libraries, so one that the program
            // comes to need at start must be added here, or the copy fails for the wrong reason.
            if (name.StartsWith("Hollowfield.Desktop", StringComparison.Ordinal) || name is "Hollowfield.Game.dll" or "Hollowfield.Platform.dll"
                or "Raylib-cs.dll" or "Jitter2.dll" or "System.IO.Hashing.dll")
                File.Copy(f, Path.Combine(folder, name));
        }
        // Linked to save copying the content; deleting the temporary folder removes the link and
        // leaves what it points at.
        Directory.CreateSymbolicLink(Path.Combine(folder, "content"), Path.Combine(AppContext.BaseDirectory, "content"));
        return Path.Combine(folder, "Hollowfield.Desktop.dll");
    }
}
