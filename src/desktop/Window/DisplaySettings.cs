// Keeps the window's fullscreen and vsync equal to the player's settings, both ways.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Settings;
using Raylib_cs;

namespace Hollowfield.Desktop.Window;

/// <summary>
/// A saved fullscreen setting opens the game fullscreen; "--fullscreen" on the command line goes fullscreen for
/// that session without changing the setting. F11 and Alt+Enter change the setting too, so the screen and the
/// saved value never disagree. Main thread only.
/// </summary>
internal sealed class DisplaySettings
{
    private readonly GameWindow _window;
    private PlayerSettings? _settings;

    public DisplaySettings(GameWindow window) => _window = window;

    public void Attach(World world)
    {
        _settings = world.Service<PlayerSettings>();
        if (_settings == null) return;
        _settings.Changed += OnChanged;
        ApplyVsync();
        if (_settings.IsOn(Setting.Fullscreen) && !_window.IsFullscreen) _window.ToggleFullscreen();
    }

    /// <summary>The window's own keys, once per frame; a fullscreen toggle by key is saved as the setting.</summary>
    public void HandleWindowKeys(Input.FramePresses presses)
    {
        bool before = _window.IsFullscreen;
        _window.HandleKeys(presses);
        if (_window.IsFullscreen != before) _settings?.Set(Setting.Fullscreen, _window.IsFullscreen ? 1 : 0);
    }

    private void OnChanged(SettingInfo s)
    {
        if (s == Setting.Vsync) ApplyVsync();
        else if (s == Setting.Fullscreen && _settings!.IsOn(Setting.Fullscreen) != _window.IsFullscreen) _window.ToggleFullscreen();
    }

    private void ApplyVsync()
    {
        if (_settings!.IsOn(Setting.Vsync)) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
