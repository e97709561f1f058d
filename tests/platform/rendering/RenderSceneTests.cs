// What the renderer is handed: the main camera, the active meshes (copies included), and models from content.
using System.Numerics;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Platform.Rendering;

/// <summary>
/// Checks what the renderer gets to work with: the main camera, the list of active meshes, terrain
/// heights and models read from content text. The scene tests build a bare world, change objects
/// and read Camera.Main or RenderScene.Of, running a frame after each Destroy before they look
/// again. The model tests go through the Library helper, which loads JSON text and lets load errors
/// reach the caller.
/// </summary>
public class RenderSceneTests
{
    private static World NewWorld() => new(new GameLog(keepHistory: true), new MemoryPreferences(), new GameRandom(1));

    private static Camera AddCamera(World w, string name, string tag = "")
    {
        var o = w.CreateObject(name);
        o.Tag = tag;
        return o.Add<Camera>();
    }

    [Fact]
    public void MainCameraIsTheTaggedActiveOneElseTheFirstActive()
    {
        var w = NewWorld();
        Assert.Null(Camera.Main(w));
        // The untagged camera is added first, so returning the other one proves that the tag
        // outranks the order.
        var first = AddCamera(w, "Overview");
        var tagged = AddCamera(w, "Eyes", Camera.MainTag);
        Assert.Same(tagged, Camera.Main(w));

        // A tagged camera that is inactive doesn't count, and the choice falls back to the first
        // active one.
        tagged.Owner.SetActive(false);
        Assert.Same(first, Camera.Main(w));
        tagged.Owner.SetActive(true);
        w.Destroy(first.Owner);
        w.RunFrame(1f / 60);
        Assert.Same(tagged, Camera.Main(w));
        // The destroyed camera must also be gone from the scene's list, not just passed over by
        // Main.
        Assert.Single(RenderScene.Of(w).Cameras);
    }

    [Fact]
    public void MeshesFollowActivationAndCopiesRegisterOnTheirOwn()
    {
        var w = NewWorld();
        var crate = w.CreateObject("Crate");
        crate.Add<MeshRenderer>();
        // Fetched after the renderer was added, yet the count below must include it.
        var scene = RenderScene.Of(w);
        var copy = w.Copy(crate, new Vector3(3, 0, 0), Quaternion.Identity);
        Assert.Equal(2, scene.Meshes.Count);

        crate.SetActive(false);
        // Switching off the original removes its own mesh only; the copy's renderer is a separate
        // entry and stays.
        Assert.Same(copy.Get<MeshRenderer>(), Assert.Single(scene.Meshes));
        crate.SetActive(true);
        w.Destroy(copy);
        w.RunFrame(1f / 60);
        Assert.Same(crate.Get<MeshRenderer>(), Assert.Single(scene.Meshes));
    }

    [Fact]
    public void TerrainIsFlatInTheMiddleDeterministicAndHillyOutside()
    {
        var t = new TerrainShape { size = 200, height = 10, flatRadius = 30, featureSize = 20, seed = 4 };
        // (10, -20) is about 22.4 m from the middle, inside the flat radius of 30, so the height
        // is exactly 0.
        Assert.Equal(0f, t.HeightAt(10, -20));
        float far = t.HeightAt(90, 85);
        // A second shape with equal settings must give the identical height, so the result depends
        // on the settings and not on the instance.
        Assert.Equal(far, new TerrainShape { size = 200, height = 10, flatRadius = 30, featureSize = 20, seed = 4 }.HeightAt(90, 85));
        // The samples run 49 m along X, more than twice the feature size of 20, so that a level
        // stretch can't pass for the whole rim.
        var heights = Enumerable.Range(0, 50).Select(i => t.HeightAt(70 + i, 80)).ToList();
        Assert.True(heights.Max() - heights.Min() > 0.5f, "the rim should roll, not sit flat");
        Assert.All(heights, h => Assert.InRange(h, 0f, 10f));
    }
}

public class ModelAssetTests
{
    /// <summary>
    /// The asset families are registered before any text is added, and Load comes last. A faulty
    /// model makes this call throw, which the failure test relies on.
    /// </summary>
    private static ContentLibrary Library(string models)
    {
        var lib = new ContentLibrary(ComponentRegistry.For());
        PlatformServices.RegisterAssetFamilies(lib);
        lib.AddAssetText(ModelAsset.Folder, models);
        lib.Load();
        return lib;
    }

    [Fact]
    public void NestedModelsAreFlattenedWithTheirPlacement()
    {
        var lib = Library("""
            {
              "Wheel": { "parts": [ { "shape": "Cylinder", "scale": [0.6, 0.2, 0.6], "rotation": [0, 0, 90], "color": "#202020" } ] },
              "Cart": { "parts": [
                { "shape": "Box", "position": [0, 0.5, 0], "scale": [1, 0.4, 2], "color": "#8B5A2B", "pattern": "Planks" },
                { "model": "Wheel", "position": [0.6, 0.3, 0.7] },
                { "model": "Wheel", "position": [-0.6, 0.3, -0.7] }
              ] }
            }
            """);
        var cart = lib.GetAsset<ModelAsset>("Cart");
        // One box plus two references to a one-part model makes three parts, in the order in which
        // the cart lists them.
        Assert.Equal(3, cart.Parts.Count);
        Assert.Equal(MeshShape.Cylinder, cart.Parts[1].Shape);
        // The wheel's part has no position of its own, so its translation is just that of the
        // reference.
        Assert.Equal(new Vector3(0.6f, 0.3f, 0.7f), cart.Parts[1].Local.Translation);
        Assert.Equal(SurfacePattern.Planks, cart.Parts[0].Material.Pattern);
        // Rolled 90°, the wheel's 0.2 thickness lies along X: it reaches 0.6 + 0.1, past the box's 0.5 half-width.
        Assert.Equal(0.7f, cart.BoundsMax.X, 3);
    }

    /// <summary>
    /// Each text breaks one rule: no parts, a zero on one scale axis, a model that contains itself,
    /// and an unknown key, which must be reported and not ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "Empty": { "parts": [] } }""", "has no parts")]
    [InlineData("""{ "Flat": { "parts": [ { "scale": [1, 0, 1] } ] } }""", "zero scale")]
    [InlineData("""{ "Loop": { "parts": [ { "model": "Loop" } ] } }""", "refers to itself")]
    [InlineData("""{ "Typo": { "parts": [ { "colour": "#FF0000" } ] } }""", "colour")]
    public void BadModelsFailWithTheFileAndTheModel(string text, string problem)
    {
        var ex = Assert.Throws<ContentException>(() => Library(text));
        Assert.Contains(problem, ex.Message);
        Assert.Contains("<models>", ex.Message);
    }
}
