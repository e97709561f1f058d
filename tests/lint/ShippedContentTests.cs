// Every shipped content file loads with the game's components, and every scene runs its first frames cleanly.
using Hollowfield.Platform.App;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Testing;
using Xunit;

namespace Hollowfield.Tests.Lint;

/// <summary>
/// Tests the shipped content at three depths: the whole library loads, the raw text names its
/// layers, and each scene runs in a harness without a fault. The text check reads the files
/// directly, because it is about how a value is written.
/// </summary>
public class ShippedContentTests
{
    private static readonly System.Reflection.Assembly[] Game = { Hollowfield.Game.GameAssembly.Assembly };

    [Fact]
    public void EveryFileLoads()
    {
        var lib = new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content"), ComponentRegistry.For(Game));
        PlatformServices.RegisterAssetFamilies(lib);
        lib.Load();
        // The order matters as well as the names, since scenes are opened by index: 0 is the menu,
        // 1 the town and 2 the farm.
        Assert.Equal(new[] { "menu", "town", "farm" }, Enumerable.Range(0, lib.Count).Select(lib.NameOf));
    }

    [Fact]
    public void LayersAndLayerMasksAreWrittenByName()
    {
        var registry = ComponentRegistry.For(Game);
        // The names come from the attribute, so a new mask field on a registered component is
        // covered without touching this test; "layer" is added by hand.
        var maskFields = registry.Names.Select(registry.Find)
            .SelectMany(t => t!.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            .Where(f => f.GetCustomAttributes(typeof(Hollowfield.Platform.Core.LayerMaskAttribute), false).Length > 0)
            .Select(f => f.Name).Distinct().Append("layer").ToList();
        // Proves that the attribute search found something; an empty result would leave only
        // "layer" to look for.
        Assert.Contains("cullingMask", maskFields);
        // Matches "cullingMask": 5 and "cullingMask": -1 but not a quoted name. Files are read
        // line by line, so key and value must share a line to be seen.
        var number = new System.Text.RegularExpressions.Regex($"\"({string.Join("|", maskFields)})\"\\s*:\\s*-?[0-9]");
        string dir = Path.Combine(AppContext.BaseDirectory, "content");
        var numbered = Directory.EnumerateFiles(dir, "*" + ContentLibrary.FileExtension, SearchOption.AllDirectories)
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (File: Path.GetRelativePath(dir, f), Line: i + 1, Text: line)))
            .Where(l => number.IsMatch(l.Text)).Select(l => $"{l.File}:{l.Line}").ToList();
        Assert.True(numbered.Count == 0, "layers written as numbers: " + string.Join(", ", numbered));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EverySceneRunsWithoutFaults(int scene)
    {
        using var h = GameHarness.FromContent(scene, Game);
        h.Step(120);
        Assert.True(h.World.FaultCount == 0, h.World.LastFault);
    }
}
