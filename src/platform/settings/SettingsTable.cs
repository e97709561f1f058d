// The settings screen's table: each page's rows in the order they stand, and the settings content declares itself.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Settings;

/// <summary>
/// A settings table from content/settings: page by page, one row per setting, so the screen lays its rows out from
/// it and a setting is one row. A row names a setting the code declares (<see cref="Setting.All"/> and the game's
/// own) or declares a new one in full, which <see cref="SettingsService"/> adds to the world's settings.
/// </summary>
public sealed class SettingsTable : IAsset
{
    /// <summary>Content folder of the settings tables.</summary>
    public const string Folder = "settings";

    private SettingsTable(string name, IReadOnlyList<SettingsPage> pages, IReadOnlyList<SettingInfo> declared)
    {
        Name = name;
        Pages = pages;
        Declared = declared;
    }

    /// <inheritdoc/>
    public string Name { get; }

    /// <summary>The pages in table order, each with its settings in the order its rows stand.</summary>
    public IReadOnlyList<SettingsPage> Pages { get; }

    /// <summary>The settings this table declares itself, in table order.</summary>
    public IReadOnlyList<SettingInfo> Declared { get; }

    /// <summary>Lets <paramref name="library"/> read settings tables, checked against <paramref name="codeSettings"/>
    /// (the platform's and the game's) as they will stand in the world.</summary>
    public static void Register(Content.ContentLibrary library, IReadOnlyList<SettingInfo> codeSettings) =>
        library.AddFamily<SettingsTableRecord, SettingsTable>(Folder, (name, record) => Build(name, record, codeSettings));

    /// <summary>The table of <paramref name="record"/>; throws <see cref="AssetFieldException"/> at the row (or the
    /// pages) a check refuses.</summary>
    public static SettingsTable Build(string name, SettingsTableRecord record, IReadOnlyList<SettingInfo> codeSettings)
    {
        var rows = record.pages.SelectMany((p, i) => p.rows.Select((r, j) => (At: $"pages[{i}].rows[{j}]", Row: r))).ToList();
        var fresh = rows.Where(r => r.Row.key != null).ToList();
        var problem = CodeSettingRowCheck.Problem(rows, codeSettings) ?? TableRowsCheck.Problem(rows, codeSettings)
            ?? fresh.Select(r => NewSettingCheck.Problem(r.Row) is { } p ? (r.At, p) : ((string, string)?)null).FirstOrDefault(p => p != null);
        if (problem is var (at, what)) throw new AssetFieldException(at, what);
        var declared = fresh.Select(r => r.Row.Declared()).ToList();
        var all = codeSettings.Concat(declared).ToDictionary(s => s.Name, StringComparer.Ordinal);
        var pages = record.pages.Select(p => new SettingsPage(p.page, p.rows.Select(r => all[r.setting]).ToList())).ToList();
        return new SettingsTable(name, pages, declared);
    }
}

/// <summary>One page of a settings table: the page object it fills (by name) and its settings in row order.</summary>
public sealed record SettingsPage(string Page, IReadOnlyList<SettingInfo> Settings);

/// <summary>A settings table file's entry: its pages in tab order.</summary>
[ContentRecord]
public sealed class SettingsTableRecord
{
    /// <summary>The pages whose rows the table gives, each named after its page object on the screen.</summary>
    public List<SettingsPageRecord> pages = new();
}

/// <summary>One page's rows, top to bottom.</summary>
[ContentRecord]
public sealed class SettingsPageRecord : IContentChecked
{
    /// <summary>Name of the page object on the settings screen ("Display", "Controls").</summary>
    public string page = "";

    /// <summary>The page's rows in the order they stand.</summary>
    public List<SettingRowRecord> rows = new();

    /// <inheritdoc/>
    public IReadOnlyList<string> ContentProblems() => page.Length == 0 ? ["a page needs the name of its page object"] : [];
}

/// <summary>
/// One row: a setting by name. A setting the code declares is named alone; one that only content declares gives its
/// <see cref="key"/>, <see cref="label"/> and <see cref="format"/> too, with its range for a slider.
/// </summary>
[ContentRecord]
public sealed class SettingRowRecord : IContentChecked
{
    /// <summary>The setting's name, as code and content refer to it.</summary>
    public string setting = "";

    /// <summary>A new setting's preference key; never change it once players have saved under it.</summary>
    public string? key;

    /// <summary>A new setting's name on screen.</summary>
    public string? label;

    /// <summary>How a new setting's value reads: "OnOff" makes a switch, the rest a slider.</summary>
    public SettingFormat? format;

    /// <summary>A new setting's value before the player changes it.</summary>
    public int? @default;

    /// <summary>A new slider's smallest and largest value, and its keyboard and gamepad step (1 when left out).</summary>
    public int? min, max, step;

    /// <summary>True when the row writes anything beside the setting's name.</summary>
    public bool WritesMoreThanName => key != null || label != null || format != null || @default != null || min != null || max != null || step != null;

    /// <inheritdoc/>
    public IReadOnlyList<string> ContentProblems() => setting.Length == 0 ? ["a row needs the name of its \"setting\""] : [];

    /// <summary>The setting a row with a key declares.</summary>
    public SettingInfo Declared()
    {
        bool isSwitch = format == SettingFormat.OnOff;
        return new SettingInfo(setting, key!, label!, @default ?? 0, isSwitch ? 0 : min!.Value, isSwitch ? 1 : max!.Value,
            isSwitch ? 1 : step ?? 1, format!.Value);
    }
}
