// The shipped settings screen from the main menu: rows change settings at once, keys rebind with refusals, reset and close.
using Hollowfield.Game.Player;
using Hollowfield.Game.Ads;
using Hollowfield.Game.Progress;
using Hollowfield.Game.Progress.Settings;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Settings;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Game.Progress.Settings;

/// <summary>
/// Checks the settings screen on the real menu scene, from its layout to what it saves. The test
/// runner makes a new instance for each test, so the constructor gives each one its own world and
/// preferences with the screen already open, and Dispose ends that world. Tests act through Click
/// and Press, which run a frame after the input, or move focus through IUi. They then compare the
/// labels on screen with PlayerSettings, KeyBindings and the saved preferences, which must agree.
/// </summary>
[Collection(MenuStatics.Name)]
public sealed class SettingsScreenTests : IDisposable
{
    private const string Screen = "Canvas/Settings";
    private readonly MemoryPreferences _prefs = new();
    private readonly GameHarness _h;
    private readonly ScriptedInput _keys = new();

    public SettingsScreenTests()
    {
        // These statics outlive a world, so what an earlier test left in them is cleared before
        // the scene is built.
        AdService.instance = null;
        admanager.instance = null;
        GunSelection.ins = null;
        EnvSelections.ins = null;
        // Without a saved answer the ad question would cover the main menu, and the click on
        // Settings below would fail.
        _prefs.Write("UserConsent", 1);
        _h = GameHarness.FromContent(0, [Hollowfield.Game.GameAssembly.Assembly], _prefs);
        _h.World.Require<IVirtualInput>().AddSource(_keys);
        _h.Step();
        Click("Canvas/MainMenu/Settings");
    }

    public void Dispose() => _h.Dispose();

    // A row naming a setting the game lacks would only fault once its page opens: every row is checked here. Each row
    // shows the name its setting gives, so a row moved to another setting cannot keep the old name.
    [Fact]
    public void EveryRowNamesASettingOfTheGameByItsOwnLabel()
    {
        var settings = _h.World.Require<PlayerSettings>();
        // Most pages are closed at this point, so inactive objects are searched as well. Sliders
        // and switches are reduced to the same pair of setting name and label.
        var rows = _h.World.FindComponents<SettingSlider>(includeInactive: true).Select(r => (r.setting, r.nameLabel))
            .Concat(_h.World.FindComponents<SettingToggle>(includeInactive: true).Select(r => (r.setting, r.nameLabel))).ToList();
        Assert.Contains("HeadBob", rows.Select(r => r.setting));
        // Rows fill their names when first shown: open every page.
        foreach (var label in rows.Select(r => r.nameLabel!))
            for (var o = label.Owner; o != null; o = o.Transform.Parent?.Owner) o.SetActive(true);
        _h.Step();
        foreach (var (name, label) in rows)
        {
            var info = settings.Find(name);
            Assert.True(info != null, $"no setting named '{name}'");
            Assert.Equal(info.Label, label?.text);
        }
        // Each row's name was found above, so equal counts mean no setting is left without a row.
        // Distinct allows one setting to have several rows.
        Assert.Equal(settings.All.Count, rows.Select(r => r.setting).Distinct().Count());
    }

    // The rows come from the settings table and the game's key list in their order, whatever the window (wide and short,
    // tall and narrow too): the box stays inside it, each page's rows stand inside the page, clear of one another, in
    // reading order down the page and on down the next column, and focus walks them in that order with the keyboard.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(320, 200)]
    [InlineData(2560, 720)]
    [InlineData(720, 1000)]
    public void EachPageStandsItsTablesRowsInOrderInsideThePageAndFocusWalksThem(int width, int height)
    {
        var ui = _h.World.Require<IUi>();
        ui.SetScreenSize(new System.Numerics.Vector2(width, height));
        var table = _h.World.Require<Hollowfield.Platform.Content.ContentLibrary>().GetAsset<SettingsTable>("settings");
        // The key page is not in the settings table; its expected rows come from the game's action
        // list and are added last.
        var lists = table.Pages.Select(p => (p.Page, Rows: p.Settings.Select(s => s.Name).ToList()))
            .Append(("Keys", PlayerControls.KeyActionList.Select(a => a.Name).ToList()));
        var screen = _h.Get<SettingsScreen>(Screen);
        foreach (var (pageName, names) in lists)
        {
            string page = $"{Screen}/Box/Pages/{pageName}";
            screen.ShowPage(screen.pages.FindIndex(o => o.Path == page));
            _h.Step();
            Assert.True(ui.TryGetBounds(_h.Find(page), out var room));
            Assert.True(ui.TryGetBounds(_h.Find(Screen + "/Box"), out var box));
            // The half pixel here and below allows for rounding when the layout is scaled to the
            // window.
            Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= width + 0.5f && box.Bottom <= height + 0.5f, $"the box {box} leaves the {width}x{height} window");
            // Null means there is no earlier row to compare with, at the start of a page and again
            // after a sheet turns, where rows begin at the top once more.
            ScreenRect? before = null;
            int sheets = 1;
            // Focus is set by hand only at the start of a sheet. From there the Down at the end of
            // each pass must land on the next row, which the next pass checks against ui.Selected.
            ui.Select(_h.Find($"{page}/{names[0]}").GetInChildren<Selectable>());
            foreach (var name in names)
            {
                var row = _h.Find($"{page}/{name}");
                if (!row.ActiveInHierarchy)
                {
                    // The rest of the list is on the next sheet, which the arrows beside the title turn to.
                    Assert.Equal(UiPressResult.Handled, ui.ClickButton(Screen + "/Box/Sheets/Next"));
                    _h.Step();
                    Assert.True(row.ActiveInHierarchy, $"{name} is on no sheet at {width}x{height}");
                    (before, sheets) = (null, sheets + 1);
                    ui.Select(row.GetInChildren<Selectable>());
                }
                Assert.True(ui.TryGetBounds(row, out var at));
                Assert.True(at.X >= room.X - 0.5f && at.Y >= room.Y - 0.5f && at.Bottom <= room.Bottom + 0.5f, $"{name} {at} runs off its page {room}");
                // A row follows the last one if it is below it or in a column to its right. With
                // rows 420 wide, one at (450, 0) follows one at (0, 276): it is higher up, but 450
                // is past the right edge at 420.
                if (before is { } b) Assert.True(at.Y >= b.Bottom - 0.5f || at.X >= b.Right, $"{name} {at} is not after the row before it {b}");
                before = at;
                Assert.Same(row.GetInChildren<Selectable>(), ui.Selected);
                ui.Navigate(UiDirection.Down);
            }
            var shown = _h.Get<SettingSheets>(Screen);
            // The screen's own sheet count must match the sheets turned to on the way, and the
            // arrows are switched on only when there is more than one.
            Assert.Equal((shown.SheetCount, shown.SheetCount > 1), (sheets, _h.Find(Screen + "/Box/Sheets").ActiveSelf));
        }
    }

    private void Click(string path)
    {
        Assert.Equal(UiPressResult.Handled, _h.World.Require<IUi>().ClickButton(path));
        _h.Step();
    }

    /// <summary>
    /// The tap is only queued in the scripted source; the game sees it during the frame that
    /// follows.
    /// </summary>
    private void Press(Key key)
    {
        _keys.TapKey(key);
        _h.Step();
    }

    /// <summary>
    /// Read anew at each use, so an assertion after a key press sees the message that press left.
    /// </summary>
    private string Status => _h.Get<Label>(Screen + "/Box/Status").text;

    [Fact]
    public void ARowChangesItsSettingAtOnceAndShowsTheValueInWords()
    {
        Assert.True(_h.Find(Screen).ActiveInHierarchy);
        var fov = _h.Find(Screen + "/Box/Pages/Display/FieldOfView");
        Assert.Equal("95°", fov.FindPath("Value")!.Get<Label>()!.text);

        var ui = _h.World.Require<IUi>();
        ui.Select(fov.FindPath("Slider")!.Get<Slider>());
        // One step takes 95 to 100. The setting, the saved value and the label all follow within
        // one frame, with no button to confirm.
        ui.Navigate(UiDirection.Right);
        _h.Step();
        Assert.Equal(100, _h.World.Require<PlayerSettings>().Get(Setting.FieldOfView));
        Assert.Equal(100, _prefs.Read(SettingKeys.FieldOfView));
        Assert.Equal("100°", fov.FindPath("Value")!.Get<Label>()!.text);

        // Vsync is on in a fresh save, so a single press turns it off.
        Click(Screen + "/Box/Pages/Display/Vsync/Switch");
        Assert.Equal("Off", _h.Get<Label>(Screen + "/Box/Pages/Display/Vsync/Value").text);
        Assert.False(_h.World.Require<PlayerSettings>().IsOn(Setting.Vsync));
    }

    [Fact]
    public void AKeyAlreadyInUseIsRefusedAndTheRowKeepsListeningUntilAFreeKey()
    {
        Click(Screen + "/Box/Tabs/Keys");
        const string jump = Screen + "/Box/Pages/Keys/Jump";
        Click(jump);
        var screen = _h.Get<SettingsScreen>(Screen);
        Assert.NotNull(screen.Listening);
        // While the row listens, an ellipsis stands in place of the key's name.
        Assert.Equal("\u2026", _h.Get<Label>(jump + "/Key/Name").text);

        // R belongs to Reload and Up to the menus, so both are refused, each with its own message.
        // Jump keeps Space and the row goes on listening, which is why J can be taken below
        // without another click on the row.
        Press(Key.R);
        Assert.Contains("already does Reload", Status);
        Assert.Equal(Key.Space, _h.World.Require<KeyBindings>().KeyFor(KeyActions.Jump));
        Press(Key.Up);
        Assert.Contains("kept for the menus", Status);

        Press(Key.J);
        Assert.Null(screen.Listening);
        Assert.Equal(Key.J, _h.World.Require<KeyBindings>().KeyFor(KeyActions.Jump));
        Assert.Equal("J", _h.Get<Label>(jump + "/Key/Name").text);
        // The save holds the number KeyCodes.Code gives for the key, under the prefix followed by
        // the action's name.
        Assert.Equal(KeyCodes.Code(Key.J), _prefs.Read(KeyBindings.PrefPrefix + KeyActions.Jump));
    }

    [Fact]
    public void EscapeCancelsListeningFirstThenClosesBackToTheMainMenu()
    {
        Click(Screen + "/Box/Tabs/Keys");
        Click(Screen + "/Box/Pages/Keys/Reload");
        // Listening takes this Escape for itself: the row shows R again and the screen stays open.
        // Only the next one reaches the screen and closes it.
        Press(Key.Escape);
        Assert.True(_h.Find(Screen).ActiveInHierarchy, "the first Escape only stops listening");
        Assert.Equal("R", _h.Get<Label>(Screen + "/Box/Pages/Keys/Reload/Key/Name").text);

        Press(Key.Escape);
        Assert.False(_h.Find(Screen).ActiveInHierarchy);
        Assert.True(_h.Find("Canvas/MainMenu").ActiveInHierarchy);
    }

    [Fact]
    public void ResetBringsDefaultsBackButLeavesTheRemoveAdsSwitch()
    {
        var settings = _h.World.Require<PlayerSettings>();
        // The volume and the key are changed behind the screen's back, through the same objects
        // its rows use, so Reset has something to undo in both.
        settings.Set(Setting.MusicVolume, 20);
        _h.World.Require<KeyBindings>().TryBind(KeyActions.Jump, Key.J, out _);
        Click(Screen + "/Box/RemoveAds");
        Assert.Equal(1, _prefs.Read("RemoveAds"));

        Click(Screen + "/Box/Reset");

        Assert.Equal(100, settings.Get(Setting.MusicVolume));
        // Reset must also refresh the rows on show, not just the stored values.
        Assert.Equal("100%", _h.Get<Label>(Screen + "/Box/Pages/Display/MusicVolume/Value").text);
        Assert.Equal(Key.Space, _h.World.Require<KeyBindings>().KeyFor(KeyActions.Jump));
        // Remove Ads is saved under a key of its own, and both that key and its label must come
        // through the reset unchanged.
        Assert.Equal(1, _prefs.Read("RemoveAds"));
        Assert.Equal("On", _h.Get<Label>(Screen + "/Box/RemoveAds/Value").text);
        Assert.Equal(0, _h.World.FaultCount);
    }
}
