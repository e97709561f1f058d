// The game log: diagnostic lines as plain text to <data-dir>/game.log, repeats collapsed; the terminal gets only what was asked for.
using System.Text;

namespace Hollowfield.Platform.Diagnostics;

/// <summary>
/// Writes the game's diagnostic lines exactly as their text, one per line. A run of identical lines is
/// written once, followed by "(repeated N more times)", so a line written every frame cannot flood
/// the outputs; <see cref="History"/> keeps the uncollapsed sequence for tests. Platform notices and
/// faults go to the same outputs with a "[platform]" or "[fault]" prefix and are kept apart.
/// The console sees the lines printed for the user (<see cref="Print"/>) and the notices; faults go to the
/// error writer in one line; every other line reaches the console only with <see cref="MirrorToConsole"/>.
/// Main thread only.
/// </summary>
public sealed class GameLog : IDisposable
{
    /// <summary>Previous log files kept beside the current one (game.1.log is the newest).</summary>
    public const int KeptGenerations = 3;

    private readonly List<TextWriter> _outputs = new();
    private readonly TextWriter? _console;
    private readonly TextWriter? _errors;
    private readonly List<string> _history = new();
    private readonly List<string> _notices = new();
    private string? _last;
    private long _repeats;

    /// <summary>A log that shows its printed lines and notices on <paramref name="console"/> and its faults on
    /// <paramref name="errors"/> (either may be null), and keeps history when asked.</summary>
    public GameLog(TextWriter? console = null, bool keepHistory = false, TextWriter? errors = null)
    {
        _console = console;
        _errors = errors;
        KeepHistory = keepHistory;
    }

    /// <summary>Whether every line also goes to the console, exactly as the file gets it (<c>--log-stdout</c>).</summary>
    public bool MirrorToConsole { get; set; }

    /// <summary>Whether <see cref="History"/> records lines (tests); off for long runs.</summary>
    public bool KeepHistory { get; set; }

    /// <summary>Every game line written, uncollapsed, in order (only while <see cref="KeepHistory"/>).</summary>
    public IReadOnlyList<string> History => _history;

    /// <summary>Platform notices and faults, in order.</summary>
    public IReadOnlyList<string> Notices => _notices;

    /// <summary>Path of the log file, once opened.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Total game lines written.</summary>
    public long LineCount { get; private set; }

    /// <summary>Opens <paramref name="directory"/>/game.log after rotating the previous files.</summary>
    public void OpenFile(string directory)
    {
        Directory.CreateDirectory(directory);
        string path = Path.Combine(directory, "game.log");
        Rotate(directory);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        _outputs.Add(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false, NewLine = "\n" });
        FilePath = path;
    }

    /// <summary>Writes one game line.</summary>
    public void Write(string line)
    {
        LineCount++;
        if (KeepHistory) _history.Add(line);
        if (line == _last) { _repeats++; return; }
        EndRun();
        _last = line;
        Emit(line);
    }

    /// <summary>A line the user asked for (a result, a summary): written as a game line and shown on the console.</summary>
    public void Print(string line)
    {
        Write(line);
        if (!MirrorToConsole) ToConsole(line);
    }

    /// <summary>Number of times <paramref name="line"/> appears in <see cref="History"/>.</summary>
    public int Count(string line)
    {
        int n = 0;
        foreach (var l in _history) if (l == line) n++;
        return n;
    }

    /// <summary>Forgets the history (tests that check one step at a time).</summary>
    public void ClearHistory() => _history.Clear();

    /// <summary>A platform notice ("[platform] progress is read-only …").</summary>
    public void Notice(string text)
    {
        _notices.Add(text);
        EndRun();
        _last = null;
        Emit("[platform] " + text);
        if (!MirrorToConsole) ToConsole("[platform] " + text);
    }

    /// <summary>A caught fault; the operation ended, the game goes on.</summary>
    public void Fault(string text)
    {
        EndRun();
        _last = null;
        Emit("[fault] " + text);
        // The terminal gets the fault's first line; its stack trace is in the file.
        if (!MirrorToConsole && _errors != null)
        {
            int end = text.IndexOfAny(['\r', '\n']);
            try { _errors.WriteLine("[fault] " + (end < 0 ? text : text[..end])); } catch (IOException) { }
        }
    }

    /// <summary>Pushes buffered text to the outputs (end of frame and exit).</summary>
    public void Flush()
    {
        foreach (var o in _outputs)
        {
            try { o.Flush(); } catch (IOException) { }
        }
        try { _console?.Flush(); } catch (IOException) { }
    }

    public void Dispose()
    {
        EndRun();
        Flush();
        foreach (var o in _outputs) o.Dispose();
        _outputs.Clear();
    }

    private void EndRun()
    {
        if (_repeats > 0) Emit($"(repeated {_repeats} more times)");
        _repeats = 0;
    }

    private void Emit(string text)
    {
        foreach (var o in _outputs)
        {
            try { o.WriteLine(text); } catch (IOException) { }
        }
        if (MirrorToConsole) ToConsole(text);
    }

    private void ToConsole(string text)
    {
        try { _console?.WriteLine(text); } catch (IOException) { }
    }

    private static void Rotate(string directory)
    {
        string Gen(int i) => Path.Combine(directory, i == 0 ? "game.log" : $"game.{i}.log");
        try
        {
            if (File.Exists(Gen(KeptGenerations))) File.Delete(Gen(KeptGenerations));
            for (int i = KeptGenerations - 1; i >= 0; i--)
                if (File.Exists(Gen(i))) File.Move(Gen(i), Gen(i + 1), overwrite: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
