// Where the saved progress and the log live: --data-dir, else the user's data folder; never the working directory.
using System.Runtime.InteropServices;

namespace Hollowfield.Platform.Storage;

/// <summary>The data folder could not be found or created; the message is fit to show the player.</summary>
public sealed class DataDirectoryException : Exception
{
    /// <summary>A data folder that cannot be used, and why.</summary>
    public DataDirectoryException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Resolves the data folder and creates it if missing. A <c>--data-dir</c> value wins; a relative one is taken
/// against the current directory, since that is what the player typed it against. Without it: on Linux
/// <c>$XDG_DATA_HOME/hollowfield</c> (a relative <c>XDG_DATA_HOME</c> is ignored, as XDG requires), else
/// <c>$HOME/.local/share/hollowfield</c>; elsewhere the roaming application-data folder + <c>Hollowfield</c>.
/// An empty or relative default is an error: the game must never save into whatever folder it was started from.
/// </summary>
public static class DataDirectory
{
    /// <summary>The folder's name under the XDG data home.</summary>
    public const string LinuxFolderName = "hollowfield";
    /// <summary>The folder's name under the user's application data elsewhere.</summary>
    public const string FolderName = "Hollowfield";

    /// <summary>The absolute data folder, created unless <paramref name="create"/> is false (a listing only reads);
    /// throws <see cref="DataDirectoryException"/> with a clear message.</summary>
    public static string Resolve(string? overrideDir, bool create = true) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(),
            () => Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, create ? Environment.SpecialFolderOption.Create : Environment.SpecialFolderOption.DoNotVerify), create);

    internal static string Resolve(string? overrideDir, Func<string, string?> env, bool linux, Func<string> appData, bool create = true)
    {
        string dir;
        if (overrideDir != null)
        {
            if (string.IsNullOrWhiteSpace(overrideDir)) throw new DataDirectoryException("--data-dir needs a folder, not an empty value");
            try { dir = Path.GetFullPath(overrideDir); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                throw new DataDirectoryException($"--data-dir '{overrideDir}' is not a usable path: {e.Message}", e);
            }
        }
        else
        {
            dir = linux ? LinuxDefault(env) : OtherDefault(appData);
        }
        if (!create) return dir;
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryException($"cannot create the data folder {dir}: {e.Message}", e);
        }
        return dir;
    }

    private static string LinuxDefault(Func<string, string?> env)
    {
        string? xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, LinuxFolderName);
        string? home = env("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
            throw new DataDirectoryException(
                "cannot find the user's data folder: HOME is " + (string.IsNullOrEmpty(home) ? "not set" : $"relative ('{home}')")
                + " and XDG_DATA_HOME is not an absolute path; pass --data-dir DIR");
        return Path.Combine(home, ".local", "share", LinuxFolderName);
    }

    private static string OtherDefault(Func<string> appData)
    {
        string root = appData();
        if (string.IsNullOrEmpty(root) || !Path.IsPathFullyQualified(root))
            throw new DataDirectoryException(
                $"cannot find the user's application-data folder (got '{root}') on {RuntimeInformation.OSDescription}; pass --data-dir DIR");
        return Path.Combine(root, FolderName);
    }
}
