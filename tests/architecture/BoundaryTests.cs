// The assembly boundary is a test failure, not a convention.
using System.Text.RegularExpressions;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Architecture;

public class BoundaryTests
{
    [Theory]
    [InlineData("Raylib-cs")]
    [InlineData("Jitter2")]
    public void GameAssemblyDoesNotReferenceBackendLibraries(string forbidden)
    {
        var refs = Hollowfield.Game.GameAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain(forbidden, refs);
    }

    [Fact]
    public void PlatformDoesNotReferenceTheWindowLibrary()
    {
        var refs = typeof(Hollowfield.Platform.Core.World).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain("Raylib-cs", refs);
    }

    // The renderer keeps its own state on its side: the desktop sees only what the platform documents as public.
    [Fact]
    public void ThePlatformOpensNoInternalsToTheDesktop()
    {
        var opened = typeof(Hollowfield.Platform.Core.World).Assembly
            .GetCustomAttributes(typeof(System.Runtime.CompilerServices.InternalsVisibleToAttribute), false)
            .Cast<System.Runtime.CompilerServices.InternalsVisibleToAttribute>().Select(a => a.AssemblyName);
        Assert.DoesNotContain("Hollowfield.Desktop", opened);
    }

    // The screens ask the ad objects for videos and register how to pay them; the ad objects never name a screen.
    [Fact]
    public void TheAdObjectsNameNoTypeOfTheProgressScreens()
    {
        // Nested types are left out and the arity suffix is cut, so a generic type listed as
        // Name`1 is searched for as Name.
        var progress = Hollowfield.Game.GameAssembly.Assembly.GetTypes()
            .Where(t => t.Namespace?.StartsWith("Hollowfield.Game.Progress", StringComparison.Ordinal) == true && !t.IsNested)
            .Select(t => t.Name.Split('`')[0]).ToHashSet();
        // Without this known member, a renamed namespace would leave the set empty and the search
        // below would pass with nothing to look for.
        Assert.Contains("GunSelection", progress);
        var dir = SourceDir("src", "game", "ads");
        // The pattern takes a dotted name as one word: a using of Hollowfield.Game.Progress is
        // caught by the namespace text, a bare GunSelection by its last segment.
        var uses = Directory.EnumerateFiles(dir, "*.cs")
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), @"\b[A-Za-z_][A-Za-z0-9_.]*\b")
                .Select(m => (File: Path.GetFileName(f), Word: m.Value)))
            .Where(u => u.Word.Contains("Game.Progress", StringComparison.Ordinal) || progress.Contains(u.Word.Split('.')[^1]))
            .Select(u => $"{u.File}: {u.Word}").Distinct().ToList();
        Assert.True(uses.Count == 0, "src/game/ads names the progress screens: " + string.Join(", ", uses));
    }

    // The window, drawing, sound and devices know nothing of the game; only the entry point names its assembly.
    [Fact]
    public void TheDesktopBackendNamesNothingOfTheGameButInItsEntryPoint()
    {
        var dir = SourceDir("src", "desktop");
        // The search is recursive, so sources generated by the build under obj must be skipped.
        var uses = Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && Path.GetFileName(f) != "Program.cs" && File.ReadAllText(f).Contains("Hollowfield.Game", StringComparison.Ordinal))
            .Select(Path.GetFileName).ToList();
        Assert.True(uses.Count == 0, "desktop files that name the game: " + string.Join(", ", uses));
    }

    // The loading screen's captions and hints, the house ads' lines and the environments' names are the game's: its content
    // and its set-up say them, and the platform and the desktop only draw or print what they are given.
    [Fact]
    public void NoWordsOfTheGameAreWrittenIntoThePlatformOrTheDesktop()
    {
        var lib = new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content"), ComponentRegistry.For(Hollowfield.Game.GameAssembly.Assembly));
        PlatformServices.RegisterAssetFamilies(lib);
        lib.Load();
        var card = Assert.Single(lib.AllAssets<TitleCard>()).Record;
        var lines = new[] { card.title, card.tagline, card.blurb, card.strapline, card.callToAction, card.shortCallToAction, card.loadingCaption }
            .Concat(card.scenes.Select(s => s.caption)).Concat(card.hints).Where(l => l.Length > 0).ToList();
        var game = new Hollowfield.Game.HollowfieldSetup();
        var places = game.EnvironmentScenes.SelectMany(scene => new[] { lib.NameOf(scene), game.NumberedScenes[scene] }).ToList();
        Assert.Contains("town", places);

        var found = new List<string>();
        foreach (var file in new[] { SourceDir("src", "platform"), SourceDir("src", "desktop") }.SelectMany(SourceFiles))
        {
            string text = File.ReadAllText(file);
            // A line of the game's as a string of the code's; a place's name anywhere, comments too.
            found.AddRange(lines.Where(l => text.Contains($"\"{l}\"", StringComparison.Ordinal) || (l.Length > 12 && text.Contains(l, StringComparison.Ordinal)))
                .Select(l => $"{Path.GetFileName(file)}: \"{l}\""));
            found.AddRange(places.Where(p => Regex.IsMatch(text, $@"\b{Regex.Escape(p)}\b", RegexOptions.IgnoreCase))
                .Select(p => $"{Path.GetFileName(file)}: {p}"));
        }
        Assert.True(found.Count == 0, "the game's words in the platform or the desktop: " + string.Join(", ", found));
    }

    private static IEnumerable<string> SourceFiles(string dir) =>
        Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));

    private static string SourceDir(params string[] parts)
    {
        // Climbs from the test binaries to the folder holding the solution file; past the drive's
        // root, Parent is null and the loop ends in the throw.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Hollowfield.slnx"))) return Path.Combine([d.FullName, .. parts]);
        throw new DirectoryNotFoundException("the source tree is not above the test binaries");
    }
}
