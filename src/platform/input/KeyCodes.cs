// Saved numbers and shown names of the keys: the numbers must not move when the key list grows.
namespace Hollowfield.Platform.Input;

/// <summary>
/// Each <see cref="Key"/> saves under the common desktop key number (printable keys by their ASCII
/// capital, the others in the 256+ block), never under its position in the enum.
/// </summary>
public static class KeyCodes
{
    private static readonly Dictionary<Key, int> ToCode = Build();
    private static readonly Dictionary<int, Key> FromCode = ToCode.ToDictionary(kv => kv.Value, kv => kv.Key);

    /// <summary>The saved number of <paramref name="key"/>; 0 for <see cref="Key.None"/>.</summary>
    public static int Code(Key key) => ToCode.GetValueOrDefault(key);

    /// <summary>The key saved as <paramref name="code"/>, or <see cref="Key.None"/> for a number no key has.</summary>
    public static Key FromSaved(int code) => FromCode.GetValueOrDefault(code, Key.None);

    /// <summary>How a key is written on screen.</summary>
    public static string Name(Key key) => key switch
    {
        Key.None => "—",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.Escape => "Esc",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        _ => key.ToString(),
    };

    private static Dictionary<Key, int> Build()
    {
        var map = new Dictionary<Key, int>
        {
            [Key.Space] = 32, [Key.Escape] = 256, [Key.Enter] = 257, [Key.Tab] = 258, [Key.Backspace] = 259,
            [Key.Right] = 262, [Key.Left] = 263, [Key.Down] = 264, [Key.Up] = 265,
            [Key.LeftShift] = 340, [Key.LeftControl] = 341, [Key.LeftAlt] = 342,
            [Key.RightShift] = 344, [Key.RightControl] = 345, [Key.RightAlt] = 346,
        };
        for (int i = 0; i <= 9; i++) map[Key.Alpha0 + i] = '0' + i;
        for (int i = 0; i < 26; i++) map[Key.A + i] = 'A' + i;
        for (int i = 0; i < 12; i++) map[Key.F1 + i] = 290 + i;
        return map;
    }
}
