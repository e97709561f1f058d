// Content that loads but could not be played, and content that cannot be read: both are one load error naming the file.
using System.Text.RegularExpressions;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Content;
using Hollowfield.Tests.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Robustness;

public partial class ContentFaultTests
{
    /// <summary>
    /// The content beside the test assembly, found from its own folder so that the current
    /// directory does not matter. Tests that need a broken file change a copy, since the other
    /// tests load this one.
    /// </summary>
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Returned before Load is called, so a test can still add a scene text and then hand Load
    /// itself to Assert.Throws. The game's assembly goes to the registry because the scenes name
    /// its components, such as EnemySpawner.
    /// </summary>
    private static ContentLibrary Library(string dir)
    {
        var lib = new ContentLibrary(dir, ComponentRegistry.For(Hollowfield.Game.GameAssembly.Assembly));
        PlatformServices.RegisterAssetFamilies(lib);
        return lib;
    }

    /// <summary>
    /// The first two rows name a level table and fail on their spawn points; the others give kinds
    /// and counts inline. In the last, level 0 is sound (one zombie, one kind) and level 1 asks for
    /// 4 from an empty list, so the message must carry index 1.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "EnemySpawner", "levelTable": "farm"}""", "EnemySpawner: spawnPoints is empty: the level's zombies would have nowhere to appear")]
    [InlineData("""{"type": "EnemySpawner", "levelTable": "farm", "spawnPoints": [{"ref": "A"}, null]}""", "EnemySpawner: spawnPoints[1] names no object")]
    [InlineData("""{"type": "EnemySpawner", "spawnPoints": [{"ref": "A"}], "levelzombie": [{"zombies": ["Walker"]}], "zombiesToSpawn": [2147483647]}""", "EnemySpawner: zombiesToSpawn[0] is 0 to 1,000, not 2147483647")]
    [InlineData("""{"type": "EnemySpawner", "spawnPoints": [{"ref": "A"}], "levelzombie": [{"zombies": ["Walker"]}], "zombiesToSpawn": [-3]}""", "EnemySpawner: zombiesToSpawn[0] is 0 to 1,000, not -3")]
    [InlineData("""{"type": "EnemySpawner", "spawnPoints": [{"ref": "A"}], "levelzombie": [{"zombies": ["Walker"]}, {"zombies": []}], "zombiesToSpawn": [1, 4]}""", "EnemySpawner: level 1 creates 4 zombies but levelzombie[1] names no kinds to draw them from")]
    public void ASpawnerWithNowhereToSpawnIsALoadError(string spawner, string problem)
    {
        var lib = Library(Shipped);
        lib.AddSceneText("test", "{ \"objects\": [ { \"name\": \"A\" },\n  { \"name\": \"Spawner\", \"components\": [ " + spawner + " ] } ] }");
        var ex = Assert.Throws<ContentException>(lib.Load);
        // The whole message is compared, so a second problem reported beside the expected one
        // would fail the test too.
        Assert.Equal("<test>:2: object 'Spawner': " + problem, ex.Message);
    }

    // A number a frame cannot live with (a ray per pellet, a magazine below empty, an empty pitch range, a flattened collider).
    [Theory]
    [InlineData(""" "components": [{"type": "SlideStopWeapon", "pallets": 100000}] """, "field 'pallets': must be 1 to 64, not 100,000")]
    [InlineData(""" "components": [{"type": "SlideStopWeapon", "pallets": 2147483647}] """, "field 'pallets': must be 1 to 64, not 2,147,483,647")]
    [InlineData(""" "components": [{"type": "SlideStopWeapon", "damage": -5}] """, "field 'damage': must be 0 to 10,000, not -5")]
    [InlineData(""" "components": [{"type": "SlideStopWeapon", "clipSize": 0}] """, "field 'clipSize': must be 1 to 1,000, not 0")]
    [InlineData(""" "components": [{"type": "SlideStopWeapon", "maxAmmo": -1}] """, "field 'maxAmmo': must be 0 to 100,000, not -1")]
    [InlineData(""" "components": [{"type": "SlideStopWeapon", "fireRate": 0}] """, "field 'fireRate': must be 0.02 to 60, not 0")]
    [InlineData(""" "components": [{"type": "SlideStopWeapon", "spread": 1.5}] """, "field 'spread': must be 0 to 1, not 1.5")]
    [InlineData(""" "components": [{"type": "FirstPersonController", "m_MouseLook": {"MinimumX": 80, "MaximumX": -80}}] """, "field 'm_MouseLook': MinimumX (80) is above MaximumX (-80)")]
    [InlineData(""" "components": [{"type": "FirstPersonController", "m_MouseLook": {"MaximumX": 400}}] """, "field 'm_MouseLook.MaximumX': must be -90 to 90, not 400")]
    [InlineData(""" "components": [{"type": "ParticleEffect", "maxParticles": 50000000}] """, "field 'maxParticles': must be 0 to 10,000, not 50,000,000")]
    [InlineData(""" "scale": [0, 0, 0], "components": [{"type": "BoxCollider"}] """, "field 'scale': a scale of [0, 0, 0] leaves the BoxCollider on this object no size along X; give each axis a size (a small one flattens it)")]
    [InlineData(""" "scale": [1, 1, 0], "components": [{"type": "SphereCollider"}] """, "field 'scale': a scale of [1, 1, 0] leaves the SphereCollider on this object no size along Z; give each axis a size (a small one flattens it)")]
    public void ANumberOutsideItsDeclaredRangeIsALoadErrorAtItsLine(string thing, string problem)
    {
        var lib = Library(Shipped);
        // The row's text goes in beside the name, not inside "components", so that a row can also
        // set "scale" on the object.
        lib.AddSceneText("test", "{ \"objects\": [ { \"name\": \"A\" },\n  { \"name\": \"Thing\", " + thing + " } ] }");
        var ex = Assert.Throws<ContentException>(lib.Load);
        Assert.Equal("<test>:2: object 'Thing', " + problem, ex.Message);
    }

    /// <summary>
    /// Finds the gun to spoil and then replaces the number in it. Spaces after the colon are
    /// optional, so it does not depend on how the file is laid out.
    /// </summary>
    [GeneratedRegex("\"pallets\": *\\d+")]
    private static partial Regex Pellets();

    // The shipped content with one thing wrong, loaded as the game loads it: the file, then the line.
    public static TheoryData<string, string> ShippedFaults() => new()
    {
        { "a gun with 100,000 pellets", "field 'pallets': must be 1 to 64, not 100,000" },
        { "a manifest with the menu only", "content/manifest.jsonc:2: field 'scenes': the game opens 3 scenes by number (0 the menu, 1 the town, 2 the farm); the manifest lists 1" },
        { "an empty manifest", "content/manifest.jsonc:2: field 'scenes': the manifest lists no scenes: the game starts at the first" },
        { "a level table that is a folder", "content/levels/town.jsonc:1: this is a folder, not a content file" },
        { "a scene file that is a folder", "content/scenes/farm.jsonc:1: this is a folder, not the file of scene \"farm\"" },
        { "a manifest that is a folder", "content/manifest.jsonc:1: this is a folder, not the content manifest" },
    };

    /// <summary>
    /// The first column picks the case in the switch below, so a row and its case must be worded
    /// alike. The second is the end of the message for the gun and the start of it for the rest.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedFaults))]
    public void ShippedContentWithOneFaultNamesTheFileAndLine(string fault, string says)
    {
        using var dir = new TempFolder();
        string content = dir.File("content");
        foreach (var f in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(content, Path.GetRelativePath(Shipped, f));
            // File.Copy does not create folders, so each file's folder is made first; making one
            // that exists already does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        // Stays empty unless the fault is the gun, and so decides below which form of the message
        // is checked.
        string gun = "";
        switch (fault)
        {
            case "a gun with 100,000 pellets":
                // Sorted because the file system lists files in no fixed order: the same gun is
                // spoiled on each run. First throws if no weapon file sets the field.
                gun = Directory.EnumerateFiles(Path.Combine(content, "templates", "weapons")).Order(StringComparer.Ordinal).First(f => Pellets().IsMatch(File.ReadAllText(f)));
                File.WriteAllText(gun, Pellets().Replace(File.ReadAllText(gun), "\"pallets\": 100000", 1));
                break;
            case "a manifest with the menu only": File.WriteAllText(Path.Combine(content, "manifest.jsonc"), "// only the menu\n{ \"scenes\": [\"menu\"] }\n"); break;
            case "an empty manifest": File.WriteAllText(Path.Combine(content, "manifest.jsonc"), "// nothing\n{ \"scenes\": [] }\n"); break;
            case "a level table that is a folder": Replace(Path.Combine(content, "levels", "town.jsonc")); break;
            case "a scene file that is a folder": Replace(Path.Combine(content, "scenes", "farm.jsonc")); break;
            case "a manifest that is a folder": Replace(Path.Combine(content, "manifest.jsonc")); break;
        }
        // The library is built before Assert.Throws runs; only Load is under test here, and an
        // exception from the construction would fail the test.
        var ex = Assert.Throws<ContentException>(Library(content).Load);
        if (gun.Length == 0) Assert.StartsWith(says, ex.Message, StringComparison.Ordinal);
        else
        {
            int line = File.ReadAllLines(gun).ToList().FindIndex(l => l.Contains("\"pallets\": 100000", StringComparison.Ordinal)) + 1;
            // Start and end are checked apart, because what stands between them depends on which
            // gun was picked.
            Assert.StartsWith($"content/templates/weapons/{Path.GetFileName(gun)}:{line}: ", ex.Message, StringComparison.Ordinal);
            Assert.EndsWith(says, ex.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Puts a folder where a content file was. The file has to go first, since a directory cannot
    /// be created under a name that a file holds.
    /// </summary>
    private static void Replace(string file)
    {
        File.Delete(file);
        Directory.CreateDirectory(file);
    }

    [Fact]
    public void AFileThatCannotBeReadIsALoadErrorNamingItAndTheCause()
    {
        using var dir = new TempFolder();
        // A folder with a file's name cannot be opened for reading whoever runs the test, whereas
        // removed read permissions would not stop root.
        string notAFile = Directory.CreateDirectory(dir.File("level.jsonc")).FullName;
        // The first argument is what gets opened, the second the name the error shows; the check
        // below would fail if the temporary path were shown in its place.
        var ex = Assert.Throws<ContentException>(() => ContentFiles.ReadText(notAFile, "content/scenes/level.jsonc"));
        // Stops at "the path" because the rest holds the temporary folder's random name.
        Assert.StartsWith("content/scenes/level.jsonc:1: cannot read the file (Access to the path", ex.Message);
    }
}
