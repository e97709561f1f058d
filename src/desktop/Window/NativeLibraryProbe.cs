// Finds out whether raylib's native library can be loaded before anything calls it: a missing one is an unhandled crash.
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hollowfield.Desktop.Window;

/// <summary>
/// Loads the native raylib the way Raylib-cs will, once, and says in one line what is wrong when it cannot: missing,
/// not a library for this system, or cut short. A cut-short ELF file is refused before it is loaded, since mapping
/// a segment past its end kills the process with a bus error rather than failing the load.
/// </summary>
internal static class NativeLibraryProbe
{
    private const string Advice = "reinstall the game from its archive; --headless runs without it";

    /// <summary>Why raylib cannot be loaded (one line), or null when it can.</summary>
    public static string? Problem()
    {
        string file = OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";
        string path = Expected(file);
        if (OperatingSystem.IsLinux() && File.Exists(path) && ElfCutShort(path) is { } cut)
            return $"cannot open the window: the graphics library {file} is broken ({cut}; {path}); {Advice}";
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var handle))
        {
            if (NativeLibrary.TryGetExport(handle, "InitWindow", out _)) return null;
            return $"cannot open the window: the graphics library {file} is not raylib (it has no InitWindow; {path}); {Advice}";
        }
        string what = File.Exists(path) ? "cannot be loaded (not a library for this system?)" : "is missing";
        return $"cannot open the window: the graphics library {file} {what} ({path}); {Advice}";
    }

    // Beside the program in a release; under runtimes/<system>/native in a development build.
    private static string Expected(string file)
    {
        string beside = Path.Combine(AppContext.BaseDirectory, file);
        string dev = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", file);
        return File.Exists(beside) || !File.Exists(dev) ? beside : dev;
    }

    /// <summary>Why a 64-bit ELF file ends before its own headers or loadable segments do, or null.</summary>
    internal static string? ElfCutShort(string path)
    {
        byte[] head = new byte[64];
        long length;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            length = fs.Length;
            if (fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return $"only {length} bytes";
            if (head[0] != 0x7F || head[1] != (byte)'E' || head[2] != (byte)'L' || head[3] != (byte)'F' || head[4] != 2 || head[5] != 1)
                return null;   // not a little-endian 64-bit ELF: the loader itself refuses it cleanly
            long phoff = BinaryPrimitives.ReadInt64LittleEndian(head.AsSpan(0x20));
            int phentsize = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(0x36));
            int phnum = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(0x38));
            if (phentsize < 56 || phoff < 0 || phoff + (long)phentsize * phnum > length) return "its program headers are past its end";
            var ph = new byte[phentsize];
            for (int i = 0; i < phnum; i++)
            {
                fs.Position = phoff + (long)i * phentsize;
                fs.ReadExactly(ph);
                long offset = BinaryPrimitives.ReadInt64LittleEndian(ph.AsSpan(0x08));
                long size = BinaryPrimitives.ReadInt64LittleEndian(ph.AsSpan(0x20));
                if (offset < 0 || size < 0 || offset + size > length) return $"it is {length} bytes, cut short of its segment ending at {offset + size}";
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be read: {e.Message}";
        }
    }
}
