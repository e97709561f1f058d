// The command line is strict: every unknown, repeated, malformed or conflicting switch is refused with a reason.
using Hollowfield.Platform.App;
using Xunit;

namespace Hollowfield.Tests.Platform.App;

/// <summary>
/// Exercises the switch parser from both sides. Accepted arguments come back from CommandLine.Parse
/// as properties of one options object, while refused ones surface as a UsageException whose
/// message is matched by fragment. Most tests parse without a game; the last one passes the game's
/// setup, which supplies the range of --env and the scene names in the help. No state is shared, so
/// the tests can run in any order.
/// </summary>
public class CommandLineTests
{
    [Fact]
    public void HeadlessRunSwitchesAreRead()
    {
        // --scene=2 joins its value with an equals sign while the others stand apart, so both
        // spellings go through one call. The -7 after --seed shows that a leading dash does not
        // stop a value from being read as a number.
        var o = CommandLine.Parse(new[] { "--headless", "--frames", "300", "--scene=2", "--seed", "-7", "--data-dir", "/tmp/x", "--stats" });
        Assert.Equal((true, 300, 2, -7, "/tmp/x", true), (o.Headless, o.Frames, o.Scene, o.Seed, o.DataDir, o.Stats));
    }

    [Theory]
    [InlineData("-h")]
    [InlineData("--help")]
    [InlineData("--headless", "--help")]
    public void HelpIsAskedForWithEitherNameAndWinsOverOtherSwitches(params string[] args) => Assert.True(CommandLine.Parse(args).Help);

    /// <summary>
    /// The text after the plus sign is cut to its first seven characters, so 19026dc2a8a3... is
    /// printed as 19026dc. A version without a plus sign gets no commit part, and null gives the
    /// unknown-version line.
    /// </summary>
    [Theory]
    [InlineData("Hollowfield 1.4.0", "1.4.0")]
    [InlineData("Hollowfield 1.4.0 (commit 19026dc)", "1.4.0+19026dc2a8a3ae01a043f2a4da86c8eb5be55024")]
    [InlineData("Hollowfield (unknown version)", null)]
    public void TheVersionLineNamesTheCommitWhenTheBuildKnewIt(string expected, string? informational) =>
        Assert.Equal(expected, CommandLineHelp.BuildVersionLine(informational));

    /// <summary>
    /// Each row holds a fragment of the message, then the arguments that cause it. A missing value
    /// is tried both at the end of the line and before another switch. "ten" is not a number at
    /// all, whereas 99999999999999 is one that overflows an int, so it gets the range and "is too
    /// large" instead.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown option '-x'", "-x")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--frames needs a value", "--headless", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames needs a whole number", "--headless", "--frames", "ten")]
    [InlineData("--frames must be between", "--headless", "--frames", "0")]
    [InlineData("--frames must be between 1 and 2147483647; 99999999999999 is too large", "--headless", "--frames", "99999999999999")]
    [InlineData("--seed must be between -2147483648 and 2147483647; -99999999999 is too small", "--seed", "-99999999999")]
    [InlineData("--seed is given twice", "--seed", "1", "--seed", "2")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--print-prefs goes only with --data-dir", "--print-prefs", "--headless")]
    [InlineData("need a window", "--headless", "--screenshot", "a.png")]
    [InlineData("go with --autoplay", "--env", "1")]
    [InlineData("go with --autoplay", "--survival")]
    [InlineData("--survival plays a night", "--autoplay", "--survival", "--campaign")]
    [InlineData("--survival plays a night", "--autoplay", "--survival", "--level", "2")]
    [InlineData("--record and --replay", "--record", "a", "--replay", "b")]
    [InlineData("--width and --height go together", "--width", "800")]
    [InlineData("--data-dir needs a non-empty value", "--data-dir=")]
    public void BadCommandLinesAreRefused(string reason, params string[] args)
    {
        var ex = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(reason, ex.Message);
    }

    // The game says how many environments there are and what its scenes are; the parser and the help take its word.
    [Fact]
    public void TheGameNamesItsScenesAndEnvironmentsForTheEnvSwitchAndTheHelp()
    {
        var game = new Hollowfield.Game.HollowfieldSetup();
        // Environments are numbered from 0, so the highest accepted value is the count minus one,
        // and last + 1 is the first one refused.
        int last = game.EnvironmentScenes.Count - 1;
        Assert.Equal(last, CommandLine.Parse(["--autoplay", "--env", last.ToString()], game).Env);
        var ex = Assert.Throws<UsageException>(() => CommandLine.Parse(["--autoplay", "--env", (last + 1).ToString()], game));
        Assert.Equal($"--env must be between 0 and {last}", ex.Message);

        // Trimming the lines and joining them with single spaces undoes the wrapping, so a scene
        // list broken over several lines still matches.
        string help = string.Join(" ", CommandLine.UsageFor(game).Split('\n').Select(l => l.Trim()));
        for (int i = 0; i < game.NumberedScenes.Count; i++) Assert.Contains($"{i} {game.NumberedScenes[i]}", help);
        // EnvironmentScenes holds indexes into NumberedScenes, hence the double lookup to get from
        // an environment number to its scene name.
        Assert.Contains($"{last} {game.NumberedScenes[game.EnvironmentScenes[last]]} (default 0)", help);
        Assert.DoesNotContain(game.NumberedScenes[^1], CommandLine.UsageFor(null));
    }
}
