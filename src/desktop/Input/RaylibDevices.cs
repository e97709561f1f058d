// The desktop's device source: reads raylib's keyboard, mouse and first gamepad once per frame, every press kept.
using Hollowfield.Platform.Input;
using Raylib_cs;

namespace Hollowfield.Desktop.Input;

/// <summary>Feeds the virtual input from the real devices through <see cref="DeviceMapper"/>. Main thread only.</summary>
internal sealed class RaylibDevices : IInputSource
{
    private readonly DeviceState _state = new();
    /// <summary>
    /// Its Take must have run earlier in the frame: Poll only reads the results, so without it the
    /// last frame's presses would be mapped again.
    /// </summary>
    private readonly FramePresses _presses;

    public RaylibDevices(FramePresses presses) => _presses = presses;

    public DeviceMapper Mapper { get; } = new();

    /// <summary>Real seconds of the frame being polled (gamepad look speed is per second).</summary>
    public float FrameTime { get; set; }

    public int Order => InputSourceOrder.Devices;

    public void Poll(InputFrame frame)
    {
        var d = _state;
        // The state object is reused, so without this, keys would pile up in its sets and an
        // unplugged pad would keep its last sticks and buttons.
        d.Clear();
        foreach (var (key, code) in KeyMap.All)
        {
            if (_presses.IsSwallowed(code)) continue;
            // Held wins over Tapped: a key pressed and still down goes only into Held, and Tapped
            // gets just those already up again by this poll.
            if (Raylib.IsKeyDown(code)) d.Held.Add(key);
            else if (_presses.WasPressed(code)) d.Tapped.Add(key);
        }
        d.MousePosition = Raylib.GetMousePosition();
        d.MouseDelta = Raylib.GetMouseDelta();
        d.Wheel = _presses.Wheel;
        d.LeftHeld = _presses.LeftHeld;
        d.LeftTapped = _presses.LeftTapped;
        d.RightHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (Raylib.IsGamepadAvailable(0))
        {
            d.PadConnected = true;
            d.PadLeft = new(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            d.PadRight = new(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            d.PadLeftTrigger = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger);
            d.PadRightTrigger = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger);
            d.PadJump = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            d.PadReload = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft);
            d.PadLeftShoulder = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftThumb) || Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger1);
            d.PadFireButton = Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1);
            // Pressed, not Down, since the mapper taps Escape on every poll where this is true;
            // held, it would tap again each frame. The d-pad can be read as Down because its users
            // compare with the previous poll.
            d.PadPause = Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight);
            d.DpadUp = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp);
            d.DpadDown = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown);
            d.DpadLeft = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft);
            d.DpadRight = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight);
            // Jump and confirm are one button; the mapper's InPlay decides which meaning applies.
            d.PadConfirm = d.PadJump;
            d.PadBack = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
        }
        // FrameTime must be set before this: at 1/60 s, full stick at the default 90 turns 1.5
        // look units, before tuning.
        Mapper.Map(d, frame, FrameTime);
    }
}
