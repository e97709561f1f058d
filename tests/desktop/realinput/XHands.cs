// A player's hands on the X server: key, button and motion events sent through XTEST, as real devices send them.
using System.Runtime.InteropServices;

namespace Hollowfield.Tests.Desktop.RealInput;

/// <summary>
/// Its own connection to the display the game's window is on. Each call returns once the X server has handled the
/// events, so they wait in the game's queue for its next poll: a press and release sent together fall inside one
/// frame, as a tap-to-click or a quick click does.
/// </summary>
internal sealed partial class XHands : IDisposable
{
    public const uint LeftButton = 1, WheelUp = 4, WheelDown = 5;

    private const string X11 = "libX11.so.6", XTest = "libXtst.so.6";
    private readonly nint _display;

    private XHands(nint display) => _display = display;

    /// <summary>Hands on $DISPLAY, or null with the reason when there is no display or it lacks XTEST.</summary>
    public static XHands? Open(out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux()) { why = "real X input needs Linux"; return null; }
        nint display;
        try { display = XOpenDisplay(null); }
        catch (DllNotFoundException) { why = "libX11.so.6 or libXtst.so.6 is missing (apt-get install libxtst6)"; return null; }
        if (display == 0) { why = "no X display"; return null; }
        try
        {
            if (XTestQueryExtension(display, out _, out _, out _, out _) == 0) { _ = XCloseDisplay(display); why = "the X server has no XTEST"; return null; }
        }
        catch (DllNotFoundException) { _ = XCloseDisplay(display); why = "libXtst.so.6 is missing (apt-get install libxtst6)"; return null; }
        return new XHands(display);
    }

    /// <summary>Whether real input can be sent here, touching nothing on the screen.</summary>
    public static bool Available(out string? why)
    {
        var hands = Open(out why);
        if (hands == null) return false;
        _ = XCloseDisplay(hands._display);
        return true;
    }

    /// <summary>Puts the pointer at a point of the screen.</summary>
    public void MoveTo(int x, int y) { Sent(XTestFakeMotionEvent(_display, -1, x, y, 0)); Sync(); }

    /// <summary>Moves the pointer by a distance, as a mouse does (what looks around while the cursor is captured).</summary>
    public void MoveBy(int dx, int dy) { Sent(XTestFakeRelativeMotionEvent(_display, dx, dy, 0)); Sync(); }

    /// <summary>Presses and releases <paramref name="button"/> in one go: both in the game's queue before its next poll.</summary>
    public void Click(uint button = LeftButton) { Sent(XTestFakeButtonEvent(_display, button, 1, 0)); Sent(XTestFakeButtonEvent(_display, button, 0, 0)); Sync(); }

    public void Press(uint button = LeftButton) { Sent(XTestFakeButtonEvent(_display, button, 1, 0)); Sync(); }

    public void Release(uint button = LeftButton) { Sent(XTestFakeButtonEvent(_display, button, 0, 0)); Sync(); }

    /// <summary>Presses and releases a key by its X name ("Return", "Escape", "Down", "1", "F11"), in one go.</summary>
    public void Tap(string key) { KeyDown(key); KeyUp(key); }

    public void KeyDown(string key) { Sent(XTestFakeKeyEvent(_display, Code(key), 1, 0)); Sync(); }

    public void KeyUp(string key) { Sent(XTestFakeKeyEvent(_display, Code(key), 0, 0)); Sync(); }

    /// <summary>Takes the keyboard focus from every window: the game's window loses it, as when the player switches away.</summary>
    public void FocusAway() { _ = XSetInputFocus(_display, 0 /* None */, 0, 0); Sync(); }

    /// <summary>Gives the keyboard focus back to the window <paramref name="window"/>.</summary>
    public void FocusOn(nint window) { _ = XSetInputFocus(_display, window, 1, 0); Sync(); }

    /// <summary>The window that has the keyboard focus now.</summary>
    public nint Focused()
    {
        _ = XGetInputFocus(_display, out nint window, out _);
        return window;
    }

    /// <summary>The colour at a point of a window as the screen shows it, 0xRRGGBB.</summary>
    public uint Pixel(nint window, int x, int y)
    {
        nint image = XGetImage(_display, window, x, y, 1, 1, ulong.MaxValue, 2 /* ZPixmap */);
        if (image == 0) return 0;
        uint rgb = (uint)XGetPixel(image, 0, 0) & 0xFFFFFF;
        _ = XDestroyImage(image);
        return rgb;
    }

    /// <summary>Where a window's top-left corner is on the screen.</summary>
    public (int X, int Y) Corner(nint window)
    {
        _ = XTranslateCoordinates(_display, window, XDefaultRootWindow(_display), 0, 0, out int x, out int y, out _);
        return (x, y);
    }

    /// <summary>Asks a window to close, as its title bar's close button does.</summary>
    public void Close(nint window)
    {
        // An XClientMessageEvent laid out in the 24 longs of an XEvent: WM_PROTOCOLS carrying WM_DELETE_WINDOW.
        var e = new long[24];
        e[0] = 33;
        e[2] = 1;
        e[3] = _display;
        e[4] = window;
        e[5] = (long)XInternAtom(_display, "WM_PROTOCOLS", 0);
        e[6] = 32;
        e[7] = (long)XInternAtom(_display, "WM_DELETE_WINDOW", 0);
        _ = XSendEvent(_display, window, 0, 0, e);
        Sync();
    }

    private uint Code(string key)
    {
        ulong sym = XStringToKeysym(key);
        byte code = sym == 0 ? (byte)0 : XKeysymToKeycode(_display, sym);
        if (code == 0) throw new ArgumentException($"the X server has no key named '{key}'", nameof(key));
        return code;
    }

    private void Sync() => _ = XSync(_display, 0);

    private static void Sent(int ok)
    {
        if (ok == 0) throw new InvalidOperationException("the X server refused a test event");
    }

    /// <summary>Puts the pointer back in the middle of the screen, where the server starts it, so the next window test
    /// finds nothing under it that it did not put there; then lets go of the display.</summary>
    public void Dispose()
    {
        MoveTo(XDisplayWidth(_display, 0) / 2, XDisplayHeight(_display, 0) / 2);
        _ = XCloseDisplay(_display);
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XStringToKeysym(string name);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(nint display, ulong keysym);

    [LibraryImport(X11)]
    private static partial int XSetInputFocus(nint display, nint window, int revertTo, ulong time);

    [LibraryImport(X11)]
    private static partial int XGetInputFocus(nint display, out nint window, out int revertTo);

    [LibraryImport(X11)]
    private static partial nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [LibraryImport(X11)]
    private static partial ulong XGetPixel(nint image, int x, int y);

    [LibraryImport(X11)]
    private static partial int XDestroyImage(nint image);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport(X11)]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport(X11)]
    private static partial int XTranslateCoordinates(nint display, nint from, nint to, int x, int y, out int toX, out int toY, out nint child);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XSendEvent(nint display, nint window, int propagate, long mask, long[] e);

    [LibraryImport(XTest)]
    private static partial int XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport(XTest)]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeRelativeMotionEvent(nint display, int dx, int dy, ulong delay);
}
