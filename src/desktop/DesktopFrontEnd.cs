// The window around the simulation: polls devices, paces frames, draws the world and its interface.
using Hollowfield.Desktop.Audio;
using Hollowfield.Desktop.Input;
using Hollowfield.Desktop.Rendering;
using Hollowfield.Desktop.Ui;
using Hollowfield.Desktop.Window;
using Hollowfield.Platform.Ads;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Ui;
using Raylib_cs;

namespace Hollowfield.Desktop;

/// <summary>
/// The desktop's <see cref="IFrontEnd"/>: a raylib window, the renderer, the sound device and the input
/// devices. The host calls <see cref="BeginFrame"/>, runs the world's frame, then <see cref="EndFrame"/>.
/// Main thread only.
/// </summary>
public sealed class DesktopFrontEnd : IFrontEnd
{
    private readonly GameWindow _window;
    private readonly SceneRenderer _scene;
    private readonly FontSet _fonts;
    private readonly OverlayPainter _overlay;
    private readonly UiPainter _ui;
    private readonly DisplaySettings _display;
    private readonly FrameTimeOverlay _frameTimes;
    private readonly AdPainter _ads;
    private readonly LoadingPainter _loading;
    private readonly FramePresses _presses = new();
    private readonly RaylibDevices _devices;
    private RaylibCursor? _cursor;
    private RaylibAudioOutput? _audio;
    private World? _world;

    public DesktopFrontEnd(LaunchOptions options)
    {
        string fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        if (FontSet.Problem(fonts) is { } badFont) throw badFont;
        RaylibLog.RouteTo(null);
        Warmup.Start(typeof(World).Assembly, Game.GameAssembly.Assembly);
        _window = new GameWindow(options.Width ?? GameWindow.DefaultWidth, options.Height ?? GameWindow.DefaultHeight, options.Fullscreen);
        _scene = new SceneRenderer();
        try { _fonts = new FontSet(fonts); }
        catch (ContentException)
        {
            _scene.Dispose();
            _window.Dispose();
            throw;
        }
        _overlay = new OverlayPainter(_fonts);
        _ui = new UiPainter(_fonts);
        _display = new DisplaySettings(_window);
        _frameTimes = new FrameTimeOverlay(_fonts);
        _ads = new AdPainter(_fonts);
        _loading = new LoadingPainter(_fonts);
        _devices = new RaylibDevices(_presses);
    }

    public void Install(World world)
    {
        _world = world;
        world.SceneLoaded += _scene.Prepare;
        RaylibLog.RouteTo(world.Log);
        // A replay takes its input from the recording alone; live devices would make it diverge.
        if (world.Service<LaunchOptions>()?.ReplayFile == null) world.Service<IVirtualInput>()?.AddSource(_devices);
        if (world.Service<KeyBindings>() is { } bindings) _devices.Mapper.Bindings = bindings;
        _devices.Mapper.Tuning = world.Service<LookTuning>();
        _devices.Mapper.Names = world.Service<InputMap>();
        _devices.Mapper.Ui = UiSystem.Of(world);
        if (!MouseHook.Installed) world.Log.Write("input: mouse buttons are read once a frame here, so a click shorter than a frame can be missed");
        // The game's words and art: the desktop draws them, the content says them.
        var card = world.Service<ContentLibrary>()?.AllAssets<TitleCard>().FirstOrDefault();
        _loading.Card = card;
        _ads.Card = card;
        _display.Attach(world);
        if (world.Service<Platform.Settings.PlayerSettings>() is { } settings) settings.Describer = GraphicsChoice.Describe;
        _cursor = new RaylibCursor(_devices.Mapper);
        world.AddService<ICursor>(_cursor);
        if (world.Service<IAudio>() is { } audio)
        {
            _audio = new RaylibAudioOutput();
            audio.UseOutput(_audio);
        }
    }

    public bool BeginFrame(out float realDelta)
    {
        realDelta = _window.TakeFrameTime();
        if (_window.CloseRequested) return false;
        _presses.Take();
        _display.HandleWindowKeys(_presses);
        _frameTimes.Record(realDelta);
        _devices.FrameTime = realDelta;
        if (_world != null) UpdatePlay(_world);
        _world?.Service<IUi>()?.SetScreenSize(new System.Numerics.Vector2(_window.Width, _window.Height));
        _audio?.Tick();
        return true;
    }

    public void EndFrame(World world)
    {
        _world = world;
        _frameTimes.HandleKey(world.Service<IVirtualInput>());
        Raylib.BeginDrawing();
        Draw(world);
        Raylib.EndDrawing();
    }

    public void SaveScreenshot(string path)
    {
        // The back buffer is undefined after a swap, so the last frame is drawn once more and read before swapping.
        Raylib.BeginDrawing();
        if (_world != null) Draw(_world);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        if (!ok) throw new IOException($"could not write the screenshot {full}");
    }

    /// <summary>The 3D renderer, for benchmarks that redraw a frame.</summary>
    internal SceneRenderer Renderer => _scene;

    /// <summary>Draw calls, instances and vertices of the last frame's 3D views.</summary>
    public (int Calls, int Instances, long Vertices) SceneCounts => (_scene.DrawCalls, _scene.Instances, _scene.Vertices);

    public void ShowNotice(string text) => _overlay.AddNotice(text, _window.Clock);

    public void SetStandingNotice(string? text) => _overlay.Standing = text;

    private void UpdatePlay(World world)
    {
        var ads = world.Service<IAdOverlay>();
        bool covered = ads?.CoversScreen == true;
        if (ads != null && !(_cursor?.IsLocked ?? false) && _presses.LeftPressed
            && ads.PressAt(Raylib.GetMousePosition(), new System.Numerics.Vector2(_window.Width, _window.Height), AdPainter.ScaleFor(_window.Height)))
            _devices.Mapper.SwallowPress();
        // Escape is the keyboard's way out of a full-screen ad, as the close control is the mouse's.
        if (covered && _presses.WasPressed(KeyboardKey.Escape)) ads!.PressClose();
        // The game decides when it is being played; the window only tells it about focus.
        // A recording playing back is watched, not played: the devices only reach its viewer controls (RunTape.Viewer), as
        // in a menu, with the cursor free; nor does the window's focus pause what the recording goes on to play.
        bool watching = world.Service<RunTape>()?.Playing == true;
        var play = world.Service<PlayState>();
        play?.SetFocused(_window.IsFocused || watching);
        bool inPlay = play?.InPlay ?? false;
        if (_cursor != null)
        {
            _cursor.LockAllowed = inPlay && !watching;
            if (!inPlay || watching) _cursor.FreeAndShow();
        }
        _devices.Mapper.InPlay = inPlay && !watching;
        _devices.Mapper.Ui = watching ? null : UiSystem.Of(world);
        _devices.Mapper.Blocked = covered;
        // The arrow keys walk during play; they move focus between buttons only in menus and panels.
        if (UiSystem.Of(world) is { } ui && ui.KeyboardNavigation == inPlay)
        {
            ui.KeyboardNavigation = !inPlay;
            if (inPlay) ui.Select(null);
        }
        _devices.Mapper.CursorLocked = _cursor?.IsLocked ?? false;
        _devices.Mapper.UiHasFocus = world.Service<IUi>()?.Selected != null;
    }

    private void Draw(World world)
    {
        int w = _window.Width, h = _window.Height;
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // A scene asked for this frame is built at the start of the next, which takes a while: show where the player is
        // going instead of the old scene standing still.
        if (world.PendingSceneName is { } next) _loading.Draw(next, w, h);
        else
        {
            _loading.Idle();
            _scene.Draw(world, w, h);
            // The world is shaded while the interface is submitted.
            GlQueue.Flush();
            DrawInterface(world);
        }
        if (world.Service<IAdOverlay>() is { } ads) _ads.Draw(ads, w, h);
        _overlay.Draw(w, h, _window.Clock);
        _frameTimes.Triangles = _scene.Triangles;
        _frameTimes.Draw(_scene.DrawCalls);
    }

    /// <summary>The interface over the 3D views (benchmarks time it apart).</summary>
    internal void DrawInterface(World world)
    {
        if (world.Service<IUi>() is not { } ui) return;
        _ui.Draw(ui);
        FocusRing.Draw(ui);
    }

    public void Dispose()
    {
        RaylibLog.RouteTo(null);
        _audio?.Close();
        _fonts.Dispose();
        _scene.Dispose();
        _window.Dispose();
    }
}
