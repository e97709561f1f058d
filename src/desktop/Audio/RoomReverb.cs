// The room's echo on the whole mix: the reverb filter hung on raylib's mixed output, run on the audio thread.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hollowfield.Platform.Audio;
using Raylib_cs;

namespace Hollowfield.Desktop.Audio;

/// <summary>
/// raylib hands every mixed block (interleaved stereo floats) to <see cref="Process"/> on its own thread; the filter's
/// state belongs to that thread, the main thread only sets the room. Attached only while a room is wet, so the menu's
/// mix is untouched. An exception on that thread would end the program, and the filter throws none.
/// </summary>
internal static unsafe class RoomReverb
{
    private static readonly ReverbFilter Filter = new();
    private static bool _attached;

    /// <summary>Takes the room's sound; a dry room takes the filter off the mix.</summary>
    public static void Set(in RoomSound room)
    {
        Filter.Set(room);
        if (!Filter.Wet)
        {
            Detach();
            return;
        }
        if (_attached) return;
        Raylib.AttachAudioMixedProcessor(&Process);
        _attached = true;
    }

    /// <summary>Takes the filter off the mix (before the device closes).</summary>
    public static void Detach()
    {
        if (!_attached) return;
        Raylib.DetachAudioMixedProcessor(&Process);
        _attached = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Process(void* buffer, uint frames) => Filter.Process(new Span<float>(buffer, (int)frames * 2));
}
