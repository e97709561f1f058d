// A scratch data folder per test, removed afterwards.
namespace Hollowfield.Tests.Platform.Storage;

internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hollowfield-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>File names in the folder, sorted, without the lock file.</summary>
    public string[] Listing() => Directory.GetFiles(Path).Select(f => System.IO.Path.GetFileName(f)!)
        .Where(n => n != Hollowfield.Platform.Storage.PreferenceStore.LockFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
