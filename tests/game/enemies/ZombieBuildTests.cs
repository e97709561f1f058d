// A zombie kind is the base zombie stretched and recoloured: every part, hit shape and the agent follow its build,
// a kind of a kind stretches from its own template, and a build or palette the base cannot take is refused.
using System.Numerics;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Navigation;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Rendering;
using Xunit;

namespace Hollowfield.Tests.Game.Enemies;

/// <summary>
/// Loads the shipped content together with small extra templates and compares the finished
/// prototypes with the base zombie's. Kind writes the JSON of a template that overrides
/// ZombieBuild, Shipped puts such texts into a library, and each test then calls Load, which is
/// where a build is applied or refused. Expected sizes are computed from the base prototype, so the
/// shipped zombie can be retuned without touching them. Each test loads a library of its own, so
/// the prototypes it compares come from a single load.
/// </summary>
public class ZombieBuildTests
{
    /// <summary>
    /// The component registry is made from the game's assembly, so that "ZombieBuild" in a template
    /// resolves to its component.
    /// </summary>
    private static readonly System.Reflection.Assembly[] Game = { Hollowfield.Game.GameAssembly.Assembly };

    /// <summary>
    /// Returns the library not yet loaded, so that a test can put Load inside an Assert.Throws.
    /// </summary>
    private static ContentLibrary Shipped(params (string Name, string Text)[] templates)
    {
        var lib = new ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content"), ComponentRegistry.For(Game));
        PlatformServices.RegisterAssetFamilies(lib);
        foreach (var (name, text) in templates) lib.AddTemplateText(name, text);
        return lib;
    }

    /// <summary>
    /// The build text is pasted between braces as it stands, so it must be JSON members without
    /// outer braces, such as "width": 3. In this raw string only doubled braces are holes; single
    /// ones are JSON.
    /// </summary>
    private static string Kind(string name, string of, string build) =>
        $$"""{ "object": { "template": "{{of}}", "name": "{{name}}", "override": { "ZombieBuild": { {{build}} } } } }""";

    [Fact]
    public void AKindsPartsHitShapesAgentAndLooksFollowItsBuildAndAKindOfAKindStretchesFromItsOwn()
    {
        // The three factors differ so that a swapped axis shows in the checks below.
        var lib = Shipped(("Wide", Kind("Wide", "Zombie", "\"width\": 2, \"height\": 1.5, \"depth\": 1.25, \"palette\": [\"#FF0000\", \"#FF0000\", \"#00FF00\", \"#00FF00\", \"#0000FF\", \"#FFFFFF\", \"#000000\"]")),
                          ("Wider", Kind("Wider", "Wide", "\"width\": 3")));
        lib.Load();
        var b = lib.GetTemplate("Zombie").Prototype;
        var w = lib.GetTemplate("Wide").Prototype;
        var ww = lib.GetTemplate("Wider").Prototype;

        Assert.Equal(b.FindPath("Rig/Model/ArmL")!.Transform.LocalPosition * new Vector3(2, 1.5f, 1.25f), w.FindPath("Rig/Model/ArmL")!.Transform.LocalPosition);
        // A round shape has one radius for two axes, and it takes the width: times 2, not the
        // depth's 1.25.
        Assert.Equal(b.Get<CapsuleCollider>()!.radius * 2, w.Get<CapsuleCollider>()!.radius);
        Assert.Equal(b.Get<NavAgent>()!.height * 1.5f, w.Get<NavAgent>()!.height);
        Assert.Equal(b.FindPath("Rig/Model/Neck/HeadHit")!.Get<SphereCollider>()!.radius * 2, w.FindPath("Rig/Model/Neck/HeadHit")!.Get<SphereCollider>()!.radius);
        Assert.Equal(b.FindPath("Rig/Model/Hips/LegsHit")!.Get<BoxCollider>()!.size * new Vector3(2, 1.5f, 1.25f), w.FindPath("Rig/Model/Hips/LegsHit")!.Get<BoxCollider>()!.size);
        // The strike starts as far in front of the wider body as it does on the base.
        Assert.Equal(b.FindPath("AttackCam")!.Transform.LocalPosition.Z - b.Get<CapsuleCollider>()!.radius,
            w.FindPath("AttackCam")!.Transform.LocalPosition.Z - w.Get<CapsuleCollider>()!.radius, 3);

        var baseTorso = b.FindPath("Rig/Model/Torso1")!.Get<MeshRenderer>()!.model!;
        var wideTorso = w.FindPath("Rig/Model/Torso1")!.Get<MeshRenderer>()!.model!;
        Assert.Equal(baseTorso.BoundsMax.X * 2, wideTorso.BoundsMax.X, 4);
        Assert.Equal(Color.TryParseHex("#FF0000", out var red) ? red : default, wideTorso.Parts[0].Sculpt!.Shapes[0].Color);   // the coat

        // "Wider" is Wide at width 3: three times the base across, and its looks made from the base's once.
        Assert.Equal(b.Get<CapsuleCollider>()!.radius * 3, ww.Get<CapsuleCollider>()!.radius, 3);
        // Wider sets no height, so Wide's 1.5 carries over once; applied at both levels it would
        // be 2.25.
        Assert.Equal(b.Get<NavAgent>()!.height * 1.5f, ww.Get<NavAgent>()!.height);
        // Width 3 replaces Wide's 2. Stacked factors would give 6 times the base.
        Assert.Equal(baseTorso.BoundsMax.X * 3, ww.FindPath("Rig/Model/Torso1")!.Get<MeshRenderer>()!.model!.BoundsMax.X, 4);
    }

    [Fact]
    public void AReshapeChangesTheNamedShapesOfEveryPartThatHasThemAndNothingElse()
    {
        var lib = Shipped(("Fat", Kind("Fat", "Zombie", "\"reshape\": [{\"shape\": \"belly\", \"scale\": [2, 1, 2], \"move\": [0, 0, 0.05]}]")));
        lib.Load();
        var b = lib.GetTemplate("Zombie").Prototype;
        var f = lib.GetTemplate("Fat").Prototype;
        foreach (var torso in new[] { "Torso1", "Torso2", "Torso3" })
        {
            var before = b.FindPath("Rig/Model/" + torso)!.Get<MeshRenderer>()!.model!.Parts[0].Sculpt!;
            var after = f.FindPath("Rig/Model/" + torso)!.Get<MeshRenderer>()!.model!.Parts[0].Sculpt!;
            var belly = before.Shapes.First(s => s.Name == "belly");
            // A point in front of the belly's centre, 1.6 of its sizes plus the 0.05 move: beyond
            // the old surface, but within reach once the depth is doubled.
            var front = belly.Position + new Vector3(0, 0, belly.Size.Z * 1.6f + 0.05f);
            Assert.True(before.Distance(front) > 0.02f && after.Distance(front) < 0, $"{torso}: the belly reaches out in front only once reshaped");
            // A point behind the torso, away from the belly, must keep its distance.
            Assert.Equal(before.Distance(new Vector3(0, 0.45f, -0.2f)), after.Distance(new Vector3(0, 0.45f, -0.2f)), 4);
        }
        // The arm has no belly, so it must share the base's very sculpt object; an equal copy
        // would fail here.
        Assert.Same(b.FindPath("Rig/Model/ArmL")!.Get<MeshRenderer>()!.model!.Parts[0].Sculpt, f.FindPath("Rig/Model/ArmL")!.Get<MeshRenderer>()!.model!.Parts[0].Sculpt);
    }

    /// <summary>
    /// Each row is the inside of a ZombieBuild that breaks one rule, with the end of the message it
    /// must give.
    /// </summary>
    [Theory]
    [InlineData("\"width\": 0", "a build's width, height and depth are 0.25 to 4 times the base zombie's")]
    [InlineData("\"height\": 40", "a build's width, height and depth are 0.25 to 4 times the base zombie's")]
    [InlineData("\"palette\": [\"#FF0000\"]", "a palette has one colour for each of the base's 7, not 1")]
    [InlineData("\"reshape\": [{\"shape\": \"tail\"}]", "a reshape names \"tail\", which no sculpted part of the zombie has")]
    [InlineData("\"reshape\": [{\"shape\": \"belly\", \"scale\": [0, 1, 1]}]", "a reshape of \"belly\" scales by 0.1 to 8, not 0")]
    [InlineData("\"reshape\": [{\"shape\": \"belly\", \"move\": [0, 9, 0]}]", "a reshape of \"belly\" moves it 1 m at most, not 9")]
    public void ABuildTheBaseCannotTakeIsRefused(string build, string problem)
    {
        var ex = Assert.Throws<ContentException>(() => Shipped(("Odd", Kind("Odd", "Zombie", build))).Load());
        Assert.Equal($"<template Odd>:1: object 'Odd': ZombieBuild: {problem}", ex.Message);
    }
}
