// Counts mouse button presses and wheel notches as the window system delivers them, so a click that goes down and up
// between two frames is not lost to raylib's once-a-frame button state, nor a notch to its last-one-wins wheel.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hollowfield.Desktop.Input;

/// <summary>
/// raylib keeps only each button's state at the end of a poll: a press and its release inside one poll leave it
/// unchanged; and it keeps only the last wheel event of a poll. This puts counters in front of raylib's own button
/// and wheel callbacks (which it then calls, so raylib sees everything as before). raylib's window library is linked into it unexported; on Linux its symbol table names
/// the function that sets the callback. Where that cannot be found, <see cref="Installed"/> stays false and
/// presses are read from raylib's state as before. Main thread only.
/// </summary>
internal static unsafe class MouseHook
{
    private const int Buttons = 8, ActionPress = 1;

    private static readonly int[] Presses = new int[Buttons];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _nextButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> _nextScroll;
    private static double _wheel;

    /// <summary>True once presses are counted as they arrive.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the counter in front of raylib's callback on the open window; call after the window opened.</summary>
    public static void Install()
    {
        if (Installed || !OperatingSystem.IsLinux()) return;
        if (RaylibSymbols.Find("glfwGetCurrentContext") is not { } current || RaylibSymbols.Find("glfwSetMouseButtonCallback") is not { } setButton
            || RaylibSymbols.Find("glfwSetScrollCallback") is not { } setScroll) return;
        nint window = ((delegate* unmanaged[Cdecl]<nint>)current)();
        if (window == 0) return;
        var buttonSetter = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setButton;
        var scrollSetter = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>>)setScroll;
        _nextButton = buttonSetter(window, &OnButton);
        _nextScroll = scrollSetter(window, &OnScroll);
        Array.Clear(Presses);
        _wheel = 0;
        Installed = true;
    }

    /// <summary>The window closed: its callbacks went with it.</summary>
    public static void Uninstall()
    {
        Installed = false;
        _nextButton = null;
        _nextScroll = null;
    }

    /// <summary>Presses of <paramref name="button"/> (raylib's numbering) since the last call.</summary>
    public static int TakePresses(int button)
    {
        if ((uint)button >= Buttons) return 0;
        int n = Presses[button];
        Presses[button] = 0;
        return n;
    }

    /// <summary>Wheel notches (up positive; a touchpad gives fractions) since the last call.</summary>
    public static float TakeWheel()
    {
        float w = (float)_wheel;
        _wheel = 0;
        return w;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == ActionPress && (uint)button < Buttons) Presses[button]++;
        if (_nextButton != null) _nextButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        _wheel += y;
        if (_nextScroll != null) _nextScroll(window, x, y);
    }
}
