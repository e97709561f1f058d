// The player's settings the platform applies itself: their preference keys, ranges, steps, defaults and how each is shown.
using System.Globalization;

namespace Hollowfield.Platform.Settings;

/// <summary>How a setting's number reads on screen.</summary>
public enum SettingFormat
{
    /// <summary>A switch: "On" or "Off".</summary>
    OnOff,
    /// <summary>An angle: "90°".</summary>
    Degrees,
    /// <summary>A percentage: "80%".</summary>
    Percent,
    /// <summary>Tenths as a factor: 15 reads "1.5×".</summary>
    Tenths,
    /// <summary>A percentage where 0 reads "Off".</summary>
    PercentOrOff,
    /// <summary>Hundredths as a factor: 150 reads "1.5×".</summary>
    Scale,
    /// <summary>How much the renderer draws: 0 "Low", 1 "High", 2 "Auto" (the renderer picks by the machine).</summary>
    Quality,
}

/// <summary>One setting: named <see cref="Name"/> in content, saved under <see cref="Key"/>, kept within
/// <see cref="Min"/>…<see cref="Max"/>, moved by <see cref="Step"/> on the keyboard or a gamepad.</summary>
public sealed record SettingInfo(string Name, string Key, string Label, int Default, int Min, int Max, int Step, SettingFormat Format)
{
    /// <summary>True for an on/off setting.</summary>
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
        SettingFormat.Quality => value switch { GraphicsLevel.Low => "Low", GraphicsLevel.High => "High", _ => "Auto" },
        _ => (value / 10f).ToString("0.0", CultureInfo.InvariantCulture) + "×",
    };

    /// <summary><paramref name="value"/> brought into <see cref="Min"/>…<see cref="Max"/>.</summary>
    public int Clamp(int value) => Math.Clamp(value, Min, Max);

    /// <summary>Every value of <see cref="Min"/>…<see cref="Max"/> once, in the order a slider lays them out from its left end,
    /// where that is not the order they are saved in; null for rising order.</summary>
    public IReadOnlyList<int>? Order { get; init; }

    /// <summary>Where <paramref name="value"/> sits along a slider: its place in <see cref="Order"/>, else the value itself.</summary>
    public int PositionOf(int value)
    {
        if (Order is not { } order) return value;
        for (int i = 0; i < order.Count; i++)
            if (order[i] == value) return i;
        return 0;
    }

    /// <summary>The value at <paramref name="position"/> along a slider (<see cref="PositionOf"/> the other way).</summary>
    public int ValueAt(int position) => Order is { } order ? order[Math.Clamp(position, 0, order.Count - 1)] : position;
}

/// <summary>The settings of the window, the sound, the look and the on-screen controls. A game adds its own
/// (<see cref="App.IGameSetup.Settings"/>) after these.</summary>
public static class Setting
{
    /// <summary>Window fills the screen.</summary>
    public static readonly SettingInfo Fullscreen = new(nameof(Fullscreen), SettingKeys.Fullscreen, "Fullscreen", 0, 0, 1, 1, SettingFormat.OnOff);
    /// <summary>Frames wait for the display's refresh.</summary>
    public static readonly SettingInfo Vsync = new(nameof(Vsync), SettingKeys.Vsync, "Vertical sync", 1, 0, 1, 1, SettingFormat.OnOff);
    /// <summary>What the renderer draws: <see cref="GraphicsLevel"/> Low, High or Auto; laid out Auto, Low, High, so the track
    /// reads as a scale.</summary>
    public static readonly SettingInfo Graphics = new(nameof(Graphics), SettingKeys.Graphics, "Graphics", GraphicsLevel.Auto, 0, 2, 1, SettingFormat.Quality)
    { Order = [GraphicsLevel.Auto, GraphicsLevel.Low, GraphicsLevel.High] };
    /// <summary>Horizontal field of view in degrees.</summary>
    public static readonly SettingInfo FieldOfView = new(nameof(FieldOfView), SettingKeys.FieldOfView, "Field of view", 95, 60, 110, 5, SettingFormat.Degrees);
    /// <summary>Overall sound level, percent.</summary>
    public static readonly SettingInfo MasterVolume = new(nameof(MasterVolume), SettingKeys.MasterVolume, "Master volume", 100, 0, 100, 5, SettingFormat.Percent);
    /// <summary>Level of everything but the music, percent.</summary>
    public static readonly SettingInfo EffectsVolume = new(nameof(EffectsVolume), SettingKeys.EffectsVolume, "Effects volume", 100, 0, 100, 5, SettingFormat.Percent);
    /// <summary>Music level, percent.</summary>
    public static readonly SettingInfo MusicVolume = new(nameof(MusicVolume), SettingKeys.MusicVolume, "Music volume", 100, 0, 100, 5, SettingFormat.Percent);
    /// <summary>Mouse and gamepad look speed, tenths.</summary>
    public static readonly SettingInfo MouseSensitivity = new(nameof(MouseSensitivity), SettingKeys.MouseSensitivity, "Mouse and gamepad look speed", 10, 1, 50, 1, SettingFormat.Tenths);
    /// <summary>On-screen look pad speed, tenths.</summary>
    public static readonly SettingInfo TouchSensitivity = new(nameof(TouchSensitivity), SettingKeys.TouchSensitivity, "Touch look speed", 10, 1, 50, 1, SettingFormat.Tenths);
    /// <summary>Moving up looks down.</summary>
    public static readonly SettingInfo InvertY = new(nameof(InvertY), SettingKeys.InvertY, "Invert vertical look", 0, 0, 1, 1, SettingFormat.OnOff);
    /// <summary>Size of the on-screen controls, hundredths of normal.</summary>
    public static readonly SettingInfo ControlsSize = new(nameof(ControlsSize), SettingKeys.ControlsSize, "On-screen controls size", 100, 50, 150, 10, SettingFormat.Scale);
    /// <summary>Opacity of the on-screen controls, percent.</summary>
    public static readonly SettingInfo ControlsOpacity = new(nameof(ControlsOpacity), SettingKeys.ControlsOpacity, "On-screen controls opacity", 100, 10, 100, 10, SettingFormat.Percent);
    /// <summary>On-screen controls shown while playing with keyboard and mouse.</summary>
    public static readonly SettingInfo ControlsWithMouse = new(nameof(ControlsWithMouse), SettingKeys.ControlsWithMouse, "On-screen controls with mouse", 0, 0, 1, 1, SettingFormat.OnOff);

    /// <summary>Every platform setting.</summary>
    public static readonly IReadOnlyList<SettingInfo> All =
    [
        Fullscreen, Vsync, Graphics, FieldOfView, MasterVolume, EffectsVolume, MusicVolume,
        MouseSensitivity, TouchSensitivity, InvertY, ControlsSize, ControlsOpacity, ControlsWithMouse,
    ];
}

/// <summary>Values of <see cref="Setting.Graphics"/>.</summary>
public static class GraphicsLevel
{
    /// <summary>The look every machine can draw at full speed: contact shadows only.</summary>
    public const int Low = 0;
    /// <summary>Low and more: shadows cast by the sun or the moon.</summary>
    public const int High = 1;
    /// <summary>High on a graphics card, Low on a renderer that draws in software.</summary>
    public const int Auto = 2;
}
