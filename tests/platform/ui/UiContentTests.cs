// A HUD written as content loads with its layout, bindings and references, and works headless.
using System.Numerics;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Minimap;
using Hollowfield.Platform.Testing;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Platform.Ui;

/// <summary>
/// Loads UI from JSON text through GameHarness, then checks the live objects, so parsing,
/// references and behaviour are tested together. The first class loads a small HUD, presses its
/// button by path and drags its stick with scripted touches. The second class covers named button
/// styles, which fill in colour fields while content loads, including a template copy that
/// overrides its style and a name that does not exist.
/// </summary>
public class UiContentTests
{
    /// <summary>
    /// References and binding targets are written as object paths, so renaming an object here also
    /// means changing the paths that mention it, both in this text and in the test.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "Player", "position": [0, 0, 0] },
          { "name": "HUD", "components": [ { "type": "Canvas", "referenceResolution": [1280, 720] } ],
            "children": [
              { "name": "Pause", "components": [
                  { "type": "UiRect", "anchorMin": [1, 0], "anchorMax": [1, 0], "offsetMin": [-80, 20], "offsetMax": [-20, 80] },
                  { "type": "Image", "color": "#FFFFFFCC", "rounded": 8 },
                  { "type": "Button", "targetGraphic": { "ref": "HUD/Pause" }, "disabledColor": "#80808080",
                    "onClick": [ { "target": "HUD/PausePanel", "op": "SetActive", "arg": true } ] } ],
                "children": [ { "name": "Text", "components": [ { "type": "Label", "text": "II", "fontSize": 32, "alignment": "MiddleCenter", "outline": true } ] } ] },
              { "name": "ControlsPanel", "children": [
                  { "name": "Stick", "components": [
                      { "type": "UiRect", "anchorMin": [0, 1], "anchorMax": [0, 1], "offsetMin": [40, -240], "offsetMax": [240, -40] },
                      { "type": "Image", "sprite": "stick_base" },
                      { "type": "OnScreenStick", "verticalAxis": "Vertical", "radius": 100, "knob": { "ref": "HUD/ControlsPanel/Stick/Knob" } } ],
                    "children": [ { "name": "Knob", "components": [ { "type": "Image", "sprite": "stick_knob" } ] } ] } ] },
              { "name": "Map", "components": [
                  { "type": "UiRect", "anchorMin": [0, 0], "anchorMax": [0, 0], "offsetMin": [20, 20], "offsetMax": [220, 220] },
                  { "type": "Minimap", "center": { "ref": "Player" }, "range": 30 } ] },
              { "name": "PausePanel", "active": false, "components": [
                  { "type": "Panel" },
                  { "type": "Tween", "kind": "Fade", "fromAlpha": 0, "toAlpha": 1, "duration": 0.25, "easing": "OutCubic" } ] }
            ] }
        ] }
        """;

    [Fact]
    public void ContentHudLoadsAndItsButtonAndStickWork()
    {
        using var h = GameHarness.FromText(Scene, [typeof(UiContentTests).Assembly]);
        var ui = h.World.Require<IUi>();
        var input = h.World.Require<IVirtualInput>();
        // One step runs before the HUD's bounds are read or its button pressed.
        h.Step();

        // The button hangs from the right edge: 1280 - 80 = 1200 on the left and 1280 - 20 = 1260
        // on the right. Falling back to default makes a missing layout fail the comparison.
        Assert.Equal(new ScreenRect(1200, 20, 60, 60), ui.TryGetBounds(h.Find("HUD/Pause"), out var b) ? b : default);
        Assert.Equal(UiPressResult.Handled, ui.ClickButton("HUD/Pause"));
        Assert.True(h.Find("HUD/PausePanel").ActiveSelf);
        // No frame has run since the click switched the panel on, so its fade is still at the
        // start and the panel is drawn nearly clear.
        Assert.Contains(ui.Layout(), i => i.Graphic is Panel && i.Color.A < 0.1f);   // fading in from 0

        var touch = new ScriptedInput(InputSourceOrder.Devices);
        input.AddSource(touch);
        // An open panel swallows presses, so it is hidden before the stick is touched.
        h.Find("HUD/PausePanel").SetActive(false);
        // The stick is anchored to the bottom left and spans 40 to 240 by 480 to 680, so this
        // touch lands on its centre.
        touch.PointerDown(new Vector2(140, 580));
        h.Step();
        touch.MovePointer(new Vector2(140, 530));
        h.Step();
        // Moving 50 pixels up with a radius of 100 gives half deflection. The axis counts up as
        // positive, while the knob's position uses screen direction and reads -50.
        Assert.Equal(0.5f, input.Axis(InputNames.Vertical), 3);
        Assert.Equal(new Vector3(0, -50, 0), h.Find("HUD/ControlsPanel/Stick/Knob").Transform.LocalPosition);
        Assert.Same(h.Find("HUD/Map").Get<Minimap>(), Minimap.Of(h.World));
    }
}

/// <summary>
/// Styles are looked up by name from a shared table. The checks compare the resulting fields on
/// each control, so a style that fails to apply shows as a wrong colour.
/// </summary>
public class ButtonStyleTests
{
    private const string Styles = """
        { "dim": { "normalColor": "#102030", "disabledColor": "#00000080", "disabledContentAlpha": 0.25 },
          "plain": { "normalColor": "#FFFFFF" } }
        """;

    [Fact]
    public void AStyleGivesEveryControlThatNamesItItsColoursAndATemplateCopyCanTakeAnother()
    {
        var templates = new Dictionary<string, string>
        {
            ["Slot"] = """{ "object": { "name": "Slot", "components": [ { "type": "Button", "style": "dim" } ] } }""",
        };
        // Object A and toggle T share one style, which shows that it is not tied to one control
        // type. B is copied from a template that names "dim" and overrides it with "plain".
        const string scene = """
            { "objects": [
              { "name": "A", "components": [ { "type": "Button", "style": "dim" } ] },
              { "name": "T", "components": [ { "type": "Toggle", "style": "dim" } ] },
              { "template": "Slot", "name": "B", "override": { "Button": { "style": "plain" } } } ] }
            """;
        // The style table is added through the configure callback, so the names can be resolved
        // while the scene loads.
        using var h = GameHarness.FromText(scene, [typeof(UiContentTests).Assembly], templates, configure: lib =>
            lib.AddAssetText(ButtonStyle.Folder, Styles));
        var a = h.Get<Button>("A");
        Assert.Equal((Color.TryParseHex("#102030", out var n) ? n : default, 0.25f), (a.normalColor, a.disabledContentAlpha));
        Assert.Equal(a.normalColor, h.Get<Toggle>("T").normalColor);
        Assert.Equal(Color.White, h.Get<Button>("B").normalColor);
        // The prototype must keep the "dim" colour. If B's override had written through to it,
        // later copies of Slot would change too.
        Assert.Equal(a.normalColor, h.Content.GetTemplate("Slot").Prototype.Get<Button>()!.normalColor);
    }

    [Fact]
    public void AnUnknownStyleIsALoadError()
    {
        var ex = Assert.Throws<Hollowfield.Platform.Content.ContentException>(() =>
            GameHarness.FromText("{ \"objects\": [\n { \"name\": \"A\", \"components\": [ { \"type\": \"Button\", \"style\": \"shiny\" } ] } ] }",
                [typeof(UiContentTests).Assembly]));
        // The whole message is compared, so a change to its wording, position, object or field
        // name has to be made here as well.
        Assert.Equal("<test>:2: object 'A', field 'style': no ButtonStyle named \"shiny\"", ex.Message);
    }
}
