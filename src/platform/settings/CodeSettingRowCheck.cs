// One content rule: a row of a setting the code declares names it and nothing more, since the code sets the rest.
namespace Hollowfield.Platform.Settings;

internal static class CodeSettingRowCheck
{
    /// <summary>The first row naming one of <paramref name="codeSettings"/> that also writes a key, label, format or
    /// range, which would be silently ignored (the code's own are kept, so saved values never move), and where; null when none.</summary>
    public static (string At, string Problem)? Problem(IReadOnlyList<(string At, SettingRowRecord Row)> rows, IReadOnlyList<SettingInfo> codeSettings)
    {
        foreach (var (at, row) in rows)
            if (row.WritesMoreThanName && codeSettings.FirstOrDefault(s => s.Name == row.setting) is { } code)
                return (at, $"the game declares \"{code.Name}\" (saved as {code.Key}) and sets its label, format, range and default: write only its name");
        return null;
    }
}
