// The shipped content with one slip a contributor could make: the game refuses to start, with exit 2 and the line.
using Hollowfield.Platform.App;
using Xunit;

namespace Hollowfield.Tests.Lint;

/// <summary>
/// Proves that single mistakes in otherwise shipped content are reported exactly. Each row of Slips
/// becomes one case: the content tree is copied to a temporary folder, the first occurrence of a
/// text is swapped for the faulty one, and the host runs headless in this process against the copy.
/// The exit code and the whole of standard error must then match. Cases never see each other's
/// slips, because each runs on its own instance with its own folder.
/// </summary>
public sealed class ContentCheckTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// Only a path at this point; the copying loop creates the folder. The random part keeps cases
    /// and parallel runs apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hf-check-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // file, the text replaced (once), what replaces it, and the error the game prints; {line} in the error is the line
    // the replacement ends on, for a slip in a file that grows as the places are dressed
    public static TheoryData<string, string, string, string> Slips => new()
    {
        { "templates/player/GunSlot.jsonc", "\"style\": \"gun_slot\" }", "\"style\": \"gun_slot\", \"normalColor\": \"#FF0000\" }",
          "content/templates/player/GunSlot.jsonc:9: object 'GunSlot', field 'normalColor': the style \"gun_slot\" sets \"normalColor\", so the value written here would be replaced: change the style, or leave it out and write here every value it sets" },
        { "models/props.jsonc", "{\n", "{\n  \"Spare\": { \"parts\": [ { \"shape\": \"Box\" } ] },\n",
          "content/models/props.jsonc:4: object 'Spare': no scene or template uses this asset, directly or through another one: use it, or remove it (a test's own asset goes in the test's fixture)" },
        // The spawner's lists written by hand, a level's count dropped: each level's count belongs to its kinds.
        { "scenes/town.jsonc", "\"levelTable\": \"town\"}", "\"levelzombie\": [{\"zombies\": [\"Walker\"]}, {\"zombies\": [\"Runner\"]}],\n          \"zombiesToSpawn\": [5]}",
          "content/scenes/town.jsonc:{line}: object 'Spawner', field 'zombiesToSpawn': EnemySpawner: \"zombiesToSpawn\" has 1 entries and \"levelzombie\" 2: entry i of one belongs to entry i of the other, so they must have as many" },
        { "guns/armoury.jsonc", "\"SMG\"", "\"SMG\", \"SMG\"",
          "content/guns/armoury.jsonc:5: object 'armoury': guns[3]: \"SMG\" is listed twice" },
        { "guns/armoury.jsonc", "\"SMG\"", "\"Blood\"",
          "content/guns/armoury.jsonc:5: object 'armoury': guns[2]: \"Blood\" is not a gun: its template has no WeaponBase kind" },
        // The settings table written by hand: a row dropped, doubled or misspelt, the game's own setting given a key, a
        // new setting on another's key or with a default off its range.
        { "settings/settings.jsonc", "          { \"setting\": \"InvertY\" },\n", "",
          "content/settings/settings.jsonc:7: object 'settings', field 'pages': the table leaves out \"InvertY\" (Invert vertical look): every setting needs a row, or no one can change it" },
        { "settings/settings.jsonc", "\"Vsync\"", "\"Fullscreen\"",
          "content/settings/settings.jsonc:{line}: object 'settings', field 'pages[0].rows[1]': \"Fullscreen\" already has its row at pages[0].rows[0]: a setting stands once" },
        { "settings/settings.jsonc", "\"HeadBob\"", "\"HeadBobb\"",
          "content/settings/settings.jsonc:{line}: object 'settings', field 'pages[1].rows[3]': no setting named \"HeadBobb\": name one the game has, or declare it with a key, label and format" },
        { "settings/settings.jsonc", "\"Captions\" }", "\"Captions\", \"default\": 1 }",
          "content/settings/settings.jsonc:{line}: object 'settings', field 'pages[0].rows[7]': the game declares \"Captions\" (saved as OptCaptions) and sets its label, format, range and default: write only its name" },
        { "settings/settings.jsonc", "{ \"setting\": \"ControlsWithMouse\" }",
          "{ \"setting\": \"ControlsWithMouse\" },\n          { \"setting\": \"Crosshair\", \"key\": \"OptHeadBob\", \"label\": \"Crosshair\", \"format\": \"OnOff\" }",
          "content/settings/settings.jsonc:{line}: object 'settings', field 'pages[1].rows[8]': the key \"OptHeadBob\" is already \"HeadBob\"'s: a new setting needs a key of its own, or it would take that one's saved value" },
        { "settings/settings.jsonc", "{ \"setting\": \"ControlsWithMouse\" }",
          "{ \"setting\": \"ControlsWithMouse\" },\n          { \"setting\": \"Crosshair\", \"key\": \"OptCrosshair\", \"label\": \"Crosshair size\", \"format\": \"Percent\", \"min\": 50, \"max\": 200, \"default\": 20 }",
          "content/settings/settings.jsonc:{line}: object 'settings', field 'pages[1].rows[8]': \"default\" must be 50 to 200, not 20" },
    };

    /// <summary>
    /// The expected errors quote the content's own structure, such as guns[3], pages[1].rows[8] and
    /// some fixed line numbers, so reordering or extending those shipped files can require new
    /// expectations in Slips.
    /// </summary>
    [Theory]
    [MemberData(nameof(Slips))]
    public void ASlipInTheShippedContentStopsTheGameAtItsLine(string file, string find, string replace, string error)
    {
        // The whole tree is copied, not just the edited file, so that the slip is the only
        // difference from what ships.
        foreach (var f in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(_dir, "content", Path.GetRelativePath(Shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        string path = Path.Combine(_dir, "content", file);
        string text = File.ReadAllText(path);
        // Takes the first match in the file, so a find text must first occur at the place meant.
        // Two rows search for text containing a line feed and match only where the file uses bare
        // line feeds, not carriage return pairs.
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // Without this check a find text that has gone from the content would give -1, and the
        // slicing below would throw without saying which text was missing.
        Assert.True(at >= 0, $"no {find} in {file}");
        // Everything around the match is kept. In the armoury, "SMG" stands at guns[2], so
        // doubling it puts the second copy at guns[3], the entry the error names.
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

        var stderr = new StringWriter();
        var setup = new HostSetup { Out = new StringWriter(), Error = stderr, ContentDir = Path.Combine(_dir, "content") };
        setup.ComponentAssemblies.Add(Hollowfield.Game.GameAssembly.Assembly);
        // Saved data goes into the temporary folder too, and a single frame is asked for, so
        // content that was wrongly accepted would show up as a different exit code.
        int code = GameHost.Run(["--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "data")], setup);

        Assert.Equal(GameHost.ExitBadInput, code);
        int line = text[..at].Count(c => c == '\n') + 1 + replace.Count(c => c == '\n');
        // The comparison covers all of standard error apart from outer whitespace, so a second
        // message would fail the case. Rows without {line} pass through Replace unchanged.
        Assert.Equal("hollowfield: bad content: " + error.Replace("{line}", line.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            stderr.ToString().Trim());
    }
}
