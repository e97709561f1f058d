// The content of one generation in the kill test; compiled into the writer and into the tests that check it.
using Hollowfield.Platform.Storage;

namespace Hollowfield.Tools.PrefsWriter;

/// <summary>One generation of the kill test: every key changes with the generation, so a mix shows.</summary>
public static class Snapshots
{
    public const string GenKey = "Gen";
    public const int KeyCount = 200;

    public static int Value(int gen, int key) => unchecked(gen * 7919 + key * (key % 2 == 0 ? 1 : -104729));

    public static void Write(IPreferences prefs, int gen)
    {
        for (int k = 0; k < KeyCount; k++) prefs.Write("K" + k, Value(gen, k));
        prefs.Write(GenKey, gen);
    }
}
