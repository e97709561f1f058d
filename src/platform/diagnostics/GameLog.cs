// The game log: diagnostic lines as plain text to <data-dir>/game.log, repeats collapsed; the terminal gets only what was asked for.
namespace Hollowfield.Platform.Diagnostics;

/// <summary>
/// Writes the game's diagnostic lines exactly as their text, one per line. A run of identical lines is
/// written once, followed by "(repeated N more times)", so a line written every frame cannot flood
/// the outputs; <see cref="History"/> keeps the uncollapsed sequence for tests. Platform notices and
/// faults go to the same outputs with a "[platform]" or "[fault]" prefix and are kept apart.
/// The console sees the lines printed for the user (<see cref="Print"/>) and the notices; faults go to the
/// error writer in one line; every other line reaches the console only with <see cref="MirrorToConsole"/>.
/// Nothing here throws: a log file that cannot be created or written is given up after one notice, and
/// from then on every line goes to the console (<see cref="TerminalOnly"/>). Main thread only.
/// </summary>
public sealed class GameLog : IDisposable
{
    /// <summary>Previous log files kept beside the current one (game.1.log is the newest).</summary>
    public const int KeptGenerations = LogFile.KeptGenerations;

    private readonly TextWriter? _console;
    private readonly TextWriter? _errors;
    private readonly List<string> _history = new();
    private readonly List<string> _notices = new();
    private LogFile? _file;
    private bool _fileGivenUp;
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

    /// <summary>True when the log file could not be created or written: every line goes to the console instead.</summary>
    public bool TerminalOnly { get; private set; }

    /// <summary>Whether <see cref="History"/> records lines (tests); off for long runs.</summary>
    public bool KeepHistory { get; set; }

    /// <summary>Every game line written, uncollapsed, in order (only while <see cref="KeepHistory"/>).</summary>
    public IReadOnlyList<string> History => _history;

    /// <summary>Platform notices and faults, in order.</summary>
    public IReadOnlyList<string> Notices => _notices;

    /// <summary>Raised with each notice as it is written, so a window can show it at once.</summary>
    public event Action<string>? NoticeAdded;

    /// <summary>Path of the log file, once opened.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Total game lines written.</summary>
    public long LineCount { get; private set; }

    /// <summary>Test hook: opens the log file's stream in place of the real file.</summary>
    internal Func<string, Stream>? OpenStream { get; set; }

    private bool Mirrored => MirrorToConsole || TerminalOnly;

    /// <summary>Opens <paramref name="directory"/>/game.log after rotating the previous files; when it cannot be
    /// created the game runs on with a notice and the log on the terminal.</summary>
    public void OpenFile(string directory)
    {
        string path = Path.Combine(directory, LogFile.FileName);
        try
        {
            _file = LogFile.Open(directory, OpenStream);
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TerminalOnly = true;
            string why = Directory.Exists(path) ? "it is a folder" : Storage.FileFault.Short(e);
            Notice($"cannot write the log file {LogFile.FileName} ({why}): the log goes to the terminal only", e.Message);
        }
    }

    /// <summary>
    /// Gives the disk back for something that matters more (the saved progress): closes and deletes the log
    /// files, once. True when anything was freed.
    /// </summary>
    public bool GiveUpFileForSpace()
    {
        if (_fileGivenUp || _file == null) return false;
        _fileGivenUp = true;
        bool freed = _file.DeleteAll();
        _file = null;
        TerminalOnly = true;
        Notice("game.log was removed to make room for the saved progress: the log goes to the terminal only");
        return freed;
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
        if (!Mirrored) ToConsole(line);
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
    public void Notice(string text) => Notice(text, null);

    /// <summary>A platform notice whose <paramref name="detail"/> (a system error's own words, a full path) goes to the
    /// log and the terminal only; the player is shown <paramref name="text"/>.</summary>
    public void Notice(string text, string? detail)
    {
        _notices.Add(text);
        EndRun();
        _last = null;
        string line = "[platform] " + text + (detail == null ? "" : " [" + detail + "]");
        Emit(line);
        if (!Mirrored) ToConsole(line);
        NoticeAdded?.Invoke(text);
    }

    /// <summary>A caught fault; the operation ended, the game goes on.</summary>
    public void Fault(string text)
    {
        EndRun();
        _last = null;
        Emit("[fault] " + text);
        // The terminal gets the fault's first line; its stack trace is in the file.
        if (!Mirrored && _errors != null)
        {
            int end = text.IndexOfAny(['\r', '\n']);
            try { _errors.WriteLine("[fault] " + (end < 0 ? text : text[..end])); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }

    /// <summary>Pushes buffered text to the outputs (end of frame and exit).</summary>
    public void Flush()
    {
        if (_file != null && !_file.Flush() && !TerminalOnly) FileFailed();
        try { _console?.Flush(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    /// <summary>Flushes and closes the log file.</summary>
    public void Dispose()
    {
        EndRun();
        Flush();
        _file?.Dispose();
        _file = null;
    }

    // The closed file stays known: on a full disk it may still have to give its space back.
    private void FileFailed()
    {
        TerminalOnly = true;
        var why = _file!.Failure!;
        Notice($"could not write {LogFile.FileName} ({Storage.FileFault.Short(why)}): the log goes to the terminal only", why.Message);
    }

    private void EndRun()
    {
        if (_repeats > 0) Emit($"(repeated {_repeats} more times)");
        _repeats = 0;
    }

    private void Emit(string text)
    {
        _file?.WriteLine(text);
        if (Mirrored) ToConsole(text);
    }

    private void ToConsole(string text)
    {
        try { _console?.WriteLine(text); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }
}
