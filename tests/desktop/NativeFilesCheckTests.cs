// The native library and the fonts are checked before they are handed to native code that would crash on a file cut short.
using Hollowfield.Desktop.Ui;
using Hollowfield.Desktop.Window;
using Hollowfield.Tests.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Desktop;

/// <summary>
/// Runs the library and font checks on the shipped files, which must pass, and then on damaged
/// copies in a temporary folder, where the start or the whole of the message is compared.
/// </summary>
public class NativeFilesCheckTests
{
    private static string Shipped(params string[] parts) => Path.Combine([AppContext.BaseDirectory, .. parts]);

    [Fact]
    public void ALibraryOrFontCutShortIsToldAndAWholeOneIsNot()
    {
        using var dir = new TempFolder();
        string lib = Shipped("runtimes", "linux-x64", "native", "libraylib.so");
        Assert.Null(NativeLibraryProbe.ElfCutShort(lib));
        string cut = dir.File("libraylib.so");
        // The first 300,000 bytes keep the ELF header, so the probe can still read where the
        // segments should end and compare that with the length.
        File.WriteAllBytes(cut, File.ReadAllBytes(lib)[..300_000]);
        Assert.StartsWith("it is 300000 bytes, cut short of its segment ending at", NativeLibraryProbe.ElfCutShort(cut));

        string fonts = Shipped("content", "fonts");
        Assert.Null(FontSet.Problem(fonts));
        // Both faces are copied so that the one cut short next is the only thing wrong.
        foreach (var face in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" }) File.Copy(Path.Combine(fonts, face), dir.File(face));
        File.WriteAllBytes(dir.File("DejaVuSans.ttf"), File.ReadAllBytes(dir.File("DejaVuSans.ttf"))[..20_000]);
        Assert.StartsWith("content/fonts/DejaVuSans.ttf:1: cannot load the font: cut short (20000 bytes", FontSet.Problem(dir.Path)!.Message);
        File.Delete(dir.File("DejaVuSans-Bold.ttf"));
        // Puts the whole face back; otherwise the folder would have two problems, not just the
        // missing bold face.
        File.Copy(Path.Combine(fonts, "DejaVuSans.ttf"), dir.File("DejaVuSans.ttf"), overwrite: true);
        Assert.Equal("content/fonts/DejaVuSans-Bold.ttf:1: cannot load the font: the file is missing", FontSet.Problem(dir.Path)!.Message);
    }
}
