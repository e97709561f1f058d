// Samples every input source once per frame and works out what was pressed and released in that frame.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Input;

/// <summary>
/// The headless and desktop implementation of <see cref="IVirtualInput"/>: the window only adds device
/// sources. Sampling happens in the world's begin-frame phase, before any step of the frame runs, so the
/// edges belong to frames (real time) rather than to fixed steps, and keep working while time is paused.
/// </summary>
public sealed class VirtualInput : IVirtualInput, IWorldSystem
{
    private readonly InputFrame _frame = new();
    private readonly List<IInputSource> _sources = new();
    private readonly HashSet<string> _boundedAxes = new();
    private readonly bool[] _keyWasHeld = new bool[InputFrame.KeyCount];
    private readonly bool[] _keyPressed = new bool[InputFrame.KeyCount];
    private readonly bool[] _keyReleased = new bool[InputFrame.KeyCount];
    private PointerState _pointer;
    private bool _pollDirty;

    /// <summary>Runs before every other system, so the whole frame sees the same input.</summary>
    public int Order => -1000;

    /// <inheritdoc/>
    public long FrameCount { get; private set; }

    /// <inheritdoc/>
    public PointerState Pointer => _pointer;

    /// <summary>The frame's pointer contacts, as the sources gave them.</summary>
    public IReadOnlyList<PointerContact> Contacts => _frame.Contacts;

    /// <summary>Sources in poll order.</summary>
    public IReadOnlyList<IInputSource> Sources => _sources;

    /// <summary>Makes an axis clamp to −1…1 after the sources are summed (the install does it for the move axes).</summary>
    public void BoundAxis(string name) => _boundedAxes.Add(name);

    /// <inheritdoc/>
    public void AddSource(IInputSource source)
    {
        if (_sources.Contains(source)) return;
        _sources.Add(source);
        _pollDirty = true;
    }

    /// <inheritdoc/>
    public void RemoveSource(IInputSource source) => _sources.Remove(source);

    /// <inheritdoc/>
    public float Axis(string name) => _frame.AxisEntries.TryGetValue(name, out var e) ? e.Value : 0f;

    /// <inheritdoc/>
    public bool IsHeld(string button) => _frame.ButtonEntries.TryGetValue(button, out var e) && e.Held;

    /// <inheritdoc/>
    public bool WasPressed(string button) => _frame.ButtonEntries.TryGetValue(button, out var e) && e.Pressed;

    /// <inheritdoc/>
    public bool WasReleased(string button) => _frame.ButtonEntries.TryGetValue(button, out var e) && e.Released;

    /// <inheritdoc/>
    public bool IsKeyHeld(Key key) => InRange(key) && _frame.KeyHeld[(int)key];

    /// <inheritdoc/>
    public bool WasKeyPressed(Key key) => InRange(key) && _keyPressed[(int)key];

    /// <inheritdoc/>
    public bool WasKeyReleased(Key key) => InRange(key) && _keyReleased[(int)key];

    /// <summary>Samples the sources now; the world calls this at the start of each frame.</summary>
    public void Sample()
    {
        if (_pollDirty)
        {
            // Stable sort: equal orders keep the order they were added in.
            var sorted = _sources.OrderBy(s => s.Order).ToList();
            _sources.Clear();
            _sources.AddRange(sorted);
            _pollDirty = false;
        }
        _frame.Clear();
        for (int i = 0; i < _sources.Count; i++) _sources[i].Poll(_frame);
        Settle();
        FrameCount++;
    }

    void IWorldSystem.BeginFrame(World world) => Sample();

    private void Settle()
    {
        foreach (var (name, e) in _frame.AxisEntries)
            if (_boundedAxes.Contains(name)) e.Value = Math.Clamp(e.Value, -1f, 1f);

        foreach (var e in _frame.ButtonEntries.Values)
        {
            (e.Pressed, e.Released) = Edges(e.Held, e.Tapped, e.WasHeld);
            e.WasHeld = e.Held;
        }
        for (int k = 1; k < InputFrame.KeyCount; k++)
        {
            bool held = _frame.KeyHeld[k];
            (_keyPressed[k], _keyReleased[k]) = Edges(held, _frame.KeyTapped[k], _keyWasHeld[k]);
            _keyWasHeld[k] = held;
        }

        var contacts = _frame.Contacts;
        if (contacts.Count > 0)
        {
            var c = contacts[0];
            var (down, up) = Edges(c.IsHeld, c.Tapped, _pointer.IsHeld);
            _pointer = new PointerState(c.Position, c.IsHeld, down, up, _frame.PrimaryOverUi);
        }
        else
            _pointer = new PointerState(_pointer.Position, false, false, _pointer.IsHeld);
    }

    // A tap shorter than one poll still yields a press and a release in the same frame.
    private static (bool Pressed, bool Released) Edges(bool held, bool tapped, bool wasHeld) =>
        ((held || tapped) && !wasHeld, (wasHeld && !held) || (tapped && !held && !wasHeld));

    private static bool InRange(Key key) => key > Key.None && (int)key < InputFrame.KeyCount;
}
