// Settings opened from the pause panel, over a level or a survival night: only the settings screen shows over the dimmed
// view, whole, with no HUD line cut off at its edges, in the 1280×720 window, a 16:10 one and the smallest; closing it
// brings back the pause panel with the HUD behind it.
using System.Numerics;
using Hollowfield.Game.Enemies.Survival;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Scenarios;

public class PausedSettingsTests
{
    private const string Settings = "HUD/Settings";

    [Theory]
    [InlineData(1, false, 1280, 720)]
    [InlineData(2, false, 1280, 800)]
    [InlineData(1, false, 320, 200)]
    [InlineData(2, true, 1280, 720)]
    public void OverAPausedLevelOnlyTheSettingsScreenShowsAndAllOfIt(int scene, bool night, int width, int height)
    {
        using var h = Open(scene, night);
        var ui = h.World.Require<IUi>();
        ui.SetScreenSize(new Vector2(width, height));
        h.Step();
        Assert.Equal(UiPressResult.Handled, ui.ClickButton("HUD/ControlsPanel/Pause"));
        h.Step();
        var paused = ShownTexts(ui);
        Assert.Contains("Hp: 100", paused);
        Assert.Equal(UiPressResult.Handled, ui.ClickButton("HUD/PausePanel/Settings"));
        h.Step();
        var settings = h.Find(Settings);
        Assert.True(settings.Get<Image>()!.color.A >= h.Find("HUD/PausePanel").Get<Panel>()!.color.A - 1e-3f, "the view is dimmed less than the pause panel dims it");
        foreach (var item in ui.Layout().Where(i => i.Color.A > 0.01f))
        {
            var owner = item.Graphic.Owner;
            Assert.True(owner == settings || owner.Path.StartsWith(Settings + "/", StringComparison.Ordinal), $"{owner.Path} shows behind the settings screen");
            var b = item.Bounds;
            Assert.True(b.X > -0.5f && b.Y > -0.5f && b.Right < width + 0.5f && b.Bottom < height + 0.5f, $"{owner.Path} at {b} runs off the {width}×{height} window");
        }
        Assert.True(ui.TryGetBounds(h.Find(Settings + "/Box"), out var box));
        foreach (var row in ui.Layout().Where(i => i.Graphic is Label { text.Length: > 0 }))
            Assert.True(row.Bounds.X > box.X - 0.5f && row.Bounds.Right < box.Right + 0.5f && row.Bounds.Y > box.Y - 0.5f && row.Bounds.Bottom < box.Bottom + 0.5f,
                $"'{((Label)row.Graphic).text}' at {row.Bounds} is cut by the box at {box}");

        Assert.Equal(UiPressResult.Handled, ui.ClickButton(Settings + "/Box/Close"));
        h.Step();
        Assert.True(h.Find("HUD/PausePanel").ActiveInHierarchy, "closing the settings goes back to the pause panel");
        Assert.Equal(paused, ShownTexts(ui));
    }

    private static GameHarness Open(int scene, bool night)
    {
        var prefs = new MemoryPreferences();
        prefs.Write("SelectedEnv", scene - 1);
        prefs.Write("Gun0", 1);
        var h = GameHarness.FromContent(night ? 0 : scene, [Hollowfield.Game.GameAssembly.Assembly], prefs);
        if (night)
        {
            NightChoice.Choose(h.World, scene - 1);
            h.World.LoadScene(Hollowfield.Game.Progress.ProgressKeys.SceneOf(scene - 1));
        }
        h.Step(2);
        return h;
    }

    // The texts a player would see now (laid out and not faded out).
    private static List<string> ShownTexts(IUi ui) =>
        ui.Layout().Where(i => i.Graphic is Label && i.Color.A > 0.01f).Select(i => ((Label)i.Graphic).text).Where(t => t.Length > 0).ToList();
}
