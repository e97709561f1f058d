// The two file-system calls .NET does not offer: syncing a directory and an explicit exclusive flock.
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Hollowfield.Platform.Storage;

internal static partial class NativeFiles
{
    private const int LockExclusive = 2, LockNonBlocking = 4;

    private static bool IsUnix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>
    /// Makes a rename in <paramref name="directory"/> durable. Best effort: some file systems refuse to sync a
    /// directory, and Windows commits renames with the file's metadata anyway.
    /// </summary>
    public static void SyncDirectory(string directory)
    {
        if (!IsUnix) return;
        // O_RDONLY alone opens a directory on every Unix; O_DIRECTORY's value differs between them.
        int fd = Open(directory, 0);
        if (fd < 0) return;
        try { _ = Fsync(fd); }
        finally { _ = Close(fd); }
    }

    /// <summary>
    /// Takes flock(LOCK_EX|LOCK_NB) on an already open file, so the lock holds even when the runtime's own
    /// FileShare locking is switched off. False when another process holds it. Always true off Unix, where
    /// the share mode is already a mandatory lock.
    /// </summary>
    public static bool TryLockExclusive(SafeFileHandle handle)
    {
        if (!IsUnix) return true;
        int fd = (int)handle.DangerousGetHandle();
        return Flock(fd, LockExclusive | LockNonBlocking) == 0;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
