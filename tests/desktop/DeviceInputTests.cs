// The keyboard, mouse and gamepad reach the virtual input only while the game is played, and the cursor decides mouse look.
using System.Numerics;
using Hollowfield.Game.Player;
using Hollowfield.Desktop.Input;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Desktop;

/// <summary>
/// Each test fills a device snapshot, sets the mapper's switches, samples the virtual input and
/// asserts on what came out. The constructor registers a Feed, so one Poll runs from
/// VirtualInput.Sample through Feed.Poll to DeviceMapper.Map. Snapshot, mapper and input last for
/// the whole test: a key, button or motion set before one Poll is still there at the next unless
/// the test clears it, and presses show up only as a change between polls. The keyboard-focus test
/// goes round this path and calls Map on a mapper of its own.
/// </summary>
public class DeviceInputTests
{
    /// <summary>
    /// Always passes a step of 1/60 s, so results that scale with time, such as looking with the
    /// stick, can be checked against exact numbers.
    /// </summary>
    private sealed class Feed(DeviceMapper mapper, DeviceState state) : IInputSource
    {
        public int Order => InputSourceOrder.Devices;
        public void Poll(InputFrame frame) => mapper.Map(state, frame, 1f / 60);
    }

    /// <summary>
    /// Starts as in play with the cursor captured; tests of other states switch these off first.
    /// The preferences are empty, so no saved rebinding can shift the keys under test.
    /// </summary>
    private readonly DeviceMapper _mapper = new() { InPlay = true, CursorLocked = true, Names = PlayerControls.Input,
        Bindings = new KeyBindings(new MemoryPreferences(), PlayerControls.KeyActionList) };
    private readonly DeviceState _state = new();
    private readonly VirtualInput _input = new();

    public DeviceInputTests()
    {
        _input.AddSource(new Feed(_mapper, _state));
        _input.BoundAxis(InputNames.Horizontal);
        _input.BoundAxis(InputNames.Vertical);
    }

    private void Poll() => _input.Sample();

    [Fact]
    public void KeysMoveJumpAndReloadWhilePlayed()
    {
        _state.Held.UnionWith([Key.W, Key.D, Key.Space, Key.LeftShift]);
        // R is only in Tapped, not in Held: it went down and up again between two polls.
        _state.Tapped.Add(Key.R);
        Poll();
        Assert.Equal((1f, 1f), (_input.Axis(InputNames.Horizontal), _input.Axis(InputNames.Vertical)));
        Assert.True(_input.WasPressed(InputNames.Jump));
        Assert.True(_input.WasPressed(InputNames.Reload), "a tap shorter than a frame still reloads");
        Assert.True(_input.IsKeyHeld(Key.LeftShift));

        _state.Held.Clear();
        _state.Tapped.Clear();
        // Left and Right cancel out to 0 while Down alone gives -1, so the arrows drive the same
        // axes as W and D did above.
        _state.Held.UnionWith([Key.Left, Key.Right, Key.Down]);
        Poll();
        Assert.Equal((0f, -1f), (_input.Axis(InputNames.Horizontal), _input.Axis(InputNames.Vertical)));
    }

    [Fact]
    public void OutOfPlayOnlyKeysAndThePointerGetThrough()
    {
        _mapper.InPlay = false;
        _mapper.CursorLocked = false;
        // W and Space would move and jump in play. Escape is read as a raw key, which still
        // passes.
        _state.Held.UnionWith([Key.W, Key.Space, Key.Escape]);
        _state.MousePosition = new Vector2(300, 200);
        _state.LeftHeld = true;
        Poll();
        Assert.Equal(0f, _input.Axis(InputNames.Vertical));
        Assert.False(_input.IsHeld(InputNames.Jump));
        Assert.False(_input.IsHeld(InputNames.Fire1), "a click on a panel never fires");
        Assert.True(_input.IsKeyHeld(Key.Escape));
        Assert.Equal(new PointerState(new Vector2(300, 200), true, true, false), _input.Pointer);
    }

    [Fact]
    public void MouseLooksAndFiresOnlyWhileCapturedAndTheFirstMotionsAfterCaptureAreDropped()
    {
        _mapper.CursorLocked = false;
        _state.MouseDelta = new Vector2(10, 4);
        // The button stays down for the rest of the test, which is why Fire1 reads as held once
        // the cursor is captured, without a new press.
        _state.LeftHeld = true;
        Poll();
        Assert.Equal(0f, _input.Axis(InputNames.MouseX));
        Assert.False(_input.IsHeld(InputNames.Fire1));

        _mapper.CursorLocked = true;
        // After this call the mapper must ignore motion for two polls. The axis is read after the
        // second, so a mapper that dropped only the first would let the jump of 400 through and
        // fail.
        _mapper.CursorJustLocked();
        _state.MouseDelta = new Vector2(400, -300);   // the jump raylib reports on capture
        Poll();
        Poll();
        Assert.Equal(0f, _input.Axis(InputNames.MouseX));
        Assert.True(_input.IsHeld(InputNames.Fire1));
        Assert.Empty(_input.Contacts);

        _state.MouseDelta = new Vector2(10, 4);
        Poll();
        // Motion is scaled by 0.1 and Y is turned over: 10 across gives 1, and 4 down gives -0.4.
        Assert.Equal((1f, -0.4f), (_input.Axis(InputNames.MouseX), _input.Axis(InputNames.MouseY)));
    }

    [Fact]
    public void APressTakenByAnAdNeverReachesTheInterfaceAndAFullScreenAdTakesEverything()
    {
        _mapper.InPlay = false;
        _mapper.CursorLocked = false;
        _state.LeftHeld = true;
        // The swallowing covers the whole press, not one frame: two polls with the button still
        // down must both hide it.
        _mapper.SwallowPress();
        Poll();
        Poll();
        Assert.False(_input.Pointer.IsHeld, "the banner's press is not also a click on what lies below");
        // The release has to be polled, since that is how the mapper learns that the swallowed
        // press is over; only then does the next one count.
        _state.LeftHeld = false;
        Poll();
        _state.LeftHeld = true;
        Poll();
        Assert.True(_input.Pointer.WasPressed, "the next press belongs to the interface again");
        _state.LeftHeld = false;
        Poll();
        _state.LeftTapped = true;               // a quick click on a banner, down and up within one frame
        _mapper.SwallowPress();
        Poll();
        Assert.False(_input.Pointer.WasPressed, "a quick click taken by an ad is not also a click below");
        _state.LeftTapped = false;

        // Blocked outranks InPlay: even the raw Escape key, which gets through when merely out of
        // play, is withheld.
        _mapper.Blocked = true;
        _mapper.InPlay = true;
        _state.Held.UnionWith([Key.W, Key.Escape]);
        Poll();
        Assert.Equal((0f, false), (_input.Axis(InputNames.Vertical), _input.IsKeyHeld(Key.Escape)));
        Assert.Empty(_input.Contacts);
    }

    /// <summary>
    /// The last row fixes the curve. With a dead zone of 0.2 and the rest stretched to 0–1, 0.6
    /// reads (0.6 - 0.2) / 0.8 = 0.5, and the sign turns because pads report down as positive.
    /// </summary>
    [Theory]
    // left stick x, y (y down as pads report), expected Horizontal, Vertical
    [InlineData(0.15f, 0.1f, 0f, 0f)]       // drift inside the dead zone
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -0.6f, 0f, 0.5f)]       // half way past the dead zone reads half
    public void GamepadSticksHaveADeadZone(float x, float y, float h, float v)
    {
        _state.PadConnected = true;
        _state.PadLeft = new Vector2(x, y);
        Poll();
        Assert.Equal(h, _input.Axis(InputNames.Horizontal), 3);
        Assert.Equal(v, _input.Axis(InputNames.Vertical), 3);
    }

    [Fact]
    public void GamepadTriggerFiresAndRightStickLooks()
    {
        _state.PadConnected = true;
        _state.PadRightTrigger = 0.8f;
        _state.PadRight = new Vector2(1f, 0f);
        Poll();
        Assert.True(_input.IsHeld(InputNames.Fire1));
        // A stick pushed fully over turns at PadLookSpeed per second, so one step of 1/60 s gives
        // a sixtieth of it.
        Assert.Equal(_mapper.PadLookSpeed / 60f, _input.Axis(InputNames.MouseX), 3);
    }

    [Fact]
    public void OnlyThePlayersOwnMouseMotionInTheMenusHidesTheKeyboardFocus()
    {
        using var w = new Platform.Ui.UiTestWorld();
        var ui = Hollowfield.Platform.Ui.UiSystem.Of(w.World)!;
        var mapper = new DeviceMapper { Ui = ui };
        var frame = new InputFrame();
        // Polls once with nothing but this motion and tells whether the keyboard focus still
        // shows. The snapshot is new each time, but the mapper is shared, so its count of polls to
        // ignore runs on from call to call.
        bool KeysAfter(Vector2 motion)
        {
            var state = new DeviceState { MouseDelta = motion };
            mapper.Map(state, frame, 1f / 60);
            return ui.KeysInUse;
        }

        ui.KeysInUse = true;
        Assert.True(KeysAfter(new Vector2(640, 360)), "the window's first polls report where the pointer was found, not motion");
        Assert.True(KeysAfter(new Vector2(5, 0)));
        Assert.True(KeysAfter(new Vector2(1, 1)), "a nudge of the desk is not taking the mouse");
        Assert.False(KeysAfter(new Vector2(12, 4)), "moving the mouse hides the focus");

        ui.KeysInUse = true;
        // Starts the ignoring afresh: the jump of -300, 120 and the still poll after it leave the
        // focus alone, then a motion of 9 hides it.
        mapper.CursorJustFreed();
        Assert.True(KeysAfter(new Vector2(-300, 120)), "a freed cursor put back in the middle is not the player's motion");
        Assert.True(KeysAfter(new Vector2(0, 0)));
        Assert.False(KeysAfter(new Vector2(0, 9)));
    }

    // The left shoulder does what the game's input map says: the game's run key here, nothing for a game without one.
    [Fact]
    public void TheLeftShoulderHoldsTheKeyTheGameGivesIt()
    {
        _state.PadConnected = true;
        _state.PadLeftShoulder = true;
        Poll();
        Assert.True(_input.IsKeyHeld(PlayerControls.RunKey));

        // The shoulder is still held here; only the map changes, and the next poll must let the
        // run key go.
        _mapper.Names = PlayerControls.Input with { LeftShoulderKey = Key.None };
        Poll();
        Assert.False(_input.IsKeyHeld(PlayerControls.RunKey));
    }
}
