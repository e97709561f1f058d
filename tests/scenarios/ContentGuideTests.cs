// The content guide's own snippets, applied to a copy of the shipped content as the guide says: the new level (one row)
// and zombie kind load, the level screen makes the level its button with its count and "New: …" line, and the level
// plays from it; the new gun stands in the armoury with its figures, sits on the gun bar, is marked in hand and fires;
// the night's wave table takes the guide's wave; the new setting stands on its page, changes and is saved. Every field
// the guide's tables name is a content field of the game.
using System.Text.RegularExpressions;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Settings;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Scenarios;

[Collection(Tests.Game.Progress.MenuStatics.Name)]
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
    public void ALevelAndAKindWrittenAsTheGuideSaysLoadShowAndPlayFromTheLevelsOwnButton()
    {
        string content = ApplyGuide();
        var prefs = new MemoryPreferences();
        prefs.Write("Env1UnlockedLvls", 10);

        // The town's screen has a button for the new row, numbered 11, on the grid beside the others, with the guide's
        // count and the new kind; pressed, it saves the level, and its PLAY starts the town with that level.
        using var game = GameHarness.FromContent(0, Game, prefs, contentDir: content);
        var screen = game.World.FindComponents<LevelSelection>(includeInactive: true).Single();
        screen.Owner.SetActive(true);
        game.Step();
        var ui = game.World.Require<IUi>();
        Assert.Equal("11", game.Get<Label>("Canvas/LevelSelection/Level11/Number").text);
        Assert.EndsWith("11 levels", game.Get<Label>("Canvas/EnvSelection/Town/Sub").text, StringComparison.Ordinal);
        Assert.True(ui.TryGetBounds(game.Find("Canvas/LevelSelection/Level11"), out var eleventh));
        Assert.True(ui.TryGetBounds(game.Find("Canvas/LevelSelection/Level1"), out var first));
        Assert.True(eleventh.Y > first.Bottom && Math.Abs(eleventh.X - first.X) < 1f, $"the eleventh button starts a third row: {eleventh} under {first}");
        // Pressed through its own binding: the menu's first-run prompts cover the screen for a pointer.
        Assert.True(game.Get<Button>("Canvas/LevelSelection/Level11").Click());
        Assert.Equal("32 zombies", screen.noOfZombiesText!.text);
        Assert.Equal("New: Ghast", screen.unlockedZombieName!.text);
        Assert.Equal(10, prefs.Read("Env1Selectedlvl", 0));
        Assert.True(game.Get<Button>("Canvas/LevelSelection/Info/Play").Click());
        game.Step(3);

        // The level plays: its count of zombies, Ghasts among them with the kind's own figures.
        Assert.Equal(1, game.World.ActiveSceneIndex);
        var zombies = game.World.FindComponents<NewEnemyAI>();
        Assert.Equal(32, zombies.Count);
        var ghasts = zombies.Where(z => z.Owner.Name.StartsWith("Ghast", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(ghasts);
        var ghast = ghasts[0].Owner;
        Assert.Equal((50f, 12f, 4.4f), (ghast.Get<Health>()!.totalHealth, ghasts[0].damageAmount, ghasts[0].zombieRunningSpeed));
        Assert.Equal(0.315f, ghast.Get<Hollowfield.Platform.Navigation.NavAgent>()!.radius);
        Assert.Equal("zombie_sprint", ghast.Get<Hollowfield.Platform.Animation.Animator>()!.controller!.Name);
        Assert.True(game.World.FaultCount == 0, game.World.LastFault);

        // The night's table has the guide's wave after its own, the new kind priced.
        var night = game.World.FindComponent<Hollowfield.Game.Enemies.Survival.WaveSpawner>()!.waveTable!;
        var (count, _, mix) = night.Wave(night.Rows.Count);
        Assert.Equal(200, count);
        Assert.Contains(mix, k => k.Name == "Ghast" && night.PointsFor(k) == 25);
    }

    // The farm's table still has ten levels: its screen hides the town's eleventh button and keeps its own ten.
    [Fact]
    public void TheShorterEnvironmentHidesTheButtonsItHasNoLevelsFor()
    {
        var prefs = new MemoryPreferences();
        prefs.Write("SelectedEnv", 1);
        using var menu = GameHarness.FromContent(0, Game, prefs, contentDir: ApplyGuide());
        menu.Find("Canvas/LevelSelection").SetActive(true);
        Assert.False(menu.Find("Canvas/LevelSelection/Level11").ActiveSelf);
        Assert.True(menu.Find("Canvas/LevelSelection/Level10").ActiveSelf);
    }

    [Fact]
    public void AGunWrittenAsTheGuideSaysShowsInTheArmouryTheGunBarAndPlay()
    {
        string content = ApplyGuide();
        var prefs = new MemoryPreferences();
        int carbine;

        // The armoury: the carbine is the last gun on the carousel, on the turntable with its names and figures, locked.
        using (var menu = GameHarness.FromContent(0, Game, prefs, contentDir: content))
        {
            var screen = menu.World.FindComponents<GunSelection>(includeInactive: true).Single();
            carbine = screen.gunTable!.Count - 1;
            Assert.Equal("Carbine", screen.gunTable.Guns[carbine].Name);
            menu.Find("GunsHolder").SetActive(true);
            screen.Owner.SetActive(true);
            menu.Step();
            for (int i = 0; i < carbine; i++) Assert.True(menu.Get<Button>("Canvas/GunSelection/Next").Click());
            menu.Step();
            Assert.True(menu.Find("GunsHolder/Turntable/Carbine").ActiveInHierarchy);
            Assert.Equal("Carbine", menu.Get<MeshRenderer>("GunsHolder/Turntable/Carbine/Look").model!.Name);
            Assert.Equal(("CARBINE", "Semi-automatic carbine"), (menu.Get<Label>($"Canvas/GunSelection/Name{carbine}").text,
                menu.Get<Label>($"Canvas/GunSelection/Name{carbine}/Detail").text));
            Assert.Equal(("45", "200 / min", "15", "90"), (Text(menu, $"Damage{carbine}/Value"), Text(menu, $"Damage{carbine}/Rate/Value"),
                Text(menu, $"Damage{carbine}/Magazine/Value"), Text(menu, $"Damage{carbine}/Reserve/Value")));
            Assert.True(menu.Find("Canvas/GunSelection/Unlock").ActiveInHierarchy, "a new gun starts locked");
            screen.UnlockCurrentGun();
            Assert.Equal(1, prefs.Read($"Gun{carbine}", 0));
        }

        // In a level: its button on the gun bar with its name and number key; pressed, it is marked in hand and fires.
        using var level = GameHarness.FromContent(1, Game, prefs, contentDir: content);
        var input = new ScriptedInput();
        level.World.Require<IVirtualInput>().AddSource(input);
        level.Step();
        var bar = level.World.FindComponent<GunInventory>()!;
        var slot = bar.gunBtns[carbine];
        Assert.True(slot.ActiveInHierarchy && slot.Get<Button>()!.interactable, "the unlocked carbine is on the bar");
        // Six guns have number keys, as the settings screen rebinds them; the seventh is the wheel's or its button's.
        Assert.Equal(("CARBINE", ""), (level.Get<Label>(slot.Path + "/Name").text, level.Get<Label>(slot.Path + "/Key").text));
        Assert.True(slot.Get<Button>()!.Click());
        level.StepSeconds(1.5f);
        Assert.Equal(carbine, bar.MarkedGun);
        Assert.True(bar.heldMarks[carbine].ActiveInHierarchy);
        var gun = WeaponManager.instance!.weapons[carbine].Get<WeaponBase>()!;
        Assert.True(gun.Owner.ActiveInHierarchy && gun is MagazineGun);
        input.Tap("Fire1");
        level.Step(2);
        Assert.Equal(14, gun.bulletsInClip);
        Assert.True(level.World.FaultCount == 0, level.World.LastFault);
    }

    // The guide's setting: a slider on the Controls page, on its second sheet in a 1280x720 window (eight rows a sheet)
    // and with the others at 16:10; the mouse and the keyboard change it, and the change is saved under its key.
    [Fact]
    public void ASettingWrittenAsTheGuideSaysShowsOnItsPageAndIsChangedByMouseAndKeyboardAndSaved()
    {
        var prefs = new MemoryPreferences();
        prefs.Write("UserConsent", 1);
        prefs.Write("RemoveAds", 1);
        using var menu = GameHarness.FromContent(0, Game, prefs, contentDir: ApplyGuide());
        var settings = menu.World.Require<PlayerSettings>();
        var size = settings.Find("CrosshairSize");
        Assert.True(size != null, "the guide's row declares the setting");
        Assert.Equal(("OptCrosshairSize", 100, "Crosshair size"), (size.Key, settings.Get(size), size.Label));
        var ui = menu.World.Require<IUi>();
        menu.Step();
        Assert.Equal(UiPressResult.Handled, ui.ClickButton("Canvas/MainMenu/Settings"));
        menu.Step();
        Assert.Equal(UiPressResult.Handled, ui.ClickButton("Canvas/Settings/Box/Tabs/Controls"));
        menu.Step();
        const string row = "Canvas/Settings/Box/Pages/Controls/CrosshairSize";
        Assert.False(menu.Find(row).ActiveInHierarchy, "a ninth row waits on the page's second sheet");
        Assert.True(menu.Find("Canvas/Settings/Box/Pages/Controls/ControlsWithMouse").ActiveInHierarchy);
        Assert.Equal(UiPressResult.Handled, ui.ClickButton("Canvas/Settings/Box/Sheets/Next"));
        menu.Step();
        Assert.Equal(("2 / 2", "Crosshair size", "1.0×"), (menu.Get<Label>("Canvas/Settings/Box/Sheets/Count").text,
            menu.Get<Label>(row + "/Label").text, menu.Get<Label>(row + "/Value").text));

        // The mouse presses the track four fifths along; the keyboard steps it on by its step.
        Assert.True(ui.TryGetBounds(menu.Find(row + "/Slider"), out var track));
        Assert.Equal(UiPressResult.Handled, ui.Press(new System.Numerics.Vector2(track.X + track.Width * 0.8f, track.Center.Y)));
        menu.Step();
        Assert.Equal((170, 170, "1.7×"), (settings.Get(size), prefs.Read("OptCrosshairSize", 0), menu.Get<Label>(row + "/Value").text));
        ui.Select(menu.Get<Slider>(row + "/Slider"));
        Assert.True(ui.Navigate(UiDirection.Right));
        menu.Step();
        Assert.Equal((180, 180), (settings.Get(size), prefs.Read("OptCrosshairSize", 0)));

        // The key list has no sheets to turn; back on Controls, the page is still on the sheet it was left at.
        Assert.Equal(UiPressResult.Handled, ui.ClickButton("Canvas/Settings/Box/Tabs/Keys"));
        menu.Step();
        Assert.False(menu.Find("Canvas/Settings/Box/Sheets").ActiveSelf, "the arrows show on the key list");
        Assert.Equal(UiPressResult.Handled, ui.ClickButton("Canvas/Settings/Box/Tabs/Controls"));
        menu.Step();
        Assert.True(menu.Find(row).ActiveInHierarchy && menu.Find("Canvas/Settings/Box/Sheets").ActiveSelf);

        ui.SetScreenSize(new System.Numerics.Vector2(1280, 800));
        menu.Step();
        Assert.True(menu.Find(row).ActiveInHierarchy && !menu.Find("Canvas/Settings/Box/Sheets").ActiveSelf, "at 16:10 the page holds all nine");
        Assert.True(menu.World.FaultCount == 0, menu.World.LastFault);
    }

    // "Type.field" in a table of the guide, and the bare names after it in the same cell, are fields content can set.
    [Fact]
    public void EveryFieldTheGuideNamesIsAContentFieldOfTheGame()
    {
        var registry = ComponentRegistry.For(Game);
        var named = new List<string>();
        foreach (var row in File.ReadLines(GuideFile()).Where(l => l.StartsWith('|')))
            foreach (var cell in row.Split('|'))
            {
                Type? type = null;
                foreach (Match m in Regex.Matches(cell, "`([A-Za-z]+)(?:\\.([A-Za-z]+))?`"))
                {
                    if (m.Groups[2].Value is "jsonc" or "md") continue;   // a file name
                    if (m.Groups[2].Success) type = char.IsUpper(m.Groups[1].Value[0]) ? registry.FindKind(m.Groups[1].Value) : null;
                    string? field = m.Groups[2].Success ? m.Groups[2].Value : char.IsLower(m.Groups[1].Value[0]) && type != null ? m.Groups[1].Value : null;
                    if (field == null) continue;
                    Assert.True(type != null, $"the guide names {m.Value}, but the game has no component {m.Groups[1].Value}");
                    named.Add(type.Name + "." + field);
                    Assert.True(ComponentRegistry.ContentField(type, field) != null, $"the guide names {type.Name}.{field}, which content cannot set");
                }
            }
        Assert.Contains("NewEnemyAI.reach", named);
        Assert.Contains("WeaponBase.maxAmmo", named);
        Assert.Contains("GunCard.standScale", named);
    }

    private static string Text(GameHarness h, string path) => h.Get<Label>("Canvas/GunSelection/" + path).text;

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
                Edit(content, "levels/town.jsonc", body, t => InsertAfterLast(t, "\n    ]", "," + "\n" + body.TrimEnd(','), before: true));
            else if (where == "a new last row of \"waves\" in content/waves/town.jsonc")
                Edit(content, "waves/town.jsonc", body, t => InsertAfterLast(t, "\n    ]", "," + "\n" + body.TrimEnd(','), before: true));
            else if (where == "a new row of \"points\" in content/waves/town.jsonc")
                Edit(content, "waves/town.jsonc", body, t => t.Replace("\"points\": [\n", "\"points\": [\n" + body + ",\n", StringComparison.Ordinal));
            else if (where.StartsWith("a new model in content/", StringComparison.Ordinal))
                Edit(content, where["a new model in content/".Length..], body, t => InsertAfterLine(t, "{", 0, body));
            else if (where == "a new last entry of \"guns\" in content/guns/armoury.jsonc")
                Edit(content, "guns/armoury.jsonc", body, t => InsertAfterLast(t, "]", ", " + body, before: true));
            else if (where == "a new last row of the \"Controls\" page in content/settings/settings.jsonc")
                Edit(content, "settings/settings.jsonc", body, t => InsertAtPageEnd(t, "\"page\": \"Controls\"", body));
            else continue;
            applied++;
        }
        Assert.Equal(9, applied);
        return content;
    }

    // Content that already holds the snippet (a contributor followed the guide) is left as it is, so this test passes there too.
    private static void Edit(string content, string file, string snippet, Func<string, string> change)
    {
        string path = Path.Combine(content, file);
        string before = File.ReadAllText(path);
        if (before.Contains(snippet.Trim().TrimEnd(','), StringComparison.Ordinal)) return;
        string after = change(before);
        Assert.NotEqual(before, after);
        File.WriteAllText(path, after);
    }

    private static string InsertAfterLast(string text, string marker, string insert, bool before)
    {
        int at = text.LastIndexOf(marker, StringComparison.Ordinal);
        Assert.True(at >= 0, $"no {marker}");
        return before ? text[..at] + insert + text[at..] : text[..(at + marker.Length)] + insert + text[(at + marker.Length)..];
    }

    // The page's rows end at the first "]" after its name: the new row goes before it, after a comma.
    private static string InsertAtPageEnd(string text, string page, string row)
    {
        int from = text.IndexOf(page, StringComparison.Ordinal);
        Assert.True(from >= 0, $"no {page}");
        int at = text.IndexOf("\n        ]", from, StringComparison.Ordinal);
        return text[..at] + ",\n" + row.TrimEnd(',') + text[at..];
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
