// Writes how many levels an environment has into its label, from its level table, so a new row needs no text edit.
using System.Globalization;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress;

/// <summary>Sets the Label beside it to <see cref="text"/> with "{0}" replaced by the level count of <see cref="levels"/>
/// when content loads.</summary>
[Needs(typeof(Label))]
public sealed class LevelCountText : Component, IFilledFromContent
{
    /// <summary>The environment's level table (content/levels).</summary>
    public ILevelList? levels;

    /// <summary>What the label reads, "{0}" standing for the count ("Dusk · {0} levels").</summary>
    public string text = "{0} levels";

    public IReadOnlyList<string> FillFromContent()
    {
        if (levels == null) return ["a level count needs the \"levels\" table it counts"];
        if (!text.Contains("{0}", StringComparison.Ordinal)) return ["\"text\" needs a {0} where the count goes"];
        if (Owner.Get<Label>() is { } label) label.text = text.Replace("{0}", levels.Count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return [];
    }
}
