// The --print-prefs listing: what the store holds, in a form scripts and people can diff.
using System.Globalization;

namespace Hollowfield.Platform.Storage;

/// <summary>Prints saved preferences for <c>--print-prefs</c>.</summary>
public static class PreferencePrinter
{
    /// <summary>One <c>key=value</c> line per key, sorted by key (ordinal); nothing for an empty store.</summary>
    public static void Print(IPreferences prefs, TextWriter output)
    {
        foreach (var kv in prefs.Snapshot().OrderBy(kv => kv.Key, StringComparer.Ordinal))
            output.Write(kv.Key + "=" + kv.Value.ToString(CultureInfo.InvariantCulture) + "\n");
        output.Flush();
    }
}
