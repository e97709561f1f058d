// Reading content from disk: a file or folder that cannot be read is a content error naming it, never a stack trace.
namespace Hollowfield.Platform.Content;

internal static class ContentFiles
{
    /// <summary>The whole text of <paramref name="path"/>; a file that cannot be read throws <see cref="ContentException"/>.</summary>
    public static string ReadText(string path, string display)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, 1, null, null, $"cannot read the file ({e.Message})");
        }
    }

    /// <summary>The matching files under <paramref name="folder"/>, all of them listed before any is read.</summary>
    public static List<string> List(string folder, string pattern, string display)
    {
        try { return Directory.EnumerateFiles(folder, pattern, SearchOption.AllDirectories).ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, 1, null, null, $"cannot read the folder ({e.Message})");
        }
    }
}
