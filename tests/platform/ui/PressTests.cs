// Presses reach the control drawn on top, and only when it is active and interactable.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Platform.Ui;

/// <summary>
/// Sends presses to controls by several routes: at a screen point, by object path, through scripted
/// pointer events, and through focus. Press and ClickButton act at once and return a result that
/// says why a press failed. Scripted input takes effect when a frame runs, so those tests step the
/// world between events. Click counts, listener counters and objects switched by bindings then show
/// whether the press really arrived.
/// </summary>
public class PressTests
{
    [Fact]
    public void ButtonThatIsNotInteractableIgnoresEveryKindOfPress()
    {
        using var w = new UiTestWorld();
        var canvas = w.Canvas();
        var button = w.Button(canvas, "Gun1", new Vector2(200, 200), new Vector2(100, 50));
        int calls = 0;
        // This one counter is shared by the routes below, so a press leaking through any of them
        // shows up in the final zero.
        button.onClick.Listen(() => calls++);
        button.interactable = false;

        Assert.Equal(UiPressResult.NotInteractable, w.Ui.Press(new Vector2(200, 200)));
        Assert.Equal(UiPressResult.NotInteractable, w.Ui.ClickButton("Canvas/Gun1"));
        w.Script.Click(new Vector2(200, 200));
        w.Frame();
        // Submit acts on the selected control, so the button is selected first to aim the submit
        // at it.
        w.Ui.Select(button);
        Assert.False(w.Ui.Submit());
        Assert.False(button.Click());
        Assert.Equal(0, calls);
        Assert.Equal(SelectableState.Disabled, button.State);

        button.interactable = true;
        Assert.Equal(UiPressResult.Handled, w.Ui.ClickButton("Canvas/Gun1"));
        w.Script.Click(new Vector2(200, 200));
        w.Frame();
        // One call comes from the press by path and one from the scripted click, so earlier
        // refused presses were not kept for later.
        Assert.Equal(2, calls);
    }

    [Fact]
    public void ContentBindingRunsOncePerPressAndOnlyWhenReleasedOverTheButton()
    {
        using var w = new UiTestWorld();
        var canvas = w.Canvas();
        var button = w.Button(canvas, "Pause", new Vector2(100, 100), new Vector2(100, 100));
        var panel = w.World.CreateObject("PausePanel");
        panel.SetActive(false);
        // The binding switches the panel on, so its active state shows whether the button has
        // fired.
        button.onClick.AddBinding(Binding.ToSetActive(panel, true));

        w.Script.PointerDown(new Vector2(100, 100));
        w.Frame();
        Assert.Equal(SelectableState.Pressed, button.State);
        Assert.False(panel.ActiveSelf);          // a press acts on release
        Assert.True(w.Input.Pointer.OverUi);
        // The button covers 50 to 150 on both axes, so (400, 400) is well outside it when the
        // pointer is released.
        w.Script.MovePointer(new Vector2(400, 400));
        w.Frame();
        w.Script.PointerUp();
        w.Frame();
        Assert.False(panel.ActiveSelf);          // dragged off before letting go: no press
        // OverUi holds through the release frame even though the pointer is elsewhere, so other
        // readers of the pointer can tell that this release belongs to the UI. It clears one frame
        // later.
        Assert.True(w.Input.Pointer.WasReleased && w.Input.Pointer.OverUi);   // still the button's release
        w.Frame();
        Assert.False(w.Input.Pointer.OverUi);

        w.Script.PointerDown(new Vector2(90, 110));
        w.Frame();
        w.Script.PointerUp();
        w.Frame();
        Assert.True(panel.ActiveSelf);
        // The count is 1 after two press attempts, because the one dragged off the button did not
        // add to it.
        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void TopMostPartTakesThePressAndInactivePartsTakeNone()
    {
        using var w = new UiTestWorld();
        var canvas = w.Canvas();
        var under = w.Button(canvas, "Under", new Vector2(200, 200), new Vector2(200, 200));
        var over = w.Button(canvas, "Over", new Vector2(250, 250), new Vector2(200, 200));
        var point = new Vector2(220, 220);                    // inside both

        Assert.Same(over, w.Ui.HitTest(point));
        // Asking by path does not bypass what is drawn above: Under's centre at (200, 200) also
        // lies inside Over, which spans 150 to 350.
        Assert.Equal(UiPressResult.Covered, w.Ui.ClickButton("Canvas/Under"));
        Assert.Equal(UiPressResult.Handled, w.Ui.Press(point));
        Assert.Equal((0, 1), (under.ClickCount, over.ClickCount));

        over.Owner.SetActive(false);
        Assert.Same(under, w.Ui.HitTest(point));
        // An inactive button is still found by its path, and the result tells this case apart from
        // a covered one.
        Assert.Equal(UiPressResult.Inactive, w.Ui.ClickButton("Canvas/Over"));

        // A label drawn over a button lets presses through; a panel swallows them.
        var label = w.Box(canvas, "Caption", Vector2.Zero, new Vector2(200, 200), new Vector2(300, 300));
        label.Add<Label>().text = "Play";
        // The caption spans 50 to 350 and so contains the point, yet the hit test passes through
        // it to the button below.
        Assert.Same(under, w.Ui.HitTest(point));
        var modal = w.Box(canvas, "Modal", Vector2.Zero, new Vector2(640, 360), new Vector2(1280, 720));
        modal.Add<Panel>();
        // The same full-screen panel gives two answers. A press at a point ends on the panel and
        // is Blocked, while a press aimed at a named button reports that button as Covered.
        Assert.Equal(UiPressResult.Blocked, w.Ui.Press(point));
        Assert.Equal(UiPressResult.Covered, w.Ui.ClickButton("Canvas/Under"));
        modal.SetActive(false);
        Assert.Equal(UiPressResult.Handled, w.Ui.Press(point));
        // Just the last press counts for Under; the covered and blocked attempts left its count
        // alone.
        Assert.Equal(1, under.ClickCount);
    }

    [Fact]
    public void CanvasWithHigherOrderIsOnTopWhateverItsCreationOrder()
    {
        using var w = new UiTestWorld();
        // The popup is created first, so creation order alone would put the HUD above it. Sort
        // order 5 against the default 0 must win.
        var top = w.Canvas("Popup", sortOrder: 5);
        var hud = w.Canvas("Hud");
        var a = w.Button(top, "Ok", new Vector2(100, 100), new Vector2(50, 50));
        w.Button(hud, "Fire", new Vector2(100, 100), new Vector2(50, 50));
        Assert.Same(a, w.Ui.HitTest(new Vector2(100, 100)));
        // The draw list runs from back to front, so its last item is the topmost graphic and
        // agrees with the hit test.
        Assert.Same(a.Owner, w.Ui.Layout()[^1].Graphic.Owner);
    }

    [Fact]
    public void PressOnAChildReachesTheButtonAndHidingItMidPressCancels()
    {
        using var w = new UiTestWorld();
        var canvas = w.Canvas();
        var button = w.Button(canvas, "Play", new Vector2(300, 300), new Vector2(200, 80));
        var text = w.World.CreateObject("Text", button.Owner);
        text.Add<Image>();                                    // a blocking child, drawn over its button
        // The image has no control of its own, so the hit resolves to the button that owns it.
        Assert.Same(button, w.Ui.HitTest(new Vector2(300, 300)));

        w.Script.PointerDown(new Vector2(300, 300));
        w.Frame();
        // A frame runs while the button is hidden, which drops the hold. Showing it again before
        // the release must not bring the press back.
        button.Owner.SetActive(false);
        w.Frame();
        button.Owner.SetActive(true);
        w.Script.PointerUp();
        w.Frame();
        Assert.Equal(0, button.ClickCount);
        // A hold left behind here would keep the button pressed with no pointer on it.
        Assert.Equal(0, button.PointersHeld);
    }

    [Fact]
    public void ToggleFlipsWithItsCheckmarkAndRaisesItsSignals()
    {
        using var w = new UiTestWorld();
        var canvas = w.Canvas();
        var o = w.Box(canvas, "AutoShoot", Vector2.Zero, new Vector2(50, 50), new Vector2(60, 60));
        o.Add<Image>();
        var tick = w.World.CreateObject("Tick", o);
        var toggle = o.Add<Toggle>();
        toggle.checkmark = tick;
        var seen = new List<bool>();
        toggle.ValueChanged += seen.Add;
        int ons = 0;
        toggle.onTurnedOn.Listen(() => ons++);
        // The toggle is already off, but its tick object was created active. The call must bring
        // the tick into line without raising ValueChanged, or the list checked below would start
        // with an extra false.
        toggle.SetIsOn(false);                                // no change: no signal, tick synced
        Assert.False(tick.ActiveSelf);

        w.Ui.Press(new Vector2(50, 50));
        Assert.True(toggle.isOn);
        Assert.True(tick.ActiveSelf);
        w.Ui.Press(new Vector2(50, 50));
        // Two presses give on, then off. ValueChanged reports both, while onTurnedOn fires for the
        // first alone.
        Assert.Equal(new[] { true, false }, seen);
        Assert.Equal(1, ons);
        Assert.False(tick.ActiveSelf);
    }

    [Fact]
    public void FailingListenerIsReportedInsteadOfThrown()
    {
        using var w = new UiTestWorld();
        var canvas = w.Canvas();
        var b = w.Button(canvas, "B", new Vector2(50, 50), new Vector2(50, 50));
        b.onClick.Listen(() => throw new InvalidOperationException("boom"));
        // The press still counts as handled when its listener throws, and the exception shows up
        // in the world's fault count.
        Assert.Equal(UiPressResult.Handled, w.Ui.Press(new Vector2(50, 50)));
        Assert.Equal(1, w.World.FaultCount);
    }
}
