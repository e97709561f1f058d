// The game's name, its art and the words around them (content/titles/*.jsonc): what the loading screen and the house ads say.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Ui;

/// <summary>What the loading screen says while one scene is built.</summary>
[ContentRecord]
public sealed class SceneCaptionRecord
{
    /// <summary>The scene's name in the manifest.</summary>
    public string scene = "";
    /// <summary>Where the player is going, in a line.</summary>
    public string caption = "";
    /// <summary>The art shows its details (its figures) behind this caption.</summary>
    public bool detail = true;
}

/// <summary>A title card as written in content.</summary>
[ContentRecord]
public sealed class TitleCardRecord
{
    /// <summary>The game's name as it is shown, large.</summary>
    public string title = "";
    /// <summary>The art behind the loading screen and the house ads.</summary>
    public Picture? art;
    /// <summary>The full-screen house ad's line under the title.</summary>
    public string tagline = "";
    /// <summary>The full-screen house ad's smaller line under that.</summary>
    public string blurb = "";
    /// <summary>A banner's line under the title.</summary>
    public string strapline = "";
    /// <summary>The full-screen house ad's button.</summary>
    public string callToAction = "";
    /// <summary>A small banner's button.</summary>
    public string shortCallToAction = "";
    /// <summary>Loading captions by scene.</summary>
    public List<SceneCaptionRecord> scenes = new();
    /// <summary>The caption for a scene not listed.</summary>
    public string loadingCaption = "";
    /// <summary>Read while a scene is built, one a load, in turn.</summary>
    public List<string> hints = new();
}

/// <summary>The words and art the desktop draws around the game while it loads a scene or advertises itself; a game
/// gives one. Read-only once built.</summary>
[AssetFamily(Folder, typeof(TitleCardRecord), ReadByCode = true)]
public sealed class TitleCard : IAsset
{
    /// <summary>Folder under content/ that holds title cards.</summary>
    public const string Folder = "titles";

    private TitleCard(string name, TitleCardRecord record)
    {
        Name = name;
        Record = record;
    }

    /// <inheritdoc/>
    public string Name { get; }

    /// <summary>The words and art as content gives them.</summary>
    public TitleCardRecord Record { get; }

    /// <summary>The asset family's build step: a scene captioned twice is refused.</summary>
    public static TitleCard Build(string name, TitleCardRecord record)
    {
        var twice = record.scenes.GroupBy(s => s.scene, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new ArgumentException($"title card \"{name}\": scene \"{twice.Key}\" has two captions");
        return new TitleCard(name, record);
    }

    /// <summary>The loading caption for the scene named <paramref name="scene"/>, and whether the art shows its details.</summary>
    public (string Caption, bool Detail) Loading(string scene)
    {
        foreach (var s in Record.scenes)
            if (s.scene == scene) return (s.caption, s.detail);
        return (Record.loadingCaption, true);
    }

    /// <summary>The hint for the <paramref name="load"/>th load, in turn; empty when there are none.</summary>
    public string Hint(int load) => Record.hints.Count == 0 ? "" : Record.hints[(load % Record.hints.Count + Record.hints.Count) % Record.hints.Count];
}
