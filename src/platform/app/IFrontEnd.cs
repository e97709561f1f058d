// What a presentation layer (the desktop window) gives the host: frames paced by the display, drawing, input devices.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.App;

/// <summary>
/// A window around the simulation. The host calls <see cref="Install"/> once after the platform services are in
/// the world, then per frame <see cref="BeginFrame"/>, <see cref="World.RunFrame"/> and <see cref="EndFrame"/>.
/// Main thread only.
/// </summary>
public interface IFrontEnd : IDisposable
{
    /// <summary>Replaces headless backends with real ones (sound device, keyboard and mouse, cursor).</summary>
    void Install(World world);

    /// <summary>Polls the window; false when the player closed it. <paramref name="realDelta"/> is the wall time since the last frame, in seconds.</summary>
    bool BeginFrame(out float realDelta);

    /// <summary>Draws the world as the frame left it.</summary>
    void EndFrame(World world);

    /// <summary>Writes the last drawn frame as a PNG.</summary>
    void SaveScreenshot(string path);

    /// <summary>Shows a line to the player for a while (the read-only progress notice, for example).</summary>
    void ShowNotice(string text);

    /// <summary>Shows a line that stays until it is replaced or cleared with null (progress that is not being saved).</summary>
    void SetStandingNotice(string? text);
}

/// <summary>The window cannot be opened (no display, or the system refused it); the message says which and what to do.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>What the executable plugs into the host.</summary>
public sealed class HostSetup
{
    /// <summary>Assemblies whose components content may name (the game's).</summary>
    public List<System.Reflection.Assembly> ComponentAssemblies { get; } = new();

    /// <summary>Makes the window; null when the program has no window support.</summary>
    public Func<LaunchOptions, IFrontEnd>? CreateFrontEnd { get; init; }

    /// <summary>Game-side set-up after the services are installed and before the first scene (bots, replays).</summary>
    public Action<World, LaunchOptions>? ConfigureWorld { get; init; }

    /// <summary>Says why no window can open here (no display), before anything native is touched; null when one can.</summary>
    public Func<string?>? CheckDisplay { get; init; }

    /// <summary>Called at exit, before the stats line, for figures such as a state hash.</summary>
    public Action<World, LaunchOptions, TextWriter>? BeforeExit { get; init; }

    /// <summary>Folder holding manifest.jsonc; default: content/ beside the program.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Where results are printed (prefs, state hash, stats).</summary>
    public TextWriter Out { get; init; } = new TerminalWriter(Console.Out);
    /// <summary>Where errors about the command line, content and files are printed.</summary>
    public TextWriter Error { get; init; } = new TerminalWriter(Console.Error);
}
