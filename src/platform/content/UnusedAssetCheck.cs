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

    /// <summary>Notes that <paramref name="used"/> (a "folder/name" key) is named by the asset <paramref name="by"/>, or by
    /// a scene or template when <paramref name="by"/> is null.</summary>
    public void NoteUse(string used, string? by)
    {
        if (by == null) _usedByContent.Add(used);
        else if (_usedByAsset.TryGetValue(by, out var list)) list.Add(used);
        else _usedByAsset[by] = [used];
    }

    /// <summary>The first of <paramref name="assets"/> (in the order given) that no scene or template reaches, or null.</summary>
    public T? FirstUnused<T>(IEnumerable<T> assets, Func<T, string> keyOf) where T : struct
    {
        var reached = new HashSet<string>(StringComparer.Ordinal);
        var stack = new Stack<string>(_usedByContent);
        while (stack.Count > 0)
        {
            string key = stack.Pop();
            if (!reached.Add(key)) continue;
            if (_usedByAsset.TryGetValue(key, out var next)) foreach (var n in next) stack.Push(n);
        }
        foreach (var a in assets)
            if (!reached.Contains(keyOf(a))) return a;
        return null;
    }
}
