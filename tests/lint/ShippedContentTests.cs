// Every shipped content file loads with the game's components, and every scene runs its first frames cleanly.
using Hollowfield.Platform.App;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Testing;
using Xunit;

namespace Hollowfield.Tests.Lint;

public class ShippedContentTests
{
    private static readonly System.Reflection.Assembly[] Game = { Hollowfield.Game.GameAssembly.Assembly };

    [Fact]
    public void EveryFileLoads()
    {
        var lib = new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content"), ComponentRegistry.For(Game));
        PlatformServices.RegisterAssetFamilies(lib);
        lib.Load();
        Assert.Equal(new[] { "menu", "town", "farm" }, Enumerable.Range(0, lib.Count).Select(lib.NameOf));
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
