// The settings the game adds to the platform's: how much the camera and the held gun move, and the sound captions.
using Hollowfield.Platform.Settings;

namespace Hollowfield.Game.Progress.Settings;

/// <summary>Each is one integer preference, written only when the player changes it, as the platform's are.</summary>
public static class GameSettings
{
    /// <summary>Camera bob while walking, percent of the scene's own; 0 turns it off.</summary>
    public static readonly SettingInfo HeadBob = new(nameof(HeadBob), "OptHeadBob", "Head bob", 100, 0, 100, 10, SettingFormat.PercentOrOff);

    /// <summary>Sway and bob of the held gun, percent of the scene's own; 0 turns them off.</summary>
    public static readonly SettingInfo WeaponSway = new(nameof(WeaponSway), "OptWeaponSway", "Weapon sway", 100, 0, 100, 10, SettingFormat.PercentOrOff);

    /// <summary>Words on screen for the sounds that matter (a zombie behind, an empty gun, a kill); off by default.</summary>
    public static readonly SettingInfo Captions = new(nameof(Captions), "OptCaptions", "Captions", 0, 0, 1, 1, SettingFormat.OnOff);

    /// <summary>Every game setting, after the platform's; the settings table (content/settings) places each on the screen.</summary>
    public static readonly IReadOnlyList<SettingInfo> All = [HeadBob, WeaponSway, Captions];
}
