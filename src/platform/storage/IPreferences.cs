// The persistent integer preferences as the game sees them: read with a default, write, exists.
namespace Hollowfield.Platform.Storage;

/// <summary>
/// 32-bit signed integers under ASCII keys compared exactly. Writes are visible to later reads at once;
/// persisting them is the store's business. Main thread only.
/// </summary>
public interface IPreferences
{
    /// <summary>The stored value, or <paramref name="fallback"/> when the key was never written.</summary>
    int Read(string key, int fallback = 0);

    /// <summary>Stores a value; a later read in the same run returns it.</summary>
    void Write(string key, int value);

    /// <summary>Whether the key has ever been written (also with 0).</summary>
    bool Exists(string key);

    /// <summary>Every key with its value, sorted by key (ordinal).</summary>
    IReadOnlyList<KeyValuePair<string, int>> Snapshot();

    /// <summary>Puts pending writes on disk; called by the world at the end of each frame. No-op in memory.</summary>
    void Flush();
}

/// <summary>An in-memory store for tests and tools; also remembers the order in which keys first appeared.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly List<string> _creationOrder = new();

    /// <summary>Keys in the order they were first written.</summary>
    public IReadOnlyList<string> CreationOrder => _creationOrder;

    /// <inheritdoc/>
    public int Read(string key, int fallback = 0) => _values.TryGetValue(key, out var v) ? v : fallback;

    /// <inheritdoc/>
    public void Write(string key, int value)
    {
        PreferenceKeys.Validate(key);
        if (!_values.ContainsKey(key)) _creationOrder.Add(key);
        _values[key] = value;
    }

    /// <inheritdoc/>
    public bool Exists(string key) => _values.ContainsKey(key);

    /// <inheritdoc/>
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() =>
        _values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();

    /// <inheritdoc/>
    public void Flush() { }
}

/// <summary>What a preference key may be.</summary>
public static class PreferenceKeys
{
    /// <summary>Printable ASCII without '=' and at most 64 characters: what the store can write and read back.</summary>
    public static bool IsValid(string key)
    {
        if (key.Length is 0 or > 64) return false;
        foreach (char ch in key)
            if (ch < 0x21 || ch > 0x7E || ch == '=') return false;
        return true;
    }

    /// <summary>Throws <see cref="ArgumentException"/> for a key that <see cref="IsValid"/> refuses.</summary>
    public static void Validate(string key)
    {
        if (!IsValid(key)) throw new ArgumentException($"invalid preference key '{key}'", nameof(key));
    }
}
