// The program's main path: command line, data folder, log, saved progress, content, world, then the frame loop.
using System.Diagnostics;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;

namespace Hollowfield.Platform.App;

public static class GameHost
{
    public const int ExitOk = 0;
    public const int ExitLevelFailed = 1;
    public const int ExitBadInput = 2;

    /// <summary>The headless frame time: the simulation's own fixed 1/60 s.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>Runs the game for <paramref name="args"/> and returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, HostSetup setup)
    {
        LaunchOptions options;
        try { options = CommandLine.Parse(args); }
        catch (UsageException ex)
        {
            setup.Error.WriteLine($"hollowfield: {ex.Message}");
            setup.Error.WriteLine($"Try '{CommandLineHelp.ProgramName} --help' for more information.");
            return ExitBadInput;
        }
        if (options.Help) { setup.Out.WriteLine(CommandLine.Usage); return ExitOk; }
        if (options.Version) { setup.Out.WriteLine(CommandLineHelp.VersionLine); return ExitOk; }

        string dataDir;
        try { dataDir = DataDirectory.Resolve(options.DataDir); }
        catch (Exception ex) when (ex is DataDirectoryException or IOException or UnauthorizedAccessException)
        {
            setup.Error.WriteLine($"hollowfield: cannot use the data folder: {ex.Message}");
            return ExitBadInput;
        }

        using var log = new GameLog(options.PrintPrefs ? null : setup.Out, errors: setup.Error) { MirrorToConsole = options.LogStdout };
        if (options.PrintPrefs)
        {
            using var store = PreferenceStore.OpenForReading(dataDir, log);
            PreferencePrinter.Print(store, setup.Out);
            return ExitOk;
        }
        if (!options.Headless && setup.CreateFrontEnd == null)
        {
            setup.Error.WriteLine("hollowfield: this build has no window; use --headless");
            return ExitBadInput;
        }
        log.OpenFile(dataDir);
        using var prefs = PreferenceStore.Open(dataDir, log);
        return RunWorld(options, setup, log, prefs);
    }

    private static int RunWorld(LaunchOptions options, HostSetup setup, GameLog log, IPreferences savedPrefs)
    {
        var registry = ComponentRegistry.For(setup.ComponentAssemblies.ToArray());
        var content = new ContentLibrary(setup.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"), registry);
        PlatformServices.RegisterAssetFamilies(content);
        try { content.Load(); }
        catch (ContentException ex)
        {
            setup.Error.WriteLine($"hollowfield: bad content: {ex.Message}");
            return ExitBadInput;
        }

        RunRecording? replay = null;
        if (options.ReplayFile != null)
        {
            try { replay = RunRecording.Load(options.ReplayFile); }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                setup.Error.WriteLine($"hollowfield: cannot replay: {ex.Message}");
                return ExitBadInput;
            }
        }
        int scene = replay?.Scene ?? options.Scene;
        if (scene >= content.Count)
        {
            setup.Error.WriteLine($"hollowfield: --scene must be below {content.Count}");
            return ExitBadInput;
        }

        // A replay starts from the progress it recorded and never touches the player's own.
        var prefs = replay == null ? savedPrefs : ReplayPrefs(replay);
        int seed = replay?.Seed ?? options.Seed ?? Environment.TickCount;
        using var world = new World(log, prefs, new GameRandom(seed), content);
        world.AddService(content);
        world.AddService(options);
        PlatformServices.Install(world);
        using var frontEnd = options.Headless ? null : setup.CreateFrontEnd!(options);
        frontEnd?.Install(world);
        foreach (var notice in log.Notices) frontEnd?.ShowNotice(notice);
        setup.ConfigureWorld?.Invoke(world, options);

        var input = world.Require<IVirtualInput>();
        RunRecording? record = null;
        InputRecorder? recorder = null;
        if (options.RecordFile != null)
        {
            record = new RunRecording { Seed = seed, Scene = scene };
            record.StartPrefs.AddRange(prefs.Snapshot());
            recorder = new InputRecorder(record);
            input.AddSource(recorder);
        }
        if (replay != null) input.AddSource(new InputReplayer(replay));

        world.LoadSceneNow(scene);
        var stats = new FrameStats();
        var clock = new Stopwatch();
        int? limit = options.Frames;
        if (replay != null) limit = Math.Min(limit ?? int.MaxValue, replay.Frames.Count);
        while (!world.QuitRequested && (limit is not int n || stats.Count < n))
        {
            float delta = HeadlessFrameTime;
            if (frontEnd != null && !frontEnd.BeginFrame(out delta)) break;
            if (replay != null) delta = replay.Frames[stats.Count].Delta;
            recorder?.BeginFrame(delta);
            clock.Restart();
            world.RunFrame(delta);
            frontEnd?.EndFrame(world);
            stats.Add(clock.Elapsed.TotalMilliseconds);
        }
        if (options.ScreenshotFile != null) frontEnd?.SaveScreenshot(options.ScreenshotFile);
        prefs.Flush();
        if (record != null && !TrySave(record, options.RecordFile!, setup)) return ExitBadInput;
        setup.BeforeExit?.Invoke(world, options, setup.Out);
        if (options.StateHash) setup.Out.WriteLine("state_hash=" + StateHash.Format(StateHash.Of(world)));
        if (options.Stats) setup.Out.WriteLine(stats.Line());
        log.Flush();
        return world.ExitCode;
    }

    private static MemoryPreferences ReplayPrefs(RunRecording replay)
    {
        var prefs = new MemoryPreferences();
        foreach (var (key, value) in replay.StartPrefs) prefs.Write(key, value);
        return prefs;
    }

    private static bool TrySave(RunRecording record, string path, HostSetup setup)
    {
        try
        {
            record.Save(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            setup.Error.WriteLine($"hollowfield: cannot write the recording: {ex.Message}");
            return false;
        }
    }
}
