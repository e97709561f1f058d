// The saved progress of one data folder: values in memory, saved when they change, retried when a save fails.
using System.Globalization;
using Hollowfield.Platform.Diagnostics;

namespace Hollowfield.Platform.Storage;

/// <summary>
/// The preferences of one data folder, kept in memory and saved to <c>prefs.txt</c> (format in
/// <see cref="PreferenceFile"/>). Writes are visible at once; <see cref="Flush"/> saves them when something
/// changed (<see cref="PreferenceWriter"/>); opening recovers from damaged files (<see cref="PreferenceLoader"/>).
/// The process holding <c>prefs.lock</c> is the only writer; another one gets the progress read-only. A
/// failed save keeps the values, is retried, and stands in <see cref="SaveProblem"/> until a save succeeds.
/// Main thread only.
/// </summary>
public sealed class PreferenceStore : IPreferences, IDisposable
{
    /// <summary>The save's file name in the data folder.</summary>
    public const string FileName = "prefs.txt";
    /// <summary>The previous generation, kept beside it.</summary>
    public const string BackupFileName = "prefs.txt.bak";
    /// <summary>The lock that keeps a second copy of the game read-only.</summary>
    public const string LockFileName = SaveLock.FileName;
    internal const string TempPrefix = "prefs.txt.tmp-";
    internal const string CorruptPrefix = "prefs.corrupt-";

    /// <summary>Shown once when another copy holds the lock.</summary>
    public const string ReadOnlyNotice = SaveLock.ReadOnlyNotice;

    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _onDisk = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private readonly Func<DateTime> _utcNow;
    private readonly PreferenceWriter _writer;
    private readonly List<string> _quarantined = new();
    private readonly List<string> _dropped = new();
    private FileStream? _lock;
    private bool _dirty, _disposed, _onDiskUnknown;
    private int _failedSaves;
    private string? _lastFailure;
    private DateTime _nextAttempt = DateTime.MinValue;

    private PreferenceStore(string directory, GameLog log, Func<DateTime> utcNow, SaveLockResult heldLock, StoreFiles files)
    {
        Directory = directory;
        _log = log;
        _utcNow = utcNow;
        _lock = heldLock.Held;
        _writer = new PreferenceWriter(directory, log, files);
        IsReadOnly = heldLock.Held == null;
        ReadOnlyReason = heldLock.Reason;
        HeldByAnotherCopy = heldLock.AnotherCopy;
    }

    /// <summary>The data folder.</summary>
    public string Directory { get; }

    /// <summary>Full path of <c>prefs.txt</c>.</summary>
    public string FilePath => Path.Combine(Directory, FileName);

    /// <summary>True when this process must not write: another copy holds the lock, the save is newer, a file
    /// cannot be read, or the save cannot be written here.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>True when another running copy of the game holds the lock (its game.log is not this copy's either).</summary>
    public bool HeldByAnotherCopy { get; }

    /// <summary>Why the session is read-only, in a few words (null while it may save).</summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>
    /// A line for the player while progress made this session is not on disk: a save failed (until one
    /// succeeds) or the session is read-only and something changed. Null when all is saved.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Set by <see cref="Dispose"/> when progress made this session could not be saved: what was lost.</summary>
    public string? ExitReport { get; private set; }

    /// <summary>What opening found on disk.</summary>
    public PreferenceLoadOutcome LoadOutcome { get; private set; }

    /// <summary>Keys the loaded save held with a value the game never writes: each was left out, the rest loaded.</summary>
    public IReadOnlyList<string> DroppedKeys => _dropped;

    /// <summary>Generation of the last file loaded or saved (0 for a fresh store).</summary>
    public long Generation { get; private set; }

    /// <summary>Whether writes are waiting for a save (always possible while read-only).</summary>
    public bool IsDirty => _dirty;

    /// <summary>Unreadable files this open moved aside, full paths.</summary>
    public IReadOnlyList<string> Quarantined => _quarantined;

    /// <summary>Opens (and creates) the store of <paramref name="dataDir"/>; damaged files are recovered from, never thrown on.</summary>
    public static PreferenceStore Open(string dataDir, GameLog log) => Open(dataDir, log, () => DateTime.UtcNow);

    /// <summary>
    /// Loads the progress without taking the lock, creating a folder or changing any file, for tools such as the
    /// prefs listing: a running game keeps its lock, and damaged files stay where they are. Always read-only.
    /// </summary>
    public static PreferenceStore OpenForReading(string dataDir, GameLog log) => OpenForReading(dataDir, log, StoreFiles.Real);

    internal static PreferenceStore OpenForReading(string dataDir, GameLog log, StoreFiles files)
    {
        var store = new PreferenceStore(FullDirectory(dataDir, log), log, () => DateTime.UtcNow, new SaveLockResult(null, null, null, false), files);
        store.Load(files);
        return store;
    }

    internal static PreferenceStore Open(string dataDir, GameLog log, Func<DateTime> utcNow, StoreFiles? files = null)
    {
        string dir = FullDirectory(dataDir, log);
        System.IO.Directory.CreateDirectory(dir);
        var heldLock = SaveLock.TryTake(Path.Combine(dir, LockFileName));
        var store = new PreferenceStore(dir, log, utcNow, heldLock, files ?? StoreFiles.Real);
        if (heldLock.Refusal != null) log.Notice(heldLock.Refusal);
        store.Load(files ?? StoreFiles.Real);
        if (!store.IsReadOnly) store._writer.RemoveStaleTemps();
        return store;
    }

    private static string FullDirectory(string dataDir, GameLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        return Path.GetFullPath(dataDir);
    }

    /// <summary>Test hook: called with the name of each save step; a throw there acts as an I/O failure.</summary>
    internal Action<string>? FaultPoint
    {
        get => _writer.FaultPoint;
        set => _writer.FaultPoint = value;
    }

    /// <inheritdoc/>
    public int Read(string key, int fallback = 0) => _values.TryGetValue(key, out var v) ? v : fallback;

    /// <inheritdoc/>
    public void Write(string key, int value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        PreferenceKeys.Validate(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <inheritdoc/>
    public bool Exists(string key) => _values.ContainsKey(key);

    /// <inheritdoc/>
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() =>
        _values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Saves pending writes; cheap when nothing changed. An I/O failure keeps the values in memory, is
    /// logged, stands in <see cref="SaveProblem"/> and is retried on a later flush (at most once a second);
    /// one that no retry can cure makes the session read-only. Read-only stores never touch disk.
    /// </summary>
    public void Flush()
    {
        if (!_dirty || _disposed) return;
        if (IsReadOnly)
        {
            SaveProblem ??= $"Progress made now is not saved: {ReadOnlyReason ?? "read-only session"}";
            return;
        }
        var now = _utcNow();
        // A wall clock set back must not stall saving until it catches up.
        if (_failedSaves > 0 && now < _nextAttempt && now >= _nextAttempt - RetryDelay) return;
        try
        {
            SaveMakingRoom();
            Saved();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e, now);
        }
    }

    /// <summary>Saves what is pending, says what could not be saved, and releases the lock.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (_failedSaves > 0) _nextAttempt = DateTime.MinValue;
        Flush();
        if (_dirty) ReportUnsaved();
        _disposed = true;
        _lock?.Dispose();
        _lock = null;
    }

    private void Load(StoreFiles files)
    {
        var loader = new PreferenceLoader(Directory, _log, files, _utcNow) { IsReadOnly = IsReadOnly, ReadOnlyReason = ReadOnlyReason };
        loader.Load();
        foreach (var kv in loader.Values) _values[kv.Key] = _onDisk[kv.Key] = kv.Value;
        Generation = loader.Generation;
        LoadOutcome = loader.Outcome;
        IsReadOnly = loader.IsReadOnly;
        ReadOnlyReason = loader.ReadOnlyReason;
        _onDiskUnknown = loader.OnDiskUnknown;
        _quarantined.AddRange(loader.Quarantined);
        _dropped.AddRange(loader.Dropped);
    }

    // The save comes before the log: on a full disk the log gives up its file and the save is tried once more.
    private void SaveMakingRoom()
    {
        long seq = PreferenceFile.NextGeneration(Generation);
        try
        {
            try { _writer.Save(seq, _values); }
            catch (IOException e) when (FileFault.IsOutOfSpace(e) && _log.GiveUpFileForSpace())
            {
                _writer.Save(seq, _values);
            }
        }
        finally
        {
            // A file renamed into place is on disk even when the step after it failed: the next save comes after it.
            Generation = Math.Max(Generation, _writer.LastWritten);
        }
    }

    private void Saved()
    {
        _dirty = false;
        _onDisk.Clear();
        foreach (var kv in _values) _onDisk[kv.Key] = kv.Value;
        if (_failedSaves > 0) _log.Notice($"progress saved again after {_failedSaves} failed attempts");
        _failedSaves = 0;
        _lastFailure = null;
        SaveProblem = null;
    }

    private void Failed(Exception e, DateTime now)
    {
        _lastFailure = FileFault.Short(e);
        if (FileFault.IsPermanent(e))
        {
            IsReadOnly = true;
            ReadOnlyReason = $"{FileName} cannot be written ({_lastFailure})";
            _log.Notice($"could not save progress ({_lastFailure}): {FileName} cannot be written here, so progress is read-only this session", e.Message);
            SaveProblem = $"Progress cannot be saved ({_lastFailure}): this session is read-only";
            return;
        }
        if (_failedSaves == 0) _log.Notice($"could not save progress ({_lastFailure}): kept in memory, will retry", e.Message);
        SaveProblem = $"Progress not saved: {_lastFailure}. Retrying";
        _failedSaves++;
        _nextAttempt = now + RetryDelay;
    }

    private void ReportUnsaved()
    {
        var lost = new List<string>();
        foreach (var kv in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (_onDisk.TryGetValue(kv.Key, out int saved) && saved == kv.Value) continue;
            string was = _onDiskUnknown ? "" : _onDisk.TryGetValue(kv.Key, out saved) ? $" (saved: {saved.ToString(CultureInfo.InvariantCulture)})" : " (saved: none)";
            lost.Add($"{kv.Key}={kv.Value.ToString(CultureInfo.InvariantCulture)}{was}");
        }
        if (lost.Count == 0) return;
        ExitReport = $"progress not saved ({ReadOnlyReason ?? _lastFailure ?? "read-only session"}): {string.Join(", ", lost)}";
        // A fault's line reaches the log and stderr, the terminal's place for what went wrong; no window is left to show it.
        _log.Fault(ExitReport);
    }
}
