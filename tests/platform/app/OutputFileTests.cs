// A run's output file is written whole or not at all: a write that fails its check leaves the old file and no temp.
using Hollowfield.Platform.App;
using Hollowfield.Tests.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Platform.App;

/// <summary>
/// Checks how OutputFile puts a finished file in place. Write hands a temporary path to a callback,
/// which fills it and returns a problem or null, and only then may the target change. The tests
/// supply callbacks that succeed, fail the check, throw or disturb the target, and then look at
/// both paths. WriteBytes is tried separately on a target that is a symbolic link.
/// </summary>
public class OutputFileTests
{
    /// <summary>
    /// The check in PngProblem must accept these twenty bytes as a whole file; the cut-short case
    /// writes only the first ten of them.
    /// </summary>
    private static readonly byte[] Png =
        [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];

    // What the write leaves in the temp file, and whether the target then holds it (true) or keeps the old file (false).
    [Theory]
    [InlineData("a whole PNG", true)]
    [InlineData("a PNG cut short by a full disk", false)]
    [InlineData("a write that throws", false)]
    [InlineData("the target made a folder meanwhile", false)]
    public void TheTargetChangesOnlyForAWholeFile(string write, bool replaced)
    {
        using var dir = new TempFolder();
        string target = dir.File("shot.png");
        File.WriteAllText(target, "the previous screenshot");
        string? temp = null;
        // The exception is caught as a value, so one body can serve the rows that succeed and
        // those that fail.
        var thrown = Record.Exception(() => OutputFile.Write(target, path =>
        {
            temp = path;
            Assert.Equal(".png", Path.GetExtension(path));
            // The temporary file has to sit beside the target, because a rename within one folder
            // stays on one file system.
            Assert.Equal(dir.Path, Path.GetDirectoryName(path));
            switch (write)
            {
                case "a write that throws": throw new IOException("No space left on device", 28);
                case "a PNG cut short by a full disk": File.WriteAllBytes(path, Png[..10]); break;
                // The PNG itself is whole and passes the check here, so the failure has to come
                // from the last step, putting the file where a folder now stands.
                case "the target made a folder meanwhile":
                    File.WriteAllBytes(path, Png);
                    File.Delete(target);
                    Directory.CreateDirectory(target);
                    break;
                default: File.WriteAllBytes(path, Png); break;
            }
            return OutputFile.PngProblem(path);
        }));
        Assert.Equal(replaced, thrown == null);
        if (!replaced) Assert.IsType<IOException>(thrown);
        // In the folder case neither branch compares anything, as File.Exists is false for a
        // folder.
        if (replaced) Assert.Equal(Png, File.ReadAllBytes(target));
        else if (File.Exists(target)) Assert.Equal("the previous screenshot", File.ReadAllText(target));
        Assert.False(File.Exists(temp), "the temporary file stayed behind");
    }

    [Fact]
    public void ARecordingRenamedOverALinkReplacesTheLinkNotWhatItPointsAt()
    {
        using var dir = new TempFolder();
        string target = dir.File("precious.txt"), link = dir.File("run.replay");
        File.WriteAllText(target, "precious");
        File.CreateSymbolicLink(link, target);
        OutputFile.WriteBytes(link, "hollowfield-replay 1\n"u8.ToArray());
        Assert.Equal("precious", File.ReadAllText(target));
        // LinkTarget is null for a regular file, which shows that the link itself was replaced.
        Assert.Null(new FileInfo(link).LinkTarget);
        Assert.Equal("hollowfield-replay 1\n", File.ReadAllText(link));
    }
}
