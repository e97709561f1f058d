// A level table is refused at load when a row lacks its count or mix, names no zombie kind, or counts out of range;
// the components it fills refuse names and sizes it does not have.
using Hollowfield.Game.Enemies;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Content;
using Xunit;

namespace Hollowfield.Tests.Game.Enemies;

/// <summary>
/// Checks the level tables through a real content library: each test adds its own table or scene as
/// text to the shipped content, loads it, and compares the refusal message or the briefing text.
/// Shipped only assembles the library; nothing is refused until the test calls Load(), which is why
/// that call sits inside the Assert.Throws. The messages carry the file, line and object at fault,
/// so the line breaks inside the inline text are part of what is tested.
/// </summary>
public class LevelTableTests
{
    /// <summary>
    /// Handed to ComponentRegistry.For, so that scene text can name the game's own component types.
    /// </summary>
    private static readonly System.Reflection.Assembly[] Game = { Hollowfield.Game.GameAssembly.Assembly };

    // The shipped content plus one table "test"; Load() throws for the first bad file.
    private static ContentLibrary Shipped(string table, params (string Name, string Text)[] scenes)
    {
        var lib = new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content"), ComponentRegistry.For(Game));
        PlatformServices.RegisterAssetFamilies(lib);
        // An empty text means no extra table, for tests that read only the shipped ones or add a
        // scene instead.
        if (table.Length > 0) lib.AddAssetText(LevelTable.Folder, table);
        foreach (var (name, text) in scenes) lib.AddSceneText(name, text);
        return lib;
    }

    [Theory]
    [InlineData("""{ "mix": ["Walker"] }""", """a level needs a "zombies" count""")]
    [InlineData("""{ "zombies": 0, "mix": ["Walker"] }""", """a level's "zombies" count is 1 to 1,000, not 0""")]
    [InlineData("""{ "zombies": -4, "mix": ["Walker"] }""", """a level's "zombies" count is 1 to 1,000, not -4""")]
    [InlineData("""{ "zombies": 1001, "mix": ["Walker"] }""", """a level's "zombies" count is 1 to 1,000, not 1001""")]
    [InlineData("""{ "zombies": 5 }""", """a level needs a "mix" of zombie kinds""")]
    [InlineData("""{ "zombies": 5, "mix": [] }""", """a level needs a "mix" of zombie kinds""")]
    [InlineData("""{ "zombies": 5, "mix": ["Walker", "Wolker"] }""", "no template named \"Wolker\"")]
    [InlineData("""{ "zombies": 5, "mix": ["Pistol"] }""", "\"Pistol\" is not a zombie kind: its template has no NewEnemyAI")]
    [InlineData("""{ "zombies": 5.5, "mix": ["Walker"] }""", "expected a whole number, got the number 5.5")]
    public void ABadRowIsRefusedAtItsLine(string row, string problem)
    {
        string table = "{ \"test\": { \"levels\": [\n  { \"zombies\": 5, \"mix\": [\"Walker\"] },\n  " + row + "\n] } }";
        var ex = Assert.Throws<ContentException>(() => Shipped(table).Load());
        // The start and the end of the message are matched apart, so the rest of the field's path
        // after the index is left open.
        Assert.StartsWith("<levels>:3: object 'test', field 'levels[1]", ex.Message);
        Assert.EndsWith(problem, ex.Message);
    }

    [Fact]
    public void ATableWithNoLevelsIsRefused()
    {
        // The fault is the table's and not a row's, so the message names the object with no field,
        // and the whole text can be compared.
        var ex = Assert.Throws<ContentException>(() => Shipped("""{ "test": { "levels": [] } }""").Load());
        Assert.Equal("<levels>:1: object 'test': a level table needs at least one level", ex.Message);
    }

    [Fact]
    public void TheBriefingNamesTheKindsAFirstLevelDrawsAndAHordeWhenNothingIsNew()
    {
        // Level 0 draws Walker twice but names it once. Level 1 has only Shambler, already met, so
        // it reads Horde. Level 2 lists three new kinds, with HollowKing under its display name.
        var lib = Shipped("""
            { "test": { "levels": [
              { "zombies": 3, "mix": ["Walker", "Shambler", "Walker"] },
              { "zombies": 4, "mix": ["Shambler"] },
              { "zombies": 5, "mix": ["Runner", "HollowKing", "Crawler"] } ] } }
            """);
        lib.Load();
        var t = lib.GetAsset<LevelTable>("test");
        Assert.Equal(["New: Walker and Shambler", "New: Horde", "New: Runner, The Hollow King and Crawler"],
            Enumerable.Range(0, t.Count).Select(t.BriefingText));
        // Levels are numbered from 0, so 1 is the row of 4 zombies.
        Assert.Equal("4 zombies", t.ZombieCountText(1));
    }

    [Fact]
    public void ShippedTablesAnnounceEachKindAtItsFirstLevelInThatEnvironment()
    {
        var lib = Shipped("");
        lib.Load();
        // The farm's first level already draws Shamblers, so it announces them; its second brings nothing new.
        Assert.Equal("New: Walker and Shambler", lib.GetAsset<LevelTable>("farm").BriefingText(0));
        Assert.Equal("New: Horde", lib.GetAsset<LevelTable>("farm").BriefingText(1));
        // Each table keeps its own record of kinds met: Shambler is still news at town's second
        // level, although farm shows it at its first.
        Assert.Equal("New: Walker", lib.GetAsset<LevelTable>("town").BriefingText(0));
        Assert.Equal("New: Shambler", lib.GetAsset<LevelTable>("town").BriefingText(1));
    }

    [Theory]
    [InlineData("""{"type": "EnemySpawner", "levelTable": "farm", "zombiesToSpawn": [3]}""",
        "object 'Spawner': EnemySpawner: \"levelTable\" fills levelzombie and zombiesToSpawn: give the table or the lists, not both")]
    [InlineData("""{"type": "LevelExtras", "levelTable": "farm", "extras": [{"ref": "Ghoul Barn"}]}""",
        "object 'Spawner': LevelExtras: level 6 of \"farm\" adds \"Ghoul Corn\", which is not one of its extras")]
    [InlineData("""{"type": "LevelSelection", "environmentLevels": ["town", "farm"], "levelButtons": [{"ref": "Ghoul Barn"}]}""",
        "object 'Spawner': LevelSelection: \"town\" has {town} levels and levelButtons 1: add a button for each level")]
    public void AComponentFilledFromATableRefusesWhatTheTableCannotFill(string component, string problem)
    {
        // An attribute takes only constants, so the town's level count is filled in here from the
        // shipped file. Cases without the mark pass through unchanged.
        problem = problem.Replace("{town}", ShippedLevels.Count(0).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        string scene = "{ \"objects\": [\n  { \"name\": \"Ghoul Barn\" },\n  { \"name\": \"Spawner\", \"components\": [\n    " + component + " ] } ] }";
        var ex = Assert.Throws<ContentException>(() => Shipped("", ("test", scene)).Load());
        Assert.Equal("<test>:4: " + problem, ex.Message);
    }
}
