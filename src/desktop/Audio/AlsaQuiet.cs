// ALSA prints its own errors to stderr when it finds no sound card; the sound output's one notice says it instead.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hollowfield.Desktop.Audio;

/// <summary>
/// Gives libasound an error handler that drops its messages, before the audio library opens a device. The
/// audio library loads the same libasound, so it shares the handler. Does nothing where libasound is absent
/// (Windows, macOS, or when it is hidden so that the silent fallback device is used). Main thread only.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    public static void Install()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        // Kept loaded for the life of the process: the handler must stay in place while the device is open.
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&Drop);
    }

    // The handler is variadic in C; the fixed arguments come first, so a handler that ignores the rest is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }
}
