// The shipped gun table as tests read it, so a gun added to content as the guide says breaks no test.
using System.Globalization;
using Hollowfield.Platform.Content;

namespace Hollowfield.Tests.Game.Player;

internal static class ShippedGuns
{
    /// <summary>The gun templates' names in gun order, from content/guns/armoury.jsonc.</summary>
    public static IReadOnlyList<string> Names { get; } = Read();

    /// <summary>The guns' saved unlock keys in gun order: "Gun0", "Gun1", ….</summary>
    public static IReadOnlyList<string> Keys { get; } = Names.Select((_, i) => "Gun" + i.ToString(CultureInfo.InvariantCulture)).ToList();

    private static List<string> Read()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "content", "guns", "armoury.jsonc");
        var table = Jsonc.Parse(File.ReadAllText(file))["armoury"]!["guns"]!;
        return table.Items.Select(g => g.Text).ToList();
    }
}
