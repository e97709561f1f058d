// The player's settings: their preference keys, ranges, steps, defaults and how each is shown.
using System.Globalization;

namespace Hollowfield.Platform.Settings;

/// <summary>Every setting the settings screen offers.</summary>
public enum Setting
{
    Fullscreen, Vsync, FieldOfView,
    MasterVolume, EffectsVolume, MusicVolume,
    MouseSensitivity, TouchSensitivity, InvertY,
    HeadBob, WeaponSway,
    ControlsSize, ControlsOpacity, ControlsWithMouse,
}

/// <summary>How a setting's number reads on screen.</summary>
public enum SettingFormat { OnOff, Degrees, Percent, Tenths, PercentOrOff, Scale }

/// <summary>One setting: saved under <see cref="Key"/>, kept within <see cref="Min"/>…<see cref="Max"/>, moved by
/// <see cref="Step"/> on the keyboard or a gamepad.</summary>
public sealed record SettingInfo(Setting Setting, string Key, string Label, int Default, int Min, int Max, int Step, SettingFormat Format)
{
    public bool IsSwitch => Format == SettingFormat.OnOff;

    /// <summary>The value as the screen shows it ("90°", "80%", "1.5×", "Off").</summary>
    public string Show(int value) => Format switch
    {
        SettingFormat.OnOff => value != 0 ? "On" : "Off",
        SettingFormat.Degrees => value.ToString(CultureInfo.InvariantCulture) + "°",
        SettingFormat.Percent => value.ToString(CultureInfo.InvariantCulture) + "%",
        SettingFormat.PercentOrOff => value == 0 ? "Off" : value.ToString(CultureInfo.InvariantCulture) + "%",
        // A size in hundredths of normal reads as a factor: "100%" mid-track looked like a slider showing the wrong end.
        SettingFormat.Scale => (value / 100f).ToString("0.0#", CultureInfo.InvariantCulture) + "×",
        _ => (value / 10f).ToString("0.0", CultureInfo.InvariantCulture) + "×",
    };

    public int Clamp(int value) => Math.Clamp(value, Min, Max);

    /// <summary>Every setting, in the order of the enum.</summary>
    public static readonly IReadOnlyList<SettingInfo> All = new SettingInfo[]
    {
        new(Setting.Fullscreen, SettingKeys.Fullscreen, "Fullscreen", 0, 0, 1, 1, SettingFormat.OnOff),
        new(Setting.Vsync, SettingKeys.Vsync, "Vertical sync", 1, 0, 1, 1, SettingFormat.OnOff),
        new(Setting.FieldOfView, SettingKeys.FieldOfView, "Field of view", 95, 60, 110, 5, SettingFormat.Degrees),
        new(Setting.MasterVolume, SettingKeys.MasterVolume, "Master volume", 100, 0, 100, 5, SettingFormat.Percent),
        new(Setting.EffectsVolume, SettingKeys.EffectsVolume, "Effects volume", 100, 0, 100, 5, SettingFormat.Percent),
        new(Setting.MusicVolume, SettingKeys.MusicVolume, "Music volume", 100, 0, 100, 5, SettingFormat.Percent),
        new(Setting.MouseSensitivity, SettingKeys.MouseSensitivity, "Mouse look speed", 10, 1, 50, 1, SettingFormat.Tenths),
        new(Setting.TouchSensitivity, SettingKeys.TouchSensitivity, "Touch look speed", 10, 1, 50, 1, SettingFormat.Tenths),
        new(Setting.InvertY, SettingKeys.InvertY, "Invert vertical look", 0, 0, 1, 1, SettingFormat.OnOff),
        new(Setting.HeadBob, SettingKeys.HeadBob, "Head bob", 100, 0, 100, 10, SettingFormat.PercentOrOff),
        new(Setting.WeaponSway, SettingKeys.WeaponSway, "Weapon sway", 100, 0, 100, 10, SettingFormat.PercentOrOff),
        new(Setting.ControlsSize, SettingKeys.ControlsSize, "On-screen controls size", 100, 50, 150, 10, SettingFormat.Scale),
        new(Setting.ControlsOpacity, SettingKeys.ControlsOpacity, "On-screen controls opacity", 100, 10, 100, 10, SettingFormat.Percent),
        new(Setting.ControlsWithMouse, SettingKeys.ControlsWithMouse, "On-screen controls with mouse", 0, 0, 1, 1, SettingFormat.OnOff),
    };

    public static SettingInfo Of(Setting s) => All[(int)s];
}
