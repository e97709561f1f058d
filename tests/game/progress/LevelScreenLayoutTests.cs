// The level screen's buttons as the level table makes them, for the shipped table and longer ones, in the 1280×720
// window, the smallest one the game allows and a squarer one: each whole on screen, clear of the briefing and of each
// other, in reading order for the keyboard; the shipped ten at 1280×720 exactly where the screen was drawn.
using System.Globalization;
using System.Numerics;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Game.Progress;

[Collection(MenuStatics.Name)]
public sealed class LevelScreenLayoutTests : IDisposable
{
    private const string Screen = "Canvas/LevelSelection";
    private static readonly System.Reflection.Assembly[] Game = { Hollowfield.Game.GameAssembly.Assembly };
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hf-levelgrid-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // 0: the shipped table. The smallest window (320×200) is a wider canvas in reference pixels than 1280×720 is tall
    // and a narrower one across, so the briefing stands further left there.
    [Theory]
    [InlineData(0, 1280, 720)]
    [InlineData(0, 320, 200)]
    [InlineData(0, 1280, 1024)]
    [InlineData(11, 1280, 720)]
    [InlineData(11, 320, 200)]
    [InlineData(20, 1280, 720)]
    [InlineData(20, 320, 200)]
    [InlineData(45, 320, 200)]
    public void EveryLevelHasAWholeButtonClearOfTheBriefingInReadingOrder(int levels, int width, int height)
    {
        using var menu = Open(levels, new Vector2(width, height));
        var ui = menu.World.Require<IUi>();
        int count = levels == 0 ? Enemies.ShippedLevels.Count(0) : levels;
        var buttons = Enumerable.Range(1, count).Select(n => Bounds(ui, menu, $"{Screen}/Level{n}")).ToList();
        Assert.Null(menu.World.FindPath($"{Screen}/Level{count + 1}"));
        var info = Bounds(ui, menu, $"{Screen}/Info");
        var subtitle = Bounds(ui, menu, $"{Screen}/Subtitle");
        for (int i = 0; i < count; i++)
        {
            var b = buttons[i];
            Assert.True(b.X >= 0 && b.Y >= 0 && b.Right <= width && b.Bottom <= height, $"level {i + 1} at {b} is off the {width}×{height} screen");
            Assert.False(Overlap(b, info), $"level {i + 1} at {b} runs under the briefing at {info}");
            Assert.True(b.Y > subtitle.Bottom, $"level {i + 1} at {b} runs into the subtitle");
            Assert.Equal(menu.Get<Label>($"{Screen}/Level{i + 1}/Number").text, (i + 1).ToString(CultureInfo.InvariantCulture));
            for (int j = 0; j < i; j++) Assert.False(Overlap(b, buttons[j]), $"levels {j + 1} and {i + 1} overlap");
        }
        if (levels == 0 && (width, height) == (1280, 720))
            Assert.Equal([(56f, 200f, 136f), (212f, 200f, 136f), (56f, 356f, 136f)], new[] { buttons[0], buttons[1], buttons[5] }.Select(b => (b.X, b.Y, b.Width)));
        // Right walks a row, and from a row's last button Down and then far left reach the next row's first.
        int columns = buttons.Count(b => Math.Abs(b.Y - buttons[0].Y) < 1f);
        ui.Select(menu.Get<Button>($"{Screen}/Level1"));
        for (int n = 2; n <= columns; n++)
        {
            Assert.True(ui.Navigate(UiDirection.Right));
            Assert.Equal($"Level{n}", ui.Selected!.Owner.Name);
        }
        Assert.True(ui.Navigate(UiDirection.Down));
        Assert.Equal($"Level{2 * columns}", ui.Selected!.Owner.Name);
    }

    // A button chosen (its pop under way) as the window narrows ends at the new size, and chosen again pops back to it,
    // not to the size it had before.
    [Fact]
    public void ResizingTheWindowRefitsTheGridAndTheChosenButtonsPop()
    {
        using var menu = Open(0, new Vector2(1280, 720));
        var ui = menu.World.Require<IUi>();
        Assert.True(menu.Get<Button>($"{Screen}/Level5").Click());
        menu.Step();
        ui.SetScreenSize(new Vector2(320, 200));
        menu.Step(40);
        Assert.True(menu.Get<Button>($"{Screen}/Level5").Click());
        menu.Step(40);
        var chosen = Bounds(ui, menu, $"{Screen}/Level5");
        var other = Bounds(ui, menu, $"{Screen}/Level4");
        Assert.False(Overlap(chosen, Bounds(ui, menu, $"{Screen}/Info")), $"level 5 at {chosen} runs under the briefing");
        Assert.Equal(other.Width, chosen.Width, 0.01f);
        Assert.True(other.Width < 136f * 0.2636f, $"the buttons shrank to fit the narrow window: {other.Width} px");
    }

    [Fact]
    public void ATableTooLongForTheScreenIsRefusedAtLoad()
    {
        var ex = Assert.Throws<ContentException>(() => Open(46, new Vector2(1280, 720)));
        Assert.Matches(@"menu\.jsonc:\d+: object 'Canvas/LevelSelection': LevelGridLayout: 46 levels do not fit the level screen: "
            + "its buttons would be 67 pixels in the smallest window, under half their size$", ex.Message);
    }

    // The shipped menu over a copy of the content whose town has levels rows (0 keeps the shipped table), on its level screen.
    private GameHarness Open(int levels, Vector2 screen)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var f in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(_dir, "content", Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to, overwrite: true);
        }
        if (levels > 0)
            File.WriteAllText(Path.Combine(_dir, "content", "levels", "town.jsonc"), "{ \"town\": { \"levels\": [\n"
                + string.Join(",\n", Enumerable.Repeat("{ \"zombies\": 5, \"mix\": [\"Walker\"] }", levels)) + "\n] } }\n");
        var prefs = new MemoryPreferences();
        prefs.Write("UserConsent", 1);
        Hollowfield.Game.Progress.LevelSelection.SelectedLevel = 0;
        var menu = GameHarness.FromContent(0, Game, prefs, contentDir: Path.Combine(_dir, "content"));
        menu.World.Require<IUi>().SetScreenSize(screen);
        menu.Find("Canvas/MainMenu").SetActive(false);
        menu.Find(Screen).SetActive(true);
        menu.Step(2);
        return menu;
    }

    private static ScreenRect Bounds(IUi ui, GameHarness menu, string path)
    {
        Assert.True(ui.TryGetBounds(menu.Find(path), out var b), $"'{path}' is not laid out");
        return b;
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
