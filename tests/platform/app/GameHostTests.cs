// The program's main path, run in-process: exit codes, the stats line, bad content and bad switches.
using Hollowfield.Platform.App;
using Xunit;

namespace Hollowfield.Tests.Platform.App;

public sealed class GameHostTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hf-host-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private (int Code, string Out, string Err) Run(string? contentDir, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var setup = new HostSetup { Out = stdout, Error = stderr, ContentDir = contentDir };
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
        Assert.Matches(@"(?m)^frames=300 frame_ms_p50=\d+\.\d+ frame_ms_p99=\d+\.\d+ frame_ms_max=\d+\.\d+\r?$", stdout);
        Assert.True(File.Exists(Path.Combine(_dir, "game.log")));
    }

    [Fact]
    public void PrintPrefsOnAFreshFolderPrintsNothing()
    {
        var (code, stdout, _) = Run(null, "--print-prefs", "--data-dir", _dir);
        Assert.Equal((0, ""), (code, stdout));
    }

    [Fact]
    public void BadContentStopsWithCodeTwoAndOneLine()
    {
        string content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "manifest.jsonc"), """{ "scenes": ["only"] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "only.jsonc"), "{ \"objects\": [\n { \"name\": \"A\", \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] }");
        var (code, _, stderr) = Run(content, "--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(2, code);
        Assert.Contains("content/scenes/only.jsonc:2: object 'A', field 'type': unknown component type \"NoSuchThing\"", stderr);
        Assert.DoesNotContain("   at ", stderr);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--scene", "9", "--headless")]
    public void BadSwitchesStopWithCodeTwo(params string[] args)
    {
        var (code, _, stderr) = Run(null, args.Append("--data-dir").Append(_dir).ToArray());
        Assert.Equal(2, code);
        Assert.StartsWith("hollowfield: ", stderr);
    }

    [Fact]
    public void SameSeedGivesTheSameStateHash()
    {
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
        var (code, recorded, _) = Run(null, "--headless", "--frames", "90", "--scene", "1", "--seed", "11", "--record", file, "--state-hash", "--data-dir", Path.Combine(_dir, "a"));
        Assert.Equal(0, code);
        Assert.StartsWith("hollowfield-replay 1\nseed 11\nscene 1\n", File.ReadAllText(file));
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
    public void BrokenReplayFileIsRefusedWithTheLine(string text, string message)
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "broken.replay");
        File.WriteAllText(file, text);
        var (code, _, stderr) = Run(null, "--headless", "--replay", file, "--data-dir", _dir);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
    }
}
