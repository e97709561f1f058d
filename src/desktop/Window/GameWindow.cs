// The native window: size, vsync, fullscreen toggling that restores the windowed size, focus and closing.
using System.Diagnostics;
using Raylib_cs;

namespace Hollowfield.Desktop.Window;

/// <summary>
/// One raylib window per process. Escape never closes it (the game uses Escape as pause and back);
/// F11 and Alt+Enter toggle fullscreen. Main thread only.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Hollowfield";

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrame;
    private int _windowedWidth, _windowedHeight;
    private System.Numerics.Vector2 _windowedPosition;
    private bool _open;

    public GameWindow(int width, int height, bool fullscreen)
    {
        // raylib goes on into drawing after failing to reach the display, and crashes there: ask first.
        if (DisplayProbe.Problem() is { } problem) throw new Platform.App.WindowUnavailableException(problem);
        NativeHeap.KeepBlocks();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
            throw new Platform.App.WindowUnavailableException("cannot open the window: the system refused it; --headless runs without one");
        _open = true;
        // InitWindow resets the exit key, so this must come after it.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        Input.MouseHook.Install();
        _windowedWidth = width;
        _windowedHeight = height;
        if (fullscreen) ToggleFullscreen();
        _lastFrame = _clock.Elapsed.TotalSeconds;
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsFullscreen => Raylib.IsWindowFullscreen();
    public bool IsFocused => Raylib.IsWindowFocused();

    /// <summary>Wall seconds since the window opened.</summary>
    public double Clock => _clock.Elapsed.TotalSeconds;

    /// <summary>True once the player asked the window to close.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Wall seconds since the previous call (the first call measures from opening).</summary>
    public float TakeFrameTime()
    {
        double now = _clock.Elapsed.TotalSeconds;
        float dt = (float)(now - _lastFrame);
        _lastFrame = now;
        return dt;
    }

    /// <summary>Handles the window's own keys; call once per frame after input was polled.</summary>
    public void HandleKeys(Input.FramePresses presses)
    {
        // Alt counts when it went down this frame too: a quick chord is all over before the frame.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)
            || presses.WasPressed(KeyboardKey.LeftAlt) || presses.WasPressed(KeyboardKey.RightAlt);
        if (alt && presses.WasPressed(KeyboardKey.Enter))
        {
            presses.Swallow(KeyboardKey.Enter);   // the menus must not take it as a press of the focused button
            ToggleFullscreen();
        }
        else if (presses.WasPressed(KeyboardKey.F11)) ToggleFullscreen();
    }

    /// <summary>Switches between windowed and fullscreen; leaving fullscreen brings back the last windowed size and place.</summary>
    public void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            _windowedPosition = Raylib.GetWindowPosition();
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
            Raylib.SetWindowPosition((int)_windowedPosition.X, (int)_windowedPosition.Y);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        // Closing unloads the GL libraries while raylib keeps pointers into them for the next window to open.
        NativePins.KeepLoaded();
        Input.MouseHook.Uninstall();
        Raylib.CloseWindow();
    }
}
