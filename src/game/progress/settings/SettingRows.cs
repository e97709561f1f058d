// The settings screen's rows made from its lists: a row per setting of its settings table, a row per keyboard action.
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Settings;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress.Settings;

/// <summary>
/// Puts one row per setting of <see cref="table"/> under the page it names, in the table's order and named after the
/// setting: a copy of <see cref="switchRow"/> for an on/off setting, of <see cref="sliderRow"/> for the rest, with its
/// control told which setting it shows; and a copy of <see cref="keyRow"/> on <see cref="keysPage"/> for each keyboard action
/// of the game, in the game's order. <see cref="SettingSheets"/> lays them out.
/// </summary>
[Needs(typeof(SettingsScreen))]
public sealed class SettingRows : Component, IAddsChildren, IFilledFromContent
{
    /// <summary>The rows, page by page (content/settings).</summary>
    public SettingsTable? table;

    /// <summary>The row of an on/off setting: a <see cref="SettingToggle"/> on one of its children.</summary>
    public Template? switchRow;

    /// <summary>The row of any other setting: a <see cref="SettingSlider"/> on one of its children.</summary>
    public Template? sliderRow;

    /// <summary>The row of a keyboard action: a <see cref="KeyBindButton"/>, one per action of the game's list.</summary>
    public Template? keyRow;

    /// <summary>The page the key rows go on.</summary>
    public SceneObject? keysPage;

    public IReadOnlyList<ContentChild> ChildrenFromContent()
    {
        var rows = new List<ContentChild>();
        if (keyRow != null && keysPage != null)
            rows.AddRange(PlayerControls.KeyActionList.Select(a => new ContentChild(keyRow, a.Name, Active: true, keysPage)));
        if (table == null || switchRow == null || sliderRow == null) return rows;
        foreach (var page in table.Pages)
            if (PageObject(page) is { } parent)
                rows.AddRange(page.Settings.Select(s => new ContentChild(s.IsSwitch ? switchRow : sliderRow, s.Name, Active: true, parent)));
        return rows;
    }

    public IReadOnlyList<string> FillFromContent()
    {
        if (keyRow != null && keysPage != null && NameKeyRows(keysPage) is { } keyProblem) return [keyProblem];
        if (table == null) return [];
        if (switchRow == null || sliderRow == null) return ["a settings table needs both row templates, \"switchRow\" and \"sliderRow\""];
        foreach (var page in table.Pages)
        {
            if (PageObject(page) is not { } parent)
                return [$"the settings table \"{table.Name}\" fills a page \"{page.Page}\", which is not one of the screen's pages"];
            foreach (var setting in page.Settings)
                if (Name(parent.FindChild(setting.Name)!, setting) is { } problem) return [problem];
        }
        return [];
    }

    /// <summary>The control of a row: the row itself when it is one (a key row), else the switch or slider a child
    /// carries; null for what is not a row (the key list's hint).</summary>
    public static Selectable? ControlOf(SceneObject row)
    {
        if (row.Get<KeyBindButton>() != null) return row.Get<Selectable>();
        for (int i = 0; i < row.ChildCount; i++)
            if (row.GetChild(i) is var child && (child.Get<SettingToggle>() != null || child.Get<SettingSlider>() != null))
                return child.Get<Selectable>();
        return null;
    }

    private SceneObject? PageObject(SettingsPage page) =>
        Owner.Get<SettingsScreen>()?.pages.FirstOrDefault(p => p.Exists() && p.Name == page.Page);

    // Tells each key row its action and the screen that listens for its key.
    private string? NameKeyRows(SceneObject page)
    {
        foreach (var action in PlayerControls.KeyActionList)
        {
            if (page.FindChild(action.Name)?.Get<KeyBindButton>() is not { } row)
                return $"the key row template \"{keyRow!.Name}\" needs a {nameof(KeyBindButton)}";
            row.action = action.Name;
            row.screen = Owner.Get<SettingsScreen>();
        }
        return null;
    }

    // Tells the row's control its setting; the row template's own problem when it has no control for it.
    private static string? Name(SceneObject row, SettingInfo setting)
    {
        for (int i = 0; i < row.ChildCount; i++)
        {
            var child = row.GetChild(i);
            if (setting.IsSwitch && child.Get<SettingToggle>() is { } toggle) { toggle.setting = setting.Name; return null; }
            if (!setting.IsSwitch && child.Get<SettingSlider>() is { } slider) { slider.setting = setting.Name; return null; }
        }
        return $"the row made for \"{setting.Name}\" has no {(setting.IsSwitch ? nameof(SettingToggle) : nameof(SettingSlider))} on a child to show it";
    }
}
