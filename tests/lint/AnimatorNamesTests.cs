// The animator names the code uses hold on every machine the shipped templates and scenes bind to the code that uses them.
using Hollowfield.Platform.Animation;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Core;
using Xunit;

namespace Hollowfield.Tests.Lint;

/// <summary>
/// Checks animator names from both sides. One test loads the shipped content where it lies, walks
/// every component under each template and scene, and collects the machines that name-using
/// components reach. The other copies the content to a temporary folder, renames one name
/// throughout one machine, and runs the headless host on the copy, expecting a refusal that points
/// at the template binding the machine. xUnit builds a new instance for each case, so each renamed
/// machine gets its own folder, which Dispose removes.
/// </summary>
public sealed class AnimatorNamesTests : IDisposable
{
    private static readonly System.Reflection.Assembly[] Game = { Hollowfield.Game.GameAssembly.Assembly };
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hf-names-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test that reads the shipped content in place never creates the folder, and deleting
        // a missing directory throws.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void EveryMachineAShippedTemplateOrSceneBindsHasTheNamesItsCodeUses()
    {
        var lib = new ContentLibrary(Shipped, ComponentRegistry.For(Game));
        PlatformServices.RegisterAssetFamilies(lib);
        lib.Load();
        var bound = new SortedSet<string>(StringComparer.Ordinal);
        // Both sequences are lazy: a scene is built only when the loop below reaches it, after the
        // template prototypes have been walked.
        var roots = lib.TemplateNames.Select(t => lib.GetTemplate(t).Prototype)
            .Concat(Enumerable.Range(0, lib.Count).SelectMany(lib.Build));
        foreach (var root in roots)
            foreach (var c in Components(root))
            {
                Assert.Empty(AnimatorNames.Check(c));
                // A machine counts as bound only through a component whose type uses parameter or
                // state names. Its animators are looked for on the same object and in its public
                // fields, and one without a controller adds nothing.
                if (AnimatorNames.Parameters(c.GetType()).Any() || AnimatorNames.States(c.GetType()).Any())
                    foreach (var a in c.Owner.Components.OfType<Animator>().Concat(Fields<Animator>(c)))
                        if (a.controller != null) bound.Add(a.controller.Name);
            }
        // The machines the game really plays: the horde's four, the farm's chaser, the guns' three and the HUD's.
        Assert.Equal(["blood_screen", "ghoul", "magazine_gun", "pistol", "revolver", "rifle", "shotgun", "zombie_heavy", "zombie_hunch", "zombie_shamble", "zombie_sprint"], bound);
    }

    /// <summary>
    /// The expected text includes the template's line number, so moving the animator's line in one
    /// of these templates means updating its row here.
    /// </summary>
    [Theory]
    [InlineData("zombie_shamble", "Died", "Dead", "content/templates/enemies/Zombie.jsonc:10: object 'Zombie', animator \"zombie_shamble\": no parameter \"Died\", which NewEnemyAI sets")]
    [InlineData("zombie_heavy", "Died", "Dead", "content/templates/enemies/Brute.jsonc:5: object 'Brute', animator \"zombie_heavy\": no parameter \"Died\", which NewEnemyAI sets")]
    [InlineData("ghoul", "Death", "Dying", "content/templates/enemies/Ghoul.jsonc:7: object 'Ghoul', animator \"ghoul\": no state \"Death\", which Enemy plays")]
    [InlineData("shotgun", "ReloadInsert", "ReloadShell", "content/templates/weapons/Shotgun.jsonc:5: object 'Shotgun', animator \"shotgun\": no state \"ReloadInsert\", which ShotGun plays")]
    public void AShippedMachineRenamedConsistentlyIsRefusedAtStart(string machine, string name, string renamed, string line)
    {
        CopyShipped();
        // Single throws unless exactly one animation file holds the machine's key, so a machine
        // that is missing or defined in two files stops the test here.
        string file = Directory.EnumerateFiles(Path.Combine(_dir, "content", AnimationAssets.Folder), "*.jsonc")
            .Single(f => File.ReadAllText(f).Contains($"\"{machine}\":", StringComparison.Ordinal));
        string text = File.ReadAllText(file);
        int start = text.IndexOf($"\"{machine}\":", StringComparison.Ordinal);
        int end = NextMachine(text, start);
        // The machine stays whole: its parameter or state and every condition and transition on it carry the new name.
        string renamedMachine = System.Text.RegularExpressions.Regex.Replace(text[start..end], $@"\b{name}\b", renamed);
        // If the old name no longer occurs as a whole word in the slice, the replacement changes
        // nothing. This stops the case there, before an unchanged copy is run.
        Assert.NotEqual(text[start..end], renamedMachine);
        File.WriteAllText(file, text[..start] + renamedMachine + text[end..]);

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var setup = new HostSetup { Out = stdout, Error = stderr, ContentDir = Path.Combine(_dir, "content") };
        setup.ComponentAssemblies.Add(Hollowfield.Game.GameAssembly.Assembly);
        int code = GameHost.Run(["--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "data")], setup);

        Assert.Equal(GameHost.ExitBadInput, code);
        Assert.Equal("hollowfield: bad content: " + line, stderr.ToString().Trim());
    }

    private void CopyShipped()
    {
        foreach (var f in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(_dir, "content", Path.GetRelativePath(Shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    // Machines are the top-level properties of an animation file, each opened by two spaces and a quoted name.
    private static int NextMachine(string text, int start)
    {
        // The match index counts from start + 1, so that is added back: start 100 and index 40
        // give 141, the newline before the next key. Only keys of lower-case letters and
        // underscores end a slice. The last machine ends at the file's final brace, which stays
        // outside the slice.
        var next = System.Text.RegularExpressions.Regex.Match(text[(start + 1)..], "\n  \"[a-z_]+\": \\{");
        return next.Success ? start + 1 + next.Index : text.LastIndexOf('}');
    }

    /// <summary>
    /// Walks depth first, an object's own components before its children's, and does not look at
    /// whether an object is active.
    /// </summary>
    private static IEnumerable<Component> Components(SceneObject o)
    {
        foreach (var c in o.Components) yield return c;
        for (int i = 0; i < o.ChildCount; i++)
            foreach (var c in Components(o.GetChild(i))) yield return c;
    }

    /// <summary>
    /// Reads public instance fields only. OfType drops nulls as well as other types, and a list of
    /// T held in a field is not opened.
    /// </summary>
    private static IEnumerable<T> Fields<T>(Component c) where T : class =>
        c.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public).Select(f => f.GetValue(c)).OfType<T>();
}
