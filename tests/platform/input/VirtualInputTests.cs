// Buttons, keys and the pointer have one-frame edges whatever the number of fixed steps; axes merge across sources.
using System.Numerics;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Tests.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Platform.Input;

/// <summary>
/// Drives the input service through scripted sources and reads back what game code would see. Most
/// tests build their own UiTestWorld, set state on its Script, then call Frame, which carries that
/// state into w.Input; an assertion therefore has to follow the Frame call it depends on. FireProbe
/// looks from inside the world's steps, while Recorder and Replayer join the service as further
/// sources. The cursor test needs no world.
/// </summary>
public class VirtualInputTests
{
    // Records what the fire button looks like from inside fixed steps and frame steps.
    private sealed class FireProbe : Component
    {
        /// <summary>
        /// Entries are kept in the order the steps ran, and the frame number lets the test group
        /// fixed steps with the frame step they belong to.
        /// </summary>
        public readonly List<(long Frame, bool Fixed, bool Pressed, bool Held, bool Released)> Seen = new();

        protected internal override void OnFixedStep() => Look(true);

        protected internal override void OnFrame() => Look(false);

        private void Look(bool inFixed)
        {
            var input = World.Require<IVirtualInput>();
            Seen.Add((Time.FrameCount, inFixed, input.WasPressed(InputNames.Fire1), input.IsHeld(InputNames.Fire1), input.WasReleased(InputNames.Fire1)));
        }
    }

    [Fact]
    public void PressedAndReleasedLastExactlyOneFrameHoweverManyFixedStepsRun()
    {
        using var w = new UiTestWorld();
        var probe = w.World.CreateObject("Probe").Add<FireProbe>();
        w.Frame();                                            // starts the probe
        probe.Seen.Clear();

        w.Script.Hold(InputNames.Fire1);
        // At exactly 3 / 60 float rounding could lose a step; the extra half step leaves room on
        // both sides of three.
        w.Frame(3.5f / 60);                                   // three fixed steps
        long pressFrame = probe.Seen[0].Frame;
        w.Frame(3.5f / 60);
        w.World.Time.Scale = 0f;                              // paused: no fixed steps at all
        w.Script.Release(InputNames.Fire1);
        w.Frame();
        w.Frame();

        var byFrame = probe.Seen.GroupBy(s => s.Frame - pressFrame).ToDictionary(g => g.Key, g => g.ToList());
        Assert.Equal(3, byFrame[0].Count(s => s.Fixed));      // every fixed step and the frame step see the press
        Assert.All(byFrame[0], s => Assert.True(s.Pressed && s.Held && !s.Released));
        Assert.All(byFrame[1], s => Assert.True(!s.Pressed && s.Held));
        // Comparing the whole sequence also proves that only one entry exists: with time scaled to
        // 0 no fixed step ran, yet the frame step still saw the release.
        Assert.Equal(new[] { (false, false, false, true) }, byFrame[2].Select(s => (s.Fixed, s.Pressed, s.Held, s.Released)));
        Assert.All(byFrame[3], s => Assert.False(s.Pressed || s.Held || s.Released));
    }

    [Fact]
    public void TapShorterThanAFrameIsStillPressedAndReleasedOnce()
    {
        using var w = new UiTestWorld();
        // Press and release both happen before the next Frame, so a service that only compared
        // held states between frames would miss the tap.
        w.Script.Tap(InputNames.Jump);
        w.Script.TapKey(Key.Escape);
        w.Frame();
        Assert.True(w.Input.WasPressed(InputNames.Jump) && w.Input.WasReleased(InputNames.Jump));
        Assert.False(w.Input.IsHeld(InputNames.Jump));
        Assert.True(w.Input.WasKeyPressed(Key.Escape) && w.Input.WasKeyReleased(Key.Escape));
        w.Frame();
        Assert.False(w.Input.WasPressed(InputNames.Jump) || w.Input.WasKeyReleased(Key.Escape));
    }

    [Fact]
    public void AxesSumAcrossSourcesAndOnlyTheStickAxesAreClamped()
    {
        using var w = new UiTestWorld();
        var pad = new ScriptedInput(InputSourceOrder.Devices);
        w.Input.AddSource(pad);
        pad.SetAxis(InputNames.Horizontal, 0.8f);
        w.Script.SetAxis(InputNames.Horizontal, 0.7f);
        pad.SetAxis(InputNames.MouseX, 3f);
        w.Script.SetAxis(InputNames.MouseX, 2f);
        w.Script.SetAxis(InputNames.Vertical, float.NaN);
        w.Frame();
        // 0.8 + 0.7 = 1.5 is cut to 1, while the mouse's 3 + 2 stays 5. The NaN set on Vertical
        // reads as 0.
        Assert.Equal(1f, w.Input.Axis(InputNames.Horizontal));
        Assert.Equal(5f, w.Input.Axis(InputNames.MouseX));
        Assert.Equal(0f, w.Input.Axis(InputNames.Vertical));
        Assert.Equal(0f, w.Input.Axis("Nothing"));
        Assert.False(w.Input.IsHeld("Nothing"));

        pad.SetAxis(InputNames.MouseX, 0f);
        // The script's 2 is not set again: an axis value stays with its source until changed, so
        // only the pad's share drops out.
        w.Frame();
        Assert.Equal(2f, w.Input.Axis(InputNames.MouseX));

        // No source, a crafted replay included, can hand the look more than a device ever would.
        w.Script.SetAxis(InputNames.MouseX, 3.4e38f);
        w.Frame();
        Assert.Equal(InputFrame.MaxAxis, w.Input.Axis(InputNames.MouseX));
    }

    [Fact]
    public void PrimaryPointerHasEdgesAndKeepsItsLastPosition()
    {
        using var w = new UiTestWorld();
        w.Script.PointerDown(new Vector2(10, 20));
        w.Frame();
        Assert.Equal(new PointerState(new Vector2(10, 20), true, true, false), w.Input.Pointer);
        w.Script.MovePointer(new Vector2(30, 40));
        // The move and the release fall in one frame, so the release must be reported at the new
        // position and not where the press began.
        w.Script.PointerUp();
        w.Frame();
        Assert.Equal(new PointerState(new Vector2(30, 40), false, false, true), w.Input.Pointer);
        w.Frame();
        Assert.False(w.Input.Pointer.WasReleased);
    }

    [Fact]
    public void RecordedFrameReplaysToTheSameState()
    {
        using var w = new UiTestWorld();
        var recorder = new Recorder();
        w.Input.AddSource(recorder);
        w.Script.Hold(InputNames.Fire1);
        w.Script.SetAxis(InputNames.Vertical, 0.5f);
        w.Script.HoldKey(Key.LeftShift);
        w.Frame();

        using var r = new UiTestWorld();
        // Nothing is set on the second world's script, so the button, axis and key asserted below
        // can come only from the snapshot.
        r.Input.AddSource(new Replayer(recorder.Frames[0]));
        r.Frame();
        Assert.True(r.Input.WasPressed(InputNames.Fire1));
        Assert.Equal(0.5f, r.Input.Axis(InputNames.Vertical));
        Assert.True(r.Input.IsKeyHeld(Key.LeftShift));
    }

    [Fact]
    public void CursorRecordsItsStateAndMayRefuseToLock()
    {
        var cursor = new HeadlessCursor();
        Assert.True(cursor.LockAndHide());
        Assert.True(cursor.IsLocked && !cursor.IsVisible);
        // The cursor is still locked here, so the refused call must also undo the earlier lock,
        // not merely return false.
        cursor.CanLock = false;
        Assert.False(cursor.LockAndHide());
        Assert.True(!cursor.IsLocked && cursor.IsVisible);    // a refused lock leaves the cursor usable
        Assert.Equal(1, cursor.Refusals);
    }

    private sealed class Recorder : IInputSource
    {
        public readonly List<InputSnapshot> Frames = new();
        /// <summary>
        /// The snapshot holds what is already in the shared frame, so this order has to place the
        /// poll after the script's; otherwise Frames[0] would lack the held button.
        /// </summary>
        public int Order => InputSourceOrder.Recorder;
        public void Poll(InputFrame frame) => Frames.Add(frame.Snapshot());
    }

    private sealed class Replayer(InputSnapshot snapshot) : IInputSource
    {
        public int Order => InputSourceOrder.Scripted;
        public void Poll(InputFrame frame) => frame.Apply(snapshot);
    }
}
