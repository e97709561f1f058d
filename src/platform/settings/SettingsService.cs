// Puts the player's settings, key bindings and look tuning into a world and keeps the sound and look in step with them.
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;

namespace Hollowfield.Platform.Settings;

/// <summary>
/// Applies what the platform itself owns: the three volumes and the look speeds and inversion. The
/// display settings are the window's to apply, the camera and held-gun ones the game's; they listen to
/// <see cref="PlayerSettings.Changed"/> themselves.
/// </summary>
public static class SettingsService
{
    /// <summary>Adds <see cref="PlayerSettings"/>, <see cref="KeyBindings"/> and <see cref="LookTuning"/> to a world,
    /// read from its preferences, after the sound and input services, with the game's own settings and actions and
    /// those the world's settings tables declare.</summary>
    public static void Install(World world, IReadOnlyList<SettingInfo>? gameSettings = null, IReadOnlyList<KeyAction>? keyActions = null)
    {
        var declared = world.Service<ContentLibrary>()?.AllAssets<SettingsTable>().SelectMany(t => t.Declared) ?? [];
        var settings = new PlayerSettings(world.Prefs, (gameSettings ?? []).Concat(declared));
        var tuning = new LookTuning();
        world.AddService(settings);
        world.AddService(tuning);
        world.AddService(new KeyBindings(world.Prefs, keyActions ?? []));
        var audio = world.Service<IAudio>();
        settings.Changed += _ => Apply(settings, audio, tuning);
        Apply(settings, audio, tuning);
    }

    /// <summary>Sets the volumes and look tuning from the settings as they stand.</summary>
    public static void Apply(PlayerSettings settings, IAudio? audio, LookTuning tuning)
    {
        if (audio != null)
        {
            audio.MasterVolume = settings.Factor(Setting.MasterVolume);
            audio.SetChannelVolume(AudioChannel.Effects, settings.Factor(Setting.EffectsVolume));
            audio.SetChannelVolume(AudioChannel.Music, settings.Factor(Setting.MusicVolume));
        }
        tuning.DeviceScale = settings.Factor(Setting.MouseSensitivity);
        tuning.TouchScale = settings.Factor(Setting.TouchSensitivity);
        tuning.InvertY = settings.IsOn(Setting.InvertY);
    }
}
