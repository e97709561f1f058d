// The desktop program's switches, parsed strictly: an unknown, repeated or conflicting switch is an error.
using System.Globalization;

namespace Hollowfield.Platform.App;

/// <summary>What the command line asked for. Defaults are a windowed game on the menu scene.</summary>
public sealed record LaunchOptions
{
    /// <summary><c>--headless</c>: no window, no sound, fixed 1/60 s frames.</summary>
    public bool Headless { get; init; }
    /// <summary><c>--frames N</c>: stop after N frames.</summary>
    public int? Frames { get; init; }
    /// <summary><c>--scene I</c>: the build index to start at.</summary>
    public int Scene { get; init; }
    /// <summary><c>--seed S</c>: the game's random seed; null takes one from the clock.</summary>
    public int? Seed { get; init; }
    /// <summary><c>--data-dir DIR</c>: where the save and the log live; null for the user's data folder.</summary>
    public string? DataDir { get; init; }
    /// <summary><c>--print-prefs</c>: print the saved keys and exit.</summary>
    public bool PrintPrefs { get; init; }
    /// <summary><c>--stats</c>: print frame-time figures at exit.</summary>
    public bool Stats { get; init; }
    /// <summary><c>--autoplay</c>: the built-in player plays.</summary>
    public bool Autoplay { get; init; }
    /// <summary><c>--env E</c>: the environment the built-in player picks.</summary>
    public int? Env { get; init; }
    /// <summary><c>--level L</c>: the level the built-in player picks.</summary>
    public int? Level { get; init; }
    /// <summary><c>--campaign</c>: the built-in player plays every level left.</summary>
    public bool Campaign { get; init; }
    /// <summary><c>--survival</c>: the built-in player plays a survival night (in <c>--env</c>) until it falls.</summary>
    public bool Survival { get; init; }
    /// <summary><c>--record FILE</c>: where the run's seed and input are written.</summary>
    public string? RecordFile { get; init; }
    /// <summary><c>--replay FILE</c>: a recording to play back exactly.</summary>
    public string? ReplayFile { get; init; }
    /// <summary><c>--state-hash</c>: print a hash of the game state at exit.</summary>
    public bool StateHash { get; init; }
    /// <summary><c>--screenshot PATH</c>: where the last frame is saved as a PNG.</summary>
    public string? ScreenshotFile { get; init; }
    /// <summary><c>--fullscreen</c>: start fullscreen.</summary>
    public bool Fullscreen { get; init; }
    /// <summary><c>--width W</c>: window width in pixels.</summary>
    public int? Width { get; init; }
    /// <summary><c>--height H</c>: window height in pixels.</summary>
    public int? Height { get; init; }
    /// <summary><c>--log-stdout</c>: log lines go to the terminal as well as to game.log.</summary>
    public bool LogStdout { get; init; }
    /// <summary><c>--help</c> or <c>-h</c>: print the usage and exit.</summary>
    public bool Help { get; init; }
    /// <summary><c>--version</c>: print the version and exit.</summary>
    public bool Version { get; init; }
}

/// <summary>A command line that cannot be run; the message says which switch and why.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The strict parser of the command line.</summary>
public static class CommandLine
{
    /// <summary>The --help text, naming <paramref name="game"/>'s scenes and environments (<see cref="CommandLineHelp.UsageFor"/>).</summary>
    public static string UsageFor(IGameSetup? game) => CommandLineHelp.UsageFor(game);

    private static readonly HashSet<string> Flags = new(CommandLineHelp.Switches.Where(s => s.Argument == null).Select(s => s.Name), StringComparer.Ordinal);

    private static readonly HashSet<string> Valued = new(CommandLineHelp.Switches.Where(s => s.Argument != null).Select(s => s.Name), StringComparer.Ordinal);

    private static readonly Dictionary<string, string> Shorts =
        CommandLineHelp.Switches.Where(s => s.Short != null).ToDictionary(s => s.Short!, s => s.Name, StringComparer.Ordinal);

    /// <summary>Parses GNU long options (<c>--name value</c> or <c>--name=value</c>); throws <see cref="UsageException"/>.
    /// <c>--env</c> is one of <paramref name="game"/>'s environments (any index when there is no game to ask).</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, IGameSetup? game = null)
    {
        var seen = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = Shorts.GetValueOrDefault(args[i], args[i]);
            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; value = arg[(eq + 1)..]; }
            if (Flags.Contains(name))
            {
                if (value != null) throw new UsageException($"{name} takes no value");
            }
            else if (Valued.Contains(name))
            {
                if (value == null)
                {
                    if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                        throw new UsageException($"{name} needs a value");
                    value = args[++i];
                }
            }
            else throw new UsageException(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            if (!seen.TryAdd(name, value)) throw new UsageException($"{name} is given twice");
        }

        var o = new LaunchOptions
        {
            Headless = seen.ContainsKey("--headless"),
            Frames = Int(seen, "--frames", 1, int.MaxValue),
            Scene = Int(seen, "--scene", 0, 1000) ?? 0,
            Seed = Int(seen, "--seed", int.MinValue, int.MaxValue),
            DataDir = Text(seen, "--data-dir"),
            PrintPrefs = seen.ContainsKey("--print-prefs"),
            Stats = seen.ContainsKey("--stats"),
            Autoplay = seen.ContainsKey("--autoplay"),
            Env = Int(seen, "--env", 0, game == null ? int.MaxValue : game.EnvironmentScenes.Count - 1),
            Level = Int(seen, "--level", 0, 10000),
            Campaign = seen.ContainsKey("--campaign"),
            Survival = seen.ContainsKey("--survival"),
            RecordFile = Text(seen, "--record"),
            ReplayFile = Text(seen, "--replay"),
            StateHash = seen.ContainsKey("--state-hash"),
            ScreenshotFile = Text(seen, "--screenshot"),
            Fullscreen = seen.ContainsKey("--fullscreen"),
            Width = Int(seen, "--width", 320, 16384),
            Height = Int(seen, "--height", 200, 16384),
            LogStdout = seen.ContainsKey("--log-stdout"),
            Help = seen.ContainsKey("--help"),
            Version = seen.ContainsKey("--version"),
        };
        // --help and --version answer at once, as GNU tools do, whatever else is on the line.
        if (!o.Help && !o.Version) CheckConflicts(o, seen);
        return o;
    }

    private static void CheckConflicts(LaunchOptions o, Dictionary<string, string?> seen)
    {
        static void Conflict(bool bad, string message) { if (bad) throw new UsageException(message); }
        Conflict(o.PrintPrefs && seen.Keys.Any(k => k is not ("--print-prefs" or "--data-dir")), "--print-prefs goes only with --data-dir");
        Conflict(o.Headless && (o.ScreenshotFile != null || o.Fullscreen || o.Width != null || o.Height != null),
            "--screenshot, --fullscreen, --width and --height need a window, not --headless");
        Conflict((o.Width == null) != (o.Height == null), "--width and --height go together");
        Conflict(!o.Autoplay && (o.Env != null || o.Level != null || o.Campaign || o.Survival), "--env, --level, --campaign and --survival go with --autoplay");
        Conflict(o.Survival && (o.Campaign || o.Level != null), "--survival plays a night, not levels: leave out --campaign and --level");
        Conflict(o.Campaign && (o.Env != null || o.Level != null), "--campaign plays every level: leave out --env and --level");
        Conflict(o.RecordFile != null && o.ReplayFile != null, "--record and --replay cannot be used together");
        Conflict(o.ReplayFile != null && (o.Seed != null || o.Autoplay), "--replay takes the seed and input from the file: leave out --seed and --autoplay");
        Conflict(o.Autoplay && seen.ContainsKey("--scene"), "--autoplay starts at the menu: leave out --scene");
    }

    private static int? Int(Dictionary<string, string?> seen, string name, int min, int max)
    {
        if (!seen.TryGetValue(name, out var v)) return null;
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            // A whole number past 32 bits is a number all the same: say it is out of range, not that it is no number.
            if (System.Numerics.BigInteger.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var big))
                throw new UsageException($"{name} must be between {min} and {max}; {v} is too {(big.Sign < 0 ? "small" : "large")}");
            throw new UsageException($"{name} needs a whole number, not '{v}'");
        }
        if (n < min || n > max) throw new UsageException($"{name} must be between {min} and {max}");
        return n;
    }

    private static string? Text(Dictionary<string, string?> seen, string name)
    {
        if (!seen.TryGetValue(name, out var v)) return null;
        if (string.IsNullOrWhiteSpace(v)) throw new UsageException($"{name} needs a non-empty value");
        return v;
    }
}
