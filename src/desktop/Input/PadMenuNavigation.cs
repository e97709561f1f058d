// A gamepad in the menus: the d-pad or left stick moves focus, A uses it, B goes back, held directions repeat.
using Hollowfield.Platform.Input;

namespace Hollowfield.Desktop.Input;

/// <summary>
/// Turns the pad into the keys the interface already answers (arrows, Enter, Escape), as taps, so each
/// step is one press for the interface's focus navigation. A panel opens with nothing focused, so the first A
/// focuses its first control rather than being lost. Only used while the game is not being played.
/// </summary>
internal sealed class PadMenuNavigation
{
    /// <summary>Seconds a direction is held before it starts repeating, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;

    /// <summary>Stick deflection that counts as a direction.</summary>
    public const float StickThreshold = 0.5f;

    private Key _direction;
    private float _untilRepeat;
    private bool _confirmWasDown, _backWasDown;

    /// <param name="d">The pad as polled this frame.</param>
    /// <param name="frame">Where the keys go.</param>
    /// <param name="realDelta">Real seconds since the last poll, for the repeat.</param>
    /// <param name="uiHasFocus">With nothing focused, A focuses the first control instead of pressing nothing.</param>
    public void Map(DeviceState d, InputFrame frame, float realDelta, bool uiHasFocus = true)
    {
        var dir = Direction(d);
        if (dir != _direction)
        {
            _direction = dir;
            _untilRepeat = RepeatDelay;
            if (dir != Key.None) frame.TapKey(dir);
        }
        else if (dir != Key.None)
        {
            _untilRepeat -= realDelta;
            if (_untilRepeat <= 0f)
            {
                frame.TapKey(dir);
                _untilRepeat += RepeatInterval;
            }
        }
        if (d.PadConfirm && !_confirmWasDown) frame.TapKey(uiHasFocus ? Key.Enter : Key.Down);
        if (d.PadBack && !_backWasDown) frame.TapKey(Key.Escape);
        _confirmWasDown = d.PadConfirm;
        _backWasDown = d.PadBack;
    }

    /// <summary>Forgets held buttons, so A held from play into a menu does not press the first thing there.</summary>
    public void Reset()
    {
        _direction = Key.None;
        _confirmWasDown = _backWasDown = true;
    }

    private static Key Direction(DeviceState d)
    {
        if (d.DpadUp) return Key.Up;
        if (d.DpadDown) return Key.Down;
        if (d.DpadLeft) return Key.Left;
        if (d.DpadRight) return Key.Right;
        var s = d.PadLeft;
        if (s.Length() < StickThreshold) return Key.None;
        return MathF.Abs(s.X) > MathF.Abs(s.Y) ? (s.X > 0 ? Key.Right : Key.Left) : (s.Y > 0 ? Key.Down : Key.Up);
    }
}
