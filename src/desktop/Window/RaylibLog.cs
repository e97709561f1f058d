// raylib's own messages: warnings and errors into the game log as platform notices, chatter dropped.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hollowfield.Platform.Diagnostics;
using Raylib_cs;

namespace Hollowfield.Desktop.Window;

/// <summary>Routes raylib's trace output. Set once before the window opens; main thread only.</summary>
internal static unsafe class RaylibLog
{
    private static GameLog? _log;
    private static bool _installed;

    /// <summary>Sends raylib warnings and errors to <paramref name="log"/> (null: drop them).</summary>
    public static void RouteTo(GameLog? log)
    {
        _log = log;
        if (_installed) return;
        Raylib.SetTraceLogCallback(&OnMessage);
        _installed = true;
    }

    /// <summary>Audio messages are summarised by the sound output in one line of its own.</summary>
    public static bool QuietAudio { get; set; } = true;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        try
        {
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (QuietAudio && message.StartsWith("AUDIO:", StringComparison.Ordinal)) return;
            _log?.Notice("raylib: " + message);
        }
        catch (Exception)
        {
            // An exception must never cross back into native code.
        }
    }
}
