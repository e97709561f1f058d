// One writer per data folder: the process holding prefs.lock saves; any other copy gets the progress read-only.
namespace Hollowfield.Platform.Storage;

/// <summary>What trying the lock gave: the open lock file, or why this process may not write.</summary>
internal sealed record SaveLockResult(FileStream? Held, string? Refusal, string? Reason, bool AnotherCopy);

internal static class SaveLock
{
    /// <summary>The lock that keeps a second copy of the game read-only.</summary>
    public const string FileName = "prefs.lock";

    /// <summary>Shown once when another copy holds the lock.</summary>
    public const string ReadOnlyNotice = "another copy of the game is running: progress is read-only this session";

    private const string AnotherCopy = "another copy of the game is running";

    /// <summary>
    /// Opens and locks <paramref name="path"/>, or says why not (the notice to log and the few words of the reason).
    /// The OS drops the lock when its holder dies, so a crashed copy never leaves it stale.
    /// </summary>
    public static SaveLockResult TryTake(string path)
    {
        FileStream fs;
        try
        {
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException)
        {
            // A lock file left by a run as another user (with sudo) is as refusing as a folder without write permission.
            string reason = File.Exists(path) ? $"{FileName} cannot be opened (no permission)" : "the data folder is not writable";
            return new SaveLockResult(null, reason + ": progress is read-only this session", reason, false);
        }
        catch (IOException) when (File.Exists(path))
        {
            return new SaveLockResult(null, ReadOnlyNotice, AnotherCopy, true);
        }
        catch (IOException e)
        {
            return new SaveLockResult(null, $"could not open {FileName} ({FileFault.Short(e)}): progress is read-only this session",
                $"{FileName} cannot be opened ({FileFault.Short(e)})", false);
        }
        if (NativeFiles.TryLockExclusive(fs.SafeFileHandle)) return new SaveLockResult(fs, null, null, false);
        fs.Dispose();
        return new SaveLockResult(null, ReadOnlyNotice, AnotherCopy, true);
    }
}
