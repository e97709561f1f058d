// The files a run writes for its user (--screenshot, --record): checked at start, written beside, renamed in whole.
using System.Globalization;
using Hollowfield.Platform.Storage;

namespace Hollowfield.Platform.App;

/// <summary>
/// A run's output file is a regular file or a new one in a folder that can take it: never a symbolic link, FIFO,
/// device or folder, which the game could otherwise write through (destructive under sudo) or hang on. The file is
/// written to a temporary name beside the target and renamed over it only once the write and its check succeeded,
/// so a full disk leaves the old file, never a cut-short one; a rename replaces a link that appeared meanwhile, not
/// what it points at. Main thread only.
/// </summary>
public static class OutputFile
{
    private static readonly byte[] PngStart = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] PngEnd = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];

    /// <summary>Why <paramref name="path"/> cannot take the file of <paramref name="option"/> (one line naming both),
    /// or null; creates a missing folder. <paramref name="extension"/> (".png") is the one the file must have, if any.</summary>
    public static string? Problem(string option, string path, string? extension = null)
    {
        string full, folder;
        try
        {
            full = Path.GetFullPath(path);
            folder = Path.GetDirectoryName(full) ?? full;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} {path}: not a usable path ({ex.Message})";
        }
        string? kind = NativeFiles.KindOf(full) switch
        {
            FileKind.Folder => $"that is a folder; give a file name such as {Path.Combine(path, "out" + (extension ?? ".txt"))}",
            FileKind.Link => "that is a symbolic link; the game writes only a regular file or a new one, never through a link",
            FileKind.Fifo => "that is a FIFO, not a regular file",
            FileKind.Device => "that is a device, not a regular file",
            FileKind.Socket => "that is a socket, not a regular file",
            FileKind.Unknown => "that cannot be looked at (no permission to its folder?)",
            _ => null,
        };
        if (kind != null) return $"{option} {path}: {kind}";
        if (extension != null && !full.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            return $"{option} {path}: the file is written as {extension[1..].ToUpperInvariant()}; give a name ending in {extension}";
        string probe = Path.Combine(folder, $".hollowfield-probe-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}");
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{option} {path}: cannot write in {folder} ({FileFault.Short(ex)})";
        }
    }

    /// <summary>Writes <paramref name="bytes"/> whole to <paramref name="path"/> (synced, its length checked) or not at all.</summary>
    public static void WriteBytes(string path, byte[] bytes) => Write(path, temp =>
    {
        using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        long written = new FileInfo(temp).Length;
        return written == bytes.Length ? null : $"{written} of {bytes.Length} bytes reached the disk";
    });

    /// <summary>
    /// Has <paramref name="writeTemp"/> write the file at a temporary path beside <paramref name="path"/> (with the same
    /// extension) and say what is wrong with what it wrote (null when whole), then renames it into place. Throws
    /// <see cref="IOException"/> when the write, its check or the target fails; the temporary file never stays.
    /// </summary>
    public static void Write(string path, Func<string, string?> writeTemp)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? full;
        string temp = Path.Combine(folder, $".{Path.GetFileNameWithoutExtension(full)}.tmp-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}{Path.GetExtension(full)}");
        try
        {
            if (writeTemp(temp) is { } bad) throw new IOException($"{full} was not written whole: {bad}");
            // The target may have changed since the start: a device or folder put there is never written over.
            if (NativeFiles.KindOf(full) is not (FileKind.Missing or FileKind.Regular or FileKind.Link))
                throw new IOException($"{full} is no longer a regular file");
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Why the PNG at <paramref name="path"/> is not whole (no signature, no end chunk), or null.</summary>
    public static string? PngProblem(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.Length < PngStart.Length + PngEnd.Length) return $"only {fs.Length} bytes";
        var head = new byte[PngStart.Length];
        fs.ReadExactly(head);
        if (!head.AsSpan().SequenceEqual(PngStart)) return "no PNG signature";
        var tail = new byte[PngEnd.Length];
        fs.Position = fs.Length - tail.Length;
        fs.ReadExactly(tail);
        return tail.AsSpan().SequenceEqual(PngEnd) ? null : "the image ends before its last chunk (a full disk?)";
    }
}
