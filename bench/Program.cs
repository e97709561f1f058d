// Benchmarks: `dotnet run -c Release --project bench -- NAME [options]`, each printing one key=value line, last.
namespace Hollowfield.Bench;

public static class Program
{
    // One entry per benchmark; each returns the process exit code.
    private static readonly Dictionary<string, Func<string[], int>> Benchmarks = new(StringComparer.Ordinal)
    {
        ["bodies"] = BodiesBench.Run,
        ["engine"] = _ => EngineBench.Run(),
        ["flashes"] = FlashesBench.Run,
        ["frames"] = FramesBench.Run,
        ["horde"] = HordeBench.Run,
        ["navigation"] = NavigationBench.Run,
        ["physics"] = _ => PhysicsBench.Run(),
        ["render"] = RenderBench.Run,
        ["scenes"] = _ => ScenesBench.Run(),
        ["soak"] = SoakBench.Run,
    };

    public static int Main(string[] args)
    {
        Platform.Physics.HashSeed.Pin();   // the same figures of a seeded run in every process
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine($"usage: bench NAME [options]   (NAME: {string.Join(", ", Benchmarks.Keys)})");
            return 2;
        }
        return run(args[1..]);
    }
}
