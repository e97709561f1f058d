// Finds out whether a window can open at all before raylib tries: without a display it crashes instead of failing.
using System.Runtime.InteropServices;

namespace Hollowfield.Desktop.Window;

/// <summary>
/// Asks the X display once and then keeps that connection open for the life of the process. An X server such as
/// Xvfb resets itself whenever its last client leaves, and refuses connections while it does: without a client of
/// our own, closing one window (or this probe) would make the next window's connection fail, and raylib then
/// carries on without a display and crashes.
/// </summary>
internal static partial class DisplayProbe
{
    private const string Advice = "--headless runs without one";
    private const int Attempts = 3;
    private static readonly object Gate = new();
    private static IntPtr _held;

    /// <summary>One line saying why no window can open (no display, or it does not answer), or null.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // raylib's window here speaks X11 only (a Wayland desktop serves it through XWayland, which sets DISPLAY).
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return $"cannot open the window: no display found (DISPLAY is not set); {Advice}";
        lock (Gate)
        {
            if (_held != IntPtr.Zero) return null;
            IntPtr handle = IntPtr.Zero;
            try
            {
                // A server in the middle of a reset refuses for a moment; one that is not there refuses every time.
                for (int attempt = 0; attempt < Attempts && handle == IntPtr.Zero; attempt++)
                {
                    if (attempt > 0) Thread.Sleep(100);
                    handle = XOpenDisplay(display);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null; // no libX11 to ask: let raylib try and report what it finds
            }
            if (handle == IntPtr.Zero)
                return $"cannot open the window: the display DISPLAY={display} does not answer; {Advice}";
            _held = handle;
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);
}
