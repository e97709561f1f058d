// Software GL allocates and frees vertex buffers with its draws. glibc gives blocks that large back to the kernel on
// every free, so each draw faulted its pages in anew, and under load those faults queued behind the rasteriser's threads.
using System.Runtime.InteropServices;

namespace Hollowfield.Desktop.Window;

/// <summary>Keeps the C heap's large blocks in the process between frames. Linux (glibc) only; once, before the window opens.</summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;

    /// <summary>Blocks under this many bytes come from the heap instead of their own mapping: the most glibc takes.</summary>
    private const int MapAboveBytes = 32 << 20;

    /// <summary>Freed memory is handed back to the kernel only once this many bytes lie free at the heap's top.</summary>
    private const int TrimAboveBytes = 256 << 20;

    /// <summary>True when the C library took both settings; false elsewhere, where nothing changes.</summary>
    public static bool KeepBlocks()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return (mallopt(MmapThreshold, MapAboveBytes) == 1) & (mallopt(TrimThreshold, TrimAboveBytes) == 1); }
        // A C library that is not glibc (musl has no libc.so.6) keeps its own ways.
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int param, int value);
}
