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
    /// <summary>A folder named like a content file is named as itself, not taken for a missing file someone else asks for.</summary>
    public static List<string> List(string folder, string pattern, string display)
    {
        try
        {
            if (Directory.EnumerateDirectories(folder, pattern, SearchOption.AllDirectories).FirstOrDefault() is { } odd)
                throw new ContentException(display + "/" + Path.GetRelativePath(folder, odd).Replace('\\', '/'), 1, null, null, "this is a folder, not a content file");
            return Directory.EnumerateFiles(folder, pattern, SearchOption.AllDirectories).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, 1, null, null, $"cannot read the folder ({e.Message})");
        }
    }
}
