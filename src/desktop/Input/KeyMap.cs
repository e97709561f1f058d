// raylib's key codes for the virtual keyboard's keys.
using Hollowfield.Platform.Input;
using Raylib_cs;

namespace Hollowfield.Desktop.Input;

/// <summary>
/// Pairs virtual keys with raylib codes in one table, built once. Build writes irregular keys by
/// hand and counts through digits, letters and function keys. RaylibDevices.Poll walks the table,
/// so a key missing here is not read from the keyboard.
/// </summary>
internal static class KeyMap
{
    /// <summary>Every virtual key with its raylib code (US layout names, as raylib reports them).</summary>
    public static readonly (Key Key, KeyboardKey Code)[] All = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        };
        // These three loops need both enums to number each run without gaps and in the same order:
        // i = 3 pairs Alpha0 + 3 with Zero + 3.
        for (int i = 0; i <= 9; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
