// One content rule: a settings table has one row for every setting, each naming a setting the game has or declaring it.
namespace Hollowfield.Platform.Settings;

internal static class TableRowsCheck
{
    /// <summary>The first thing a hand-written list of rows gets wrong against <paramref name="codeSettings"/>, and where:
    /// a setting left out (it could never be changed), one listed twice, a name no one declares, a new key another
    /// setting saves under; null when none.</summary>
    public static (string At, string Problem)? Problem(IReadOnlyList<(string At, SettingRowRecord Row)> rows, IReadOnlyList<SettingInfo> codeSettings)
    {
        var byName = codeSettings.ToDictionary(s => s.Name, StringComparer.Ordinal);
        var keys = codeSettings.ToDictionary(s => s.Key, s => s.Name, StringComparer.Ordinal);
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (at, row) in rows)
        {
            if (seen.TryGetValue(row.setting, out var first))
                return (at, $"\"{row.setting}\" already has its row at {first}: a setting stands once");
            seen[row.setting] = at;
            if (row.key == null && !byName.ContainsKey(row.setting))
                return (at, $"no setting named \"{row.setting}\": name one the game has, or declare it with a key, label and format");
            if (row.key == null || byName.ContainsKey(row.setting)) continue;
            if (keys.TryGetValue(row.key, out var owner))
                return (at, $"the key \"{row.key}\" is already \"{owner}\"'s: a new setting needs a key of its own, or it would take that one's saved value");
            keys[row.key] = row.setting;
        }
        var missing = codeSettings.FirstOrDefault(s => !seen.ContainsKey(s.Name));
        return missing == null ? null : ("pages", $"the table leaves out \"{missing.Name}\" ({missing.Label}): every setting needs a row, or no one can change it");
    }
}
