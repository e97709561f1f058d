// The keyboard follows the player's bindings and look settings; a gamepad walks the menus with taps of the interface's keys.
using System.Numerics;
using Hollowfield.Game.Player;
using Hollowfield.Desktop.Input;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Desktop;

/// <summary>
/// Drives a DeviceMapper with hand-set device states and reads the result back through a
/// VirtualInput, as keys and axes. A test changes the shared state or the mapper's mode, calls
/// Sample, which polls the feed once, then checks what that poll produced. The order of samples
/// matters, because presses and repeats depend on what earlier polls saw.
/// </summary>
public class BindingsAndPadMenuTests
{
    private sealed class Feed(DeviceMapper mapper, DeviceState state) : IInputSource
    {
        public int Order => InputSourceOrder.Devices;
        /// <summary>
        /// Each poll counts as 0.05 s, so time passes only through the number of Sample calls.
        /// </summary>
        public void Poll(InputFrame frame) => mapper.Map(state, frame, 0.05f);
    }

    /// <summary>
    /// Starts in play with the cursor captured; menu tests switch that off. xUnit builds a new
    /// instance for each test, so no held button carries over.
    /// </summary>
    private readonly DeviceMapper _mapper = new() { InPlay = true, CursorLocked = true, Names = PlayerControls.Input };
    private readonly DeviceState _state = new();
    private readonly VirtualInput _input = new();

    public BindingsAndPadMenuTests() => _input.AddSource(new Feed(_mapper, _state));

    [Fact]
    public void ReboundKeysMoveAndRunAndTheOldKeysStopWhileLookFollowsTheTuning()
    {
        _mapper.Bindings = new KeyBindings(new MemoryPreferences(), PlayerControls.KeyActionList);
        _mapper.Bindings.TryBind("MoveForward", Key.I, out _);
        _mapper.Bindings.TryBind("Run", Key.C, out _);
        _mapper.Tuning = new LookTuning { DeviceScale = 2f, InvertY = true };
        // Old and new keys are down together here, so only the second sample, with the old ones
        // alone, proves that those stopped working.
        _state.Held.UnionWith([Key.I, Key.C, Key.LeftShift, Key.W]);
        _state.MouseDelta = new Vector2(10, 4);
        _input.Sample();

        Assert.Equal(1f, _input.Axis(InputNames.Vertical));
        Assert.True(_input.IsKeyHeld(Key.LeftShift), "C is the run key now");
        // Each unit of mouse movement gives 0.2 at scale 2: 10 becomes 2 and 4 becomes 0.8.
        Assert.Equal((2f, 0.8f), (_input.Axis(InputNames.MouseX), _input.Axis(InputNames.MouseY)));

        _state.Held.Clear();
        _state.Held.UnionWith([Key.W, Key.LeftShift]);
        _state.MouseDelta = Vector2.Zero;
        _input.Sample();
        Assert.Equal(0f, _input.Axis(InputNames.Vertical));
        Assert.False(_input.IsKeyHeld(Key.LeftShift), "Left Shift no longer runs");
    }

    [Fact]
    public void InMenusThePadTapsArrowsEnterAndEscapeAndAHeldDirectionRepeats()
    {
        _mapper.InPlay = false;
        _mapper.CursorLocked = false;
        _state.PadConnected = true;
        _state.DpadDown = true;
        // Taking the first poll as 0 s, the twentieth is at 0.95 s: repeats fall at 0.4, 0.52,
        // 0.64, 0.76 and 0.88, and the next, at 1.0, is out of reach.
        int downs = 0;
        for (int i = 0; i < 20; i++)   // one second at 0.05 s a poll
        {
            _input.Sample();
            if (_input.WasKeyPressed(Key.Down)) downs++;
        }
        // The first press, then repeats from 0.4 s every 0.12 s.
        Assert.Equal(1 + 5, downs);

        _state.DpadDown = false;
        _state.PadConfirm = true;
        _input.Sample();
        Assert.True(_input.WasKeyPressed(Key.Down), "with nothing focused, A focuses the first control");
        _state.PadConfirm = false;
        // A poll with the button up lets the next confirm count as a new press.
        _input.Sample();

        _mapper.UiHasFocus = true;
        _state.PadConfirm = true;
        _input.Sample();
        Assert.True(_input.WasKeyPressed(Key.Enter));
        _input.Sample();
        Assert.False(_input.WasKeyPressed(Key.Enter), "holding A presses once");

        _state.PadConfirm = false;
        _state.PadBack = true;
        _input.Sample();
        Assert.True(_input.WasKeyPressed(Key.Escape));
    }

    [Fact]
    public void InPlayTheDpadStepsThroughTheGunsOncePerPress()
    {
        _state.PadConnected = true;
        _state.DpadRight = true;
        _input.Sample();
        Assert.Equal(-1f, _input.Axis(InputNames.ScrollWheel));
        // The direction is still down, but a held one gives no second step in play.
        _input.Sample();
        Assert.Equal(0f, _input.Axis(InputNames.ScrollWheel));
        _state.DpadRight = false;
        _state.DpadLeft = true;
        _input.Sample();
        Assert.Equal(1f, _input.Axis(InputNames.ScrollWheel));
    }

    [Fact]
    public void APressHeldFromPlayIntoAMenuDoesNotSubmitThere()
    {
        _state.PadConnected = true;
        _state.PadConfirm = _state.PadJump = true;
        _input.Sample();
        Assert.True(_input.IsHeld(InputNames.Jump));

        // The mode changes with the button still down, so the mapper must remember the press from
        // play or it would look new to the menu.
        _mapper.InPlay = false;
        _mapper.UiHasFocus = true;
        _input.Sample();
        Assert.False(_input.WasKeyPressed(Key.Enter));
    }
}
