// What the command line asks of the machine, checked before the run starts rather than found out at its end.
namespace Hollowfield.Platform.App;

internal static class LaunchChecks
{
    /// <summary>Why the run cannot start as asked (one line, no "hollowfield:" prefix), or null.</summary>
    public static string? Refusal(LaunchOptions options, HostSetup setup)
    {
        if (!options.Headless && setup.CheckDisplay?.Invoke() is { } noDisplay) return noDisplay;
        if (options.ScreenshotFile != null && ScreenshotFolderProblem(options.ScreenshotFile) is { } shot) return shot;
        return null;
    }

    // A screenshot is written at exit; a folder that cannot take it should say so before the run, not after.
    private static string? ScreenshotFolderProblem(string path)
    {
        string full, folder;
        try
        {
            full = Path.GetFullPath(path);
            folder = Path.GetDirectoryName(full) ?? full;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot {path}: not a usable path ({ex.Message})";
        }
        if (Directory.Exists(full)) return $"--screenshot {path}: that is a folder; give a file name such as {Path.Combine(path, "shot.png")}";
        string probe = Path.Combine(folder, $".hollowfield-probe-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot {path}: cannot write in {folder} ({ex.Message})";
        }
    }
}
