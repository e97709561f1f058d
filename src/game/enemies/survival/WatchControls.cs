// The way out of a watched night: Escape, the pad's back, or the STOP button, each back to the board.
using Hollowfield.Platform.App;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Enemies.Survival;

/// <summary>
/// While a recording of the board plays, the recording's input replaces the player's, so no button of the scene can hear
/// the person watching; this reads their own hands (<see cref="RunTape.Viewer"/>) instead. Its STOP button is drawn only
/// by colours and text, never by showing an object, and takes no pointer, so the watched night's objects and presses are
/// exactly the run's. As on every screen, a menu key shows the focus ring on it and Enter presses it; the mouse hides the
/// ring. Runs on real time, so it stops a watch paused by the recording too.
/// </summary>
public sealed class WatchControls : Component
{
    /// <summary>The STOP button's face: its bounds take the click.</summary>
    public Image? face;

    /// <summary>The button's caption.</summary>
    public Label? caption;

    /// <summary>The focus ring: a rim drawn under the face, coloured while the viewer is on the keys or the pad.</summary>
    public Image? ring;

    /// <summary>What the caption says during a watch.</summary>
    public string stopText = "STOP  \u00b7  ESC";

    /// <summary>The face's colour during a watch.</summary>
    public Color faceColor = new(0.11f, 0.12f, 0.14f, 1f);

    /// <summary>The face's colour under the pointer.</summary>
    public Color hoverColor = new(0.79f, 0.28f, 0.12f, 1f);

    /// <summary>The ring's colour while it shows.</summary>
    public Color ringColor = new(1f, 0.77f, 0.36f, 1f);

    /// <summary>Pixels the viewer's pointer must move in a frame to count as taking the mouse.</summary>
    private const float PointerMotion = 2f;

    private static readonly Key[] MenuKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab];

    private bool _shown, _keys, _pressedOnFace;
    private System.Numerics.Vector2? _pointer;

    /// <summary>Whether the STOP button shows now (a recording of the board is playing).</summary>
    public bool Shown => _shown;

    /// <summary>Whether the focus ring shows on it.</summary>
    public bool Focused => _shown && _keys;

    protected override void OnFirstFrame()
    {
        _keys = UiSystem.Of(World)?.KeysInUse == true;
        Paint(false);
    }

    protected override void OnFrame()
    {
        bool playing = NightChoice.IsWatching(World) && World.Service<RunTape>() is { Playing: true };
        if (!playing)
        {
            if (_shown) Paint(false);
            return;
        }
        var viewer = World.Service<RunTape>()!.Viewer;
        if (viewer.WasKeyPressed(Key.Escape) || viewer.WasKeyPressed(Key.Enter))
        {
            NightChoice.LeaveWatch(World, byKeys: true);
            return;
        }
        foreach (var key in MenuKeys) if (viewer.WasKeyPressed(key)) _keys = true;
        var pointer = viewer.Pointer;
        if (_pointer is { } was && System.Numerics.Vector2.Distance(pointer.Position, was) > PointerMotion || pointer.WasPressed) _keys = false;
        _pointer = pointer.Position;
        bool over = face.Exists() && World.Service<IUi>() is { } ui && ui.TryGetBounds(face.Owner, out var b) && b.Contains(pointer.Position);
        if (pointer.WasPressed) _pressedOnFace = over;
        if (pointer.WasReleased && _pressedOnFace && over)
        {
            NightChoice.LeaveWatch(World);
            return;
        }
        if (pointer.WasReleased) _pressedOnFace = false;
        Paint(true, over);
    }

    private void Paint(bool shown, bool hovered = false)
    {
        _shown = shown;
        if (face != null) face.color = !shown ? Color.Clear : hovered ? hoverColor : faceColor;
        if (caption != null) caption.text = shown ? stopText : "";
        if (ring != null) ring.color = shown && _keys ? ringColor : Color.Clear;
    }
}
