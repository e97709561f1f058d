// The game itself, run in its own process with a window, draws a real picture for its scenes.
using System.Diagnostics;
using Raylib_cs;
using Xunit;

namespace Hollowfield.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class GameScenesRenderTests
{
    // Brightness on 0–1. A gameplay frame must be more than murk: light enough on average to see shapes in, and
    // varied enough (standard deviation) that they stand apart; the farm at night once measured 0.12 and 0.06.
    [GameWindowTheory]
    [InlineData(0, 0.0, 0.03)]
    [InlineData(1, 0.15, 0.08)]
    [InlineData(2, 0.15, 0.08)]
    public void TheSceneRendersAPictureNotABlankWindow(int scene, double minMean, double minSpread)
    {
        string runner = DisplayRunner()!;
        string dir = Path.Combine(Path.GetTempPath(), $"hollowfield-scene-{scene}-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "shot.png");
            var (code, output) = RunGame(runner, "--scene", scene.ToString(), "--frames", "40", "--screenshot", shot, "--data-dir", dir);
            Assert.True(code == 0, $"the game exited with {code}:\n{output}");
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((1280, 720), (image.Width, image.Height));
                var seen = new HashSet<uint>();
                double sum = 0, sumSq = 0;
                int n = 0;
                for (int y = 0; y < image.Height; y += 4)
                    for (int x = 0; x < image.Width; x += 4)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        seen.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                        double v = (c.R + c.G + c.B) / 3.0 / 255.0;
                        sum += v; sumSq += v * v; n++;
                    }
                double spread = Math.Sqrt(sumSq / n - (sum / n) * (sum / n));
                Assert.True(seen.Count > 300, $"scene {scene}: only {seen.Count} colours, not a lit picture");
                double mean = sum / n;
                Assert.True(mean >= minMean, $"scene {scene}: mean brightness {mean:F3}, too dark to read (at least {minMean} wanted)");
                Assert.True(spread >= minSpread, $"scene {scene}: brightness spread {spread:F3}, the picture is nearly flat (at least {minSpread} wanted)");
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>"" to run the game directly on the display, "xvfb-run" to give it a virtual one, null when neither exists.</summary>
    internal static string? DisplayRunner()
    {
        if (DisplayFactAttribute.HasDisplay) return "";
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (File.Exists(Path.Combine(dir, "xvfb-run"))) return "xvfb-run";
        return null;
    }

    private static (int Code, string Output) RunGame(string runner, params string[] args)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Hollowfield.Desktop.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host))
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var info = new ProcessStartInfo(runner.Length > 0 ? runner : host) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (runner.Length > 0)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24 -noreset", host }) info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add(game);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>A game run in a window of its own: skipped, with the reason, where neither a display nor xvfb-run exists.</summary>
public sealed class GameWindowTheoryAttribute : TheoryAttribute
{
    public GameWindowTheoryAttribute()
    {
        if (GameScenesRenderTests.DisplayRunner() == null)
            Skip = "no display (DISPLAY is unset) and no xvfb-run: run the tests through tools/test.sh, which installs Xvfb";
    }
}
