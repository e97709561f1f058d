// The program's main path: command line, data folder, log, saved progress, content, world, then the frame loop.
using System.Diagnostics;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;

namespace Hollowfield.Platform.App;

/// <summary>The program's main path, shared by the executable and the process tests.</summary>
public static class GameHost
{
    /// <summary>A normal end.</summary>
    public const int ExitOk = 0;
    /// <summary>An autoplayed level was lost.</summary>
    public const int ExitLevelFailed = 1;
    /// <summary>Bad arguments, bad content, or no window where one was asked for.</summary>
    public const int ExitBadInput = 2;
    /// <summary>The run ended with progress it could not save; the list is on stderr and in the log.</summary>
    public const int ExitProgressUnsaved = 4;

    /// <summary>The headless frame time: the simulation's own fixed 1/60 s.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>Runs the game for <paramref name="args"/> and returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, HostSetup setup)
    {
        LaunchOptions options;
        // The game names its scenes and environments: --env and --help are read against them.
        var game = ComponentRegistry.FindGameSetup(setup.ComponentAssemblies);
        try { options = CommandLine.Parse(args, game); }
        catch (UsageException ex)
        {
            setup.Error.WriteLine($"hollowfield: {ex.Message}");
            setup.Error.WriteLine($"Try '{CommandLineHelp.ProgramName} --help' for more information.");
            return ExitBadInput;
        }
        if (options.Help) { setup.Out.WriteLine(CommandLine.UsageFor(game)); return ExitOk; }
        if (options.Version) { setup.Out.WriteLine(CommandLineHelp.VersionLine); return ExitOk; }

        string dataDir;
        try { dataDir = DataDirectory.Resolve(options.DataDir, create: !options.PrintPrefs); }
        catch (Exception ex) when (ex is DataDirectoryException or IOException or UnauthorizedAccessException)
        {
            setup.Error.WriteLine($"hollowfield: cannot use the data folder: {ex.Message}");
            return ExitBadInput;
        }

        using var log = new GameLog(options.PrintPrefs ? null : setup.Out, errors: setup.Error) { MirrorToConsole = options.LogStdout };
        if (options.PrintPrefs) return PrintPrefs(dataDir, log, setup);
        if (!options.Headless && setup.CreateFrontEnd == null)
        {
            setup.Error.WriteLine("hollowfield: this build has no window; use --headless");
            return ExitBadInput;
        }
        if (LaunchChecks.Refusal(options, setup) is { } refusal)
        {
            setup.Error.WriteLine($"hollowfield: {refusal}");
            return ExitBadInput;
        }
        using var signals = ShutdownSignals.Listen();
        // The lock before the log: a second copy must never rotate or write the running copy's game.log.
        var prefs = PreferenceStore.Open(dataDir, log);
        int exitCode;
        try
        {
            if (prefs.HeldByAnotherCopy) log.KeepOffFile("another copy of the game is running: this copy's log goes to the terminal");
            else log.OpenFile(dataDir);
            exitCode = RunWorld(options, setup, log, prefs, signals);
        }
        finally
        {
            // Disposed before the log: a save that still fails at exit says what was lost there and on stderr.
            prefs.Dispose();
        }
        if (signals.Received != 0) return signals.ExitCode;
        return exitCode != ExitBadInput && prefs.ExitReport != null ? ExitProgressUnsaved : exitCode;
    }

    /// <summary>Exit code of <c>--print-prefs</c> when the save was damaged, unreadable or newer: what could be read is printed.</summary>
    public const int ExitSaveNotWhole = 3;

    private static int PrintPrefs(string dataDir, GameLog log, HostSetup setup)
    {
        using var store = PreferenceStore.OpenForReading(dataDir, log);
        PreferencePrinter.Print(store, setup.Out);
        if (store.LoadOutcome is PreferenceLoadOutcome.Fresh or PreferenceLoadOutcome.Loaded && store.DroppedKeys.Count == 0) return ExitOk;
        foreach (var notice in log.Notices) setup.Error.WriteLine($"hollowfield: {notice}");
        return ExitSaveNotWhole;
    }

    /// <summary>The game's run, stage by stage: content, replay, world, window, recording, frames, exit figures.</summary>
    private static int RunWorld(LaunchOptions options, HostSetup setup, GameLog log, IPreferences savedPrefs, ShutdownSignals signals)
    {
        var content = LoadContent(setup);
        if (content == null) return ExitBadInput;

        using var replay = OpenReplay(options, setup, content.Count, out bool replayRefused);
        if (replayRefused) return ExitBadInput;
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
        PlatformServices.Install(world, content.Registry.GameSetup);
        // The game's own recordings live in the data folder; a replay, like its saved progress, keeps none.
        var tape = world.Require<RunTape>();
        if (replay != null) tape.ReplayMarks = replay.Marks;
        else if (savedPrefs is PreferenceStore { HeldByAnotherCopy: false } store) tape.Folder = store.Directory;
        if (!TryOpenFrontEnd(options, setup, world, log, out var frontEnd)) return ExitBadInput;
        using var frontEndOwner = frontEnd;
        try { setup.ConfigureWorld?.Invoke(world, options); }
        catch (UsageException ex)
        {
            setup.Error.WriteLine($"hollowfield: {ex.Message}");
            return ExitBadInput;
        }

        var input = world.Require<IVirtualInput>();
        var (record, recorder) = StartRecording(options, input, seed, scene, prefs);
        var replayer = replay == null ? null : new InputReplayer();
        if (replayer != null) input.AddSource(replayer);

        world.LoadSceneNow(scene);
        var stats = new FrameStats();
        int exitCode = RunFrames(world, frontEnd, options, setup, replay, replayer, recorder, stats, signals);
        return FinishRun(world, frontEnd, options, setup, record, stats, exitCode);
    }

    /// <summary>After the last frame: the screenshot, the save, the recording, the exit figures; returns the exit code.</summary>
    private static int FinishRun(World world, IFrontEnd? frontEnd, LaunchOptions options, HostSetup setup, RunRecording? record,
        FrameStats stats, int exitCode)
    {
        if (options.ScreenshotFile != null && frontEnd != null && !TryWrite(() => SaveScreenshot(frontEnd, options.ScreenshotFile), "the screenshot", setup)) exitCode = ExitBadInput;
        if (frontEnd != null) world.Log.NoticeAdded -= frontEnd.ShowNotice;
        world.Prefs.Flush();
        if (record != null && !TryWrite(() => record.Save(options.RecordFile!), "the recording", setup)) return ExitBadInput;
        setup.BeforeExit?.Invoke(world, options, setup.Out);
        if (options.StateHash) setup.Out.WriteLine("state_hash=" + StateHash.Format(StateHash.Of(world)));
        if (options.Stats) setup.Out.WriteLine(stats.Line());
        world.Log.Flush();
        return exitCode != ExitOk ? exitCode : world.ExitCode;
    }

    /// <summary>Reads and checks every content file; null, with the reason on the error stream, when one is bad.</summary>
    private static ContentLibrary? LoadContent(HostSetup setup)
    {
        var registry = ComponentRegistry.For(setup.ComponentAssemblies.ToArray());
        var content = new ContentLibrary(setup.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"), registry);
        PlatformServices.RegisterAssetFamilies(content);
        try { content.Load(); }
        catch (ContentException ex)
        {
            setup.Error.WriteLine($"hollowfield: bad content: {ex.Message}");
            return null;
        }
        return content;
    }

    /// <summary>Opens the window (none headless) and puts its backends into the world; false when there can be no window.</summary>
    private static bool TryOpenFrontEnd(LaunchOptions options, HostSetup setup, World world, GameLog log, out IFrontEnd? frontEnd)
    {
        try { frontEnd = options.Headless ? null : setup.CreateFrontEnd!(options); }
        catch (WindowUnavailableException ex)
        {
            setup.Error.WriteLine($"hollowfield: {ex.Message}");
            frontEnd = null;
            return false;
        }
        catch (ContentException ex)
        {
            // What only the window reads (its fonts) is content all the same.
            setup.Error.WriteLine($"hollowfield: bad content: {ex.Message}");
            frontEnd = null;
            return false;
        }
        frontEnd?.Install(world);
        foreach (var notice in log.Notices) frontEnd?.ShowNotice(notice);
        // Whatever goes wrong later (a save, the log) is told on screen as it happens.
        if (frontEnd != null) log.NoticeAdded += frontEnd.ShowNotice;
        return true;
    }

    /// <summary>With <c>--record</c>: a recording of the seed, the scene, the progress at the start, and a recorder of every frame's input.</summary>
    private static (RunRecording? Record, InputRecorder? Recorder) StartRecording(LaunchOptions options, IVirtualInput input, int seed, int scene, IPreferences prefs)
    {
        if (options.RecordFile == null) return (null, null);
        var record = new RunRecording { Seed = seed, Scene = scene };
        record.StartPrefs.AddRange(prefs.Snapshot());
        var recorder = new InputRecorder(record);
        input.AddSource(recorder);
        return (record, recorder);
    }

    /// <summary>The frame loop, until the game quits, the window closes, a signal, the frame limit or the replay's end; returns
    /// <see cref="ExitBadInput"/> for a replay that turned out bad, else <see cref="ExitOk"/>.</summary>
    private static int RunFrames(World world, IFrontEnd? frontEnd, LaunchOptions options, HostSetup setup, ReplayReader? replay,
        InputReplayer? replayer, InputRecorder? recorder, FrameStats stats, ShutdownSignals signals)
    {
        var clock = new Stopwatch();
        int? limit = options.Frames;
        var saveStatus = world.Prefs as PreferenceStore;
        var tape = world.Service<RunTape>();
        string? standing = null;
        while (!world.QuitRequested && signals.Received == 0 && (limit is not int n || stats.Count < n))
        {
            float delta = HeadlessFrameTime;
            if (frontEnd != null && !frontEnd.BeginFrame(out delta)) break;
            if (replay != null)
            {
                // Read only as far as the run goes: a long replay cut short by --frames is never read to its end.
                if (!TryReplayFrame(replay, replayer!, setup, ref delta, out bool bad)) return bad ? ExitBadInput : ExitOk;
            }
            tape?.BeforeFrame(ref delta);
            recorder?.BeginFrame(delta);
            clock.Restart();
            world.RunFrame(delta);
            if (saveStatus?.SaveProblem != standing) frontEnd?.SetStandingNotice(standing = saveStatus?.SaveProblem);
            frontEnd?.EndFrame(world);
            stats.Add(clock.Elapsed.TotalMilliseconds);
        }
        return ExitOk;
    }

    private static ReplayReader? OpenReplay(LaunchOptions options, HostSetup setup, int sceneCount, out bool refused)
    {
        refused = false;
        if (options.ReplayFile == null) return null;
        ReplayReader? reader = null;
        try
        {
            reader = ReplayReader.Open(options.ReplayFile);
            reader.CheckScene(sceneCount);
            return reader;
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            reader?.Dispose();
            setup.Error.WriteLine($"hollowfield: cannot replay: {ex.Message}");
            refused = true;
            return null;
        }
    }

    private static bool TryReplayFrame(ReplayReader replay, InputReplayer replayer, HostSetup setup, ref float delta, out bool bad)
    {
        bad = false;
        try
        {
            if (!replay.TryNext(out delta, out var input)) return false;
            replayer.Next = input;
            return true;
        }
        catch (Exception ex) when (ex is FormatException or IOException)
        {
            setup.Error.WriteLine($"hollowfield: cannot replay: {ex.Message}");
            bad = true;
            return false;
        }
    }

    /// <summary>Writes one of the run's own files at its end; a path that refuses it is an error line, never a crash.</summary>
    private static bool TryWrite(Action write, string what, HostSetup setup)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            setup.Error.WriteLine($"hollowfield: cannot write {what}: {ex.Message}");
            return false;
        }
    }

    private static void SaveScreenshot(IFrontEnd frontEnd, string path) => OutputFile.Write(path, temp =>
    {
        frontEnd.SaveScreenshot(temp);
        return OutputFile.PngProblem(temp);
    });

    private static MemoryPreferences ReplayPrefs(ReplayReader replay)
    {
        var prefs = new MemoryPreferences();
        foreach (var (key, value) in replay.StartPrefs) prefs.Write(key, value);
        return prefs;
    }
}
