// The file-system calls the preference store makes, in one place, so tests can make any of them fail as a disk would.
namespace Hollowfield.Platform.Storage;

/// <summary>
/// What <see cref="PreferenceStore"/> does to the disk. The default implementation is the real file system;
/// a test overrides a member to throw what a full disk, a read-only folder or a file owned by someone else
/// throws. Main thread only.
/// </summary>
internal class StoreFiles
{
    public static readonly StoreFiles Real = new();

    /// <summary>The file's bytes, or null when it does not exist. A folder in its place throws.</summary>
    public virtual byte[]? ReadAll(string path, int maxBytes)
    {
        if (Directory.Exists(path)) throw new UnauthorizedAccessException($"'{path}' is a folder, not a file");
        try
        {
            using var fs = NativeFiles.OpenRegularForReading(path);
            // One byte over the limit is enough to call the file too large without reading all of it.
            long length = Math.Min(fs.Length, (long)maxBytes + 1);
            var data = new byte[length];
            fs.ReadExactly(data);
            return data;
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    /// <summary>Creates <paramref name="path"/> (it must not exist), writes <paramref name="bytes"/> and syncs them to the disk.</summary>
    public virtual void WriteNew(string path, byte[] bytes, Action<string>? faultPoint)
    {
        // No write buffer: a full disk fails here, not later in a Dispose that would leave the handle half closed.
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        fs.Write(bytes);
        faultPoint?.Invoke("written");
        fs.Flush(flushToDisk: true);
    }

    public virtual bool FileExists(string path) => File.Exists(path);

    public virtual bool FolderExists(string path) => Directory.Exists(path);

    /// <summary>Renames <paramref name="source"/> over <paramref name="target"/>, linking the old target as <paramref name="backup"/>.</summary>
    public virtual void Replace(string source, string target, string backup) => File.Replace(source, target, backup);

    public virtual void Move(string source, string target, bool overwrite) => File.Move(source, target, overwrite);

    public virtual void Delete(string path) => File.Delete(path);

    public virtual IEnumerable<string> List(string folder, string pattern) => Directory.EnumerateFiles(folder, pattern);

    public virtual void SyncFolder(string folder) => NativeFiles.SyncDirectory(folder);
}

/// <summary>Sorts the errors a save or a read can meet into those a retry may cure and those it never will.</summary>
internal static class FileFault
{
    // On Unix the runtime puts errno in HResult; on Windows it is the HRESULT of the Win32 error.
    private const int NoSpace = 28, ReadOnlyFileSystem = 30, IsAFolder = 21, QuotaExceeded = 122;
    private const int WinDiskFull = unchecked((int)0x80070070), WinHandleDiskFull = unchecked((int)0x80070027), WinWriteProtect = unchecked((int)0x80070013);

    /// <summary>No permission, a read-only disk or a folder where a file belongs: retrying changes nothing.</summary>
    public static bool IsPermanent(Exception e) =>
        e is UnauthorizedAccessException or SaveTooLargeException or NotARegularFileException
        || (e is IOException && e.HResult is ReadOnlyFileSystem or IsAFolder or WinWriteProtect);

    /// <summary>The disk or the quota is full: something else on it may give way.</summary>
    public static bool IsOutOfSpace(Exception e) => e is IOException && e.HResult is NoSpace or QuotaExceeded or WinDiskFull or WinHandleDiskFull;

    /// <summary>A few words a player can read on screen; the log keeps the full message.</summary>
    public static string Short(Exception e) => e switch
    {
        SaveTooLargeException => "the save is too large",
        NotARegularFileException => "it is not a regular file",
        IOException when e.HResult is NoSpace or WinDiskFull or WinHandleDiskFull => "the disk is full",
        IOException when e.HResult == QuotaExceeded => "the disk quota is used up",
        IOException when e.HResult is ReadOnlyFileSystem or WinWriteProtect => "the disk is read-only",
        IOException when e.HResult == IsAFolder => "a folder is in the way",
        UnauthorizedAccessException when e.Message.Contains("is a folder", StringComparison.Ordinal) => "a folder is in the way",
        UnauthorizedAccessException => "no permission",
        _ => "a disk error",
    };
}
