// What the keyboard, mouse and gamepad mean to the game, kept apart from raylib so it can be tested.
using System.Numerics;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Desktop.Input;

/// <summary>One poll of the physical devices, in the window's terms.</summary>
internal sealed class DeviceState
{
    /// <summary>Keys held now, and keys that went down and up since the last poll.</summary>
    public readonly HashSet<Key> Held = new(), Tapped = new();
    public Vector2 MousePosition, MouseDelta;
    public float Wheel;
    public bool LeftHeld, LeftTapped, RightHeld;
    public bool PadConnected;
    public Vector2 PadLeft, PadRight;        // raw sticks, y down as the pad reports
    public float PadLeftTrigger = -1, PadRightTrigger = -1;  // −1 at rest … 1 fully pulled
    public bool PadJump, PadReload, PadLeftShoulder, PadPause;
    public bool PadFireButton;
    public bool DpadUp, DpadDown, DpadLeft, DpadRight, PadConfirm, PadBack;   // d-pad and face buttons, for the menus

    public void Clear()
    {
        Held.Clear();
        Tapped.Clear();
        MouseDelta = Vector2.Zero;
        Wheel = 0;
        LeftHeld = LeftTapped = RightHeld = PadConnected = PadJump = PadReload = PadLeftShoulder = PadPause = PadFireButton = false;
        DpadUp = DpadDown = DpadLeft = DpadRight = PadConfirm = PadBack = false;
        PadLeft = PadRight = Vector2.Zero;
        PadLeftTrigger = PadRightTrigger = -1;
    }
}

/// <summary>
/// Turns device state into virtual input, under the names of the game's <see cref="Names"/>. Keys always reach
/// the game (menus read Escape and Enter); movement, look, the primary button, the face buttons and the wheel only
/// while <see cref="InPlay"/> (the world's <see cref="PlayState"/>). The mouse looks and presses the primary button
/// only while the cursor is locked, and is the pointer otherwise.
/// </summary>
internal sealed class DeviceMapper
{
    /// <summary>Pointer id of the mouse among the virtual input's contacts.</summary>
    public const int MousePointerId = 0;

    /// <summary>Look units per pixel of mouse motion.</summary>
    public float MouseSensitivity = 0.1f;

    /// <summary>Look units per second at full right-stick deflection.</summary>
    public float PadLookSpeed = 90f;

    /// <summary>Stick deflection below which a stick reads 0 (worn sticks drift).</summary>
    public float PadDeadZone = 0.2f;

    /// <summary>Set by the window each frame from the world's <see cref="PlayState"/>: the game is being played.</summary>
    public bool InPlay;

    /// <summary>The virtual names each device role feeds; none until the window hands over the world's, and then
    /// only keys and the pointer get through.</summary>
    public InputMap? Names { get; set; }

    /// <summary>Set by the window each frame: the cursor is captured.</summary>
    public bool CursorLocked;

    /// <summary>Set by the window each frame: a full-screen ad takes every press, so the game gets nothing.</summary>
    public bool Blocked;

    /// <summary>The player's keyboard bindings; none bound until the window hands over the world's.</summary>
    public KeyBindings Bindings { get; set; } = new(new MemoryPreferences(), []);

    /// <summary>Set by the window each frame: some control of the interface has focus.</summary>
    public bool UiHasFocus;

    /// <summary>The interface, told when the mouse moves that the player is on the pointer, not the keys.</summary>
    public UiSystem? Ui { get; set; }

    /// <summary>The player's look speed and inversion, if the world has them.</summary>
    public LookTuning? Tuning { get; set; }

    private readonly PadMenuNavigation _menuPad = new();
    private int _discardDeltas;
    // Polls whose motion is not the player's: the window just opened, or the cursor was just let go and put back.
    private int _quietPolls = 2;
    private bool _swallowPress;

    public DeviceMapper()
    {
        _isHeld = k => _held.Contains(k);
        _isTapped = k => _tapped.Contains(k);
    }

    /// <summary>The mouse press now down went to an ad: the interface does not see it until the button comes up.</summary>
    public void SwallowPress() => _swallowPress = true;

    /// <summary>The next mouse motions are dropped: raylib reports a jump right after the cursor is captured.</summary>
    public void CursorJustLocked() => _discardDeltas = 2;

    /// <summary>The next mouse motions are not the player's: raylib puts a freed cursor back in the middle of the window.</summary>
    public void CursorJustFreed() => _quietPolls = 2;

    public void Map(DeviceState d, InputFrame frame, float realDelta)
    {
        // A click that went down and up within the frame is swallowed whole, release included.
        bool swallowed = _swallowPress;
        if (_swallowPress && !d.LeftHeld) _swallowPress = false;
        if (Blocked) return;
        if (!CursorLocked) NotePointerMotion(d.MouseDelta);
        // In play, keys that only actions produce (run, gun numbers) arrive through their bindings, never as
        // themselves; in the menus every key passes, so the settings screen can bind any of them.
        foreach (var k in d.Held) if (!InPlay || Bindings.PassesRaw(k)) frame.HoldKey(k);
        foreach (var k in d.Tapped) if (!InPlay || Bindings.PassesRaw(k)) frame.TapKey(k);
        if (!CursorLocked)
            frame.SetContact(MousePointerId, d.MousePosition, d.LeftHeld && !swallowed, d.LeftTapped && !swallowed);
        var delta = d.MouseDelta;
        if (_discardDeltas > 0)
        {
            _discardDeltas--;
            delta = Vector2.Zero;
        }
        if (d.PadPause) frame.TapKey(Key.Escape);
        if (!InPlay)
        {
            if (d.PadConnected) _menuPad.Map(d, frame, realDelta, UiHasFocus);
            return;
        }
        _menuPad.Reset();

        _held = d.Held;
        _tapped = d.Tapped;
        Bindings.Feed(_isHeld, _isTapped, frame);
        if (Names is not { } n) return;
        // The arrows always move too, whatever the letters are bound to.
        float h = Axis(d, Key.Right) - Axis(d, Key.Left);
        float v = Axis(d, Key.Up) - Axis(d, Key.Down);
        if (h != 0) frame.AddAxis(n.MoveX, h);
        if (v != 0) frame.AddAxis(n.MoveY, v);
        if (d.Wheel != 0) frame.AddAxis(n.Wheel, d.Wheel);

        if (CursorLocked)
        {
            if (delta != Vector2.Zero)
            {
                float scale = MouseSensitivity * (Tuning?.DeviceScale ?? 1f);
                frame.AddAxis(n.LookX, delta.X * scale);
                frame.AddAxis(n.LookY, -delta.Y * scale * (Tuning?.VerticalSign ?? 1f));
            }
            Button(frame, n.PrimaryButton, d.LeftHeld, d.LeftTapped);
        }
        if (d.PadConnected) MapPad(d, frame, realDelta, n);
    }

    private void MapPad(DeviceState d, InputFrame frame, float realDelta, InputMap n)
    {
        var move = DeadZone(d.PadLeft);
        if (move != Vector2.Zero)
        {
            frame.AddAxis(n.MoveX, move.X);
            frame.AddAxis(n.MoveY, -move.Y);
        }
        var look = DeadZone(d.PadRight);
        if (look != Vector2.Zero)
        {
            // Squared response: fine aim near the centre, fast turns at the rim.
            look *= look.Length() * PadLookSpeed * realDelta * (Tuning?.DeviceScale ?? 1f);
            frame.AddAxis(n.LookX, look.X);
            frame.AddAxis(n.LookY, -look.Y * (Tuning?.VerticalSign ?? 1f));
        }
        if (d.PadRightTrigger > 0f || d.PadFireButton) frame.HoldButton(n.PrimaryButton);
        if (d.PadJump) frame.HoldButton(n.SouthButton);
        if (d.PadReload) frame.HoldButton(n.WestButton);
        if (d.PadLeftShoulder && n.LeftShoulderKey != Key.None) frame.HoldKey(n.LeftShoulderKey);
        // The d-pad's left and right step through the guns as the mouse wheel does, once per press.
        int gunStep = (d.DpadRight ? 1 : 0) - (d.DpadLeft ? 1 : 0);
        if (gunStep != 0 && gunStep != _lastGunStep) frame.AddAxis(n.Wheel, -gunStep);
        _lastGunStep = gunStep;
    }

    // Radial dead zone, rescaled so the usable range still starts at 0 and reaches 1.
    private Vector2 DeadZone(Vector2 stick)
    {
        float len = stick.Length();
        if (len <= PadDeadZone || len < 1e-6f) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - PadDeadZone) / (1f - PadDeadZone));
        return stick / len * scaled;
    }

    private void NotePointerMotion(Vector2 delta)
    {
        if (_quietPolls > 0) _quietPolls--;
        else if (delta.LengthSquared() > MinPointerMotion * MinPointerMotion && Ui != null) Ui.KeysInUse = false;
    }

    // Pixels of motion in one poll that mean the player took the mouse, not a nudge of the desk.
    private const float MinPointerMotion = 2f;

    private static float Axis(DeviceState d, Key k) => d.Held.Contains(k) ? 1f : 0f;

    private int _lastGunStep;

    private HashSet<Key> _held = new(), _tapped = new();
    private readonly Func<Key, bool> _isHeld, _isTapped;

    private static void Button(InputFrame frame, string name, bool held, bool tapped)
    {
        if (held) frame.HoldButton(name);
        else if (tapped) frame.TapButton(name);
    }
}
