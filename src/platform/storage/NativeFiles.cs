// The file-system calls .NET does not offer: syncing a directory, an explicit exclusive flock, and an open that cannot hang.
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Hollowfield.Platform.Storage;

/// <summary>What a path names, without following a symbolic link.</summary>
internal enum FileKind { Missing, Regular, Folder, Link, Fifo, Device, Socket, Unknown }

/// <summary>A path that names a FIFO, a socket or a device where a file of the game's belongs.</summary>
internal sealed class NotARegularFileException(string path) : IOException($"'{path}' is not a regular file (a FIFO, socket or device)");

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

    /// <summary>
    /// Opens a file for reading that may turn out to be a FIFO: without O_NONBLOCK its open waits for a writer that
    /// never comes. Throws <see cref="NotARegularFileException"/> for anything that cannot seek (a FIFO, a socket),
    /// <see cref="FileNotFoundException"/> when it is missing, <see cref="UnauthorizedAccessException"/> when refused.
    /// </summary>
    public static FileStream OpenRegularForReading(string path)
    {
        if (!IsUnix) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        int fd = Open(path, OperatingSystem.IsLinux() ? LinuxNonBlocking : BsdNonBlocking);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                NoEntry or NotAFolder => new FileNotFoundException($"Could not find file '{path}'.", path),
                AccessDenied => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                _ => new IOException($"cannot open '{path}' (errno {errno})", errno),
            };
        }
        var stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
        if (stream.CanSeek) return stream;
        stream.Dispose();
        throw new NotARegularFileException(path);
    }

    /// <summary>What <paramref name="path"/> is, the link itself for a symbolic link (lstat). Off Unix only missing,
    /// folder, link or regular are told apart.</summary>
    public static unsafe FileKind KindOf(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null) return FileKind.Link;
            return Directory.Exists(path) ? FileKind.Folder : info.Exists ? FileKind.Regular : FileKind.Missing;
        }
        // statx's layout is the same on every Linux; macOS's struct stat has st_mode at byte 4.
        byte* buffer = stackalloc byte[512];
        int result = OperatingSystem.IsLinux() ? Statx(AtCurrentFolder, path, AtNoFollow, StatxType, buffer) : LStat(path, buffer);
        if (result != 0) return Marshal.GetLastPInvokeError() is NoEntry or NotAFolder ? FileKind.Missing : FileKind.Unknown;
        int mode = *(ushort*)(buffer + (OperatingSystem.IsLinux() ? 28 : 4)) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Fifo,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
    }

    private const int AtCurrentFolder = -100, AtNoFollow = 0x100, StatxType = 0x1;
    private const int LinuxNonBlocking = 0x800, BsdNonBlocking = 0x4;
    private const int NoEntry = 2, AccessDenied = 13, NotAFolder = 20;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int folder, string path, int flags, int mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "lstat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int LStat(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
