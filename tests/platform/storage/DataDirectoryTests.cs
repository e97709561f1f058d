// Where the data folder ends up for each environment, and the errors that keep saves out of the working directory.
using Hollowfield.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Platform.Storage;

/// <summary>
/// Checks the order in which DataDirectory.Resolve picks a folder, with the environment, the
/// platform flag and the application data path all passed in, so each row runs on any machine. A
/// given folder wins; otherwise Linux tries XDG_DATA_HOME and then HOME, and other systems use the
/// application data path. An empty or relative XDG_DATA_HOME is passed over, but a blank given
/// folder is an error even when HOME would do.
/// </summary>
public class DataDirectoryTests
{
    // "{T}" stands for a scratch folder; an expected value of null means a DataDirectoryException.
    [Theory]
    [InlineData("{T}/given", "{T}/xdg", "{T}/home", true, "", "{T}/given")]
    [InlineData(null, "{T}/xdg", "{T}/home", true, "", "{T}/xdg/hollowfield")]
    [InlineData(null, null, "{T}/home", true, "", "{T}/home/.local/share/hollowfield")]
    [InlineData(null, "", "{T}/home", true, "", "{T}/home/.local/share/hollowfield")]
    [InlineData(null, "relative/xdg", "{T}/home", true, "", "{T}/home/.local/share/hollowfield")]
    [InlineData(null, null, null, true, "", null)]
    [InlineData(null, null, "", true, "", null)]
    [InlineData(null, "relative/xdg", "relative/home", true, "", null)]
    [InlineData(null, null, null, false, "{T}/appdata", "{T}/appdata/Hollowfield")]
    [InlineData(null, null, null, false, "", null)]
    [InlineData(null, null, null, false, "relative", null)]
    [InlineData("", null, "{T}/home", true, "", null)]
    [InlineData("   ", null, "{T}/home", true, "", null)]
    public void ResolvesTheDataFolder(string? given, string? xdg, string? home, bool linux, string appData, string? expected)
    {
        using var tmp = new TempFolder();
        // Null stays null, so a row can tell an unset variable from an empty one.
        string? Fill(string? s) => s?.Replace("{T}", tmp.Path);
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Fill(xdg), ["HOME"] = Fill(home) };

        string Run() => DataDirectory.Resolve(Fill(given), name => env.GetValueOrDefault(name), linux, () => Fill(appData)!);

        if (expected == null)
        {
            var e = Assert.Throws<DataDirectoryException>(Run);
            // The player has to learn from the message which option gets them out of this.
            Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
            return;
        }
        string dir = Run();
        // GetFullPath brings the row's forward slashes into the platform's own form before
        // comparing.
        Assert.Equal(Path.GetFullPath(Fill(expected)!), dir);
        Assert.True(Directory.Exists(dir), "the folder is created");
    }

    [Fact]
    public void ARelativeDataDirIsTakenAgainstTheCurrentDirectory()
    {
        // A random name keeps parallel runs apart and cannot match a folder already there.
        string name = "hollowfield-rel-" + Guid.NewGuid().ToString("N");
        try
        {
            string dir = DataDirectory.Resolve(name);
            Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), name), dir);
            Assert.True(Path.IsPathFullyQualified(dir));
        }
        finally
        {
            // This delete is not recursive, so it also fails if Resolve left anything inside the
            // new folder.
            Directory.Delete(Path.Combine(Directory.GetCurrentDirectory(), name));
        }
    }
}
