// Counts mouse button presses as the window system delivers them, so a click that goes down and up between two
// frames is not lost to raylib's once-a-frame button state.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hollowfield.Desktop.Input;

/// <summary>
/// raylib keeps only each button's state at the end of a poll: a press and its release inside one poll leave it
/// unchanged. This puts a counter in front of raylib's own button callback (which it then calls, so raylib sees
/// everything as before). raylib's window library is linked into it unexported; on Linux its symbol table names
/// the function that sets the callback. Where that cannot be found, <see cref="Installed"/> stays false and
/// presses are read from raylib's state as before. Main thread only.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const int Buttons = 8, ActionPress = 1;

    private static readonly int[] Presses = new int[Buttons];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _next;

    /// <summary>True once presses are counted as they arrive.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the counter in front of raylib's callback on the open window; call after the window opened.</summary>
    public static void Install()
    {
        if (Installed || !OperatingSystem.IsLinux()) return;
        if (RaylibSymbols.Find("glfwGetCurrentContext") is not { } current || RaylibSymbols.Find("glfwSetMouseButtonCallback") is not { } set) return;
        nint window = ((delegate* unmanaged[Cdecl]<nint>)current)();
        if (window == 0) return;
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)set;
        _next = setCallback(window, &OnButton);
        Array.Clear(Presses);
        Installed = true;
    }

    /// <summary>The window closed: its callbacks went with it.</summary>
    public static void Uninstall()
    {
        Installed = false;
        _next = null;
    }

    /// <summary>Presses of <paramref name="button"/> (raylib's numbering) since the last call.</summary>
    public static int TakePresses(int button)
    {
        if ((uint)button >= Buttons) return 0;
        int n = Presses[button];
        Presses[button] = 0;
        return n;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == ActionPress && (uint)button < Buttons) Presses[button]++;
        if (_next != null) _next(window, button, action, mods);
    }
}
