// Runs a world headless for tests, benchmarks and tools: load a scene, step frames, find things, read the log.
using System.Reflection;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Storage;

namespace Hollowfield.Platform.Testing;

/// <summary>A world with every headless service, driven one fixed frame at a time. The log keeps every line.</summary>
public sealed class GameHarness : IDisposable
{
    /// <summary>Seconds of every frame the harness steps.</summary>
    public const float FrameTime = 1f / 60f;

    private GameHarness(ContentLibrary content, IPreferences? prefs, int seed)
    {
        Content = content;
        Log = new GameLog(console: null, keepHistory: true);
        Prefs = prefs ?? new MemoryPreferences();
        World = new World(Log, Prefs, new GameRandom(seed), content);
        World.AddService(content);
        PlatformServices.Install(World, content.Registry.GameSetup);
    }

    /// <summary>The world under test.</summary>
    public World World { get; }
    /// <summary>The log, keeping every line.</summary>
    public GameLog Log { get; }
    /// <summary>The preferences the world reads and writes.</summary>
    public IPreferences Prefs { get; }
    /// <summary>The content the world loads.</summary>
    public ContentLibrary Content { get; }

    /// <summary>Every log line written so far, uncollapsed.</summary>
    public IReadOnlyList<string> LogLines => Log.History;

    /// <summary>The shipped content (content/ beside the test binaries) with the components of <paramref name="assemblies"/>,
    /// started at <paramref name="scene"/>. <paramref name="configure"/> runs once the shipped files are read: scenes it
    /// adds (a test's own level over the shipped templates) take the build indexes after the manifest's.</summary>
    public static GameHarness FromContent(int scene, Assembly[] assemblies, IPreferences? prefs = null, int seed = 1, string? contentDir = null,
        Action<ContentLibrary>? configure = null)
    {
        var lib = new ContentLibrary(contentDir ?? Path.Combine(AppContext.BaseDirectory, "content"), ComponentRegistry.For(assemblies));
        PlatformServices.RegisterAssetFamilies(lib);
        lib.Load();
        configure?.Invoke(lib);
        var h = new GameHarness(lib, prefs, seed);
        h.World.LoadSceneNow(scene);
        return h;
    }

    /// <summary>A world on one inline scene, with optional inline templates (name → file text).</summary>
    public static GameHarness FromText(string sceneText, Assembly[] assemblies, IReadOnlyDictionary<string, string>? templates = null,
        IPreferences? prefs = null, int seed = 1, Action<ContentLibrary>? configure = null)
    {
        var lib = new ContentLibrary(ComponentRegistry.For(assemblies));
        PlatformServices.RegisterAssetFamilies(lib);
        lib.AddSceneText("test", sceneText);
        configure?.Invoke(lib);
        if (templates != null)
            foreach (var (name, text) in templates) lib.AddTemplateText(name, text);
        lib.Load();
        var h = new GameHarness(lib, prefs, seed);
        h.World.LoadSceneNow(0);
        return h;
    }

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s, as the host does (a recording played back sets its own).</summary>
    public void Step(int frames = 1)
    {
        var tape = World.Service<RunTape>();
        for (int i = 0; i < frames; i++)
        {
            float delta = FrameTime;
            tape?.BeforeFrame(ref delta);
            World.RunFrame(delta);
        }
    }

    /// <summary>Runs whole frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>The object at a path from a root ("HUD/PausePanel"), active or not; throws naming the path when absent.</summary>
    public SceneObject Find(string path) =>
        World.FindPath(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    /// <summary>The first <typeparamref name="T"/> on the object at <paramref name="path"/>.</summary>
    public T Get<T>(string path) where T : class =>
        Find(path).Get<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    /// <summary>How many times <paramref name="line"/> was logged.</summary>
    public int CountLog(string line) => Log.Count(line);

    /// <summary>Disposes the world.</summary>
    public void Dispose() => World.Dispose();
}
