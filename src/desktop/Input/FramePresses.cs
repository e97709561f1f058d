// The keys and mouse clicks of one frame, read once from raylib at the frame's start, press by press.
using Raylib_cs;

namespace Hollowfield.Desktop.Input;

/// <summary>
/// raylib's key-down state misses a key pressed and released between two polls, but its queue of pressed keys
/// keeps every press; mouse clicks and wheel notches are counted by <see cref="MouseHook"/>. Both are read once a frame
/// (reading empties them), by <see cref="Take"/>, and everything in the frame asks here. Main thread only.
/// </summary>
internal sealed class FramePresses
{
    private readonly HashSet<KeyboardKey> _keys = new();
    private readonly HashSet<KeyboardKey> _swallowed = new();
    private ButtonPresses _left;
    private WheelNotches _wheel;

    /// <summary>Wheel notches for this frame (up positive): at most one, the rest wait for the frames after.</summary>
    public float Wheel { get; private set; }

    /// <summary>The left button this frame, every click a press.</summary>
    public bool LeftHeld { get; private set; }

    /// <summary>A left click this frame whose release came before the frame.</summary>
    public bool LeftTapped { get; private set; }

    /// <summary>The left button went down for this frame, held or tapped.</summary>
    public bool LeftPressed { get; private set; }

    /// <summary>Reads this frame's presses; call once, at the frame's start.</summary>
    public void Take()
    {
        _keys.Clear();
        _swallowed.RemoveWhere(k => !Raylib.IsKeyDown(k));
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed()) _keys.Add((KeyboardKey)code);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        int presses = MouseHook.Installed ? MouseHook.TakePresses((int)MouseButton.Left)
            : Raylib.IsMouseButtonPressed(MouseButton.Left) ? 1 : 0;
        bool wasHeld = LeftHeld;
        (LeftHeld, LeftTapped) = _left.Next(held, presses);
        LeftPressed = LeftTapped || (LeftHeld && !wasHeld);
        Wheel = _wheel.Next(MouseHook.Installed ? MouseHook.TakeWheel() : Raylib.GetMouseWheelMove());
    }

    /// <summary>The key went down since the last frame, even if it is up again.</summary>
    public bool WasPressed(KeyboardKey key) => _keys.Contains(key);

    /// <summary>The window used this press (Enter of Alt+Enter): the game does not see the key until it is up again.</summary>
    public void Swallow(KeyboardKey key)
    {
        _keys.Remove(key);
        _swallowed.Add(key);
    }

    /// <summary>The key's press went to the window, and the key has not been released since.</summary>
    public bool IsSwallowed(KeyboardKey key) => _swallowed.Contains(key);
}
