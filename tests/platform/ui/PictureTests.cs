// Pictures from content: figures placed, scaled and mirrored into plain shapes, repeats, detail, and the title card's words.
using System.Numerics;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Platform.Ui;

/// <summary>
/// Feeds small JSON texts to a content library and checks the pictures and title cards that come
/// out, without reading content files. Library builds and loads a fresh library on each call, so a
/// faulty text throws from inside it and the error tests wrap the whole call. The placement test
/// turns picture points into pixels and compares them through Near, which allows a hundredth of a
/// pixel.
/// </summary>
public class PictureTests
{
    private static ContentLibrary Library(string pictures, string? titles = null)
    {
        var lib = new ContentLibrary(ComponentRegistry.For());
        PlatformServices.RegisterAssetFamilies(lib);
        lib.AddAssetText(Picture.Folder, pictures);
        if (titles != null) lib.AddAssetText(TitleCard.Folder, titles);
        lib.Load();
        return lib;
    }

    /// <summary>
    /// y grows downward: the stick stands on (0, 0) and its head is at y -1, one figure height up.
    /// Where and how large it is drawn comes from the entry in "field" that names it.
    /// </summary>
    private const string Scene = """
        {
          "stick": { "figure": true, "shapes": [
            { "shape": "Line", "points": [[0, 0], [0.5, -1]], "width": 0.1 },
            { "shape": "Circle", "at": [0.5, -1], "radius": 0.2 } ] },
          "field": { "shapes": [
            { "shape": "Rect", "at": [0.1, 0.8], "size": [0.05, 0.1], "repeat": 3, "step": [0.2, 0] },
            { "shape": "Figure", "picture": "stick", "at": [0.5, 0.9], "scale": 0.4, "mirror": true, "detail": true } ] }
        }
        """;

    // Drawn into 1000 × 500 pixels: a figure's x is in its heights, so the mirrored head sits 0.5 × 0.4 × 500 px to the left.
    [Fact]
    public void AFigureIsPlacedScaledAndMirroredInHeightsAndRepeatsStepAcross()
    {
        var field = Library(Scene).GetAsset<Picture>("field");
        static Vector2 Px(PicturePoint p) => p.In(0, 0, 1000, 500);

        // Three parts come from the repeated Rect and two from the stick, its line before its
        // head, as the text lists them.
        Assert.Equal(5, field.Parts.Count);
        // Steps of 0.2 starting at 0.1 of 1000 pixels. The sums are floats, so they are rounded
        // before the cast, which would cut 499.99 to 499.
        Assert.Equal([100, 300, 500], field.Parts.Take(3).Select(p => (int)MathF.Round(Px(p.A).X)));
        Near(new Vector2(150, 450), Px(field.Parts[0].B));
        Assert.All(field.Parts.Take(3), p => Assert.False(p.Detail));

        var (line, head) = (field.Parts[3], field.Parts[4]);
        Near(new Vector2(500, 450), Px(line.A));
        // The line's far end is (0.5, -1) in a figure 200 pixels high: mirrored, that is 100 left
        // of 500 and 200 up from 450.
        Near(new Vector2(400, 250), Px(line.B));
        Near(new Vector2(400, 250), Px(head.A));
        Assert.Equal(40f, head.LengthDown * 500, 3);   // 0.2 of a figure 0.4 high
        Assert.True(line.Detail && head.Detail, "a figure marked as detail brings every one of its shapes with it");
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, drawn at {actual}");

    [Theory]
    [InlineData("""{ "p": { "shapes": [ { "shape": "Triangle", "points": [[0, 0], [1, 1]] } ] } }""", "takes 3 points, not 2")]
    [InlineData("""{ "q": { "shapes": [] }, "p": { "shapes": [ { "shape": "Figure", "picture": "q" } ] } }""", "\"q\", which is not a figure")]
    [InlineData("""{ "p": { "shapes": [ { "shape": "Figure" } ] } }""", "places no picture")]
    [InlineData("""{ "p": { "figure": true, "shapes": [ { "shape": "Circle", "radiusAcross": 0.1 } ] } }""", "radii in heights only")]
    [InlineData("""{ "p": { "shapes": [ { "repeat": 0 } ] } }""", "repeat is 1 or more")]
    public void ABadPictureIsALoadErrorNamingIt(string text, string problem)
    {
        var ex = Assert.Throws<ContentException>(() => Library(text));
        Assert.Contains(problem, ex.Message);
        // Text added in memory has no file path, so the error names it in angle brackets.
        Assert.Contains("<pictures>", ex.Message);
    }

    [Fact]
    public void TheTitleCardCaptionsEachSceneAndTakesItsHintsInTurn()
    {
        var card = Library(Scene, """
            { "game": { "title": "T", "art": "field", "loadingCaption": "Loading",
                "scenes": [ { "scene": "menu", "caption": "Home", "detail": false }, { "scene": "yard", "caption": "To the yard" } ],
                "hints": [ "one", "two" ] } }
            """).GetAsset<TitleCard>("game");
        Assert.Equal(("Home", false), card.Loading("menu"));
        Assert.Equal(("To the yard", true), card.Loading("yard"));
        // "cellar" has no entry, so the card's loadingCaption stands in. Detail is true here and
        // for "yard", which leaves it out.
        Assert.Equal(("Loading", true), card.Loading("cellar"));
        // With two hints, index 2 wraps round to the first.
        Assert.Equal(["one", "two", "one"], new[] { 0, 1, 2 }.Select(card.Hint));
        Assert.Equal("field", card.Record.art!.Name);

        var twice = Assert.Throws<ContentException>(() => Library(Scene,
            """{ "game": { "scenes": [ { "scene": "menu" }, { "scene": "menu" } ] } }"""));
        Assert.Contains("scene \"menu\" has two captions", twice.Message);
    }
}
