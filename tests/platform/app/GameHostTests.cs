// The program's main path, run in-process: exit codes, the stats line, bad content and bad switches.
using Hollowfield.Platform.App;
using Xunit;

namespace Hollowfield.Tests.Platform.App;

/// <summary>
/// Drives GameHost.Run as the program's entry point would, but with captured output and a throwaway
/// data folder. Most tests go through the Run helper, which returns the exit code and both streams.
/// Tests that need a world configuration, a display check or a front end build their own HostSetup.
/// Files a run leaves under _dir, such as the log, a replay or the preferences, are then checked,
/// and Dispose removes the folder.
/// </summary>
public sealed class GameHostTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own folder
    /// name. The folder itself is not made here: some tests check that the run leaves it absent,
    /// and others must create it before writing into it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hf-host-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may never have been created, as in the --print-prefs test on a fresh path,
        // and deleting a missing folder would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Runs the host once in-process with fresh writers, so the text returned belongs to this run
    /// alone. A null contentDir goes into the setup unchanged and is what the tests of shipped
    /// scenes use; a path replaces the content with the test's own.
    /// </summary>
    private (int Code, string Out, string Err) Run(string? contentDir, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var setup = new HostSetup { Out = stdout, Error = stderr, ContentDir = contentDir };
        // The game's components live in their own assembly, which is added to the setup here so
        // that scenes can name them.
        setup.ComponentAssemblies.Add(Hollowfield.Game.GameAssembly.Assembly);
        int code = GameHost.Run(args, setup);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryShippedSceneRunsHeadless(int scene)
    {
        var (code, stdout, _) = Run(null, "--headless", "--frames", "300", "--scene", scene.ToString(), "--data-dir", _dir, "--stats", "--seed", "1");
        Assert.Equal(0, code);
        // In .NET a multiline $ matches only before a line feed, so the optional \r lets the same
        // pattern accept Windows line ends. The pattern also demands a point as decimal separator.
        Assert.Matches(@"(?m)^frames=300 frame_ms_p50=\d+\.\d+ frame_ms_p99=\d+\.\d+ frame_ms_max=\d+\.\d+\r?$", stdout);
        Assert.True(File.Exists(Path.Combine(_dir, "game.log")));
    }

    [Fact]
    public void PrintPrefsOnAFreshFolderPrintsNothingAndCreatesNothing()
    {
        // The data folder is three levels deep and none of them exists, so creating even the
        // outermost one would make the check on _dir fail.
        var (code, stdout, _) = Run(null, "--print-prefs", "--data-dir", Path.Combine(_dir, "not", "there"));
        Assert.Equal((0, ""), (code, stdout));
        Assert.False(Directory.Exists(_dir), "--print-prefs only reads: it must not make the data folder");
    }

    [Fact]
    public void BadContentStopsWithCodeTwoAndOneLine()
    {
        string content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        // The game opens three scenes by number, so the manifest lists three; the first is the bad one.
        File.WriteAllText(Path.Combine(content, "manifest.jsonc"), """{ "scenes": ["only", "second", "third"] }""");
        // The other two scenes are valid and empty, which leaves the unknown component in the
        // first as the only thing to complain about.
        foreach (var name in new[] { "second", "third" }) File.WriteAllText(Path.Combine(content, "scenes", name + ".jsonc"), """{ "objects": [] }""");
        // The newline after the opening bracket puts the object on the second line, which is where
        // the ":2:" in the expected message comes from.
        File.WriteAllText(Path.Combine(content, "scenes", "only.jsonc"), "{ \"objects\": [\n { \"name\": \"A\", \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] }");
        var (code, _, stderr) = Run(content, "--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(2, code);
        Assert.Contains("content/scenes/only.jsonc:2: object 'A', field 'type': unknown component type \"NoSuchThing\"", stderr);
        // Three spaces and "at" begin each frame of a .NET stack trace, so this shows that the
        // user gets a message and not a dump.
        Assert.DoesNotContain("   at ", stderr);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--scene", "9", "--headless")]
    public void BadSwitchesStopWithCodeTwo(params string[] args)
    {
        // The data folder is appended to each row so that a run which got further than expected
        // would write under the test folder, not in the user's own.
        var (code, _, stderr) = Run(null, args.Append("--data-dir").Append(_dir).ToArray());
        Assert.Equal(2, code);
        Assert.StartsWith("hollowfield: ", stderr);
    }

    [Fact]
    public void SameSeedGivesTheSameStateHash()
    {
        // Each run has its own data folder, so nothing the first one saves can influence the
        // second. Single also fails the test if the hash line is missing or printed twice.
        string Hash(string sub)
        {
            var (code, stdout, _) = Run(null, "--headless", "--frames", "120", "--scene", "1", "--seed", "5", "--state-hash", "--data-dir", Path.Combine(_dir, sub));
            Assert.Equal(0, code);
            return stdout.Split('\n').Single(l => l.StartsWith("state_hash=", StringComparison.Ordinal)).Trim();
        }
        Assert.Equal(Hash("a"), Hash("b"));
    }

    [Fact]
    public void ReplayReproducesARecordedRunWithoutTouchingSavedProgress()
    {
        string file = Path.Combine(_dir, "run.replay");
        // Seed and scene are given as switches here and must end up in the recording, whose first
        // three lines are checked below in their exact order.
        var (code, recorded, _) = Run(null, "--headless", "--frames", "90", "--scene", "1", "--seed", "11", "--record", file, "--state-hash", "--data-dir", Path.Combine(_dir, "a"));
        Assert.Equal(0, code);
        Assert.StartsWith("hollowfield-replay 1\nseed 11\nscene 1\n", File.ReadAllText(file));
        // No seed, scene or frame count is passed: they have to come from the file. Equal hashes
        // therefore show that the recording alone is enough to reach the same state.
        var (code2, replayed, _) = Run(null, "--headless", "--replay", file, "--state-hash", "--data-dir", Path.Combine(_dir, "b"));
        Assert.Equal(0, code2);
        static string Hash(string output) => output.Split('\n').Single(l => l.StartsWith("state_hash=", StringComparison.Ordinal)).Trim();
        Assert.Equal(Hash(recorded), Hash(replayed));
        Assert.False(File.Exists(Path.Combine(_dir, "b", "prefs.txt")), "a replay writes no saved progress");
    }

    [Theory]
    [InlineData("not a replay\n", ":1: not a replay file")]
    [InlineData("hollowfield-replay 1\nseed 1\nscene 0\nframe 0.016 Q:what\nend\n", ":4: unknown input item")]
    [InlineData("hollowfield-replay 1\nseed 1\nscene 0\nframe 0.016\n", "cut short")]
    [InlineData("hollowfield-replay 1\nseed 1\nscene 0\npref bad key=1\nend\n", ":4: expected pref")]
    [InlineData("hollowfield-replay 1\nseed 1\nscene -1\nframe 0.016\nend\n", ":3: scene -1 is not in the build order (0 to 2)")]
    [InlineData("hollowfield-replay 1\nseed 1\nscene 3\nframe 0.016\nend\n", ":3: scene 3 is not in the build order")]
    [InlineData("hollowfield-replay 1\nseed 1\nscene 1\nframe 0.016\nframe 0.016 A:Mouse%20X=3.4E+38\nend\n", ":5: axis value 3.4E+38 is beyond what a device produces")]
    [InlineData("hollowfield-replay 1\nseed 1\nscene 1\nframe 0.016 P:0,1E+20,3,1,0\nend\n", ":4: pointer value 1E+20")]
    [InlineData("hollowfield-replay 1\nseed 1\nscene 0\nframe 0.016 A:Horizontal=NaN\nend\n", ":4: bad number \"NaN\"")]
    [InlineData("hollowfield-replay 1\nseed 1\nscene 0\nframe 0.016\nseed 2\nend\n", ":5: \"seed\" must come before the first frame")]
    public void BrokenReplayFileIsRefusedWithTheLine(string text, string message)
    {
        // The input file is written before the host runs, so the test has to make the folder
        // itself.
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "broken.replay");
        File.WriteAllText(file, text);
        var (code, _, stderr) = Run(null, "--headless", "--replay", file, "--data-dir", _dir);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
    }

    [Fact]
    public void AReplayIsReadOnlyAsFarAsTheRunGoesAndOneHugeLineIsRefusedUnread()
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "long.replay");
        using (var w = new StreamWriter(file))
        {
            w.Write("hollowfield-replay 1\nseed 1\nscene 0\n");
            for (int i = 0; i < 10; i++) w.Write("frame 0.016666668\n");
            // Past --frames the file may hold anything: it is never read.
            w.Write("frame " + new string('9', 4 * ReplayReader.MaxLineBytes) + "\nend\n");
        }
        var (code, stdout, stderr) = Run(null, "--headless", "--replay", file, "--frames", "10", "--stats", "--data-dir", _dir);
        // Assert.True is used instead of Equal so that a failure shows what the host wrote to
        // stderr.
        Assert.True(code == 0, stderr);
        Assert.StartsWith("frames=10 ", stdout.Split('\n').Single(l => l.StartsWith("frames=", StringComparison.Ordinal)));

        var (whole, _, err) = Run(null, "--headless", "--replay", file, "--data-dir", _dir);
        Assert.Equal(2, whole);
        Assert.Contains("long.replay:14: line longer than 64 KiB", err);
    }

    [Fact]
    public void PrintPrefsOnADamagedSaveListsWhatItCouldReadAndTellsWhyOnStderr()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "prefs.txt"), "damaged");
        var (code, stdout, stderr) = Run(null, "--print-prefs", "--data-dir", _dir);
        // A damaged save has an exit code of its own, so a script can tell it from an empty but
        // healthy save, which also prints nothing but returns 0.
        Assert.Equal((GameHost.ExitSaveNotWhole, ""), (code, stdout));
        Assert.Contains("hollowfield: prefs.txt was unreadable (truncated", stderr);
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.txt")), "a listing moves nothing aside");
    }

    [Fact]
    public void ALevelTheEnvironmentLacksIsRefused()
    {
        var stderr = new StringWriter();
        // The setup is built by hand because the Run helper has no way to pass ConfigureWorld, and
        // here it is the autoplay configuration that knows the levels of each environment.
        var setup = new HostSetup { Out = new StringWriter(), Error = stderr, ConfigureWorld = Hollowfield.Game.Autoplay.AutoplayHost.Configure };
        setup.ComponentAssemblies.Add(Hollowfield.Game.GameAssembly.Assembly);
        // Levels count from 0 to 9, so 10 is the first value past the end.
        int code = GameHost.Run(["--headless", "--autoplay", "--env", "1", "--level", "10", "--frames", "600", "--data-dir", _dir], setup);
        Assert.Equal(2, code);
        Assert.Contains("hollowfield: --level 10: environment 1 (farm) has levels 0 to 9", stderr.ToString());
    }

    // The fault, and the start of the one line that refuses the run (after "hollowfield: "); the paths are under the test folder.
    public static TheoryData<string, string> WindowRefusals() => new()
    {
        { "no display", "cannot open the window: no display found (DISPLAY is not set); --headless runs without one" },
        { "display refuses the window", "cannot open the window: the system refused it; --headless runs without one" },
        { "screenshot folder not writable", "--screenshot " },
        { "screenshot through a symlink", "--screenshot {link}: that is a symbolic link" },
        { "screenshot onto a FIFO", "--screenshot {fifo}: that is a FIFO, not a regular file" },
        { "screenshot onto a device", "--screenshot /dev/null: that is a device, not a regular file" },
        { "screenshot as x.txt", "--screenshot {dir}/x.txt: the file is written as PNG; give a name ending in .png" },
        { "recording through a symlink", "--record {link}: that is a symbolic link" },
        { "recording onto a FIFO", "--record {fifo}: that is a FIFO, not a regular file" },
        { "recording onto a folder", "--record {dir}: that is a folder" },
    };

    /// <summary>
    /// Each row names a fault, and the body turns that name into a path, a display check and the
    /// switches. The whole set of links, FIFOs and files is created for each row, whether the row
    /// uses it or not.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowRefusals))]
    public void AWindowThatCannotOpenOrSaveIsRefusedBeforeTheRunWithOneLine(string fault, string message)
    {
        Directory.CreateDirectory(_dir);
        var stderr = new StringWriter();
        // Records whether the host got as far as asking for a front end; the check at the end uses
        // it to tell an early refusal from a late one.
        bool windowMade = false;
        var setup = new HostSetup
        {
            Out = new StringWriter(), Error = stderr,
            CheckDisplay = () => fault == "no display" ? "cannot open the window: no display found (DISPLAY is not set); --headless runs without one" : null,
            CreateFrontEnd = _ =>
            {
                // The flag is set before the throw, so an attempt to open the window is seen even
                // though no front end is ever returned.
                windowMade = true;
                throw new WindowUnavailableException("cannot open the window: the system refused it; --headless runs without one");
            },
        };
        setup.ComponentAssemblies.Add(Hollowfield.Game.GameAssembly.Assembly);
        string target = Path.Combine(_dir, "target.png"), link = Path.Combine(_dir, "link.png"), fifo = Path.Combine(_dir, "fifo.png");
        // This text is compared again at the end: a write that followed the link would change it.
        File.WriteAllText(target, "what the link points at");
        File.CreateSymbolicLink(link, target);
        // The FIFO is made by the external mkfifo program, so the test needs a Unix-like system.
        // Waiting for it to exit makes sure the FIFO exists before the host looks at it.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        // A regular file cannot contain another, so prefs.txt/shot.png is a path that no
        // permission could make writable.
        File.WriteAllText(Path.Combine(_dir, "prefs.txt"), "a file where the screenshot's folder should be");
        // The two display faults fall through to the last arm and get an ordinary path, so that
        // nothing about the file can be the reason for the refusal.
        string path = fault switch
        {
            "screenshot folder not writable" => Path.Combine(_dir, "prefs.txt", "shot.png"),
            "screenshot through a symlink" or "recording through a symlink" => link,
            "screenshot onto a FIFO" or "recording onto a FIFO" => fifo,
            "screenshot onto a device" => "/dev/null",
            "screenshot as x.txt" => Path.Combine(_dir, "x.txt"),
            "recording onto a folder" => _dir,
            _ => Path.Combine(_dir, "shot.png"),
        };
        // Neither form passes --headless, since these checks concern runs that open a window.
        string[] args = fault.StartsWith("recording", StringComparison.Ordinal)
            ? ["--frames", "5", "--record", path, "--data-dir", _dir]
            : ["--frames", "5", "--screenshot", path, "--data-dir", _dir];
        int code = GameHost.Run(args, setup);
        Assert.Equal(2, code);
        // Single fails on a second line, so neither a stack trace nor a follow-up message may
        // accompany the refusal.
        string line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The placeholders are filled in here because the folder name is random for each test. The
        // match covers only the start of the line, which lets the row for the unwritable folder
        // give no more than the switch.
        Assert.StartsWith("hollowfield: " + message.Replace("{link}", link).Replace("{fifo}", fifo).Replace("{dir}", _dir), line);
        // Only a display that refuses the window may be discovered by trying to open it; the other
        // faults must be caught before the front end is requested.
        Assert.Equal(fault == "display refuses the window", windowMade);
        Assert.Equal("what the link points at", File.ReadAllText(target));
    }
}
