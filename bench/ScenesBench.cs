// Start-up and scene costs: reading every content file, building each scene, and the memory a played scene holds.
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Testing;

namespace Hollowfield.Bench;

/// <summary>
/// Run prints a single line of name=value figures and returns 0. It first times LoadContent, then
/// takes one GameHarness through its scenes in index order. One Stopwatch serves every timing, so
/// it must be restarted right before the work it measures. The scenes share one world and process,
/// so a heap figure also counts whatever is still held from earlier scenes.
/// </summary>
public static class ScenesBench
{
    public static int Run()
    {
        var assemblies = new[] { Game.GameAssembly.Assembly };
        string dir = Path.Combine(AppContext.BaseDirectory, "content");
        var line = new StringBuilder();

        var clock = Stopwatch.StartNew();
        // Timed alone because the first load also pays for JIT compilation; the five after it are
        // averaged.
        LoadContent(dir, assemblies);
        line.Append(CultureInfo.InvariantCulture, $"content_load_ms_first={clock.Elapsed.TotalMilliseconds:0.0}");
        clock.Restart();
        for (int i = 0; i < 5; i++) LoadContent(dir, assemblies);
        line.Append(CultureInfo.InvariantCulture, $" content_load_ms={clock.Elapsed.TotalMilliseconds / 5:0.0}");

        using var h = GameHarness.FromContent(0, assemblies);
        for (int scene = 0; scene < h.Content.Count; scene++)
        {
            string name = h.Content.NameOf(scene);
            // Two untimed loads keep one-time costs out of the ten that are averaged.
            for (int i = 0; i < 2; i++) h.World.LoadSceneNow(scene);
            clock.Restart();
            const int Loads = 10;
            for (int i = 0; i < Loads; i++) h.World.LoadSceneNow(scene);
            double ms = clock.Elapsed.TotalMilliseconds / Loads;
            // Objects and heap are read after 300 steps, so they describe a scene that has run;
            // the forced collection leaves out garbage from the repeated loads.
            h.Step(300);
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            line.Append(CultureInfo.InvariantCulture, $" load_ms_{name}={ms:0.00} objects_{name}={h.World.CountObjects()} heap_mib_{name}={heap / 1048576.0:0.0}");
        }
        line.Append(CultureInfo.InvariantCulture, $" working_set_mib={Environment.WorkingSet / 1048576.0:0.0}");
        Console.WriteLine(line);
        return 0;
    }

    private static void LoadContent(string dir, System.Reflection.Assembly[] assemblies)
    {
        // A new library on each call keeps one pass from reusing what the last one's library held.
        var lib = new ContentLibrary(dir, ComponentRegistry.For(assemblies));
        PlatformServices.RegisterAssetFamilies(lib);
        lib.Load();
    }
}
