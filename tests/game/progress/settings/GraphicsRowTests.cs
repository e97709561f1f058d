// The Graphics row reads as a scale, Auto at the track's left end, then Low and High, while its saved key and values
// keep their meaning (0 Low, 1 High, 2 Auto), so a save from before opens on the choice it held.
using Hollowfield.Game.Ads;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Settings;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Game.Progress.Settings;

[Collection(MenuStatics.Name)]
public sealed class GraphicsRowTests
{
    private const string Row = "Canvas/Settings/Box/Pages/Display/Graphics";

    [Theory]
    [InlineData(null, "Auto", 0f)]
    [InlineData(2, "Auto", 0f)]
    [InlineData(0, "Low", 0.5f)]
    [InlineData(1, "High", 1f)]
    public void TheTrackRunsAutoLowHighAndASavedChoiceOpensWhereItWas(int? saved, string shown, float along)
    {
        AdService.instance = null;
        admanager.instance = null;
        GunSelection.ins = null;
        EnvSelections.ins = null;
        var prefs = new MemoryPreferences();
        prefs.Write("UserConsent", 1);
        if (saved is int v) prefs.Write("OptGraphics", v);
        using var h = GameHarness.FromContent(0, [Hollowfield.Game.GameAssembly.Assembly], prefs);
        h.Step();
        var ui = h.World.Require<IUi>();
        Assert.Equal(UiPressResult.Handled, ui.ClickButton("Canvas/MainMenu/Settings"));
        h.Step();

        var slider = h.Get<Slider>(Row + "/Slider");
        var value = h.Get<Label>(Row + "/Value");
        Assert.Equal((shown, along), (value.text, slider.Normalized));

        // From the right end, one step at a time, as the keys and the pad move it.
        ui.Select(slider);
        for (int i = 0; i < 3; i++) ui.Navigate(UiDirection.Right);
        h.Step();
        var walked = new List<(string, int)> { (value.text, prefs.Read("OptGraphics")) };
        for (int i = 0; i < 2; i++)
        {
            ui.Navigate(UiDirection.Left);
            h.Step();
            walked.Add((value.text, prefs.Read("OptGraphics")));
        }
        Assert.Equal([("High", GraphicsLevel.High), ("Low", GraphicsLevel.Low), ("Auto", GraphicsLevel.Auto)], walked);
        Assert.Equal(GraphicsLevel.Auto, h.World.Require<PlayerSettings>().Get(Setting.Graphics));
    }
}
