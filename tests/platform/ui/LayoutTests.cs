// Anchored rectangles follow the window; draw order is hierarchy order with tint and fading applied; a modal screen hides
// what lies beneath it.
using System.Numerics;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Platform.Ui;

public class LayoutTests
{
    /// <summary>
    /// At 1280 by 720 the scale is 1, so the centre box starts at 640 - 100 = 540 and 360 - 50 =
    /// 310. Doubling both window sides doubles each number. At 1920 by 720 the ratios are 1.5 and
    /// 1, and the scale is the root of their product, 1.2247.
    /// </summary>
    public static TheoryData<string, float, float, ScreenRect> Cases => new()
    {
        // name, window w, h, expected screen rect
        { "centre", 1280, 720, new ScreenRect(540, 310, 200, 100) },
        { "centre", 2560, 1440, new ScreenRect(1080, 620, 400, 200) },
        { "corner", 1280, 720, new ScreenRect(1160, 20, 100, 100) },
        { "corner", 2560, 1440, new ScreenRect(2320, 40, 200, 200) },
        { "stretch", 1280, 720, new ScreenRect(10, 660, 1260, 50) },
        { "stretch", 2560, 1440, new ScreenRect(20, 1320, 2520, 100) },
        // Wider window, same height: sizes grow by the blend of both ratios (√1.5), anchors by the width.
        { "corner", 1920, 720, new ScreenRect(1920 - 20 * 1.2247449f - 100 * 1.2247449f, 20 * 1.2247449f, 100 * 1.2247449f, 100 * 1.2247449f) },
        { "stretch", 1920, 720, new ScreenRect(10 * 1.2247449f, 720 - 60 * 1.2247449f, 1920 - 20 * 1.2247449f, 50 * 1.2247449f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchoredRectanglesScaleWithTheWindow(string element, float width, float height, ScreenRect expected)
    {
        using var w = new UiTestWorld();
        var canvas = w.Canvas();
        w.Box(canvas, "centre", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        // Top-right button with a 20 px margin.
        w.Box(canvas, "corner", new Vector2(1, 0), new Vector2(-70, 70), new Vector2(100, 100));
        // Anchors at both ends of the bottom edge make the width follow the window. At 1280 by 720
        // the bar runs from x 10 to 1270 and from y 660 to 710, which gives 1260 by 50.
        var bar = w.World.CreateObject("stretch", canvas);
        var r = bar.Add<UiRect>();
        (r.anchorMin, r.anchorMax, r.offsetMin, r.offsetMax) = (new(0, 1), new(1, 1), new(10, -60), new(-10, -10));

        // The window changes after the objects are built, so the bounds must come from a layout
        // made for the new size.
        w.Ui.SetScreenSize(new Vector2(width, height));
        var b = w.Bounds(canvas.FindChild(element)!);
        // Sides are compared to two decimals because the blended scale is not a round number, and
        // whole-rectangle equality would trip on float rounding.
        Assert.Equal(expected.X, b.X, 2);
        Assert.Equal(expected.Y, b.Y, 2);
        Assert.Equal(expected.Width, b.Width, 2);
        Assert.Equal(expected.Height, b.Height, 2);
    }

    [Fact]
    public void ChildrenAreLaidOutInsideTheirParentAndFollowItsTransform()
    {
        using var w = new UiTestWorld();
        var canvas = w.Canvas();
        var parent = w.Box(canvas, "Panel", Vector2.Zero, new Vector2(300, 200), new Vector2(200, 100));
        var child = w.Box(parent, "Icon", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(20, 20));
        // The panel spans 200 to 400 by 150 to 250. The icon's centre is 10 in from the bottom
        // right corner, at (390, 240), so its box starts at (380, 230).
        Assert.Equal(new ScreenRect(380, 230, 20, 20), w.Bounds(child));

        parent.Transform.LocalScale = new Vector3(2, 2, 1);       // about the parent's centre (300, 200)
        // The icon's centre is (90, 40) from the panel's centre. Doubled, that is (180, 80), which
        // puts it at (480, 280) with a 40 pixel box around it.
        Assert.Equal(new ScreenRect(460, 260, 40, 40), w.Bounds(child));
        parent.Transform.LocalScale = Vector3.One;
        // Scale goes back to one first, so the shift stands alone. A local y of -5 moves the icon
        // up the screen, from 230 to 225.
        parent.Transform.LocalPosition = new Vector3(5, -5, 0);
        Assert.Equal(new ScreenRect(385, 225, 20, 20), w.Bounds(child));
    }

    [Fact]
    public void DrawListIsInHierarchyOrderWithFinalColours()
    {
        using var w = new UiTestWorld();
        var canvas = w.Canvas();
        var panel = w.Box(canvas, "Panel", Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        panel.Add<Panel>();
        // Alpha on the panel's rectangle fades what is below it too, so the button and its caption
        // both inherit the 0.5.
        panel.Get<UiRect>()!.alpha = 0.5f;
        var button = w.Button(panel, "Button", new Vector2(100, 100), new Vector2(50, 50));
        button.interactable = false;
        var caption = w.World.CreateObject("Caption", button.Owner);
        caption.Add<Label>().text = "Locked";
        w.Box(canvas, "Hidden", Vector2.Zero, Vector2.Zero, Vector2.One).Add<Image>().Owner.SetActive(false);

        var items = w.Ui.Layout();
        // Parents come before their children, and the deactivated Hidden object is absent from the
        // list.
        Assert.Equal(new[] { "Panel", "Button", "Caption" }, items.Select(i => i.Graphic.Owner.Name));
        var face = items[1];
        Assert.Equal(button.disabledColor.A * 0.5f, face.Color.A, 4);     // tinted by state, faded by the parent
        Assert.Equal(button.disabledColor.R, face.Color.R, 4);
        Assert.Equal(0.5f, items[2].Color.A, 4);                           // the label is not tinted

        button.disabledContentAlpha = 0.4f;
        // Parent fade and disabled content fade multiply: 0.5 * 0.4 = 0.2. Once the button is
        // interactable again the second factor drops out.
        Assert.Equal(0.5f * 0.4f, w.Ui.Layout()[2].Color.A, 4);              // but fades with a locked control that asks for it
        button.interactable = true;
        Assert.Equal(0.5f, w.Ui.Layout()[2].Color.A, 4);
    }

    // A screen opened over a HUD: what was laid out before it (its canvas's earlier parts, the canvas below) neither draws
    // nor takes a press or the focus, even outside the screen's own box; what comes after it still does.
    [Fact]
    public void AModalScreenHidesWhatLiesBeneathItUntilItCloses()
    {
        using var w = new UiTestWorld();
        var below = w.Canvas("Below");
        var lowerButton = w.Button(below, "Map", new Vector2(100, 100), new Vector2(100, 60));
        var hud = w.Canvas("Hud");
        w.Box(hud, "Hp", Vector2.Zero, new Vector2(100, 40), new Vector2(200, 40)).Add<Label>().text = "Hp: 100";
        var screen = w.Box(hud, "Settings", Vector2.Zero, new Vector2(640, 360), new Vector2(600, 400));
        screen.Add<ModalScreen>();
        screen.Add<Image>();
        var close = w.Button(screen, "Close", new Vector2(300, 350), new Vector2(120, 40));
        w.Box(hud, "Notice", Vector2.Zero, new Vector2(640, 700), new Vector2(400, 30)).Add<Label>().text = "saved";

        Assert.Equal(["Settings", "Close", "Notice"], w.Ui.Layout().Select(i => i.Graphic.Owner.Name));
        Assert.Equal(UiPressResult.Covered, w.Ui.ClickButton("Below/Map"));
        Assert.True(w.Ui.Navigate(UiDirection.Down));
        Assert.Same(close, w.Ui.Selected);
        Assert.False(w.Ui.Navigate(UiDirection.Up), "the focus went to a button hidden under the screen");

        screen.SetActive(false);
        Assert.Equal(["Map", "Hp", "Notice"], w.Ui.Layout().Select(i => i.Graphic.Owner.Name));
        Assert.Equal(UiPressResult.Handled, w.Ui.ClickButton("Below/Map"));
        Assert.Equal(1, lowerButton.ClickCount);
    }
}
