// An input source driven from code: tests and the autoplay bot hold buttons, tap keys and move the pointer.
using System.Numerics;

namespace Hollowfield.Platform.Input;

/// <summary>
/// Holds whatever it is told until told otherwise; taps last for one poll. Add it to the virtual
/// input with <see cref="IVirtualInput.AddSource"/>; changes show from the next frame on.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    /// <summary>Pointer id of this source's contact; kept apart from device ids.</summary>
    public const int PointerId = 100;

    private readonly Dictionary<string, float> _axes = new();
    private readonly HashSet<string> _held = new();
    private readonly HashSet<string> _taps = new();
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _keyTaps = new();
    private Vector2 _pointer;
    private bool _pointerShown, _pointerHeld, _pointerTap;

    /// <summary>A source polled at <paramref name="order"/>.</summary>
    public ScriptedInput(int order = InputSourceOrder.Scripted) => Order = order;

    /// <inheritdoc/>
    public int Order { get; }

    /// <summary>Sets an axis value that stays until changed (0 removes it).</summary>
    public void SetAxis(string name, float value)
    {
        if (value == 0f) _axes.Remove(name); else _axes[name] = value;
    }

    /// <summary>Holds <paramref name="button"/> from the next poll until released.</summary>
    public void Hold(string button) => _held.Add(button);

    /// <summary>Lets go of <paramref name="button"/>.</summary>
    public void Release(string button) => _held.Remove(button);

    /// <summary>Presses and releases within the next frame.</summary>
    public void Tap(string button) => _taps.Add(button);

    /// <summary>Holds <paramref name="key"/> from the next poll until released.</summary>
    public void HoldKey(Key key) => _keys.Add(key);

    /// <summary>Lets go of <paramref name="key"/>.</summary>
    public void ReleaseKey(Key key) => _keys.Remove(key);

    /// <summary>Taps <paramref name="key"/> once: down and up within the next poll.</summary>
    public void TapKey(Key key) => _keyTaps.Add(key);

    /// <summary>Moves the scripted pointer (screen pixels); it reports a contact from now on.</summary>
    public void MovePointer(Vector2 position)
    {
        _pointer = position;
        _pointerShown = true;
    }

    /// <summary>Moves the pointer to <paramref name="position"/> (screen pixels) and holds it down.</summary>
    public void PointerDown(Vector2 position) { MovePointer(position); _pointerHeld = true; }

    /// <summary>Lifts the pointer where it is.</summary>
    public void PointerUp() => _pointerHeld = false;

    /// <summary>A press and release at <paramref name="position"/> within the next frame.</summary>
    public void Click(Vector2 position) { MovePointer(position); _pointerTap = true; }

    /// <summary>Lets go of everything.</summary>
    public void ReleaseAll()
    {
        _axes.Clear(); _held.Clear(); _taps.Clear(); _keys.Clear(); _keyTaps.Clear();
        _pointerHeld = _pointerTap = false;
    }

    /// <inheritdoc/>
    public void Poll(InputFrame frame)
    {
        foreach (var (name, v) in _axes) frame.AddAxis(name, v);
        foreach (var b in _held) frame.HoldButton(b);
        foreach (var b in _taps) frame.TapButton(b);
        foreach (var k in _keys) frame.HoldKey(k);
        foreach (var k in _keyTaps) frame.TapKey(k);
        if (_pointerShown) frame.SetContact(PointerId, _pointer, _pointerHeld, _pointerTap);
        _taps.Clear();
        _keyTaps.Clear();
        _pointerTap = false;
    }
}
