// The faults a player or a tester meets, tried on the real program: the exit code, what it says, and the progress afterwards.
using System.Diagnostics;
using Hollowfield.Tests.Platform.Storage;
using Hollowfield.Tests.Scenarios.Whole;
using Xunit;

namespace Hollowfield.Tests.Robustness;

/// <summary>
/// Runs the game as a separate process with one broken file, argument or environment variable, and
/// compares its exit code and output with a row of Faults. The fault string is both the test's
/// label and the key of the switch that sets it up, so the two spellings must match. A second
/// process then lists the preferences from the same data folder to show what was saved.
/// </summary>
[Collection(WholeGame.Name)]
public class FaultRunTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    // The fault, the exit code, a line the program says (stdout or stderr), and what --print-prefs lists afterwards
    // ("" when nothing was saved; otherwise one key=value it must list).
    public static TheoryData<string, int, string, string> Faults() => new()
    {
        { "game.log a folder", 0, "cannot write the log file", "" },
        { "prefs.txt.bak a folder", 0, "could not keep the previous save as prefs.txt.bak", "Env1UnlockedLvls=1" },
        { "a replay with scene -1", 2, "run.replay:3: scene -1 is not in the build order (0 to 2)", "" },
        { "a replay with a look axis of 3.4E+38", 2, "axis value 3.4E+38 is beyond what a device produces", "" },
        { "no DISPLAY", 2, "hollowfield: cannot open the window: no display found (DISPLAY is not set); --headless runs without one", "" },
        { "--level 10000", 2, "hollowfield: --level 10000: environment 1 (farm) has levels 0 to 9", "" },
        { "--frames 99999999999999", 2, "hollowfield: --frames must be between 1 and 2147483647; 99999999999999 is too large", "" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void TheProgramEndsAsItSaysAndKeepsWhatWasSaved(string fault, int exitCode, string says, string savedAfter)
    {
        using var dir = new TempFolder();
        string data = dir.File("data");
        Directory.CreateDirectory(data);
        string replay = dir.File("run.replay");
        // Both replay cases edit this text. The scene stands on its third line, which is the line
        // number the scene -1 row expects in the message.
        File.WriteAllText(replay, "hollowfield-replay 1\nseed 1\nscene 1\nframe 0.016666668\nframe 0.016666668\nend\n");
        Action<ProcessStartInfo>? env = null;
        // Cases that need other arguments replace the whole array, so each has to repeat
        // --data-dir; without it the run would not use the folder that is listed afterwards.
        string[] args = ["--headless", "--frames", "60", "--data-dir", data];
        switch (fault)
        {
            case "game.log a folder": Directory.CreateDirectory(Path.Combine(data, "game.log")); break;
            case "prefs.txt.bak a folder":
                // A folder holding the backup's name blocks the backup. The run autoplays
                // environment 0, level 0, so that there is progress to save: clearing it gives the
                // expected Env1UnlockedLvls=1.
                Directory.CreateDirectory(Path.Combine(data, "prefs.txt.bak"));
                args = ["--headless", "--autoplay", "--env", "0", "--level", "0", "--seed", "21", "--data-dir", data];
                break;
            case "a replay with scene -1":
                File.WriteAllText(replay, File.ReadAllText(replay).Replace("scene 1", "scene -1"));
                args = ["--headless", "--replay", replay, "--data-dir", data];
                break;
            case "a replay with a look axis of 3.4E+38":
                // The extra frame goes in ahead of the end line. 3.4E+38 is just below the largest
                // float, about 3.4028E+38, so it still parses as a finite number and only a range
                // check can refuse it.
                File.WriteAllText(replay, File.ReadAllText(replay).Replace("end\n", "frame 0.016666668 A:Mouse%20X=3.4E+38\nend\n"));
                args = ["--headless", "--replay", replay, "--data-dir", data];
                break;
            case "no DISPLAY":
                // Leaves out --headless, because only a run with a window needs a display. The
                // variable is removed from the child's environment, not from the test's own.
                env = info => info.Environment.Remove("DISPLAY");
                args = ["--frames", "10", "--data-dir", data];
                break;
            case "--level 10000": args = ["--headless", "--autoplay", "--env", "1", "--level", "10000", "--data-dir", data]; break;
            case "--frames 99999999999999": args = ["--headless", "--frames", "99999999999999", "--data-dir", data]; break;
        }

        using var run = GameProcess.Start(env, args);
        Assert.True(run.WaitForExit(Timeout), $"{fault}: still running\n{run.Tail()}");
        Assert.True(run.ExitCode == exitCode, $"{fault}: exit {run.ExitCode}, expected {exitCode}\n{run.Tail()}");
        // Joins both streams, since a row does not say which of them carries its message.
        string said = string.Join("\n", run.Output) + "\n" + run.Errors;
        Assert.True(said.Contains(says, StringComparison.Ordinal), $"{fault}: should say \"{says}\"\n{run.Tail()}");
        // This is how .NET indents stack trace lines, so finding it means an exception reached the
        // player raw.
        Assert.DoesNotContain("   at ", run.Errors);

        using var listing = GameProcess.Start("--print-prefs", "--data-dir", data);
        Assert.True(listing.WaitForExit(Timeout));
        Assert.Equal(0, listing.ExitCode);
        // With nothing expected, only unlock keys are forbidden; the listing may still hold other
        // lines.
        if (savedAfter.Length == 0) Assert.DoesNotContain(listing.Output, l => l.Contains("Unlocked", StringComparison.Ordinal));
        else Assert.Contains(savedAfter, listing.Output);
    }
}
