// The content guide's own snippets, applied to a copy of the shipped content as the guide says: the new level and
// zombie kind load, the level screen offers the level with its count and "New: …" line, the level plays, and the
// night's wave table takes the guide's wave.
using System.Text.RegularExpressions;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Scenarios;

[Collection(Hollowfield.Tests.Game.Progress.MenuStatics.Name)]
public sealed class ContentGuideTests : IDisposable
{
    private static readonly System.Reflection.Assembly[] Game = { Hollowfield.Game.GameAssembly.Assembly };
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hf-guide-" + Guid.NewGuid().ToString("N"));

    public ContentGuideTests() => LevelSelection.SelectedLevel = 0;

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void ALevelAndAKindWrittenAsTheGuideSaysLoadShowAndPlay()
    {
        string content = ApplyGuide();

        // The level screen of the town offers an eleventh level with the guide's count and the new kind.
        var prefs = new MemoryPreferences();
        using (var menu = GameHarness.FromContent(0, Game, prefs, contentDir: content))
        {
            var screen = menu.World.FindComponents<LevelSelection>(includeInactive: true).Single();
            screen.Owner.SetActive(true);
            menu.Step();
            // Pressed through its own binding: the menu's first-run prompts cover the screen for a pointer.
            Assert.True(menu.Get<Button>("Canvas/LevelSelection/Level11").Click());
            Assert.Equal("32 zombies", screen.noOfZombiesText!.text);
            Assert.Equal("New: Ghast", screen.unlockedZombieName!.text);
            Assert.Equal(10, prefs.Read("Env1Selectedlvl", 0));
            // The farm's table still has ten levels: its screen hides the eleventh button.
            screen.Owner.SetActive(false);
            prefs.Write("SelectedEnv", 1);
            screen.Owner.SetActive(true);
            Assert.False(menu.Find("Canvas/LevelSelection/Level11").ActiveSelf);
            Assert.True(menu.Find("Canvas/LevelSelection/Level10").ActiveSelf);
        }

        // The level plays: its count of zombies, Ghasts among them with the kind's own figures.
        prefs.Write("SelectedEnv", 0);
        using var level = GameHarness.FromContent(1, Game, prefs, contentDir: content);
        level.Step(2);
        var zombies = level.World.FindComponents<NewEnemyAI>();
        Assert.Equal(32, zombies.Count);
        var ghasts = zombies.Where(z => z.Owner.Name.StartsWith("Ghast", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(ghasts);
        var ghast = ghasts[0].Owner;
        Assert.Equal((50f, 12f, 4.4f), (ghast.Get<Hollowfield.Game.Player.Health>()!.totalHealth, ghasts[0].damageAmount, ghasts[0].zombieRunningSpeed));
        Assert.Equal(0.315f, ghast.Get<Hollowfield.Platform.Navigation.NavAgent>()!.radius);
        Assert.Equal("zombie_sprint", ghast.Get<Hollowfield.Platform.Animation.Animator>()!.controller!.Name);
        Assert.True(level.World.FaultCount == 0, level.World.LastFault);

        // The night's table has the guide's wave after its own, the new kind priced.
        var night = level.World.FindComponent<Hollowfield.Game.Enemies.Survival.WaveSpawner>()!.waveTable!;
        var (count, _, mix) = night.Wave(night.Rows.Count);
        Assert.Equal(200, count);
        Assert.Contains(mix, k => k.Name == "Ghast" && night.PointsFor(k) == 25);
    }

    // Copies the shipped content and applies every jsonc block of the guide whose first line says where it goes.
    private string ApplyGuide()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var f in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(_dir, "content", Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        string content = Path.Combine(_dir, "content");
        var blocks = Regex.Matches(File.ReadAllText(GuideFile()), "```jsonc\n(// ([^\n]*)\n)((?:.|\n)*?)```").ToList();
        int applied = 0;
        foreach (var b in blocks)
        {
            string where = b.Groups[2].Value, body = b.Groups[3].Value.TrimEnd('\n');
            if (where.StartsWith("content/", StringComparison.Ordinal))
                File.WriteAllText(Path.Combine(_dir, where), b.Groups[1].Value + body + "\n");
            else if (where == "a new last row of \"levels\" in content/levels/town.jsonc")
                Edit(content, "levels/town.jsonc", t => InsertAfterLast(t, "\n    ]", "," + "\n" + body.TrimEnd(','), before: true));
            else if (where == "a new last row of \"waves\" in content/waves/town.jsonc")
                Edit(content, "waves/town.jsonc", t => InsertAfterLast(t, "\n    ]", "," + "\n" + body.TrimEnd(','), before: true));
            else if (where == "a new row of \"points\" in content/waves/town.jsonc")
                Edit(content, "waves/town.jsonc", t => t.Replace("\"points\": [\n", "\"points\": [\n" + body + ",\n", StringComparison.Ordinal));
            else if (where == "in content/scenes/menu.jsonc, after the Level10 button")
                Edit(content, "scenes/menu.jsonc", t => InsertAfterLine(t, "\"name\": \"Level10\"", 1, body));
            else if (where == "in content/scenes/menu.jsonc, at the end of LevelSelection's \"levelButtons\"")
                Edit(content, "scenes/menu.jsonc", t => t.Replace("{\"ref\": \"Canvas/LevelSelection/Level10\"}]", "{\"ref\": \"Canvas/LevelSelection/Level10\"}, " + body + "]", StringComparison.Ordinal));
            else continue;
            applied++;
        }
        Assert.Equal(6, applied);
        return content;
    }

    private static void Edit(string content, string file, Func<string, string> change)
    {
        string path = Path.Combine(content, file);
        string before = File.ReadAllText(path), after = change(before);
        Assert.NotEqual(before, after);
        File.WriteAllText(path, after);
    }

    private static string InsertAfterLast(string text, string marker, string insert, bool before)
    {
        int at = text.LastIndexOf(marker, StringComparison.Ordinal);
        Assert.True(at >= 0, $"no {marker}");
        return before ? text[..at] + insert + text[at..] : text[..(at + marker.Length)] + insert + text[(at + marker.Length)..];
    }

    private static string InsertAfterLine(string text, string marker, int extraLines, string insert)
    {
        var lines = text.Split('\n').ToList();
        int at = lines.FindIndex(l => l.Contains(marker, StringComparison.Ordinal));
        Assert.True(at >= 0, $"no line with {marker}");
        lines.Insert(at + 1 + extraLines, insert);
        return string.Join('\n', lines);
    }

    private static string GuideFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string guide = Path.Combine(dir.FullName, "docs", "content.md");
            if (File.Exists(guide)) return guide;
        }
        throw new FileNotFoundException("docs/content.md not found above " + AppContext.BaseDirectory);
    }
}
