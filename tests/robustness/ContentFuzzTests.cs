// Thousands of damaged copies of the shipped content: each loads, or stops with a clear error naming the file and line.
using Hollowfield.Platform.App;
using Hollowfield.Platform.Content;
using Hollowfield.Tests.Scenarios.Whole;
using Xunit;

namespace Hollowfield.Tests.Robustness;

/// <summary>
/// Damages one shipped content file at a time and loads the whole content folder, expecting either
/// success or a ContentException that names file and line. Parallel workers share the original
/// texts, the registry and the counters, but each has its own folder on disk. Failures are
/// collected, not thrown, so one run reports them together at the end.
/// </summary>
[Collection(WholeGame.Name)]
public class ContentFuzzTests
{
    private const int Mutations = 2400;

    private static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void EveryDamagedContentFileEndsInAClearErrorOrLoads()
    {
        // Sorted because enumeration order is not guaranteed, and the seeded index below must pick
        // the same file on each run.
        var files = Directory.EnumerateFiles(ShippedContent, "*" + ContentLibrary.FileExtension, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ShippedContent, f)).Order(StringComparer.Ordinal).ToArray();
        var originals = files.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(ShippedContent, f)));
        var registry = ComponentRegistry.For(Hollowfield.Game.GameAssembly.Assembly);
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        int errors = 0, loads = 0;

        // The whole-game collection runs alone, so every core is free.
        int workers = Math.Max(2, Environment.ProcessorCount);
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
        {
            // Each worker needs its own copy of the content, since it overwrites files in place
            // while the others are loading.
            string dir = Path.Combine(Path.GetTempPath(), "hollowfield-fuzz-" + Guid.NewGuid().ToString("N"));
            foreach (var (f, text) in originals) Write(dir, f, text);
            try
            {
                // Workers stride through the indexes: with 8 workers, worker 3 takes 3, 11, 19 and
                // so on. Each mutation runs once whatever the core count.
                for (int i = w; i < Mutations; i += workers)
                {
                    // Seeding by the index, not per worker, lets a failure reported as #i be
                    // reproduced on its own.
                    var rng = new Random(i);
                    string file = files[rng.Next(files.Length)];
                    string damaged = Mutator.MutateText(originals[file], rng, out string kind);
                    Write(dir, file, damaged);
                    var lib = new ContentLibrary(Path.Combine(dir, "content"), registry);
                    PlatformServices.RegisterAssetFamilies(lib);
                    try
                    {
                        lib.Load();
                        Interlocked.Increment(ref loads);
                    }
                    catch (ContentException ex)
                    {
                        Interlocked.Increment(ref errors);
                        // The length test matters because Contains is true for an empty string, so
                        // an error with no file name would otherwise pass.
                        if (ex.Line < 1 || !ex.Message.Contains(ex.File, StringComparison.Ordinal) || ex.File.Length == 0)
                            failures.Add($"#{i} {file} ({kind}): an error without its file and line: {ex.Message}");
                    }
                    catch (Exception ex)
                    {
                        failures.Add($"#{i} {file} ({kind}): {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
                    }
                    // Restores the file so the next pass has a single damaged one. Both catch
                    // blocks swallow their exception, so a failed load still gets here.
                    Write(dir, file, originals[file]);
                }
            }
            finally { Directory.Delete(dir, recursive: true); }
        });

        Assert.True(failures.IsEmpty, $"{failures.Count} damaged files escaped as crashes:\n" + string.Join("\n\n", failures.Take(5)));
        // Most damage must be caught, or the mutations were too gentle to prove anything.
        Assert.True(errors > Mutations / 2, $"only {errors} of {Mutations} damaged files were refused ({loads} loaded)");
    }

    private static void Write(string dir, string relative, string text)
    {
        string path = Path.Combine(dir, "content", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
