// Content that loads but could not be played, and content that cannot be read: both are one load error naming the file.
using Hollowfield.Platform.App;
using Hollowfield.Platform.Content;
using Hollowfield.Tests.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Robustness;

/// <summary>
/// Checks that bad content surfaces as a ContentException whose message gives the file and line.
/// One test sends spawner JSON through a full ContentLibrary load alongside the shipped content;
/// the other asks ContentFiles for a path that cannot be opened as a file.
/// </summary>
public class ContentFaultTests
{
    [Theory]
    [InlineData("""{"type": "EnemySpawner", "levelTable": "farm"}""", "EnemySpawner: spawnPoints is empty: the level's zombies would have nowhere to appear")]
    [InlineData("""{"type": "EnemySpawner", "levelTable": "farm", "spawnPoints": [{"ref": "A"}, null]}""", "EnemySpawner: spawnPoints[1] names no object")]
    [InlineData("""{"type": "EnemySpawner", "spawnPoints": [{"ref": "A"}], "levelzombie": [{"zombies": ["Walker"]}], "zombiesToSpawn": [2147483647]}""", "EnemySpawner: zombiesToSpawn[0] is 0 to 1,000, not 2147483647")]
    [InlineData("""{"type": "EnemySpawner", "spawnPoints": [{"ref": "A"}], "levelzombie": [{"zombies": ["Walker"]}], "zombiesToSpawn": [-3]}""", "EnemySpawner: zombiesToSpawn[0] is 0 to 1,000, not -3")]
    [InlineData("""{"type": "EnemySpawner", "spawnPoints": [{"ref": "A"}], "levelzombie": [{"zombies": ["Walker"]}, {"zombies": []}], "zombiesToSpawn": [1, 4]}""", "EnemySpawner: level 1 creates 4 zombies but levelzombie[1] names no kinds to draw them from")]
    public void ASpawnerWithNowhereToSpawnIsALoadError(string spawner, string problem)
    {
        var lib = new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content"), ComponentRegistry.For(Hollowfield.Game.GameAssembly.Assembly));
        PlatformServices.RegisterAssetFamilies(lib);
        lib.AddSceneText("test", "{ \"objects\": [ { \"name\": \"A\" },\n  { \"name\": \"Spawner\", \"components\": [ " + spawner + " ] } ] }");
        var ex = Assert.Throws<ContentException>(lib.Load);
        Assert.Equal("<test>:2: object 'Spawner': " + problem, ex.Message);
    }

    [Fact]
    public void AFileThatCannotBeReadIsALoadErrorNamingItAndTheCause()
    {
        using var dir = new TempFolder();
        // A directory under the file's name makes the read fail on access, not as a missing file.
        // The second argument to ReadText is the name the error must show in place of the temp
        // path.
        string notAFile = Directory.CreateDirectory(dir.File("level.jsonc")).FullName;
        var ex = Assert.Throws<ContentException>(() => ContentFiles.ReadText(notAFile, "content/scenes/level.jsonc"));
        Assert.StartsWith("content/scenes/level.jsonc:1: cannot read the file (Access to the path", ex.Message);
    }
}
