// What content offers a table of rows: children copied from templates at load, overrides that move a child or give a
// component a more specific kind, and the checks that refuse lists out of line and values written twice.
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Testing;
using Hollowfield.Platform.Ui;
using Hollowfield.Tests.Platform.Core;
using Xunit;

namespace Hollowfield.Tests.Platform.Content;

/// <summary>Adds one copy of <see cref="row"/> per entry of <see cref="labels"/>, named after it, and lists them.</summary>
public sealed class RowsProbe : Component, IAddsChildren, IFilledFromContent
{
    public Template? row;
    public List<string> labels = new();
    [SetBy(nameof(row))] public List<SceneObject> made = new();
    [LinesUpWith(nameof(made))] public List<string> notes = new();

    public IReadOnlyList<ContentChild> ChildrenFromContent() =>
        row == null ? [] : labels.Select((l, i) => new ContentChild(row, l, Active: i == 0)).ToList();

    public IReadOnlyList<string> FillFromContent()
    {
        if (row != null) made = labels.Select(l => Owner.FindChild(l)!).ToList();
        return [];
    }
}

/// <summary>Two kinds of one abstract component, as two kinds of gun share WeaponBase.</summary>
public abstract class KindProbe : Component
{
    public int power = 1;
}

public sealed class PlainKind : KindProbe { }

public sealed class ExtraKind : KindProbe
{
    public int extra;
}

public class ContentTableTests
{
    private static readonly Dictionary<string, string> Templates = new()
    {
        ["Row"] = """{ "object": { "name": "Row", "components": [ { "type": "FieldProbe", "count": 1 } ], "children": [ { "name": "Tip" } ] } }""",
        ["Base"] = """
            { "object": { "name": "Base", "components": [ { "type": "Probe", "label": "first" }, { "type": "PlainKind", "power": 3 }, { "type": "FieldProbe" } ],
              "children": [ { "name": "Muzzle", "position": [0, 0, 1] } ] } }
            """,
        ["Long"] = """
            { "object": { "template": "Base", "name": "Long",
              "override": { "KindProbe": { "type": "ExtraKind", "extra": 2 }, "Muzzle#Transform": { "position": [0, 0.5, 4], "scale": [2, 2, 2] } } } }
            """,
    };

    [Fact]
    public void AComponentAddsItsRowsAsChildrenThatOverridesAndCopiesSee()
    {
        var templates = new Dictionary<string, string>(Templates)
        {
            ["Rack"] = """{ "object": { "name": "Rack", "components": [ { "type": "RowsProbe", "row": "Row", "labels": ["A", "B"] } ] } }""",
        };
        const string scene = """
            { "objects": [ { "template": "Rack", "name": "Left", "override": { "B#FieldProbe": { "count": 5 } } } ] }
            """;
        using var h = GameHarness.FromText(scene, LifecycleTests.Asm, templates);
        var rows = h.Get<RowsProbe>("Left");
        Assert.Equal(["Left/A", "Left/B"], rows.made.Select(o => o.Path));
        Assert.Equal((true, false), (h.Find("Left/A").ActiveSelf, h.Find("Left/B").ActiveSelf));
        Assert.Equal((1, 5), (h.Get<FieldProbe>("Left/A").count, h.Get<FieldProbe>("Left/B").count));
        Assert.NotNull(h.Find("Left/B/Tip"));
    }

    [Fact]
    public void AnOverrideGivesAComponentAMoreSpecificKindInItsPlaceAndMovesAChild()
    {
        using var h = GameHarness.FromText("""{ "objects": [ { "template": "Long" }, { "template": "Base" } ] }""", LifecycleTests.Asm, Templates);
        var swapped = h.Find("Long").Components.ToList();
        Assert.IsType<ExtraKind>(swapped[1]);
        Assert.Equal((3, 2), (((ExtraKind)swapped[1]).power, ((ExtraKind)swapped[1]).extra));
        Assert.Equal(new System.Numerics.Vector3(0, 0.5f, 4), h.Find("Long/Muzzle").Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(2), h.Find("Long/Muzzle").Transform.LocalScale);
        // The base keeps its own kind and place.
        Assert.IsType<PlainKind>(h.Find("Base").Components.ToList()[1]);
        Assert.Equal(new System.Numerics.Vector3(0, 0, 1), h.Find("Base/Muzzle").Transform.LocalPosition);
    }

    public static TheoryData<string, string> BadTables => new()
    {
        // Lists that line up, one entry short: refused at the shorter list's line.
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [\n { \"type\": \"RowsProbe\", \"made\": [{\"ref\": \"A\"}, {\"ref\": \"A\"}],\n \"notes\": [\"one\"] } ] } ] }",
          "<bad>:3: object 'A', field 'notes': RowsProbe: \"notes\" has 1 entries and \"made\" 2" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [\n { \"type\": \"RowsProbe\", \"made\": [{\"ref\": \"A\"}],\n \"notes\": [\"one\", \"two\"] } ] } ] }",
          "<bad>:2: object 'A', field 'made': RowsProbe: \"notes\" has 2 entries and \"made\" 1" },
        // A list the row template fills, written by hand as well.
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"RowsProbe\", \"row\": \"Row\",\n \"made\": [{\"ref\": \"A\"}] } ] } ] }",
          "<bad>:2: object 'A', field 'made': the row \"Row\" sets \"made\"" },
        // A colour beside a style, in the control itself or in an override of a copy.
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Button\", \"style\": \"plain\",\n \"hoveredColor\": \"#FF0000\" } ] } ] }",
          "<bad>:2: object 'A', field 'hoveredColor': the style \"plain\" sets \"hoveredColor\"" },
        { "{ \"objects\": [ { \"template\": \"Styled\", \"name\": \"B\",\n \"override\": { \"Button\": { \"normalColor\": \"#00FF00\" } } } ] }",
          "<bad>:2: object 'B', field 'normalColor': the style \"plain\" sets \"normalColor\"" },
        // Kinds that share no base, and a Transform override of something else.
        { "{ \"objects\": [ { \"template\": \"Base\", \"name\": \"B\", \"override\": {\n \"FieldProbe\": { \"type\": \"ExtraKind\" } } } ] }",
          "<bad>:2: object 'B', field 'type': ExtraKind and FieldProbe share no kind of component" },
        { "{ \"objects\": [ { \"template\": \"Base\", \"name\": \"B\", \"override\": {\n \"Muzzle#Transform\": { \"size\": 2 } } } ] }",
          "<bad>:2: object 'B/Muzzle', field 'size': a Transform override sets \"position\", \"rotation\" or \"scale\", not \"size\"" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void ATableOutOfLineOrAValueWrittenTwiceIsOneClearError(string text, string message)
    {
        var lib = new ContentLibrary(ComponentRegistry.For(LifecycleTests.Asm));
        foreach (var (name, t) in Templates) lib.AddTemplateText(name, t);
        lib.AddTemplateText("Styled", """{ "object": { "name": "Styled", "components": [ { "type": "Button", "style": "plain" } ] } }""");
        lib.AddAssetText(ButtonStyle.Folder, """{ "plain": { "normalColor": "#808080" } }""");
        lib.AddSceneText("bad", text);
        var ex = Assert.Throws<ContentException>(lib.Load);
        Assert.StartsWith(message, ex.Message);
    }
}
