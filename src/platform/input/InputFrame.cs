// The shared sheet that input sources fill in each frame, and from which the frame's edges are worked out.
using System.Numerics;

namespace Hollowfield.Platform.Input;

/// <summary>
/// One frame of raw input as the sources report it. Axes from several sources add up; a button or key
/// is held when any source holds it. Cleared before each poll; entries are kept, so steady use allocates nothing.
/// </summary>
public sealed class InputFrame
{
    internal sealed class AxisEntry { public float Value; }

    internal sealed class ButtonEntry
    {
        public bool Held, Tapped;       // written by sources this frame
        public bool WasHeld;            // held at the end of the previous frame
        public bool Pressed, Released;  // this frame's edges
    }

    internal readonly Dictionary<string, AxisEntry> AxisEntries = new();
    internal readonly Dictionary<string, ButtonEntry> ButtonEntries = new();
    internal readonly bool[] KeyHeld = new bool[KeyCount];
    internal readonly bool[] KeyTapped = new bool[KeyCount];
    private readonly List<PointerContact> _contacts = new();

    /// <summary>Set by the UI when the first contact is over it or pressing one of its controls.</summary>
    internal bool PrimaryOverUi;

    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>Far beyond any device (a mouse flicked across a 16K screen in one frame stays below it); larger values
    /// are clamped, so no source can push the simulation past what a float holds.</summary>
    public const float MaxAxis = 10_000f;

    /// <summary>Adds to an axis (several sources sum). NaN and infinities are ignored, values beyond <see cref="MaxAxis"/> clamped.</summary>
    public void AddAxis(string name, float value)
    {
        if (!float.IsFinite(value)) return;
        value = Math.Clamp(value, -MaxAxis, MaxAxis);
        if (!AxisEntries.TryGetValue(name, out var e)) AxisEntries[name] = e = new AxisEntry();
        e.Value += value;
    }

    /// <summary>The axis total written so far this frame.</summary>
    public float ReadAxis(string name) => AxisEntries.TryGetValue(name, out var e) ? e.Value : 0f;

    /// <summary>Marks a button as held at poll time.</summary>
    public void HoldButton(string name) => Button(name).Held = true;

    /// <summary>Reports a button that went down and up again since the last poll, so a short tap is not lost.</summary>
    public void TapButton(string name) => Button(name).Tapped = true;

    /// <summary>True when some source holds the button <paramref name="name"/> in this frame.</summary>
    public bool IsButtonHeld(string name) => ButtonEntries.TryGetValue(name, out var e) && e.Held;

    /// <summary>Holds <paramref name="key"/> in this frame.</summary>
    public void HoldKey(Key key) { if (Valid(key)) KeyHeld[(int)key] = true; }

    /// <summary>Reports a key that went down and up again since the last poll.</summary>
    public void TapKey(Key key) { if (Valid(key)) KeyTapped[(int)key] = true; }

    /// <summary>True when some source holds <paramref name="key"/> in this frame.</summary>
    public bool IsKeyHeld(Key key) => Valid(key) && KeyHeld[(int)key];

    /// <summary>Whether a source tapped the key this frame (down and up since the last frame).</summary>
    public bool IsKeyTapped(Key key) => Valid(key) && KeyTapped[(int)key];

    /// <summary>Reports a pointer; a second report with the same id replaces the first.</summary>
    public void SetContact(int id, Vector2 position, bool held, bool tapped = false)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        var c = new PointerContact(id, position, held, tapped);
        for (int i = 0; i < _contacts.Count; i++)
            if (_contacts[i].Id == id) { _contacts[i] = c; return; }
        int at = 0;
        while (at < _contacts.Count && _contacts[at].Id < id) at++;
        _contacts.Insert(at, c);
    }

    /// <summary>Contacts reported so far, by rising id.</summary>
    public IReadOnlyList<PointerContact> Contacts => _contacts;

    /// <summary>Everything written so far, for recorders.</summary>
    public InputSnapshot Snapshot()
    {
        var axes = new List<KeyValuePair<string, float>>();
        foreach (var (name, e) in AxisEntries) if (e.Value != 0f) axes.Add(new(name, e.Value));
        var held = new List<string>();
        var tapped = new List<string>();
        foreach (var (name, e) in ButtonEntries)
        {
            if (e.Held) held.Add(name);
            if (e.Tapped) tapped.Add(name);
        }
        var keys = new List<Key>();
        var keyTaps = new List<Key>();
        for (int k = 1; k < KeyCount; k++)
        {
            if (KeyHeld[k]) keys.Add((Key)k);
            if (KeyTapped[k]) keyTaps.Add((Key)k);
        }
        return new InputSnapshot(axes, held, tapped, keys, keyTaps, _contacts.ToList());
    }

    /// <summary>Writes a recorded frame back (a replay source).</summary>
    public void Apply(InputSnapshot s)
    {
        foreach (var (name, v) in s.Axes) AddAxis(name, v);
        foreach (var b in s.HeldButtons) HoldButton(b);
        foreach (var b in s.TappedButtons) TapButton(b);
        foreach (var k in s.HeldKeys) HoldKey(k);
        foreach (var k in s.TappedKeys) TapKey(k);
        foreach (var c in s.Contacts) SetContact(c.Id, c.Position, c.IsHeld, c.Tapped);
    }

    /// <summary>Writes this frame's input into <paramref name="into"/>, cleared first; allocates nothing once its entries exist.</summary>
    internal void CopyTo(InputFrame into)
    {
        into.Clear();
        foreach (var (name, e) in AxisEntries) if (e.Value != 0f) into.AddAxis(name, e.Value);
        foreach (var (name, e) in ButtonEntries)
        {
            if (e.Held) into.HoldButton(name);
            if (e.Tapped) into.TapButton(name);
        }
        Array.Copy(KeyHeld, into.KeyHeld, KeyCount);
        Array.Copy(KeyTapped, into.KeyTapped, KeyCount);
        foreach (var c in _contacts) into._contacts.Add(c);
        into.PrimaryOverUi = PrimaryOverUi;
    }

    internal void Clear()
    {
        foreach (var e in AxisEntries.Values) e.Value = 0f;
        foreach (var e in ButtonEntries.Values) e.Held = e.Tapped = false;
        Array.Clear(KeyHeld);
        Array.Clear(KeyTapped);
        _contacts.Clear();
        PrimaryOverUi = false;
    }

    /// <summary>Marks the first contact as meant for the UI (the UI source calls this).</summary>
    public void MarkPrimaryOverUi() => PrimaryOverUi = true;

    private ButtonEntry Button(string name)
    {
        if (!ButtonEntries.TryGetValue(name, out var e)) ButtonEntries[name] = e = new ButtonEntry();
        return e;
    }

    private static bool Valid(Key key) => key > Key.None && (int)key < KeyCount;
}

/// <summary>A recorded frame of raw input (what the sources before a recorder wrote).</summary>
public sealed record InputSnapshot(
    IReadOnlyList<KeyValuePair<string, float>> Axes,
    IReadOnlyList<string> HeldButtons,
    IReadOnlyList<string> TappedButtons,
    IReadOnlyList<Key> HeldKeys,
    IReadOnlyList<Key> TappedKeys,
    IReadOnlyList<PointerContact> Contacts)
{
    /// <summary>A frame with no input at all.</summary>
    public static readonly InputSnapshot Empty = new([], [], [], [], [], []);
}
