// One content rule: every asset of a content folder is used by a scene or a template, directly or through other assets.
namespace Hollowfield.Platform.Content;

/// <summary>
/// Finds assets that nothing the game builds reaches: an animation machine no template binds, a sound nothing plays.
/// Such an asset is a mistake waiting (a kind that was meant to use it does not) or a leftover; test-only assets belong
/// in the tests' own fixtures.
/// </summary>
internal sealed class UnusedAssetCheck
{
    private readonly HashSet<string> _usedByContent = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _usedByAsset = new(StringComparer.Ordinal);

    /// <summary>Notes that the assets <paramref name="used"/> ("folder/name" keys) are named by the asset
    /// <paramref name="by"/>, or by a scene or template when <paramref name="by"/> is null.</summary>
    public void NoteUse(IEnumerable<string> used, string? by)
    {
        foreach (var key in used)
            if (by == null) _usedByContent.Add(key);
            else if (_usedByAsset.TryGetValue(by, out var list)) list.Add(key);
            else _usedByAsset[by] = [key];
    }

    /// <summary>The error for the first of <paramref name="assets"/> read from the folder's own files (in the order given)
    /// that no scene or template reaches, or null. Every asset of the families in <paramref name="readByCode"/> (by
    /// folder) counts as used, and so does what it names.</summary>
    public ContentException? Unused(IEnumerable<AssetSource> assets, IReadOnlySet<string> readByCode)
    {
        var all = assets.ToList();
        var reached = new HashSet<string>(StringComparer.Ordinal);
        var stack = new Stack<string>(_usedByContent.Concat(all.Where(a => readByCode.Contains(a.Key[..a.Key.IndexOf('/')])).Select(a => a.Key)));
        while (stack.Count > 0)
        {
            string key = stack.Pop();
            if (!reached.Add(key)) continue;
            if (_usedByAsset.TryGetValue(key, out var next)) foreach (var n in next) stack.Push(n);
        }
        foreach (var a in all)
            if (!a.Display.StartsWith('<') && !reached.Contains(a.Key))
                return new ContentException(a.Display, a.Line, a.Name, null, "no scene or template uses this asset, directly or through " +
                    "another one: use it, or remove it (a test's own asset goes in the test's fixture)");
        return null;
    }
}

/// <summary>Where an asset is written: its "folder/name" key, its file and line, and its name.</summary>
internal readonly record struct AssetSource(string Key, string Display, int Line, string Name);
