// Content files set fields and bindings by name; a bad file is one clear error naming file, line, object and field.
using System.Numerics;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Testing;
using Hollowfield.Tests.Platform.Core;
using Xunit;

namespace Hollowfield.Tests.Platform.Content;

/// <summary>
/// Loads scenes and templates from JSON text and checks both sides of the content loader: good text
/// must end up in component fields, bindings and template instances, and bad text must raise one
/// ContentException that says where and what. The good cases run through GameHarness, which gives
/// access to the finished world by object path. The bad cases use a bare ContentLibrary, since
/// loading is expected to stop before there is a world to look at.
/// </summary>
public class ContentLoadingTests
{
    /// <summary>
    /// Supplies the one template that the scene below names in its spawn field; without it that
    /// name would be an error, as the Rocket row in BadFiles shows.
    /// </summary>
    private static readonly Dictionary<string, string> Templates = new()
    {
        ["Bullet"] = """{ "object": { "name": "Bullet" } }""",
    };

    [Fact]
    public void FieldsOfEveryKindAreSetFromContent()
    {
        // Thing's target points at a child that appears later in the text, so references can be
        // resolved only once the objects they name exist. The stray commas after the hidden value
        // and after the last object are deliberate.
        const string scene = """
            // comments and trailing commas are fine
            { "objects": [
              { "name": "Thing", "tag": "Enemy", "layer": "Probe", "position": [1, 2, 3], "rotation": [0, 90, 0],
                "components": [ { "type": "FieldProbe", "count": -3, "mask": { "allBut": ["Probe", "IgnoreRaycast"] }, "speed": 2.5, "flag": true, "text": "hi", "mode": "Both",
                                  "offset": [0.5, 0, 1], "tint": "#FF000080", "numbers": [1, 2, 3],
                                  "records": [ { "count": 4, "title": "t" } ], "target": { "ref": "Thing/Child" },
                                  "spawn": "Bullet", "hidden": 7, } ],
                "children": [ { "name": "Child", "components": [ { "type": "Probe", "label": "child" } ] } ] },
            ] }
            """;
        using var h = GameHarness.FromText(scene, LifecycleTests.Asm, Templates);
        var thing = h.Find("Thing");
        var f = thing.Get<FieldProbe>()!;
        // The layer is written by name and stored by number: Probe is layer 5.
        Assert.Equal(("Enemy", 5), (thing.Tag, thing.Layer));
        // The allBut form sets every bit except the listed layers, here 5 (Probe) and 2
        // (IgnoreRaycast), so the mask is ~(32 | 4) = -37.
        Assert.Equal(~((1 << 5) | (1 << 2)), f.mask);
        Assert.Equal(new Vector3(1, 2, 3), thing.Transform.LocalPosition);
        Assert.Equal((-3, 2.5f, true, "hi", ProbeMode.Both), (f.count, f.speed, f.flag, f.text, f.mode));
        Assert.Equal(new Vector3(0.5f, 0, 1), f.offset);
        // The colour is written as red, green, blue, alpha in hex; the final 80 is 128, which
        // gives an alpha of about 0.502.
        Assert.Equal(128f / 255f, f.tint.A, 3);
        Assert.Equal(new[] { 1, 2, 3 }, f.numbers);
        Assert.Equal((4, "t"), (f.records[0].count, f.records[0].title));
        Assert.Same(h.Find("Thing/Child").Transform, f.target);
        Assert.Equal("Bullet", f.spawn!.Name);
        Assert.Equal(7, f.Hidden);
    }

    [Fact]
    public void BindingsCallBindableOperationsAndSetActive()
    {
        // The first binding names a component and calls an operation on it. The second names none,
        // so SetActive applies to the Panel object itself. Both point at an object that comes
        // later in the file.
        const string scene = """
            { "objects": [
              { "name": "Button", "components": [ { "type": "Probe", "label": "button", "onPoke": [
                  { "target": "Panel", "component": "Probe", "op": "PokeWith", "arg": 3 },
                  { "target": "Panel", "op": "SetActive", "arg": false } ] } ] },
              { "name": "Panel", "components": [ { "type": "Probe", "label": "panel" } ] }
            ] }
            """;
        using var h = GameHarness.FromText(scene, LifecycleTests.Asm);
        // One Raise has to run both bindings: the first leaves the log line, the second switches
        // the panel off.
        h.Get<Probe>("Button").onPoke.Raise();
        Assert.Contains("panel:poked 3", h.LogLines);
        Assert.False(h.Find("Panel").ActiveSelf);
    }

    [Fact]
    public void TemplateInstancesInAScenePlaceRenameAndOverride()
    {
        // The two counts, 1 on the root and 2 on the child, differ from each other and from the
        // overriding values, so a value that lands on the wrong component is noticed.
        var templates = new Dictionary<string, string>
        {
            ["Box"] = """{ "object": { "name": "Box", "components": [ { "type": "FieldProbe", "count": 1 } ], "children": [ { "name": "Inner", "components": [ { "type": "FieldProbe", "count": 2 } ] } ] } }""",
        };
        // An override key is a component type on the instance's root, or a child path, a # and the
        // type. Inner#FieldProbe therefore reaches the FieldProbe on Inner.
        const string scene = """
            { "objects": [ { "template": "Box", "name": "Box A", "position": [4, 0, 0],
                             "override": { "FieldProbe": { "count": 10 }, "Inner#FieldProbe": { "count": 20 } } } ] }
            """;
        using var h = GameHarness.FromText(scene, LifecycleTests.Asm, templates);
        Assert.Equal(10, h.Get<FieldProbe>("Box A").count);
        Assert.Equal(20, h.Get<FieldProbe>("Box A/Inner").count);
        // The override must change the instance alone; if it wrote to the shared prototype, later
        // instances would start from 10 instead of 1.
        Assert.Equal(1, h.Content.GetTemplate("Box").Prototype.Get<FieldProbe>()!.count);
    }

    public static TheoryData<string, string, string> BadFiles => new()
    {
        { """{ "objects": [ { "name": "A", } """, ":1:", "syntax error" },
        { "{ \"objects\": [\n { \"name\": \"A\", \"components\": [ { \"type\": \"Nope\" } ] } ] }", ":2: object 'A', field 'type':", "unknown component type \"Nope\"" },
        { "{ \"objects\": [\n { \"name\": \"A\",\n \"components\": [ { \"type\": \"FieldProbe\", \"cnt\": 1 } ] } ] }", ":3: object 'A', field 'cnt':", "no content field" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "count": "many" } ] } ] }""", "field 'count':", "expected a number, got the text \"many\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "count": 1.5 } ] } ] }""", "field 'count':", "expected a whole number" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "mode": "Sideways" } ] } ] }""", "field 'mode':", "expected one of Off, On, Both" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "_notContent": 1 } ] } ] }""", "field '_notContent':", "no content field" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "target": { "ref": "A/Missing" } } ] } ] }""", "field 'target':", "no object at \"A/Missing\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "spawn": "Rocket" } ] } ] }""", "field 'spawn':", "no template named \"Rocket\"" },
        { """{ "objects": [ { "template": "Rocket" } ] }""", "field 'template':", "no template named \"Rocket\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "onPoke": [ { "target": "A", "component": "Probe", "op": "NotBindable" } ] } ] } ] }""", "object 'A', field 'onPoke':", "no bindable operation 'NotBindable'" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "onPoke": [ { "target": "A", "component": "Probe", "op": "Poke", "arg": 2 } ] } ] } ] }""", "field 'onPoke':", "takes (), not an argument of type Int32" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "onPoke": [ { "target": "A", "component": "FieldProbe", "op": "Poke" } ] } ] } ] }""", "field 'onPoke':", "has no FieldProbe" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "NeedsCounter" } ] } ] }""", "object 'A':", "needs a StepCounter" },
        { """{ "objects": [ { "name": "A", "layer": 40 } ] }""", "field 'layer':", "0 to 31" },
        { """{ "objects": [ { "name": "A", "layer": "Enemies" } ] }""", "field 'layer':", "unknown layer \"Enemies\" (layers are Default, IgnoreRaycast, Probe)" },
        { """{ "objects": [ { "name": "A", "tag": "Enemey" } ] }""", "field 'tag':", "unknown tag \"Enemey\" (tags are Enemy, MainCamera)" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "mask": ["Probe", "Nowhere"] } ] } ] }""", "field 'mask':", "unknown layer \"Nowhere\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "mask": { "only": ["Probe"] } } ] } ] }""", "field 'mask':", "expected a list of layer names, or {\"allBut\": [layer names]}" },
        { """{ "objects": [ { "name": "A", "colour": "red" } ] }""", "field 'colour':", "unknown object property" },
        { """{ "objects": [ { "name": "A", "name": "B" } ] }""", ":1:", "appears twice" },
        { """{ "objects": [ { "name": "A", "position": [1e39, 0, 0] } ] }""", "object 'A', field 'position':", "1e39 is beyond what a float holds" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "FieldProbe", "speed": -1e39 } ] } ] }""", "field 'speed':", "-1e39 is beyond what a float holds" },
        { """{ "objects": [ { "name": "A", "position": [0, 200000, 0] } ] }""", "field 'position':", "out of range (each value at most 100000 either way)" },
        { """{ "objects": [ { "name": "A", "scale": [1, 1, 1e5] } ] }""", "field 'scale':", "out of range" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "BoxCollider", "size": [1e30, 1, 1] } ] } ] }""", "object 'A':", "BoxCollider: size must be between 0 and 10000, not [1E+30, 1, 1]" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "SphereCollider", "radius": -1 } ] } ] }""", "object 'A':", "SphereCollider: radius must be between 0 and 10000, not -1" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "CapsuleCollider", "height": 1e12 } ] } ] }""", "object 'A':", "radius and height must be between" },
    };

    /// <summary>
    /// Checks location and problem as separate pieces, so the text between them may change without
    /// breaking the rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadSceneGivesOneClearError(string text, string where, string problem)
    {
        var lib = new ContentLibrary(ComponentRegistry.For(LifecycleTests.Asm));
        // Adding and loading are both inside the check because the rows fail for different
        // reasons, from broken syntax to missing references, and the test accepts the error from
        // either call.
        var ex = Assert.Throws<ContentException>(() =>
        {
            lib.AddSceneText("bad", text);
            lib.Load();
        });
        // Text added directly has no file path, so the scene's name in angle brackets takes its
        // place at the start of the message.
        Assert.StartsWith("<bad>:", ex.Message);
        Assert.Contains(where, ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    /// <summary>
    /// Loop has itself as a child, so expanding it would go on without end unless the loader
    /// notices the cycle.
    /// </summary>
    [Fact]
    public void TemplateThatContainsItselfIsAnErrorNotAHang()
    {
        var lib = new ContentLibrary(ComponentRegistry.For(LifecycleTests.Asm));
        lib.AddTemplateText("Loop", """{ "object": { "name": "Loop", "children": [ { "template": "Loop" } ] } }""");
        // Adding the text stands outside the check, so it must succeed; the cycle has to be
        // reported by Load.
        var ex = Assert.Throws<ContentException>(lib.Load);
        Assert.Contains("contains itself", ex.Message);
    }
}

/// <summary>
/// Pins down how reference paths inside a template are read: they start at the template's root,
/// wherever the reference is written and whatever the copy is called. One test follows such paths
/// through a renamed copy, the other checks the error for a path that leads nowhere.
/// </summary>
public class TemplateReferenceTests
{
    [Fact]
    public void ReferencesInATemplateStartAtItsRootSoACopyUnderAnotherNameNeedsNone()
    {
        // Crate is Box under a new name, and the scene then places Crate, so the references pass
        // through two levels of templates. Neither path mentions Box, which is why the rename
        // leaves them intact.
        var templates = new Dictionary<string, string>
        {
            ["Box"] = """
                { "object": { "name": "Box", "components": [ { "type": "FieldProbe", "target": { "ref": "Inner/Deep" } } ],
                  "children": [ { "name": "Inner", "components": [ { "type": "FieldProbe", "target": { "ref": "." } } ],
                                  "children": [ { "name": "Deep" } ] } ] } }
                """,
            ["Crate"] = """{ "object": { "template": "Box", "name": "Crate" } }""",
        };
        using var h = GameHarness.FromText("""{ "objects": [ { "template": "Crate" } ] }""", LifecycleTests.Asm, templates);
        Assert.Same(h.Find("Crate/Inner/Deep").Transform, h.Get<FieldProbe>("Crate").target);
        // The dot was written on Inner but means the template's root, so it gives Crate and not
        // Inner.
        Assert.Same(h.Find("Crate").Transform, h.Get<FieldProbe>("Crate/Inner").target);
    }

    [Fact]
    public void AReferenceToNothingInATemplateSaysWherePathsStart()
    {
        var lib = new ContentLibrary(ComponentRegistry.For(LifecycleTests.Asm));
        lib.AddTemplateText("Box", "{ \"object\": { \"name\": \"Box\",\n \"components\": [ { \"type\": \"FieldProbe\", \"target\": { \"ref\": \"Lid\" } } ] } }");
        var ex = Assert.Throws<ContentException>(lib.Load);
        // The whole message is compared, so any change to its wording or location format has to be
        // made here too.
        Assert.Equal("<template Box>:2: object 'Box', field 'target': no object at \"Lid\" in this template (paths start at its root; \".\" is the root)", ex.Message);
    }
}
