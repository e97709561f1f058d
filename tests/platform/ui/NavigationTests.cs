// Menus can be driven without a pointer: arrow keys move focus between reachable controls, Enter presses.
using System.Numerics;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Platform.Ui;

public class NavigationTests
{
    [Fact]
    public void ArrowKeysMoveFocusToReachableInteractableControlsAndEnterPresses()
    {
        using var w = new UiTestWorld();
        var canvas = w.Canvas();
        var play = w.Button(canvas, "Play", new Vector2(640, 200), new Vector2(200, 60));
        var locked = w.Button(canvas, "Locked", new Vector2(640, 300), new Vector2(200, 60));
        var quit = w.Button(canvas, "Quit", new Vector2(640, 400), new Vector2(200, 60));
        var side = w.Button(canvas, "Side", new Vector2(900, 210), new Vector2(100, 60));
        locked.interactable = false;

        // A tap needs a frame to be processed, so the frame runs before the caller looks at the
        // selection.
        void Tap(Key k) { w.Script.TapKey(k); w.Frame(); }

        Tap(Key.Down);
        Assert.Same(play, w.Ui.Selected);                 // nothing focused: the top one
        Tap(Key.Down);
        Assert.Same(quit, w.Ui.Selected);                 // the locked one is skipped
        // Up returns from Quit to Play, again passing over the locked button, and Right then goes
        // to Side.
        Tap(Key.Up);
        Tap(Key.Right);
        Assert.Same(side, w.Ui.Selected);
        Assert.Equal(SelectableState.Hovered, side.State);
        Tap(Key.Enter);
        Assert.Equal(1, side.ClickCount);

        // A panel over everything but the quit button leaves only that one reachable.
        var modal = w.Box(canvas, "Modal", Vector2.Zero, new Vector2(640, 175), new Vector2(1280, 350));
        modal.Add<Panel>();
        // The panel covers y 0 to 350, so Side is still selected but can no longer be pressed.
        // Quit starts at y 370 and stays clear.
        Assert.False(w.Ui.Submit());
        Assert.True(w.Ui.Navigate(UiDirection.Left));
        Assert.Same(quit, w.Ui.Selected);
        Assert.False(w.Ui.Navigate(UiDirection.Up));
    }

    [Fact]
    public void OnceAMenuKeyIsUsedEachScreenOpensOnItsPrimaryButtonUntilThePointerIsUsed()
    {
        using var w = new UiTestWorld();
        var canvas = w.Canvas();
        var menu = w.Box(canvas, "Menu", Vector2.Zero, new Vector2(640, 360), new Vector2(1280, 720));
        var settings = w.Button(menu, "Settings", new Vector2(640, 200), new Vector2(200, 60));
        var play = w.Button(menu, "Play", new Vector2(640, 300), new Vector2(200, 60));
        play.primary = true;
        var next = w.Box(canvas, "Next", Vector2.Zero, new Vector2(640, 360), new Vector2(1280, 720));
        var back = w.Button(next, "Back", new Vector2(200, 100), new Vector2(200, 60));
        var go = w.Button(next, "Go", new Vector2(640, 500), new Vector2(200, 60));
        go.primary = true;
        next.SetActive(false);
        play.onClick.Listen(() => { menu.SetActive(false); next.SetActive(true); });
        void Tap(Key k) { w.Script.TapKey(k); w.Frame(); }

        w.Frame();
        Assert.Null(w.Ui.Selected);                      // nobody has used a key: no focus shows
        Tap(Key.Enter);
        Assert.Equal(1, play.ClickCount);                // the first Enter presses the primary button at once
        w.Frame();
        Assert.Same(go, w.Ui.Selected);                  // the next screen opens on its primary, not its top button
        Tap(Key.Up);
        Assert.Same(back, w.Ui.Selected);

        w.Script.Click(new Vector2(1000, 650));          // a click on nothing: the player took the mouse
        w.Frame();
        Assert.Null(w.Ui.Selected);
        w.Frame();
        Assert.Null(w.Ui.Selected);
        Tap(Key.Down);
        Assert.Same(go, w.Ui.Selected);                  // the first key back shows the primary, moving nowhere
        Assert.Equal(0, back.ClickCount + settings.ClickCount + go.ClickCount);
    }

    [Fact]
    public void TheFirstEnterOnAQuestionWithNoPrimaryAnswerOnlyShowsTheFocus()
    {
        using var w = new UiTestWorld();
        var canvas = w.Canvas();
        var allow = w.Button(canvas, "Allow", new Vector2(780, 400), new Vector2(200, 60));
        var decline = w.Button(canvas, "Decline", new Vector2(500, 400), new Vector2(200, 60));

        w.Script.TapKey(Key.Enter);
        w.Frame();
        Assert.Same(decline, w.Ui.Selected);
        Assert.Equal(0, allow.ClickCount + decline.ClickCount);   // a stray Enter answers nothing
        w.Script.TapKey(Key.Enter);
        w.Frame();
        Assert.Equal(1, decline.ClickCount);
    }

    [Fact]
    public void SliderUsesLeftAndRightWhileFocused()
    {
        using var w = new UiTestWorld();
        var canvas = w.Canvas();
        var o = w.Box(canvas, "Volume", Vector2.Zero, new Vector2(200, 100), new Vector2(200, 20));
        o.Add<Image>();
        var slider = o.Add<Slider>();
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        w.Ui.Select(slider);
        // Right changes the value by one whole step here instead of moving the focus.
        Assert.True(w.Ui.Navigate(UiDirection.Right));
        Assert.Equal(1, slider.value);
        // The track runs from x 100 to 300, so x 250 is 150 / 200 = 0.75 of the way, or 7.5 out of
        // 10.
        w.Ui.Press(new Vector2(250, 100));                   // three quarters along
        Assert.Equal(8, slider.value);                        // 7.5 rounded
    }
}
