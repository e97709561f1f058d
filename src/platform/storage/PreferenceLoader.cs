// Reading the saved progress: the current file, else its backup; damage kept aside, someone else's file left alone.
using System.Globalization;
using Hollowfield.Platform.Diagnostics;

namespace Hollowfield.Platform.Storage;

/// <summary>
/// Loads <c>prefs.txt</c>, falling back to <c>prefs.txt.bak</c>. A damaged file is moved aside as
/// <c>prefs.corrupt-&lt;UTC time&gt;-&lt;n&gt;.txt</c> (never while read-only); a file that cannot be read at all
/// (no permission, a folder in its place) stays where it is and makes the session read-only. A whole file with a
/// value the game never writes loses only that key. Everything found is told through the log. Used once per open.
/// </summary>
internal sealed class PreferenceLoader(string directory, GameLog log, StoreFiles files, Func<DateTime> utcNow)
{
    /// <summary>The values loaded.</summary>
    public Dictionary<string, int> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Generation of the file loaded (0 for none).</summary>
    public long Generation { get; private set; }

    /// <summary>What the load found.</summary>
    public PreferenceLoadOutcome Outcome { get; private set; }

    /// <summary>Read-only on entry (a lock refused) or made so by what was found.</summary>
    public bool IsReadOnly { get; set; }

    /// <summary>Why the session is read-only; a reason given on entry is kept.</summary>
    public string? ReadOnlyReason { get; set; }

    /// <summary>True when no file could be read to say what is on disk (both another user's).</summary>
    public bool OnDiskUnknown { get; private set; }

    /// <summary>Files moved aside, full paths.</summary>
    public List<string> Quarantined { get; } = new();

    /// <summary>Keys whose saved value could not be read, as "key (line N: why)".</summary>
    public List<string> Dropped { get; } = new();

    private string FilePath => Path.Combine(directory, PreferenceStore.FileName);

    private string BackupPath => Path.Combine(directory, PreferenceStore.BackupFileName);

    /// <summary>One file as found: missing (both null; a folder in its place counts so), parsed (whole, newer or
    /// damaged), or not readable at all.</summary>
    private sealed record FileRead(ParsedPreferences? Parsed, Exception? Failure, bool Folder = false)
    {
        public bool Missing => Parsed == null && Failure == null;
        public bool Good => Parsed is { Ok: true };
        public bool Newer => Parsed is { NewerVersion: > 0 };
    }

    public void Load()
    {
        LoadFiles();
        if (!files.FolderExists(FilePath)) return;
        // A folder holds no progress, and no save can ever replace it: --print-prefs must not call that a fresh start.
        if (Outcome == PreferenceLoadOutcome.Fresh) Outcome = PreferenceLoadOutcome.Unreadable;
        if (IsReadOnly)
        {
            log.Notice($"{PreferenceStore.FileName} is a folder, not a save", FilePath);
            return;
        }
        IsReadOnly = true;
        ReadOnlyReason = $"{PreferenceStore.FileName} is a folder";
        log.Notice($"{PreferenceStore.FileName} is a folder, so progress cannot be saved: progress is read-only this session", FilePath);
    }

    private void LoadFiles()
    {
        var main = ReadFile(FilePath);
        if (main.Good)
        {
            Take(main.Parsed!, PreferenceLoadOutcome.Loaded, PreferenceStore.FileName);
            return;
        }
        if (main.Newer)
        {
            BecomeNewer(PreferenceStore.FileName);
            return;
        }
        var bak = ReadFile(BackupPath);
        if (main.Missing && bak.Missing)
        {
            Outcome = PreferenceLoadOutcome.Fresh;
            return;
        }
        if (main.Failure != null || bak.Failure != null)
        {
            LoadUnreadable(main, bak);
            return;
        }
        if (bak.Newer)
        {
            BecomeNewer(PreferenceStore.BackupFileName);
            return;
        }

        string mainState = State(main);
        string? mainAside = main.Missing ? null : Quarantine(FilePath);
        if (bak.Good)
        {
            Take(bak.Parsed!, PreferenceLoadOutcome.FromBackup, PreferenceStore.BackupFileName);
            log.Notice($"{PreferenceStore.FileName} was {mainState}{Aside(mainAside)}: progress restored from the previous save ({PreferenceStore.BackupFileName})");
            return;
        }
        string bakState = State(bak);
        string? bakAside = bak.Missing ? null : Quarantine(BackupPath);
        Outcome = PreferenceLoadOutcome.Discarded;
        log.Notice($"{PreferenceStore.FileName} was {mainState}{Aside(mainAside)} and {PreferenceStore.BackupFileName} was {bakState}{Aside(bakAside)}: starting with fresh progress");
    }

    private static string State(FileRead f) => f.Folder ? "a folder" : f.Missing ? "missing" : $"unreadable ({f.Parsed!.Error})";

    // A file this process may not read is someone else's progress, not damage: it stays exactly where it is.
    private void LoadUnreadable(FileRead main, FileRead bak)
    {
        var failed = main.Failure != null ? (PreferenceStore.FileName, main.Failure) : (PreferenceStore.BackupFileName, bak.Failure!);
        string why = $"{failed.Item1} cannot be read ({FileFault.Short(failed.Item2)})";
        string inUse = "";
        if (main.Failure != null && bak.Good)
        {
            Take(bak.Parsed!, PreferenceLoadOutcome.Unreadable, PreferenceStore.BackupFileName);
            inUse = $"; the previous save ({PreferenceStore.BackupFileName}) is in use";
        }
        else if (main.Failure != null && bak.Failure != null)
        {
            why = $"{PreferenceStore.FileName} and {PreferenceStore.BackupFileName} cannot be read ({FileFault.Short(main.Failure)})";
        }
        Outcome = PreferenceLoadOutcome.Unreadable;
        OnDiskUnknown = main.Failure != null && !bak.Good;
        log.Notice($"{why}: nothing was moved{inUse}, and progress is read-only this session", failed.Item2.Message);
        IsReadOnly = true;
        ReadOnlyReason ??= why;
    }

    private void BecomeNewer(string name)
    {
        // Rewriting it would throw away what the newer game saved.
        Outcome = PreferenceLoadOutcome.NewerVersion;
        log.Notice($"{name} was saved by a newer version of the game: progress is read-only this session");
        IsReadOnly = true;
        ReadOnlyReason ??= "the save is from a newer version of the game";
    }

    private static string Aside(string? path) => path == null ? "" : $", kept as {Path.GetFileName(path)}";

    private void Take(ParsedPreferences file, PreferenceLoadOutcome outcome, string name)
    {
        foreach (var kv in file.Values) Values[kv.Key] = kv.Value;
        Generation = file.Seq;
        Outcome = outcome;
        if (file.Dropped.Count == 0) return;
        Dropped.AddRange(file.Dropped);
        log.Notice($"{name}: {string.Join("; ", file.Dropped)}: {(file.Dropped.Count == 1 ? "that key was" : "those keys were")} left out, the rest loaded");
    }

    private FileRead ReadFile(string path)
    {
        if (files.FolderExists(path)) return new FileRead(null, null, Folder: true);
        try
        {
            var data = files.ReadAll(path, PreferenceFile.MaxBytes);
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
        string stamp = utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 1; n <= 10_000; n++)
        {
            string target = Path.Combine(directory, $"{PreferenceStore.CorruptPrefix}{stamp}-{n}.txt");
            if (files.FileExists(target)) continue;
            try
            {
                files.Move(path, target, overwrite: false);
                files.SyncFolder(directory);
                Quarantined.Add(target);
                return target;
            }
            catch (IOException) when (files.FileExists(target) && files.FileExists(path)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Notice($"could not set aside the unreadable {Path.GetFileName(path)}: {e.Message}");
                return null;
            }
        }
        return null;
    }
}
