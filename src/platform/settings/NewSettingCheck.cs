// One content rule: a setting content declares says all a row needs, and its default lies in its range.
using System.Globalization;

namespace Hollowfield.Platform.Settings;

internal static class NewSettingCheck
{
    /// <summary>What a row declaring a new setting leaves out or gets wrong; null when it is whole.</summary>
    public static string? Problem(SettingRowRecord row)
    {
        if (row.key is not { Length: > 0 }) return "a new setting needs the preference key it is saved under";
        if (row.label is not { Length: > 0 }) return "a new setting needs the \"label\" its row shows";
        if (row.format is not { } format) return "a new setting needs a \"format\": OnOff for a switch, or how a slider's value reads";
        if (format == SettingFormat.OnOff)
            return row.min != null || row.max != null || row.step != null ? "an OnOff setting is 0 or 1: leave out min, max and step"
                : row.@default is null or 0 or 1 ? null : "an OnOff setting's default is 0 (off) or 1 (on)";
        if (row.min is not { } min || row.max is not { } max || min >= max) return "a slider needs \"min\" below \"max\"";
        if (row.step is { } step && (step < 1 || step > max - min)) return $"\"step\" must be 1 to {Shown(max - min)}";
        if (row.@default is not { } initial) return "a slider needs its \"default\" value";
        return initial < min || initial > max ? $"\"default\" must be {Shown(min)} to {Shown(max)}, not {Shown(initial)}" : null;
    }

    private static string Shown(int v) => v.ToString(CultureInfo.InvariantCulture);
}
