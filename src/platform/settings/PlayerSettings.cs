// The player's settings as one model over the integer preferences: read with defaults, changed one at a time, reset.
using Hollowfield.Platform.Storage;

namespace Hollowfield.Platform.Settings;

/// <summary>
/// Values are read once from the preferences and kept clamped to their ranges (a hand-edited save cannot put
/// the field of view at 500). <see cref="Set"/> writes through at once and raises <see cref="Changed"/>, so
/// whoever applies a setting does it in the same frame. Main thread only.
/// </summary>
public sealed class PlayerSettings
{
    private readonly IPreferences _prefs;
    private readonly int[] _values = new int[SettingInfo.All.Count];

    public PlayerSettings(IPreferences prefs)
    {
        _prefs = prefs;
        foreach (var info in SettingInfo.All)
            _values[(int)info.Setting] = info.Clamp(prefs.Exists(info.Key) ? prefs.Read(info.Key) : info.Default);
    }

    /// <summary>Raised after a value changed, once per changed setting.</summary>
    public event Action<Setting>? Changed;

    public int Get(Setting s) => _values[(int)s];

    public bool IsOn(Setting s) => _values[(int)s] != 0;

    /// <summary>A percent setting as a factor (100 → 1), or a tenths setting (10 → 1).</summary>
    public float Factor(Setting s) => SettingInfo.Of(s).Format == SettingFormat.Tenths ? Get(s) / 10f : Get(s) / 100f;

    /// <summary>Sets a value, clamped to its range; returns whether it changed (and was saved).</summary>
    public bool Set(Setting s, int value)
    {
        var info = SettingInfo.Of(s);
        value = info.Clamp(value);
        if (_values[(int)s] == value) return false;
        _values[(int)s] = value;
        _prefs.Write(info.Key, value);
        Changed?.Invoke(s);
        return true;
    }

    /// <summary>One step up (+1) or down (−1); switches flip.</summary>
    public bool StepBy(Setting s, int direction)
    {
        var info = SettingInfo.Of(s);
        if (info.IsSwitch) return Set(s, Get(s) != 0 ? 0 : 1);
        return Set(s, Get(s) + Math.Sign(direction) * info.Step);
    }

    /// <summary>Every setting back to its default. Keys already saved are overwritten; absent ones stay absent.</summary>
    public void ResetToDefaults()
    {
        foreach (var info in SettingInfo.All)
        {
            if (_prefs.Exists(info.Key)) _prefs.Write(info.Key, info.Default);
            if (_values[(int)info.Setting] == info.Default) continue;
            _values[(int)info.Setting] = info.Default;
            Changed?.Invoke(info.Setting);
        }
    }
}
