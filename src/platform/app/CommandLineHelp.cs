// The one table of the program's switches and exit codes: the parser reads its names, --help prints it.
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Hollowfield.Platform.App;

/// <summary>One switch: its long name, the placeholder of its value (null for a flag), its help group and meaning.</summary>
public sealed record Switch(string Name, string? Argument, string Group, string Meaning, string? Short = null);

/// <summary>The switch and exit-code tables, the <c>--help</c> text built from them, and the <c>--version</c> line.</summary>
public static class CommandLineHelp
{
    /// <summary>The name the program goes by in the archives and in its messages' usage lines.</summary>
    public const string ProgramName = "Hollowfield";

    /// <summary>
    /// BuildUsage prints these as headings and compares them to find where a group starts. The
    /// empty one still sets its switches apart with a blank line but prints no heading.
    /// </summary>
    private const string Play = "Play", Automation = "Automation", Diagnostics = "Diagnostics", Information = "";

    /// <summary>Every switch the program accepts, in the order --help shows them.</summary>
    public static readonly IReadOnlyList<Switch> Switches =
    [
        new("--fullscreen", null, Play, "start fullscreen (F11 or Alt+Enter toggles it)"),
        new("--width", "W", Play, "window width in pixels, with --height (default 1280)"),
        new("--height", "H", Play, "window height in pixels, with --width (default 720)"),
        new("--data-dir", "DIR", Play, "where saved progress and game.log live (default $XDG_DATA_HOME/hollowfield, else ~/.local/share/hollowfield; %APPDATA%\\Hollowfield on Windows, ~/.config/Hollowfield on macOS)"),

        new("--headless", null, Automation, "no window, no sound: the simulation in fixed 1/60 s frames"),
        new("--frames", "N", Automation, "stop after N frames"),
        new("--scene", "I", Automation, "start at scene build index I"),
        new("--seed", "S", Automation, "seed the random source (default: from the clock)"),
        new("--autoplay", null, Automation, "a built-in player plays one level from the menu and prints 'env=E level=L outcome=complete|failed frames=N'"),
        new("--env", "E", Automation, "with --autoplay: the environment"),
        new("--level", "L", Automation, "with --autoplay: the level, from 0 (default 0)"),
        new("--campaign", null, Automation, "with --autoplay: play every level not yet cleared, in order, then print 'campaign levels=N completed=N'"),
        new("--survival", null, Automation, "with --autoplay: play a survival night in --env until it falls, then print 'survival env=E wave=N score=S kills=K frames=F'"),
        new("--record", "FILE", Automation, "write the run's seed, progress and input to FILE (a regular file or a new one, never a link, FIFO or device; checked at start, written whole or not at all)"),
        new("--replay", "FILE", Automation, "replay a run recorded with --record, exactly"),

        new("--stats", null, Diagnostics, "at exit, print the frame times (frames=N frame_ms_p50=…)"),
        new("--state-hash", null, Diagnostics, "at exit, print 'state_hash=…' over the game state"),
        new("--print-prefs", null, Diagnostics, "print every saved key as key=value, sorted by key, and exit (goes only with --data-dir)"),
        new("--screenshot", "PATH", Diagnostics, "with a window: save the last frame as a PNG at PATH (ending in .png; checked at start like --record)"),
        new("--log-stdout", null, Diagnostics, "also print the game's log lines (game.log) on stdout"),

        new("--help", null, Information, "display this help and exit", Short: "-h"),
        new("--version", null, Information, "output version information and exit"),
    ];

    /// <summary>Every exit status, in order; a new one is one more row here.</summary>
    public static readonly IReadOnlyList<(int Code, string Meaning)> ExitCodes =
    [
        (GameHost.ExitOk, "a normal end (the window closed, the frames ran, the autoplayed level or campaign cleared)"),
        (GameHost.ExitLevelFailed, "an autoplayed level was lost, or the campaign left levels uncleared"),
        (GameHost.ExitBadInput, "bad arguments, bad content (the message names the file, line, object and field), an unusable data folder, a replay that cannot be read, no window (no display, no graphics library), or a --screenshot or --record file that could not be written"),
        (GameHost.ExitSaveNotWhole, "--print-prefs found the save damaged, unreadable (a folder or FIFO in its place), from a newer version, or with a value it left out: what could be read is printed"),
        (GameHost.ExitProgressUnsaved, "the run ended with progress it could not save (a full disk, a read-only folder, another copy running): the list is on stderr"),
        (128 + 1, "SIGHUP ended the run (after the normal shutdown: final save, exit report, unsaved list)"),
        (128 + 2, "SIGINT (Ctrl+C) ended the run, the same way"),
        (128 + 15, "SIGTERM ended the run, the same way"),
    ];

    /// <summary>The --help text, with <paramref name="game"/>'s scenes and environments named where it has them.</summary>
    public static string UsageFor(IGameSetup? game) => BuildUsage(game);

    /// <summary>"Hollowfield 1.2.0 (commit 0123abc)"; the commit is stamped at build time when git is at hand.</summary>
    public static string VersionLine { get; } = BuildVersionLine(
        typeof(CommandLineHelp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>
    /// Splits the version at its first plus sign, where the build stamp puts the commit:
    /// "1.2.0+0123abcdef" gives "Hollowfield 1.2.0 (commit 0123abc)". Taking the text as a
    /// parameter keeps the formatting apart from reading the assembly.
    /// </summary>
    internal static string BuildVersionLine(string? informational)
    {
        // The attribute lookup yields null when the assembly has no such attribute, so the line
        // must still read sensibly without a number.
        if (string.IsNullOrEmpty(informational)) return ProgramName + " (unknown version)";
        int plus = informational.IndexOf('+');
        if (plus < 0) return $"{ProgramName} {informational}";
        string commit = informational[(plus + 1)..];
        // A commit of seven characters or fewer is kept whole; the range would throw on a shorter
        // one without this test.
        if (commit.Length > 7) commit = commit[..7];
        return $"{ProgramName} {informational[..plus]} (commit {commit})";
    }

    /// <summary>
    /// Width is the most characters a wrapped line may hold; Column is how many stand before a
    /// switch's meaning, on its first line and on the wrapped ones.
    /// </summary>
    private const int Width = 79, Column = 26;

    /// <summary>
    /// Builds the text from top to bottom out of the two tables, so a new row there shows up here
    /// with no other change. Lines end in a bare newline on every platform.
    /// </summary>
    private static string BuildUsage(IGameSetup? game)
    {
        var b = new StringBuilder();
        b.Append("Usage: ").Append(ProgramName).Append(" [OPTION]...\n");
        Wrapped(b, "", "Play Hollowfield, a first-person zombie shooter. With no option, open the window on the menu. A value is given as --name VALUE or --name=VALUE.", 0);
        string? group = null;
        foreach (var s in Switches)
        {
            // A heading is printed whenever the group differs from the previous row's, so the rows
            // of one group must stay together in Switches or the heading would appear twice.
            // Starting from null makes the first row count as a change even if its group is empty.
            if (s.Group != group)
            {
                group = s.Group;
                b.Append('\n');
                if (group.Length > 0) b.Append(group).Append(":\n");
            }
            // The six spaces are as wide as "  -h, ", which keeps the long names in line whether
            // or not a switch has a short form.
            string left = (s.Short != null ? $"  {s.Short}, " : "      ") + s.Name + (s.Argument != null ? "=" + s.Argument : "");
            // A left part of up to 24 characters is padded to 26, leaving at least two spaces
            // before the meaning. A longer one takes a line of its own, and the meaning starts on
            // the next line at the same column.
            Wrapped(b, left.Length < Column - 1 ? left.PadRight(Column) : left + "\n" + new string(' ', Column), MeaningFor(s, game), Column);
        }
        b.Append("\nExit status:\n");
        // One space, the code right-aligned in three and two more spaces make six characters,
        // which is the indent given for the wrapped lines. A code of four digits would break that
        // alignment.
        foreach (var (code, meaning) in ExitCodes) Wrapped(b, $" {code,3}  ", meaning, 6);
        b.Append('\n');
        Wrapped(b, "", "The game's log lines go to game.log in the data folder; stdout shows only what was asked for and the game's notices, stderr its errors, faults and any progress left unsaved (and the log lines, when game.log cannot be written).", 0);
        // Wrapped ends its output with a newline; the last one is dropped, so the text returned
        // ends at its last word.
        return b.ToString().TrimEnd('\n');
    }

    // The scenes and environments are the game's to name; the help lists them after the switch: "(0 …, 1 …)".
    private static string MeaningFor(Switch s, IGameSetup? game)
    {
        // With no game the list is empty: --scene then keeps its plain meaning and Scene falls
        // back to numbers.
        var scenes = game?.NumberedScenes ?? [];
        // An index outside the named scenes is shown as, for example, "scene 7" instead of
        // throwing.
        string Scene(int i) => i >= 0 && i < scenes.Count ? scenes[i] : $"scene {i.ToString(CultureInfo.InvariantCulture)}";
        switch (s.Name)
        {
            case "--scene" when scenes.Count > 0:
                return $"{s.Meaning} ({string.Join(", ", scenes.Select((name, i) => $"{i.ToString(CultureInfo.InvariantCulture)} {name}"))})";
            case "--env":
                // Two numbers meet here: i is the environment's position in the list, which is
                // what the help shows, while scene is a scene index used only to look up the name.
                var envs = (game?.EnvironmentScenes ?? []).Select((scene, i) => $"{i.ToString(CultureInfo.InvariantCulture)} {Scene(scene)}").ToList();
                // The leading comma joins the list to the meaning: three environments read ", 0 A,
                // 1 B or 2 C", and none adds nothing.
                string listed = envs.Count switch
                {
                    0 => "",
                    1 => ", " + envs[0],
                    _ => ", " + string.Join(", ", envs.Take(envs.Count - 1)) + " or " + envs[^1],
                };
                return $"{s.Meaning}{listed} (default 0)";
            default:
                return s.Meaning;
        }
    }

    // GNU help keeps within 80 columns: the meaning wraps at spaces, its later lines under its first.
    private static void Wrapped(StringBuilder b, string lead, string text, int indent)
    {
        b.Append(lead);
        // Counts only what follows the last newline in the lead. Without a newline LastIndexOf
        // gives -1 and the whole lead counts; a switch name on its own line leaves just the 26
        // spaces.
        int used = lead.Length - (lead.LastIndexOf('\n') + 1);
        bool lineStart = true;
        foreach (var word in text.Split(' '))
        {
            // The 1 is the space before the word: with 70 characters used, a word of 8 still fits
            // at 79 and one of 9 wraps. A word too long for any line is put at a line start and
            // runs over, because breaking again there would only add blank lines.
            if (!lineStart && used + 1 + word.Length > Width)
            {
                b.Append('\n').Append(' ', indent);
                used = indent;
                lineStart = true;
            }
            // No space goes before the first word of a line, since the lead or the indent already
            // supplies the gap.
            if (!lineStart) { b.Append(' '); used++; }
            b.Append(word);
            used += word.Length;
            lineStart = false;
        }
        b.Append('\n');
    }
}
