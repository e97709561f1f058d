// The shipped gun table as tests read it, so a gun added to content as the guide says breaks no test.
using System.Globalization;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Content;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Tests.Game.Player;

internal static class ShippedGuns
{
    /// <summary>The gun templates' names in gun order, from content/guns/armoury.jsonc.</summary>
    public static IReadOnlyList<string> Names { get; } = Read();

    /// <summary>The guns' saved unlock keys in gun order: "Gun0", "Gun1", ….</summary>
    public static IReadOnlyList<string> Keys { get; } = Names.Select((_, i) => "Gun" + i.ToString(CultureInfo.InvariantCulture)).ToList();

    /// <summary>Asks for gun <paramref name="index"/> as a player would: its number key, or for a gun past the number
    /// keys its button on the gun bar. The gun is drawn in the next frame.</summary>
    public static void Ask(World world, ScriptedInput input, int index)
    {
        if (index < GunHotkeys.NumberKeys.Count)
        {
            input.TapKey(GunHotkeys.NumberKeys[index]);
            return;
        }
        var button = world.FindComponent<GunInventory>()?.gunBtns[index].Get<Button>();
        if (button == null || !button.Click()) throw new InvalidOperationException($"gun {index + 1} has no button to press on the gun bar");
    }

    private static List<string> Read()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "content", "guns", "armoury.jsonc");
        var table = Jsonc.Parse(File.ReadAllText(file))["armoury"]!["guns"]!;
        return table.Items.Select(g => g.Text).ToList();
    }
}
