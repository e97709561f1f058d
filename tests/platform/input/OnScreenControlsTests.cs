// The on-screen stick, look pad and buttons feed the virtual input in the frame they are touched.
using System.Numerics;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Testing;
using Hollowfield.Platform.Ui;
using Hollowfield.Tests.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Platform.Input;

/// <summary>
/// Puts simulated fingers on a stick, a look pad and buttons, runs frames, and reads the resulting
/// axes, buttons and keys from the virtual input. Controls builds the panel in a UiTestWorld, and
/// Touches is the input source whose dictionary a test edits between frames to press, drag or lift.
/// Layout uses reference pixels for a 1280-wide screen, while contacts are in screen pixels, so
/// drags on larger screens are scaled. The last test uses GameHarness instead, because it has to
/// reload a scene.
/// </summary>
public class OnScreenControlsTests
{
    // A touch screen: contacts by id, reported while touching.
    private sealed class Touches : IInputSource
    {
        public readonly Dictionary<int, Vector2> Down = new();
        public int Order => InputSourceOrder.Devices;
        public void Poll(InputFrame frame)
        {
            // Contacts are reported anew in each poll, so removing an entry from Down is how a
            // test lifts a finger.
            foreach (var (id, p) in Down) frame.SetContact(id, p, held: true);
        }
    }

    private sealed class Controls : IDisposable
    {
        public readonly UiTestWorld W = new();

        public void Dispose() => W.Dispose();
        public readonly Touches Touch = new();
        public readonly SceneObject Panel;
        public readonly OnScreenStick Stick;

        public Controls(float screenW = 1280, float screenH = 720)
        {
            W.Input.AddSource(Touch);
            W.Ui.SetScreenSize(new Vector2(screenW, screenH));
            var canvas = W.Canvas();
            Panel = W.World.CreateObject("ControlsPanel", canvas);
            var stick = W.Box(Panel, "Stick", new Vector2(0, 1), new Vector2(150, -150), new Vector2(200, 200));
            stick.Add<Image>();
            Stick = stick.Add<OnScreenStick>();
            // Half the stick's 200-pixel box, so full deflection is reached at the edge of the
            // box.
            Stick.radius = 100;
            var look = W.Box(Panel, "Look", new Vector2(0.5f, 0), new Vector2(320, 200), new Vector2(600, 400));
            look.Add<OnScreenLookPad>();
            Button("Fire", new Vector2(-100, -100), InputNames.Fire1);
            Button("Reload", new Vector2(-250, -100), InputNames.Reload);
            W.Box(Panel, "Run", new Vector2(1, 1), new Vector2(-400, -100), new Vector2(100, 100))
                .Add<OnScreenButton>().key = Key.LeftShift;
            // The assignment above yields the key and not the component, so the component is
            // looked up again. Clearing the button name leaves Run feeding its key alone.
            Panel.FindChild("Run")!.Get<OnScreenButton>()!.button = "";
        }

        private void Button(string name, Vector2 at, string input) =>
            W.Box(Panel, name, new Vector2(1, 1), at, new Vector2(100, 100)).Add<OnScreenButton>().button = input;

        /// <summary>
        /// Read from the laid-out bounds, so a test can touch a control at any screen size without
        /// repeating the layout numbers.
        /// </summary>
        public Vector2 Centre(string name) => W.Bounds(Panel.FindChild(name)!).Center;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void StickDragReachesTheMovementAxesInThatFrame(float width, float height)
    {
        var c = new Controls(width, height);
        using var _ = c.W;
        // Screen pixels per reference pixel: 1 at 1280 wide and 2 at 2560, so both sizes must give
        // the same axis values.
        float s = width / 1280;
        var at = c.Centre("Stick");
        c.Touch.Down[0] = at;
        c.W.Frame();
        // A touch in the centre takes hold of the stick without deflecting it.
        Assert.Equal(0f, c.W.Input.Axis(InputNames.Horizontal));

        // This offset is 111.8 long, beyond the radius of 100, so it is cut to length 1: 50/111.8
        // = 0.447 across and 0.894 up. Screen Y grows downwards, so -100 gives a positive
        // Vertical.
        c.Touch.Down[0] = at + new Vector2(50, -100) * s;     // right a half, up a full radius
        c.W.Frame();
        var v = new Vector2(c.W.Input.Axis(InputNames.Horizontal), c.W.Input.Axis(InputNames.Vertical));
        Assert.Equal(1f, v.Length(), 3);                      // clamped to the stick's rim
        Assert.Equal(0.4472f, v.X, 3);
        Assert.True(v.Y > 0.89f);

        c.Touch.Down.Remove(0);                               // finger lifted
        c.W.Frame();
        Assert.Equal(0f, c.W.Input.Axis(InputNames.Horizontal));
    }

    [Fact]
    public void StickAndFireWorkTogetherAndHidingTheControlsReleasesThem()
    {
        using var c = new Controls();
        using var _ = c.W;
        var input = c.W.Input;
        c.Touch.Down[0] = c.Centre("Stick");
        c.Touch.Down[1] = c.Centre("Fire");
        c.W.Frame();
        Assert.True(input.WasPressed(InputNames.Fire1));
        // A full radius to the left, which gives -1, while the second finger stays on Fire.
        c.Touch.Down[0] += new Vector2(-100, 0);
        c.W.Frame();
        Assert.Equal(-1f, input.Axis(InputNames.Horizontal), 3);
        // WasPressed holds only in the frame of the press; IsHeld lasts as long as the finger
        // stays.
        Assert.True(input.IsHeld(InputNames.Fire1) && !input.WasPressed(InputNames.Fire1));

        c.Panel.SetActive(false);                             // level over: controls hidden under the fingers
        c.W.Frame();
        Assert.Equal(0f, input.Axis(InputNames.Horizontal));
        // The finger has not moved, so this release comes from hiding the panel.
        Assert.True(input.WasReleased(InputNames.Fire1));
        c.Panel.SetActive(true);
        c.W.Frame();
        Assert.False(input.IsHeld(InputNames.Fire1));         // a finger left lying there does not fire again
        Assert.Equal(0f, input.Axis(InputNames.Horizontal));
    }

    [Fact]
    public void LookPadFeedsDragDistanceForOneFrame()
    {
        var c = new Controls(2560, 1440);
        using var _ = c.W;
        var at = c.Centre("Look");
        c.Touch.Down[3] = at;
        // The first frame only sets the point from which the drag is measured.
        c.W.Frame();
        c.Touch.Down[3] = at + new Vector2(100, 40);          // 50 × 20 reference pixels
        c.W.Frame();
        // 50 by 20 reference pixels become 5 and -2, a tenth per pixel, with the vertical sign
        // turned because screen Y grows downwards.
        Assert.Equal(5f, c.W.Input.Axis(InputNames.MouseX), 3);
        Assert.Equal(-2f, c.W.Input.Axis(InputNames.MouseY), 3);
        // The finger is still down but has not moved. The axis is the distance since the last
        // frame, not since the touch began, so it returns to zero.
        c.W.Frame();
        Assert.Equal(0f, c.W.Input.Axis(InputNames.MouseX));
    }

    [Fact]
    public void HeadlessPressOnAButtonIsAOneFramePressAndRunFeedsItsKey()
    {
        using var c = new Controls();
        using var _ = c.W;
        // ClickButton works without a contact. Its press reaches the input in the next frame,
        // where press and release are both reported.
        Assert.Equal(UiPressResult.Handled, c.W.Ui.ClickButton("Canvas/ControlsPanel/Reload"));
        c.Touch.Down[0] = c.Centre("Run");
        c.W.Frame();
        Assert.True(c.W.Input.WasPressed(InputNames.Reload) && c.W.Input.WasReleased(InputNames.Reload));
        Assert.True(c.W.Input.IsKeyHeld(Key.LeftShift));
        c.W.Frame();
        Assert.False(c.W.Input.WasPressed(InputNames.Reload));
    }

    [Fact]
    public void FingerHeldThroughASceneLoadDoesNotPressTheNewScenesControls()
    {
        const string scene = """
            { "objects": [ { "name": "HUD", "components": [ { "type": "Canvas" } ], "children": [
                { "name": "Fire", "components": [ { "type": "UiRect" }, { "type": "OnScreenButton", "button": "Fire1" } ] } ] } ] }
            """;
        using var h = GameHarness.FromText(scene, [typeof(OnScreenControlsTests).Assembly]);
        var input = h.World.Require<IVirtualInput>();
        // Scripted pointer state lasts until PointerUp, so the finger stays down through the scene
        // load.
        var finger = new ScriptedInput(InputSourceOrder.Devices);
        input.AddSource(finger);
        finger.PointerDown(new Vector2(640, 360));
        h.Step();
        Assert.True(input.IsHeld(InputNames.Fire1));

        h.World.LoadScene(0);                                 // restart: a fresh button under the same finger
        // The steps let the reload happen and the new button meet the finger that is already down.
        h.Step(2);
        Assert.False(input.IsHeld(InputNames.Fire1));
        finger.PointerUp();
        // A step between up and down lets the input see the lift, so that the next touch counts as
        // a new press.
        h.Step();
        finger.PointerDown(new Vector2(640, 360));
        h.Step();
        Assert.True(input.WasPressed(InputNames.Fire1));
    }
}
