// Finds out whether a window can open at all before raylib tries: without a display it crashes instead of failing.
using System.Runtime.InteropServices;

namespace Hollowfield.Desktop.Window;

internal static partial class DisplayProbe
{
    private const string Advice = "--headless runs without one";

    /// <summary>One line saying why no window can open (no display, or it does not answer), or null.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // raylib's window here speaks X11 only (a Wayland desktop serves it through XWayland, which sets DISPLAY).
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return $"cannot open the window: no display found (DISPLAY is not set); {Advice}";
        IntPtr handle;
        try { handle = XOpenDisplay(display); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no libX11 to ask: let raylib try and report what it finds
        }
        if (handle == IntPtr.Zero)
            return $"cannot open the window: the display DISPLAY={display} does not answer; {Advice}";
        _ = XCloseDisplay(handle);
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
