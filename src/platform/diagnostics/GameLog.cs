// The game log: diagnostic lines as plain text to <data-dir>/game.log, repeats collapsed; the terminal gets only what was asked for.
namespace Hollowfield.Platform.Diagnostics;

/// <summary>
/// Writes the game's diagnostic lines exactly as their text, one per line. A run of identical lines is
/// written once, followed by "(repeated N more times)", so a line written every frame cannot flood
/// the outputs; <see cref="History"/> keeps the uncollapsed sequence for tests. Platform notices and
/// faults go to the same outputs with a "[platform]" or "[fault]" prefix and are kept apart.
/// The console sees the lines printed for the user (<see cref="Print"/>) and the notices; faults always go to the
/// error writer; every other line reaches the console only with <see cref="MirrorToConsole"/>.
/// Nothing here throws: a log file that cannot be created or written is given up after one notice, and
/// from then on every line goes to the error writer (<see cref="TerminalOnly"/>), so the console keeps only what
/// was asked for. Lines written before the file opens are kept and go into it first. Main thread only.
/// </summary>
public sealed class GameLog : IDisposable
{
    /// <summary>Previous log files kept beside the current one (game.1.log is the newest).</summary>
    public const int KeptGenerations = LogFile.KeptGenerations;

    // A log that never gets a file (tests, benchmarks) must not grow without end.
    private const int EarlyLinesKept = 1000;

    private readonly TextWriter? _console;
    private readonly TextWriter? _errors;
    private readonly List<string> _history = new();
    private readonly List<string> _notices = new();
    private List<string>? _early = new();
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

    /// <summary>True when the log file could not be created or written (or is not this copy's to write): every line
    /// goes to the error writer instead.</summary>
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

    /// <summary>Opens <paramref name="directory"/>/game.log after rotating the previous files; when it cannot be
    /// created the game runs on with a notice and the log on the terminal.</summary>
    public void OpenFile(string directory)
    {
        string path = Path.Combine(directory, LogFile.FileName);
        try
        {
            _file = LogFile.Open(directory, OpenStream);
            FilePath = path;
            foreach (var line in _early ?? []) _file.WriteLine(line);
            _early = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            string why = Directory.Exists(path) ? "it is a folder" : Storage.FileFault.Short(e);
            ToTerminal($"cannot write the log file {LogFile.FileName} ({why}): the log goes to the terminal only", e.Message);
        }
    }

    /// <summary>Keeps the log off the file for the whole run (another copy of the game owns it); lines go to the
    /// error writer, and <paramref name="why"/> is told once.</summary>
    public void KeepOffFile(string why) => ToTerminal(why, null);

    private void ToTerminal(string notice, string? detail)
    {
        TerminalOnly = true;
        _early = null;
        Notice(notice, detail);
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
        LineCount++;
        if (KeepHistory) _history.Add(line);
        EndRun();
        _last = null;
        // Asked for, so it is on the console once; it is not a log line to repeat on the error writer.
        Emit(line, toErrors: false);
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
    public void Notice(string text) => Notice(text, null);

    /// <summary>A platform notice whose <paramref name="detail"/> (a system error's own words, a full path) goes to the
    /// log and the terminal only; the player is shown <paramref name="text"/>.</summary>
    public void Notice(string text, string? detail)
    {
        _notices.Add(text);
        EndRun();
        _last = null;
        string line = "[platform] " + text + (detail == null ? "" : " [" + detail + "]");
        Emit(line, toErrors: false);
        if (!MirrorToConsole) ToConsole(line);
        NoticeAdded?.Invoke(text);
    }

    /// <summary>A caught fault; the operation ended, the game goes on.</summary>
    public void Fault(string text)
    {
        EndRun();
        _last = null;
        Emit("[fault] " + text, toErrors: false);
        // The error writer always gets the fault: its first line while the file keeps the stack trace, all of it when there is no file.
        int end = text.IndexOfAny(['\r', '\n']);
        ToErrors("[fault] " + (end < 0 || TerminalOnly ? text : text[..end]));
    }

    /// <summary>Pushes buffered text to the outputs (end of frame and exit).</summary>
    public void Flush()
    {
        if (_file != null && !_file.Flush() && !TerminalOnly) FileFailed();
        try { _console?.Flush(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        try { _errors?.Flush(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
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

    // A log line reaches the file (or, before it opens, the early list), the console when mirrored, and the error
    // writer when there is no file to hold it; notices, faults and printed lines have places of their own.
    private void Emit(string text, bool toErrors = true)
    {
        _file?.WriteLine(text);
        if (_early?.Count >= EarlyLinesKept) _early = null;
        _early?.Add(text);
        if (MirrorToConsole) ToConsole(text);
        else if (toErrors && TerminalOnly) ToErrors(text);
    }

    private void ToConsole(string text)
    {
        try { _console?.WriteLine(text); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    private void ToErrors(string text)
    {
        try { _errors?.WriteLine(text); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }
}
