// The saved progress on disk: crash-safe generations, recovery from damaged files, one writer per data folder.
using System.Globalization;
using Hollowfield.Platform.Diagnostics;

namespace Hollowfield.Platform.Storage;

/// <summary>How <see cref="PreferenceStore.Open"/> found the saved progress.</summary>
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
}

/// <summary>
/// The preferences of one data folder, kept in memory and saved to <c>prefs.txt</c> (format in
/// <see cref="PreferenceFile"/>). Writes are visible at once; <see cref="Flush"/> saves them when something
/// changed: a temp file in the same folder, synced, then swapped in with the previous generation kept as
/// <c>prefs.txt.bak</c>, and the folder synced. A damaged file falls back to the backup, else to a fresh
/// store, and is kept aside as <c>prefs.corrupt-&lt;UTC time&gt;-&lt;n&gt;.txt</c>. The process holding
/// <c>prefs.lock</c> is the only writer; another one gets the progress read-only. Main thread only.
/// </summary>
public sealed class PreferenceStore : IPreferences, IDisposable
{
    public const string FileName = "prefs.txt";
    public const string BackupFileName = "prefs.txt.bak";
    public const string LockFileName = "prefs.lock";
    internal const string TempPrefix = "prefs.txt.tmp-";
    internal const string CorruptPrefix = "prefs.corrupt-";

    /// <summary>Shown once when another copy holds the lock.</summary>
    public const string ReadOnlyNotice = "another copy of the game is running: progress is read-only this session";

    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);

    private readonly Dictionary<string, int> _values;
    private readonly GameLog _log;
    private readonly Func<DateTime> _utcNow;
    private readonly List<string> _quarantined = new();
    private FileStream? _lock;
    private bool _dirty, _disposed;
    private int _failedSaves;
    private DateTime _nextAttempt = DateTime.MinValue;

    private PreferenceStore(string directory, GameLog log, Func<DateTime> utcNow, FileStream? heldLock)
    {
        Directory = directory;
        _log = log;
        _utcNow = utcNow;
        _lock = heldLock;
        IsReadOnly = heldLock == null;
        _values = new Dictionary<string, int>(StringComparer.Ordinal);
    }

    /// <summary>The data folder.</summary>
    public string Directory { get; }

    /// <summary>Full path of <c>prefs.txt</c>.</summary>
    public string FilePath => Path.Combine(Directory, FileName);

    /// <summary>True when this process must not write: another copy holds the lock, or the save is newer.</summary>
    public bool IsReadOnly { get; private set; }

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
    public static PreferenceStore OpenForReading(string dataDir, GameLog log)
    {
        var store = new PreferenceStore(FullDirectory(dataDir, log), log, () => DateTime.UtcNow, heldLock: null);
        store.Load();
        return store;
    }

    internal static PreferenceStore Open(string dataDir, GameLog log, Func<DateTime> utcNow)
    {
        string dir = FullDirectory(dataDir, log);
        System.IO.Directory.CreateDirectory(dir);
        var heldLock = TryTakeLock(Path.Combine(dir, LockFileName), out string? refusal);
        var store = new PreferenceStore(dir, log, utcNow, heldLock);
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

    public int Read(string key, int fallback = 0) => _values.TryGetValue(key, out var v) ? v : fallback;

    public void Write(string key, int value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        PreferenceKeys.Validate(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public bool Exists(string key) => _values.ContainsKey(key);

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() =>
        _values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Saves pending writes; cheap when nothing changed. An I/O failure keeps the values in memory, is
    /// logged, and is retried on a later flush (at most once a second). Read-only stores never touch disk.
    /// </summary>
    public void Flush()
    {
        if (!_dirty || IsReadOnly || _disposed) return;
        var now = _utcNow();
        // A wall clock set back must not stall saving until it catches up.
        if (_failedSaves > 0 && now < _nextAttempt && now >= _nextAttempt - RetryDelay) return;
        try
        {
            Save();
            _dirty = false;
            if (_failedSaves > 0) _log.Notice($"progress saved again after {_failedSaves} failed attempts");
            _failedSaves = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failedSaves == 0) _log.Notice($"could not save progress ({e.Message}): will retry");
            _failedSaves++;
            _nextAttempt = now + RetryDelay;
        }
    }

    /// <summary>Saves what is pending and releases the lock.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (_failedSaves > 0) _nextAttempt = DateTime.MinValue;
        Flush();
        _disposed = true;
        _lock?.Dispose();
        _lock = null;
    }

    // ---- saving ----

    private void Save()
    {
        long seq = Generation + 1;
        byte[] bytes = PreferenceFile.Serialize(seq, _values);
        string tmp = Path.Combine(Directory, TempPrefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)
            + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                FaultPoint?.Invoke("written");
                fs.Flush(flushToDisk: true);
            }
            FaultPoint?.Invoke("synced");
            // Replace links the old file as the backup and renames over it, so prefs.txt is never missing.
            if (File.Exists(FilePath)) File.Replace(tmp, FilePath, Path.Combine(Directory, BackupFileName));
            else File.Move(tmp, FilePath);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        Generation = seq;
        FaultPoint?.Invoke("renamed");
        NativeFiles.SyncDirectory(Directory);
    }

    // ---- loading ----

    private void Load()
    {
        string backup = Path.Combine(Directory, BackupFileName);
        var main = ReadFile(FilePath);
        if (main == null && !File.Exists(backup))
        {
            LoadOutcome = PreferenceLoadOutcome.Fresh;
            return;
        }
        if (main is { Ok: true })
        {
            Take(main, PreferenceLoadOutcome.Loaded);
            return;
        }
        if (main is { NewerVersion: > 0 })
        {
            // Rewriting it would throw away what the newer game saved.
            LoadOutcome = PreferenceLoadOutcome.NewerVersion;
            if (!IsReadOnly) _log.Notice($"{FileName} was saved by a newer version of the game: progress is read-only this session");
            IsReadOnly = true;
            return;
        }

        string mainState = main == null ? "missing" : $"unreadable ({main.Error})";
        string? mainAside = main == null ? null : Quarantine(FilePath);
        var bak = ReadFile(backup);
        if (bak is { Ok: true })
        {
            Take(bak, PreferenceLoadOutcome.FromBackup);
            _log.Notice($"{FileName} was {mainState}{Aside(mainAside)}: progress restored from the previous save ({BackupFileName})");
            return;
        }
        string bakState = bak == null ? "missing" : $"unreadable ({bak.Error})";
        string? bakAside = bak == null ? null : Quarantine(backup);
        LoadOutcome = PreferenceLoadOutcome.Discarded;
        _log.Notice($"{FileName} was {mainState}{Aside(mainAside)} and {BackupFileName} was {bakState}{Aside(bakAside)}: starting with fresh progress");
    }

    private static string Aside(string? path) => path == null ? "" : $", kept as {Path.GetFileName(path)}";

    private void Take(ParsedPreferences file, PreferenceLoadOutcome outcome)
    {
        foreach (var kv in file.Values) _values[kv.Key] = kv.Value;
        Generation = file.Seq;
        LoadOutcome = outcome;
    }

    /// <summary>Null when the file does not exist.</summary>
    private static ParsedPreferences? ReadFile(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (fs.Length > PreferenceFile.MaxBytes) return ParsedPreferences.Bad("file too large");
            var data = new byte[fs.Length];
            fs.ReadExactly(data);
            return PreferenceFile.Parse(data);
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ParsedPreferences.Bad(e.Message);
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
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                NativeFiles.SyncDirectory(Directory);
                _quarantined.Add(target);
                return target;
            }
            catch (IOException) when (File.Exists(target) && File.Exists(path)) { }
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
            foreach (var f in System.IO.Directory.EnumerateFiles(Directory, TempPrefix + "*")) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ---- single writer ----

    /// <summary>
    /// The open lock file, or null with the notice to log when this process may not write. The OS drops the
    /// lock when its holder dies, so a crashed copy never leaves it stale.
    /// </summary>
    private static FileStream? TryTakeLock(string path, out string? refusal)
    {
        FileStream fs;
        try
        {
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException)
        {
            refusal = "the data folder is not writable: progress is read-only this session";
            return null;
        }
        catch (IOException) when (File.Exists(path))
        {
            refusal = ReadOnlyNotice;
            return null;
        }
        catch (IOException e)
        {
            refusal = $"could not open {LockFileName} ({e.Message}): progress is read-only this session";
            return null;
        }
        if (NativeFiles.TryLockExclusive(fs.SafeFileHandle))
        {
            refusal = null;
            return fs;
        }
        fs.Dispose();
        refusal = ReadOnlyNotice;
        return null;
    }
}
