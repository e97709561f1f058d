// The player's settings as one model over the integer preferences: read with defaults, changed one at a time, reset.
using Hollowfield.Platform.Storage;

namespace Hollowfield.Platform.Settings;

/// <summary>
/// The platform's settings (<see cref="Setting.All"/>), the game's and those its settings tables declare. Values are
/// read once from the preferences and kept clamped to their ranges (a hand-edited save cannot put the field of view
/// at 500).
/// <see cref="Set"/> writes through at once and raises <see cref="Changed"/>, so whoever applies a setting
/// does it in the same frame. Main thread only.
/// </summary>
public sealed class PlayerSettings
{
    private readonly IPreferences _prefs;
    private readonly List<SettingInfo> _all = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<int> _values = new();

    /// <param name="prefs">Where the values are saved.</param>
    /// <param name="gameSettings">The game's own settings, after the platform's; a name or key used twice, or an order that
    /// does not hold each value once, is refused.</param>
    public PlayerSettings(IPreferences prefs, IEnumerable<SettingInfo>? gameSettings = null)
    {
        _prefs = prefs;
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var info in Setting.All.Concat(gameSettings ?? []))
        {
            if (_index.ContainsKey(info.Name) || !keys.Add(info.Key))
                throw new ArgumentException($"setting '{info.Name}' (key {info.Key}) is declared twice", nameof(gameSettings));
            if (info.Order is { } order && !order.Order().SequenceEqual(Enumerable.Range(info.Min, info.Max - info.Min + 1)))
                throw new ArgumentException(
                    $"setting '{info.Name}' lays out {string.Join(", ", order)}, not each of {info.Min}…{info.Max} once", nameof(gameSettings));
            _index[info.Name] = _all.Count;
            _all.Add(info);
            _values.Add(info.Clamp(prefs.Exists(info.Key) ? prefs.Read(info.Key) : info.Default));
        }
    }

    /// <summary>Words a front end puts to a value that only it can explain (what "Auto" chose on this machine);
    /// null from it, or no describer, leaves <see cref="SettingInfo.Show"/>'s words.</summary>
    public Func<SettingInfo, int, string?>? Describer { get; set; }

    /// <summary>The value as the settings screen shows it.</summary>
    public string Show(SettingInfo s, int value) => Describer?.Invoke(s, value) ?? s.Show(value);

    /// <summary>Raised after a value changed, once per changed setting.</summary>
    public event Action<SettingInfo>? Changed;

    /// <summary>Every setting, the platform's first.</summary>
    public IReadOnlyList<SettingInfo> All => _all;

    /// <summary>The setting named <paramref name="name"/> (as content names it), or null.</summary>
    public SettingInfo? Find(string name) => _index.TryGetValue(name, out int i) ? _all[i] : null;

    /// <summary>The value now; throws for a setting this world does not have.</summary>
    public int Get(SettingInfo s) => _values[IndexOf(s)];

    /// <summary>True when the value is not 0.</summary>
    public bool IsOn(SettingInfo s) => Get(s) != 0;

    /// <summary>A percent setting as a factor (100 → 1), or a tenths setting (10 → 1).</summary>
    public float Factor(SettingInfo s) => s.Format == SettingFormat.Tenths ? Get(s) / 10f : Get(s) / 100f;

    /// <summary>Sets a value, clamped to its range; returns whether it changed (and was saved).</summary>
    public bool Set(SettingInfo s, int value)
    {
        int i = IndexOf(s);
        value = s.Clamp(value);
        if (_values[i] == value) return false;
        _values[i] = value;
        _prefs.Write(s.Key, value);
        Changed?.Invoke(s);
        return true;
    }

    /// <summary>One step up (+1) or down (−1), to the next place for a setting with its own <see cref="SettingInfo.Order"/>;
    /// switches flip.</summary>
    public bool StepBy(SettingInfo s, int direction)
    {
        if (s.IsSwitch) return Set(s, Get(s) != 0 ? 0 : 1);
        if (s.Order != null) return Set(s, s.ValueAt(s.PositionOf(Get(s)) + Math.Sign(direction)));
        return Set(s, Get(s) + Math.Sign(direction) * s.Step);
    }

    /// <summary>Every setting back to its default. Keys already saved are overwritten; absent ones stay absent.</summary>
    public void ResetToDefaults()
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var info = _all[i];
            if (_prefs.Exists(info.Key)) _prefs.Write(info.Key, info.Default);
            if (_values[i] == info.Default) continue;
            _values[i] = info.Default;
            Changed?.Invoke(info);
        }
    }

    private int IndexOf(SettingInfo s) =>
        _index.TryGetValue(s.Name, out int i) && _all[i] == s ? i : throw new ArgumentException($"no setting '{s.Name}' in this world", nameof(s));
}
