// Writing one generation of the saved progress: a synced temp file swapped in, the previous one kept as the backup.
using System.Globalization;
using Hollowfield.Platform.Diagnostics;

namespace Hollowfield.Platform.Storage;

/// <summary>A save the reader would refuse as too large: no retry makes it smaller.</summary>
internal sealed class SaveTooLargeException(int bytes)
    : IOException($"the save would be {bytes.ToString("N0", CultureInfo.InvariantCulture)} bytes, more than the {PreferenceFile.MaxBytes.ToString("N0", CultureInfo.InvariantCulture)} the game reads back");

/// <summary>
/// Saves the store's values: a temp file in the data folder, synced, then swapped in with the previous generation
/// linked as <c>prefs.txt.bak</c>, and the folder synced. A backup slot that cannot be written costs only the
/// backup (told once). Throws what the disk throws; the store decides what that means. Main thread only.
/// </summary>
internal sealed class PreferenceWriter(string directory, GameLog log, StoreFiles files)
{
    private bool _backupSkipped, _backupBroken;

    /// <summary>Test hook: called with the name of each save step; a throw there acts as an I/O failure.</summary>
    public Action<string>? FaultPoint { get; set; }

    /// <summary>The generation last renamed into place, even when a later step of that save failed.</summary>
    public long LastWritten { get; private set; }

    private string FilePath => Path.Combine(directory, PreferenceStore.FileName);

    private string BackupPath => Path.Combine(directory, PreferenceStore.BackupFileName);

    /// <summary>Writes <paramref name="values"/> as generation <paramref name="seq"/>.</summary>
    public void Save(long seq, IEnumerable<KeyValuePair<string, int>> values)
    {
        byte[] bytes = PreferenceFile.Serialize(seq, values);
        // The writer keeps to the reader's cap: a save it writes is always one it can read back.
        if (bytes.Length > PreferenceFile.MaxBytes) throw new SaveTooLargeException(bytes.Length);
        string tmp = Path.Combine(directory, PreferenceStore.TempPrefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)
            + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            files.WriteNew(tmp, bytes, FaultPoint);
            FaultPoint?.Invoke("synced");
            if (files.FileExists(FilePath)) SwapIn(tmp);
            // Overwriting makes a folder in the way fail as "is a directory" rather than "exists".
            else files.Move(tmp, FilePath, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        LastWritten = seq;
        FaultPoint?.Invoke("renamed");
        files.SyncFolder(directory);
    }

    /// <summary>Deletes temp files a killed save left behind.</summary>
    public void RemoveStaleTemps()
    {
        try
        {
            foreach (var f in files.List(directory, PreferenceStore.TempPrefix + "*")) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // Replace links the old file as the backup and renames over it, so prefs.txt is never missing. A backup
    // slot that cannot be written must not cost the save itself: the plain rename is just as atomic.
    private void SwapIn(string tmp)
    {
        if (!_backupBroken)
        {
            try
            {
                files.Replace(tmp, FilePath, BackupPath);
                return;
            }
            catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && files.FileExists(tmp))
            {
                _backupBroken = FileFault.IsPermanent(e);
                files.Move(tmp, FilePath, overwrite: true);
                if (!_backupSkipped) log.Notice($"could not keep the previous save as {PreferenceStore.BackupFileName} ({FileFault.Short(e)}): saved without it", e.Message);
                _backupSkipped = true;
                return;
            }
        }
        files.Move(tmp, FilePath, overwrite: true);
    }

    private void TryDelete(string path)
    {
        try { files.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
