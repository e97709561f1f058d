// The UI service: canvases laid out each frame, pointers routed to the part on top, focus moved by keys.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;

namespace Hollowfield.Platform.Ui;

/// <summary>
/// Headless and desktop implementation of <see cref="IUi"/>. It is also an input source polled after the
/// devices: it routes the frame's pointer contacts to the canvases, then lets the on-screen controls add
/// their axes and buttons to the same frame, so a touch on the stick moves the player in that frame.
/// </summary>
public sealed partial class UiSystem : IUi, IInputSource, IWorldSystem
{
    private sealed class ContactTrack
    {
        public bool Held;
        public Vector2 Position;
        public UiPointerTarget? Captured;
        public bool Seen;
    }

    private readonly record struct HitEntry(SceneObject Object, ScreenRect Bounds, UiPointerTarget? Target);

    // Where an object was laid out, and screen pixels per reference pixel there.
    private readonly record struct Placement(ScreenRect Bounds, Vector2 Scale);

    private readonly World _world;
    private readonly IVirtualInput? _input;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();
    private readonly List<UiPointerTarget> _targets = new();
    private readonly List<UiDrawItem> _draw = new();
    private readonly List<HitEntry> _hits = new();
    private readonly Dictionary<SceneObject, Placement> _placed = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, ContactTrack> _tracks = new();
    private readonly List<int> _gone = new();
    private readonly List<Func<bool>> _covers = new();
    private Vector2 _screen = new(1280, 720);
    private UiPointerTarget? _hovered;
    private Selectable? _selected;
    private bool _stale = true;
    private bool _keysInUse;

    /// <summary>Pointer id used by <see cref="Press"/>.</summary>
    public const int HeadlessPointerId = -1;

    /// <summary>Joins <paramref name="world"/>'s virtual input as a source when there is one.</summary>
    public UiSystem(World world)
    {
        _world = world;
        _input = world.Service<IVirtualInput>();
        _input?.AddSource(this);
    }

    /// <summary>The UI service of a world, or null when none is installed.</summary>
    public static UiSystem? Of(World world) => world.Service<IUi>() as UiSystem;

    /// <summary>Whether the arrow keys and Enter move and use focus.</summary>
    public bool KeyboardNavigation { get; set; } = true;

    /// <summary>
    /// The player is on the keyboard or a gamepad rather than the pointer. Set by a menu key (arrows, Enter, Escape,
    /// Tab) while <see cref="KeyboardNavigation"/> is on; cleared by a pointer press here and by the devices when the
    /// mouse moves. While set, a screen that opens, or a panel that covers the focused control, hands the focus to its
    /// <see cref="Selectable.primary"/> control (else its first); cleared, nothing holds focus, so no ring shows.
    /// </summary>
    public bool KeysInUse
    {
        get => _keysInUse;
        set
        {
            _keysInUse = value;
            if (!value) _selected = null;
        }
    }

    /// <inheritdoc/>
    public Vector2 ScreenSize => _screen;

    int IInputSource.Order => InputSourceOrder.Ui;

    int IWorldSystem.Order => -900;

    /// <inheritdoc/>
    public void SetScreenSize(Vector2 pixels)
    {
        if (!(pixels.X >= 1 && pixels.Y >= 1)) return;
        _screen = pixels;
        _stale = true;
    }

    /// <inheritdoc/>
    public void AddScreenCover(Func<bool> covers) => _covers.Add(covers);

    /// <inheritdoc/>
    public Selectable? Selected => _selected.Exists() && _selected.Owner.ActiveInHierarchy ? _selected : null;

    /// <inheritdoc/>
    public void Select(Selectable? selectable) => _selected = selectable;

    internal void AddCanvas(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); _stale = true; }

    internal void RemoveCanvas(Canvas c) { _canvases.Remove(c); _stale = true; }

    /// <summary>The pressable parts active now (buttons, toggles, on-screen controls), in the order they became active.</summary>
    public IReadOnlyList<UiPointerTarget> ActiveTargets => _targets;

    internal void AddTarget(UiPointerTarget t) { if (!_targets.Contains(t)) _targets.Add(t); _stale = true; }

    internal void RemoveTarget(UiPointerTarget t)
    {
        _targets.Remove(t);
        if (_hovered == t) _hovered = null;
        _stale = true;
    }

    /// <summary>Raises a control's signal; a failing code listener is reported, not thrown into the input loop.</summary>
    internal static void RaiseSafely(Component source, Signal signal)
    {
        try { signal.Raise(); }
        catch (Exception ex) { source.World.ReportFault(source, ex); }
    }

    // ---- pointer routing ----

    void IInputSource.Poll(InputFrame frame)
    {
        if (KeyboardNavigation) NoteDeviceInUse(frame);
        Layout();
        if (RouteContacts(frame.Contacts) | UpdateHover(frame.Contacts)) frame.MarkPrimaryOverUi();
        for (int i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i];
            if (t.Exists() && t.Owner.ActiveInHierarchy) t.Contribute(frame);
        }
    }

    // Returns whether the first contact's press belongs to a UI control.
    private bool RouteContacts(IReadOnlyList<PointerContact> contacts)
    {
        bool primaryCaptured = false;
        foreach (var t in _tracks.Values) t.Seen = false;
        for (int i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            if (!_tracks.TryGetValue(c.Id, out var track)) _tracks[c.Id] = track = new ContactTrack { Position = c.Position };
            track.Seen = true;
            DropDeadCapture(track);
            bool wasCaptured = track.Captured != null;
            if ((c.IsHeld || c.Tapped) && !track.Held) Down(c.Id, track, c.Position);
            else if (track.Captured != null && c.Position != track.Position) Move(c.Id, track, c.Position);
            if (!c.IsHeld && (track.Held || c.Tapped)) Up(c.Id, track, c.Position);
            track.Held = c.IsHeld;
            track.Position = c.Position;
            if (i == 0) primaryCaptured = wasCaptured || track.Captured != null;
        }
        // A touch that vanished was lifted where it was last seen.
        _gone.Clear();
        foreach (var (id, t) in _tracks) if (!t.Seen) _gone.Add(id);
        foreach (var id in _gone)
        {
            var t = _tracks[id];
            DropDeadCapture(t);
            if (t.Held) Up(id, t, t.Position);
            _tracks.Remove(id);
        }
        return primaryCaptured;
    }

    private void Down(int id, ContactTrack track, Vector2 at)
    {
        track.Held = true;
        track.Position = at;
        if (!Resolve(at, out var target) || target == null || !target.AcceptsPointer) return;
        track.Captured = target;
        target.DispatchDown(Event(id, at, Vector2.Zero, target));
        _stale = true;
    }

    private void Move(int id, ContactTrack track, Vector2 to)
    {
        var t = track.Captured!;
        bool over = Resolve(to, out var under) && under == t;
        t.DispatchMove(Event(id, to, to - track.Position, t), over);
        track.Position = to;
    }

    private void Up(int id, ContactTrack track, Vector2 at)
    {
        track.Held = false;
        var t = track.Captured;
        track.Captured = null;
        if (t == null) return;
        bool over = Resolve(at, out var under) && under == t;
        t.DispatchUp(Event(id, at, at - track.Position, t), over);
        _stale = true;
    }

    private static void DropDeadCapture(ContactTrack track)
    {
        if (track.Captured != null && !(track.Captured.Exists() && track.Captured.Owner.ActiveInHierarchy)) track.Captured = null;
    }

    // Returns whether the first contact lies over anything of the UI that stops presses.
    private bool UpdateHover(IReadOnlyList<PointerContact> contacts)
    {
        UiPointerTarget? now = null, t = null;
        bool over = contacts.Count > 0 && Resolve(contacts[0].Position, out t);
        if (over && t != null && t.AcceptsPointer) now = t;
        if (now != _hovered)
        {
            if (_hovered.Exists()) _hovered.Hovered = false;
            _hovered = now;
            if (now != null) now.Hovered = true;
        }
        return over;
    }

    private UiPointerEvent Event(int id, Vector2 at, Vector2 delta, UiPointerTarget t)
    {
        _placed.TryGetValue(t.Owner, out var p);
        return new UiPointerEvent(id, at, delta, p.Bounds, p.Scale.Y);
    }

    // ---- headless presses ----

    /// <inheritdoc/>
    public UiPointerTarget? HitTest(Vector2 screenPoint) => Resolve(screenPoint, out var t) ? t : null;

    /// <inheritdoc/>
    public UiPressResult Press(Vector2 screenPoint)
    {
        Layout();
        if (!Resolve(screenPoint, out var target)) return UiPressResult.Nothing;
        if (target == null) return UiPressResult.Blocked;
        if (!target.AcceptsPointer) return UiPressResult.NotInteractable;
        var e = Event(HeadlessPointerId, screenPoint, Vector2.Zero, target);
        target.DispatchDown(e);
        target.DispatchUp(e, over: true);
        _stale = true;
        return UiPressResult.Handled;
    }

    /// <inheritdoc/>
    public UiPressResult ClickButton(string objectPath)
    {
        var obj = _world.FindPath(objectPath);
        var target = obj?.Get<UiPointerTarget>();
        if (obj == null || target == null) return UiPressResult.NotFound;
        if (!obj.ActiveInHierarchy) return UiPressResult.Inactive;
        Layout();
        if (!_placed.TryGetValue(obj, out var p)) return UiPressResult.Inactive;
        var centre = p.Bounds.Center;
        if (!Resolve(centre, out var top)) return UiPressResult.Nothing;
        return top == target ? Press(centre) : UiPressResult.Covered;
    }

    // ---- world phases ----

    void IWorldSystem.BeginFrame(World world)
    {
        if (!KeyboardNavigation || _input == null) return;
        // The key that finds nothing focused shows where the player is rather than moving on from there; Enter presses
        // the screen's primary button at once, but only shows a screen that has none (a question to answer).
        if (FocusPrimaryIfLost())
        {
            if (_input.WasKeyPressed(Key.Enter) && _selected!.primary) Submit();
            return;
        }
        if (_input.WasKeyPressed(Key.Up)) Navigate(UiDirection.Up);
        if (_input.WasKeyPressed(Key.Down)) Navigate(UiDirection.Down);
        if (_input.WasKeyPressed(Key.Left)) Navigate(UiDirection.Left);
        if (_input.WasKeyPressed(Key.Right)) Navigate(UiDirection.Right);
        if (_input.WasKeyPressed(Key.Enter)) Submit();
    }

    void IWorldSystem.SceneUnloaded(World world)
    {
        // Keep the contacts: a finger still down from the last scene must not press what the new one puts under it.
        foreach (var t in _tracks.Values) t.Captured = null;
        _hovered = null;
        _selected = null;
        _stale = true;
    }
}
