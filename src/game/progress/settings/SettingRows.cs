// The settings screen's rows made from its settings table: one copy of a row template per setting, on its page.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Settings;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress.Settings;

/// <summary>
/// Puts one row per setting of <see cref="table"/> under the page it names, in the table's order and named after the
/// setting: a copy of <see cref="switchRow"/> for an on/off setting, of <see cref="sliderRow"/> for the rest, with its
/// control told which setting it shows. <see cref="SettingSheets"/> lays them out.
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

    public IReadOnlyList<ContentChild> ChildrenFromContent()
    {
        if (table == null || switchRow == null || sliderRow == null) return [];
        var rows = new List<ContentChild>();
        foreach (var page in table.Pages)
            if (PageObject(page) is { } parent)
                rows.AddRange(page.Settings.Select(s => new ContentChild(s.IsSwitch ? switchRow : sliderRow, s.Name, Active: true, parent)));
        return rows;
    }

    public IReadOnlyList<string> FillFromContent()
    {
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

    /// <summary>The control of <paramref name="row"/> a table's row template carries (a switch or a slider), or null.</summary>
    public static Selectable? ControlOf(SceneObject row)
    {
        for (int i = 0; i < row.ChildCount; i++)
            if (row.GetChild(i) is var child && (child.Get<SettingToggle>() != null || child.Get<SettingSlider>() != null))
                return child.Get<Selectable>();
        return null;
    }

    private SceneObject? PageObject(SettingsPage page) =>
        Owner.Get<SettingsScreen>()?.pages.FirstOrDefault(p => p.Exists() && p.Name == page.Page);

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
