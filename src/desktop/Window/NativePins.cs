// Closing the window or the sound device unloads the GL, X and sound libraries they opened, while pointers into them live on.
using System.Runtime.InteropServices;

namespace Hollowfield.Desktop.Window;

/// <summary>
/// Keeps every shared library now in the process loaded until it exits. raylib's window and sound device dlopen
/// their system libraries (GLX and its dispatch, the Mesa driver, X extensions, ALSA, PulseAudio) and dlclose them
/// on closing, yet raylib keeps the GL function pointers it loaded: a later window that fails to open still calls
/// them, into unmapped code. Kept loaded, those calls land in GL's no-context stubs and the failure is reported
/// instead. Call before closing either. Linux only.
/// </summary>
internal static partial class NativePins
{
    private const int RtldLazy = 0x1, RtldNoLoad = 0x4, RtldNoDelete = 0x1000;
    private static readonly HashSet<string> Pinned = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>Marks each library loaded right now never to be unloaded; returns how many it newly marked.</summary>
    public static int KeepLoaded()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        string[] maps;
        try { maps = File.ReadAllLines("/proc/self/maps"); }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
        int marked = 0;
        lock (Gate)
        {
            foreach (var line in maps)
            {
                int slash = line.IndexOf('/');
                if (slash < 0 || !line.Contains(".so", StringComparison.Ordinal)) continue;
                string path = line[slash..];
                if (!IsLibrary(path) || !Pinned.Add(path)) continue;
                // NOLOAD only touches what is already mapped; the reference it takes is never given back.
                if (dlopen(path, RtldLazy | RtldNoLoad | RtldNoDelete) != IntPtr.Zero) marked++;
            }
        }
        return marked;
    }

    private static bool IsLibrary(string path)
    {
        string name = Path.GetFileName(path);
        return name.EndsWith(".so", StringComparison.Ordinal) || name.Contains(".so.", StringComparison.Ordinal);
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dlopen(string file, int mode);
}
