// The program's terminal as a script sees it: help and version on stdout, errors on stderr, and of a run only
// what was asked for; the log lines stay in game.log.
using Hollowfield.Platform.App;
using Hollowfield.Tests.Desktop;
using Hollowfield.Tests.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Scenarios.Whole;

/// <summary>
/// Starts the built game with various switches and checks its exit code, standard output and
/// standard error apart from each other. Run gathers the three once the process has ended and its
/// streams are drained, so a missing line is really missing and not just late. Runs that keep data
/// get a temporary folder, whose game.log is compared with what reached the terminal.
/// </summary>
[Collection(WholeGame.Name)]
public class TerminalScenarios
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    private static (int Code, string[] Out, string Err) Run(params string[] args) => Run(null, args);

    /// <summary>
    /// The configure action can change the environment before the start. On a timeout the exception
    /// carries the last output, and disposing the process then kills the game so it does not
    /// outlive the test.
    /// </summary>
    private static (int Code, string[] Out, string Err) Run(Action<System.Diagnostics.ProcessStartInfo>? configure, params string[] args)
    {
        using var p = GameProcess.Start(configure, args);
        if (!p.WaitForExit(Timeout)) throw new TimeoutException($"the game did not end: {string.Join(' ', args)}\n{p.Tail()}");
        return (p.ExitCode, p.Output, p.Errors);
    }

    [Fact]
    public void HelpNamesEverySwitchAndEveryExitCodeWithinEightyColumns()
    {
        var help = Run("--help");
        Assert.Equal((0, ""), (help.Code, help.Err));
        // A switch with an argument is looked for as name=argument. The trailing space keeps a
        // short name from being found inside a longer one, as "--log" would be in "--log-stdout".
        foreach (var s in CommandLineHelp.Switches)
            Assert.Contains(help.Out, l => l.Contains(s.Name + (s.Argument != null ? "=" + s.Argument : "") + " ", StringComparison.Ordinal));
        // Codes are right-aligned to three places after one space, so 2 is looked for as three
        // spaces, the digit and two more spaces.
        foreach (var (code, _) in CommandLineHelp.ExitCodes)
            Assert.Contains(help.Out, l => l.StartsWith($" {code,3}  ", StringComparison.Ordinal));
        Assert.All(help.Out, l => Assert.True(l.Length <= 80, $"wider than 80 columns: {l}"));
        Assert.Equal(help.Out, Run("-h").Out);
    }

    [Fact]
    public void VersionIsOneLineWithTheGamesName()
    {
        var version = Run("--version");
        Assert.Equal(0, version.Code);
        // Both "Hollowfield 1.2.3" and "Hollowfield 1.2.3 (commit 0a1b2c3)" pass; the commit needs
        // exactly seven lowercase hex digits.
        Assert.Matches(@"^Hollowfield \d+\.\d+\.\d+\S* ?(\(commit [0-9a-f]{7}\))?$", Assert.Single(version.Out));
    }

    [Fact]
    public void ABadSwitchIsReportedOnStderrOnly()
    {
        var bad = Run("--headless", "--bogus");
        Assert.Equal(2, bad.Code);
        Assert.Empty(bad.Out);
        Assert.Equal("hollowfield: unknown option '--bogus'\nTry 'Hollowfield --help' for more information.", bad.Err);
    }

    [Fact]
    public void AnAutoplayedLevelPrintsItsOutcomeWhileItsLogLinesStayInTheFile()
    {
        using var dir = new TempFolder();
        var run = Run("--headless", "--autoplay", "--env", "0", "--level", "0", "--seed", "7", "--data-dir", dir.Path);
        Assert.True(run.Code == 0, run.Err);
        // Single fails on a second line as well as on none, so a log line leaking to the terminal
        // is caught here.
        string outcome = Assert.Single(run.Out);
        Assert.StartsWith("env=0 level=0 outcome=complete frames=", outcome, StringComparison.Ordinal);
        var log = File.ReadAllLines(dir.File("game.log"));
        Assert.Contains(outcome, log);
        Assert.True(log.Length > 20, $"the level's log lines should be in game.log, found {log.Length}");

        // This run uses the same folder again. Its output can equal game.log only if the file no
        // longer holds the first run's lines, so the comparison also requires each run to start
        // the log afresh.
        var mirrored = Run("--headless", "--scene", "1", "--frames", "120", "--seed", "7", "--log-stdout", "--data-dir", dir.Path);
        Assert.Equal(0, mirrored.Code);
        Assert.Equal(File.ReadAllLines(dir.File("game.log")), mirrored.Out);
    }

    [DisplayFact]
    public void WithoutASoundCardOneNoticeIsShownAndNoneOfTheAudioLibrarysOwnLines()
    {
        using var dir = new TempFolder();
        // The test run hides the machine's audio libraries; the player's machine does not.
        var run = Run(info => info.Environment.Remove("LD_PRELOAD"), "--frames", "5", "--data-dir", dir.Path);
        Assert.True(run.Code == 0, run.Err);
        Assert.Equal("", run.Err);
        // No line about audio is accepted too, so the test also passes where sound works.
        Assert.True(run.Out.Count(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)) <= 1, string.Join("\n", run.Out));
    }
}
