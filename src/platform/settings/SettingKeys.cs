// Preference keys of the platform's settings, spelled once; none of them is shared with the saved progress.
namespace Hollowfield.Platform.Settings;

/// <summary>
/// Each setting is one integer preference, written only when the player changes it (or resets it after a
/// change), so a fresh save holds no settings keys and reads every default.
/// </summary>
public static class SettingKeys
{
    /// <summary>1 fullscreen, 0 windowed.</summary>
    public const string Fullscreen = "OptFullscreen";

    /// <summary>1 frames wait for the display's refresh, 0 they do not.</summary>
    public const string Vsync = "OptVsync";

    /// <summary>0 low, 1 high, 2 chosen by the machine (<see cref="GraphicsLevel"/>).</summary>
    public const string Graphics = "OptGraphics";

    /// <summary>Horizontal field of view in degrees, 60–110.</summary>
    public const string FieldOfView = "OptFieldOfView";

    /// <summary>Overall sound level in percent.</summary>
    public const string MasterVolume = "OptMasterVolume";

    /// <summary>Level of everything but the music, percent.</summary>
    public const string EffectsVolume = "OptEffectsVolume";

    /// <summary>Music level, percent.</summary>
    public const string MusicVolume = "OptMusicVolume";

    /// <summary>Mouse and gamepad look speed in tenths (10 = as the device reports it).</summary>
    public const string MouseSensitivity = "OptMouseLook";

    /// <summary>On-screen look pad speed in tenths.</summary>
    public const string TouchSensitivity = "OptTouchLook";

    /// <summary>1 moving up looks down.</summary>
    public const string InvertY = "OptInvertY";

    /// <summary>On-screen controls size, percent.</summary>
    public const string ControlsSize = "OptControlsSize";

    /// <summary>On-screen controls opacity, percent.</summary>
    public const string ControlsOpacity = "OptControlsOpacity";

    /// <summary>1 the on-screen controls stay visible while playing with keyboard and mouse, 0 they are hidden.</summary>
    public const string ControlsWithMouse = "OptControlsWithMouse";
}
