// The saved progress on disk: crash-safe generations, recovery from damaged files, one writer per data folder.
using System.Globalization;
using Hollowfield.Platform.Diagnostics;

namespace Hollowfield.Platform.Storage;

/// <summary>How opening the <see cref="PreferenceStore"/> found the saved progress.</summary>
public enum PreferenceLoadOutcome
{
    /// <summary>No save existed yet: every key is absent.</summary>
    Fresh,
    /// <summary>The current save was whole and loaded.</summary>
    Loaded,
    /// <summary>The current save was unreadable or missing; the previous generation was loaded.</summary>
    FromBackup,
    /// <summary>No save was readable: unreadable files were kept aside, every key is absent.</summary>
    Discarded,
    /// <summary>The save comes from a newer version of the game: left untouched, the session is read-only.</summary>
    NewerVersion,
    /// <summary>A save file could not be read (no permission, a folder in its place): nothing was set aside,
    /// whatever was readable is in use, and the session is read-only.</summary>
    Unreadable,
}

/// <summary>
/// The preferences of one data folder, kept in memory and saved to <c>prefs.txt</c> (format in
/// <see cref="PreferenceFile"/>). Writes are visible at once; <see cref="Flush"/> saves them when something
/// changed: a temp file in the same folder, synced, then swapped in with the previous generation kept as
/// <c>prefs.txt.bak</c>, and the folder synced. A damaged file falls back to the backup, else to a fresh
/// store, and is kept aside as <c>prefs.corrupt-&lt;UTC time&gt;-&lt;n&gt;.txt</c>; a file that cannot be read
/// at all (no permission, a folder in its place) is never set aside: the session becomes read-only instead.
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
    public const string LockFileName = "prefs.lock";
    internal const string TempPrefix = "prefs.txt.tmp-";
    internal const string CorruptPrefix = "prefs.corrupt-";

    /// <summary>Shown once when another copy holds the lock.</summary>
    public const string ReadOnlyNotice = "another copy of the game is running: progress is read-only this session";

    private const string AnotherCopy = "another copy of the game is running";
    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);

    private readonly Dictionary<string, int> _values;
    private readonly Dictionary<string, int> _onDisk = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private readonly Func<DateTime> _utcNow;
    private readonly StoreFiles _files;
    private readonly List<string> _quarantined = new();
    private FileStream? _lock;
    private bool _dirty, _disposed, _backupSkipped, _backupBroken, _onDiskUnknown;
    private int _failedSaves;
    private string? _lastFailure;
    private DateTime _nextAttempt = DateTime.MinValue;

    private PreferenceStore(string directory, GameLog log, Func<DateTime> utcNow, FileStream? heldLock, StoreFiles files)
    {
        Directory = directory;
        _log = log;
        _utcNow = utcNow;
        _lock = heldLock;
        _files = files;
        IsReadOnly = heldLock == null;
        _values = new Dictionary<string, int>(StringComparer.Ordinal);
    }

    /// <summary>The data folder.</summary>
    public string Directory { get; }

    /// <summary>Full path of <c>prefs.txt</c>.</summary>
    public string FilePath => Path.Combine(Directory, FileName);

    private string BackupPath => Path.Combine(Directory, BackupFileName);

    /// <summary>True when this process must not write: another copy holds the lock, the save is newer, a file
    /// cannot be read, or the save cannot be written here.</summary>
    public bool IsReadOnly { get; private set; }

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

    /// <summary>Generation of the last file loaded or saved (0 for a fresh store).</summary>
    public long Generation { get; private set; }

    /// <summary>Whether writes are waiting for a save (always possible while read-only).</summary>
    public bool IsDirty => _dirty;

    /// <summary>Unreadable files this open moved aside, full paths.</summary>
    public IReadOnlyList<string> Quarantined => _quarantined;

    /// <summary>Opens (and creates) the store of <paramref name="dataDir"/>; damaged files are recovered from, never thrown on.</summary>
    public static PreferenceStore Open(string dataDir, GameLog log) => Open(dataDir, log, () => DateTime.UtcNow);

    /// <summary>
    /// Loads the progress without taking the lock or changing any file, for tools such as the prefs listing:
    /// a running game keeps its lock, and damaged files stay where they are. Always read-only.
    /// </summary>
    public static PreferenceStore OpenForReading(string dataDir, GameLog log) => OpenForReading(dataDir, log, StoreFiles.Real);

    internal static PreferenceStore OpenForReading(string dataDir, GameLog log, StoreFiles files)
    {
        var store = new PreferenceStore(FullDirectory(dataDir, log), log, () => DateTime.UtcNow, heldLock: null, files);
        store.Load();
        return store;
    }

    internal static PreferenceStore Open(string dataDir, GameLog log, Func<DateTime> utcNow, StoreFiles? files = null)
    {
        string dir = FullDirectory(dataDir, log);
        System.IO.Directory.CreateDirectory(dir);
        var heldLock = TryTakeLock(Path.Combine(dir, LockFileName), out string? refusal, out string? reason);
        var store = new PreferenceStore(dir, log, utcNow, heldLock, files ?? StoreFiles.Real) { ReadOnlyReason = reason };
        if (refusal != null) log.Notice(refusal);
        store.Load();
        if (!store.IsReadOnly) store.RemoveStaleTemps();
        return store;
    }

    private static string FullDirectory(string dataDir, GameLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        return Path.GetFullPath(dataDir);
    }

    /// <summary>Test hook: called with the name of each save step; a throw there acts as an I/O failure.</summary>
    internal Action<string>? FaultPoint { get; set; }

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

    // ---- saving ----

    // The save comes before the log: on a full disk the log gives up its file and the save is tried once more.
    private void SaveMakingRoom()
    {
        try { Save(); }
        catch (IOException e) when (FileFault.IsOutOfSpace(e) && _log.GiveUpFileForSpace())
        {
            Save();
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

    private void Save()
    {
        long seq = PreferenceFile.NextGeneration(Generation);
        byte[] bytes = PreferenceFile.Serialize(seq, _values);
        string tmp = Path.Combine(Directory, TempPrefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)
            + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            _files.WriteNew(tmp, bytes, FaultPoint);
            FaultPoint?.Invoke("synced");
            if (_files.FileExists(FilePath)) SwapIn(tmp);
            // Overwriting makes a folder in the way fail as "is a directory" rather than "exists".
            else _files.Move(tmp, FilePath, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        Generation = seq;
        FaultPoint?.Invoke("renamed");
        _files.SyncFolder(Directory);
    }

    // Replace links the old file as the backup and renames over it, so prefs.txt is never missing. A backup
    // slot that cannot be written must not cost the save itself: the plain rename is just as atomic.
    private void SwapIn(string tmp)
    {
        if (!_backupBroken)
        {
            try
            {
                _files.Replace(tmp, FilePath, BackupPath);
                return;
            }
            catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && _files.FileExists(tmp))
            {
                _backupBroken = FileFault.IsPermanent(e);
                _files.Move(tmp, FilePath, overwrite: true);
                if (!_backupSkipped) _log.Notice($"could not keep the previous save as {BackupFileName} ({FileFault.Short(e)}): saved without it", e.Message);
                _backupSkipped = true;
                return;
            }
        }
        _files.Move(tmp, FilePath, overwrite: true);
    }

    // ---- loading ----

    /// <summary>One file as found: missing (both null; a folder in its place counts so), parsed (whole, newer or
    /// damaged), or not readable at all.</summary>
    private sealed record FileRead(ParsedPreferences? Parsed, Exception? Failure, bool Folder = false)
    {
        public bool Missing => Parsed == null && Failure == null;
        public bool Good => Parsed is { Ok: true };
        public bool Newer => Parsed is { NewerVersion: > 0 };
        public bool Damaged => Parsed is { Ok: false, NewerVersion: 0 };
    }

    private void Load()
    {
        LoadFiles();
        // A folder holds no progress, but no save can ever replace it either.
        if (!IsReadOnly && _files.FolderExists(FilePath))
        {
            IsReadOnly = true;
            ReadOnlyReason = $"{FileName} is a folder";
            _log.Notice($"{FileName} is a folder, so progress cannot be saved: progress is read-only this session", FilePath);
        }
    }

    private void LoadFiles()
    {
        var main = ReadFile(FilePath);
        if (main.Good)
        {
            Take(main.Parsed!, PreferenceLoadOutcome.Loaded);
            return;
        }
        if (main.Newer)
        {
            BecomeNewer(FileName);
            return;
        }
        var bak = ReadFile(BackupPath);
        if (main.Missing && bak.Missing)
        {
            LoadOutcome = PreferenceLoadOutcome.Fresh;
            return;
        }
        if (main.Failure != null || bak.Failure != null)
        {
            LoadUnreadable(main, bak);
            return;
        }
        if (bak.Newer)
        {
            BecomeNewer(BackupFileName);
            return;
        }

        string mainState = main.Folder ? "a folder" : main.Missing ? "missing" : $"unreadable ({main.Parsed!.Error})";
        string? mainAside = main.Missing ? null : Quarantine(FilePath);
        if (bak.Good)
        {
            Take(bak.Parsed!, PreferenceLoadOutcome.FromBackup);
            _log.Notice($"{FileName} was {mainState}{Aside(mainAside)}: progress restored from the previous save ({BackupFileName})");
            return;
        }
        string bakState = bak.Folder ? "a folder" : bak.Missing ? "missing" : $"unreadable ({bak.Parsed!.Error})";
        string? bakAside = bak.Missing ? null : Quarantine(BackupPath);
        LoadOutcome = PreferenceLoadOutcome.Discarded;
        _log.Notice($"{FileName} was {mainState}{Aside(mainAside)} and {BackupFileName} was {bakState}{Aside(bakAside)}: starting with fresh progress");
    }

    // A file this process may not read is someone else's progress, not damage: it stays exactly where it is.
    private void LoadUnreadable(FileRead main, FileRead bak)
    {
        var failed = main.Failure != null ? (FileName, main.Failure) : (BackupFileName, bak.Failure!);
        string why = $"{failed.Item1} cannot be read ({FileFault.Short(failed.Item2)})";
        string inUse = "";
        if (main.Failure != null && bak.Good)
        {
            Take(bak.Parsed!, PreferenceLoadOutcome.Unreadable);
            inUse = $"; the previous save ({BackupFileName}) is in use";
        }
        else if (main.Failure != null && bak.Failure != null)
        {
            why = $"{FileName} and {BackupFileName} cannot be read ({FileFault.Short(main.Failure)})";
        }
        LoadOutcome = PreferenceLoadOutcome.Unreadable;
        _onDiskUnknown = main.Failure != null && !bak.Good;
        _log.Notice($"{why}: nothing was moved{inUse}, and progress is read-only this session", failed.Item2.Message);
        IsReadOnly = true;
        ReadOnlyReason ??= why;
    }

    private void BecomeNewer(string name)
    {
        // Rewriting it would throw away what the newer game saved.
        LoadOutcome = PreferenceLoadOutcome.NewerVersion;
        _log.Notice($"{name} was saved by a newer version of the game: progress is read-only this session");
        IsReadOnly = true;
        ReadOnlyReason ??= "the save is from a newer version of the game";
    }

    private static string Aside(string? path) => path == null ? "" : $", kept as {Path.GetFileName(path)}";

    private void Take(ParsedPreferences file, PreferenceLoadOutcome outcome)
    {
        foreach (var kv in file.Values) _values[kv.Key] = _onDisk[kv.Key] = kv.Value;
        Generation = file.Seq;
        LoadOutcome = outcome;
    }

    private FileRead ReadFile(string path)
    {
        if (_files.FolderExists(path)) return new FileRead(null, null, Folder: true);
        try
        {
            var data = _files.ReadAll(path, PreferenceFile.MaxBytes);
            return new FileRead(data == null ? null : PreferenceFile.Parse(data), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileRead(null, e);
        }
    }

    /// <summary>Moves an unreadable file to a name no other file has; null (file left in place) when read-only or it fails.</summary>
    private string? Quarantine(string path)
    {
        if (IsReadOnly) return null;
        string stamp = _utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 1; n <= 10_000; n++)
        {
            string target = Path.Combine(Directory, $"{CorruptPrefix}{stamp}-{n}.txt");
            if (_files.FileExists(target)) continue;
            try
            {
                _files.Move(path, target, overwrite: false);
                _files.SyncFolder(Directory);
                _quarantined.Add(target);
                return target;
            }
            catch (IOException) when (_files.FileExists(target) && _files.FileExists(path)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Notice($"could not set aside the unreadable {Path.GetFileName(path)}: {e.Message}");
                return null;
            }
        }
        return null;
    }

    private void RemoveStaleTemps()
    {
        try
        {
            foreach (var f in _files.List(Directory, TempPrefix + "*")) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void TryDelete(string path)
    {
        try { _files.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ---- single writer ----

    /// <summary>
    /// The open lock file, or null with the notice to log when this process may not write. The OS drops the
    /// lock when its holder dies, so a crashed copy never leaves it stale.
    /// </summary>
    private static FileStream? TryTakeLock(string path, out string? refusal, out string? reason)
    {
        FileStream fs;
        try
        {
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException)
        {
            // A lock file left by a run as another user (with sudo) is as refusing as a folder without write permission.
            reason = File.Exists(path) ? $"{LockFileName} cannot be opened (no permission)" : "the data folder is not writable";
            refusal = reason + ": progress is read-only this session";
            return null;
        }
        catch (IOException) when (File.Exists(path))
        {
            (refusal, reason) = (ReadOnlyNotice, AnotherCopy);
            return null;
        }
        catch (IOException e)
        {
            reason = $"{LockFileName} cannot be opened ({FileFault.Short(e)})";
            refusal = $"could not open {LockFileName} ({FileFault.Short(e)}): progress is read-only this session";
            return null;
        }
        if (NativeFiles.TryLockExclusive(fs.SafeFileHandle))
        {
            (refusal, reason) = (null, null);
            return fs;
        }
        fs.Dispose();
        (refusal, reason) = (ReadOnlyNotice, AnotherCopy);
        return null;
    }
}
