// The game played from the menu into a level with only what a gamepad gives the interface: directions, A and B.
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Scenarios.Whole;

/// <summary>
/// Walks the menus into a level with key taps alone. PadPress compares the focused control with its
/// target, asks Towards for the next direction key, taps it and steps the world until the two
/// match, then taps Enter. The fact chains such presses, so each press must have opened its screen
/// before the next path is looked up. xUnit builds a new instance for each test, which gives it its
/// own world, and Dispose ends that world.
/// </summary>
[Collection(Game.Ads.AdStatics.Name)]
public sealed class GamepadScenarios : IDisposable
{
    private readonly WholeGameWorld _w = new();

    public void Dispose() => _w.Dispose();

    private IUi Ui => _w.H.World.Require<IUi>();

    /// <summary>Steers focus to <paramref name="path"/> a direction at a time, as a player looking at the screen would,
    /// then presses A.</summary>
    private void PadPress(string path)
    {
        var target = _w.H.Find(path);
        // Thirty taps bound the walk, so focus that circles or sticks ends in the assertion below
        // instead of a hang.
        for (int step = 0; step < 30; step++)
        {
            var focused = Ui.Selected;
            if (focused != null && focused.Owner == target) break;
            _w.Finger.TapKey(focused == null ? Key.Down : Towards(focused.Owner, target));
            _w.H.Step();
        }
        Assert.True(Ui.Selected?.Owner == target, $"focus never reached {path} (it rests on {Ui.Selected?.Owner.Path ?? "nothing"})");
        _w.Finger.TapKey(Key.Enter);
        _w.H.Step(2);
    }

    private Key Towards(Hollowfield.Platform.Core.SceneObject from, Hollowfield.Platform.Core.SceneObject to)
    {
        Assert.True(Ui.TryGetBounds(from, out var a), "focus is off screen");
        Assert.True(Ui.TryGetBounds(to, out var b), "the target is off screen");
        var d = b.Center - a.Center;
        // The larger offset picks the axis: a target 200 right and 50 below gives Right, while a
        // tie such as 40 and 40 goes vertical. A positive Y means the target is lower on the
        // screen.
        return MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? Key.Right : Key.Left) : (d.Y > 0 ? Key.Down : Key.Up);
    }

    [Fact]
    public void FromTheMainMenuIntoTheFirstLevelAndThroughTheSettingsScreen()
    {
        PadPress("Canvas/MainMenu/Settings");
        Assert.True(_w.Shown("Canvas/Settings"));
        PadPress("Canvas/Settings/Box/Tabs/Keys");
        Assert.True(_w.Shown("Canvas/Settings/Box/Pages/Keys"));
        PadPress("Canvas/Settings/Box/Close");
        Assert.True(_w.Shown("Canvas/MainMenu"));

        PadPress("Canvas/MainMenu/Play");
        PadPress("Canvas/GunSelection/Continue");
        PadPress("Canvas/EnvSelection/Town");
        PadPress("Canvas/LevelSelection/Level1");
        PadPress("Canvas/LevelSelection/Info/Play");
        _w.H.Step(2);
        Assert.Equal(1, _w.H.World.ActiveSceneIndex);
        Assert.Equal(0, _w.H.World.FaultCount);
    }
}
