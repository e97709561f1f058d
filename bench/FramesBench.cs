// Frame sequences of the real game for a player's eye: a moment of play staged in the real window and host, each
// chosen frame saved as a PNG with a caption, for tools/contact-sheets.sh to lay out as one sheet.
using System.Diagnostics;
using System.Globalization;
using Hollowfield.Desktop;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Core;

namespace Hollowfield.Bench;

public static class FramesBench
{
    public static int Run(string[] args)
    {
        var o = FramesOptions.Parse(args, ProgressKeys.EnvironmentCount, out string? error);
        if (o == null) { Console.Error.WriteLine("frames: " + error); return 2; }
        string dataDir = Path.Combine(Path.GetTempPath(), "hollowfield-frames-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(o.Out);
        FrameGrabber? grabber = null;
        var setup = new HostSetup
        {
            CreateFrontEnd = options => grabber = new FrameGrabber(new DesktopFrontEnd(options), o),
            ConfigureWorld = (world, _) =>
            {
                LevelRoute.OpenEverything(world);
                world.AddService(new MomentDirector(world, o, grabber!));
            },
            Out = TextWriter.Null,
        };
        setup.ComponentAssemblies.Add(Game.GameAssembly.Assembly);
        string seed = o.Seed.ToString(CultureInfo.InvariantCulture);
        int code;
        try
        {
            code = GameHost.Run(["--seed", seed, "--data-dir", dataDir, "--width", "1280", "--height", "720"], setup);
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
        if (grabber == null || !grabber.Done)
        {
            Console.Error.WriteLine($"frames: the moment was never taken ({grabber?.Why ?? "no window"})");
            return 1;
        }
        Console.WriteLine(grabber.Line());
        return code;
    }
}

/// <summary>The desktop front end with a camera on it: a frame asked for by <see cref="Take"/> is written as a PNG
/// once drawn. The simulation steps a fixed 1/60 s whatever the wall clock does, so writing a picture never changes
/// what the next frame shows.</summary>
internal sealed class FrameGrabber(DesktopFrontEnd inner, FramesOptions options) : IFrontEnd
{
    private readonly List<string> _captions = new();
    private readonly List<double> _writeMs = new();
    private string? _pending;

    public bool Done { get; private set; }
    public string? Why { get; set; }
    public int StartFrame { get; set; } = -1;
    public int Taken => _captions.Count;

    /// <summary>The file stem of this run's pictures: moment and environment.</summary>
    public string Stem => string.Create(CultureInfo.InvariantCulture, $"{options.Moment.Name}-env{options.Env}");

    /// <summary>Saves the frame now being made, once drawn, with <paramref name="caption"/> under it on the sheet.</summary>
    public void Take(string caption) => _pending = caption;

    /// <summary>Writes the captions beside the pictures (one line each: the file, a tab, the caption) and ends the run.</summary>
    public void Finish(World world)
    {
        File.WriteAllLines(Path.Combine(options.Out, Stem + ".txt"),
            _captions.Select((c, i) => $"{Stem}-{i + 1:D2}.png\t{c}"));
        Done = true;
        world.RequestQuit(world.FaultCount == 0 ? 0 : 1);
    }

    public void Install(World world) => inner.Install(world);

    public bool BeginFrame(out float realDelta)
    {
        bool open = inner.BeginFrame(out _);
        realDelta = GameHost.HeadlessFrameTime;
        if (!open) Why ??= "the window closed";
        return open;
    }

    public void EndFrame(World world)
    {
        inner.EndFrame(world);
        if (_pending == null) return;
        var clock = Stopwatch.StartNew();
        string file = Path.Combine(options.Out, string.Create(CultureInfo.InvariantCulture, $"{Stem}-{_captions.Count + 1:D2}.png"));
        inner.SaveScreenshot(file);
        _writeMs.Add(clock.Elapsed.TotalMilliseconds);
        _captions.Add(_pending);
        _pending = null;
    }

    public string Line()
    {
        var ms = _writeMs.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"frames_moment={options.Moment.Name} env={options.Env} level={options.Level} seed={options.Seed} graphics={options.GraphicsName} captured={Taken} every={options.Every} " +
            $"start_frame={StartFrame} write_ms_p50={(ms.Length == 0 ? 0 : ms[ms.Length / 2]):F1} out={options.Out}");
    }

    public void SaveScreenshot(string path) => inner.SaveScreenshot(path);
    public void ShowNotice(string text) => inner.ShowNotice(text);
    public void SetStandingNotice(string? text) => inner.SetStandingNotice(text);
    public void Dispose() => inner.Dispose();
}
