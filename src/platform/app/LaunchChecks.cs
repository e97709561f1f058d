// What the command line asks of the machine, checked before the run starts rather than found out at its end.
namespace Hollowfield.Platform.App;

internal static class LaunchChecks
{
    /// <summary>Why the run cannot start as asked (one line, no "hollowfield:" prefix), or null.</summary>
    public static string? Refusal(LaunchOptions options, HostSetup setup)
    {
        if (!options.Headless && setup.CheckDisplay?.Invoke() is { } noDisplay) return noDisplay;
        // Both are written at exit; a path that cannot take them should say so before the run, not after it.
        if (options.ScreenshotFile != null && OutputFile.Problem("--screenshot", options.ScreenshotFile, ".png") is { } shot) return shot;
        if (options.RecordFile != null && OutputFile.Problem("--record", options.RecordFile) is { } record) return record;
        return null;
    }
}
