// The game log: diagnostic lines as plain text to the console and to <data-dir>/game.log, repeats collapsed.
namespace Hollowfield.Platform.Diagnostics;

/// <summary>
/// Writes the game's diagnostic lines exactly as their text, one per line. A run of identical lines is
/// written once, followed by "(repeated N more times)", so a line written every frame cannot flood
/// the outputs; <see cref="History"/> keeps the uncollapsed sequence for tests. Platform notices and
/// faults go to the same outputs with a "[platform]" or "[fault]" prefix and are kept apart.
/// Nothing here throws: a log file that cannot be created or written is given up after one notice and the
/// lines go to the terminal only (<see cref="TerminalOnly"/>). Main thread only.
/// </summary>
public sealed class GameLog : IDisposable
{
    /// <summary>Previous log files kept beside the current one (game.1.log is the newest).</summary>
    public const int KeptGenerations = LogFile.KeptGenerations;

    private readonly List<TextWriter> _outputs = new();
    private LogFile? _file;
    private bool _fileGivenUp;
    private readonly List<string> _history = new();
    private readonly List<string> _notices = new();
    private string? _last;
    private long _repeats;

    /// <summary>A log that writes to <paramref name="console"/> (may be null) and keeps history when asked.</summary>
    public GameLog(TextWriter? console = null, bool keepHistory = false)
    {
        if (console != null) _outputs.Add(console);
        KeepHistory = keepHistory;
    }

    /// <summary>Whether <see cref="History"/> records lines (tests); off for long runs.</summary>
    public bool KeepHistory { get; set; }

    /// <summary>Every game line written, uncollapsed, in order (only while <see cref="KeepHistory"/>).</summary>
    public IReadOnlyList<string> History => _history;

    /// <summary>Platform notices and faults, in order.</summary>
    public IReadOnlyList<string> Notices => _notices;

    /// <summary>Path of the log file, once opened.</summary>
    public string? FilePath { get; private set; }

    /// <summary>True when the log file could not be created or written: the lines reach the terminal only.</summary>
    public bool TerminalOnly { get; private set; }

    /// <summary>Raised with each notice as it is written, so a window can show it at once.</summary>
    public event Action<string>? NoticeAdded;

    /// <summary>Test hook: opens the log file's stream in place of the real file.</summary>
    internal Func<string, Stream>? OpenStream { get; set; }

    /// <summary>Total game lines written.</summary>
    public long LineCount { get; private set; }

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
            string why = Directory.Exists(path) ? "it is a folder" : e.Message;
            Notice($"cannot write the log file {path} ({why}): the log goes to the terminal only");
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
        NoticeAdded?.Invoke(text);
    }

    /// <summary>A caught fault; the operation ended, the game goes on.</summary>
    public void Fault(string text)
    {
        EndRun();
        _last = null;
        Emit("[fault] " + text);
    }

    /// <summary>Pushes buffered text to the outputs (end of frame and exit).</summary>
    public void Flush()
    {
        foreach (var o in _outputs)
        {
            try { o.Flush(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
        if (_file != null && !_file.Flush()) FileFailed();
    }

    public void Dispose()
    {
        EndRun();
        Flush();
        _file?.Dispose();
        _file = null;
        _outputs.Clear();
    }

    private void FileFailed()
    {
        // The closed file stays known: on a full disk it may still have to give its space back.
        var why = _file!.Failure!;
        TerminalOnly = true;
        Notice($"could not write {FilePath} ({why.Message}): the log goes to the terminal only");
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
            try { o.WriteLine(text); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
        _file?.WriteLine(text);
    }
}
