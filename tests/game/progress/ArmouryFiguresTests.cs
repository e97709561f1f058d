// The armoury's figures, stepped through in the shipped menu, are those of the guns the player carries into a level.
using System.Globalization;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Hollowfield.Platform.Ui;
using Hollowfield.Tests.Game.Player;
using Xunit;

namespace Hollowfield.Tests.Game.Progress;

/// <summary>
/// Compares the figures in the menu's gun carousel with the guns' own fields. It first loads a
/// level and turns each gun in WeaponManager's list into the texts the menu ought to show, then
/// opens the menu, steps through the carousel in the same order and compares panel by panel. Last
/// it checks that the damage bars rank the guns as their damage per shot does.
/// </summary>
[Collection(MenuStatics.Name)]
public class ArmouryFiguresTests
{
    private static readonly System.Reflection.Assembly[] Game = [Hollowfield.Game.GameAssembly.Assembly];

    [Fact]
    public void EachGunOnTheCarouselShowsWhatThatGunDealsAndCarriesInTheField()
    {
        // What the guns do: the player's own gun holder in a level, in carousel order.
        var carried = new List<(string Damage, string Rate, string Magazine, string Reserve, float PerShot)>();
        // The block disposes the level before the menu is loaded, so the two never run side by
        // side; the figures are copied out as text and numbers because the guns do not outlive it.
        using (var level = GameHarness.FromContent(1, Game, new MemoryPreferences()))
        {
            level.Step();
            foreach (var o in WeaponManager.instance!.weapons)
            {
                var g = o.Get<WeaponBase>()!;
                string damage = g.pallets > 1 ? $"{F(g.damage)} \u00d7 {g.pallets}" : F(g.damage);
                // Shots per minute are rounded to the nearest ten: a fire rate of 0.11 s gives
                // 545.45, shown as 550.
                carried.Add((damage, $"{Math.Round(60 / g.fireRate / 10) * 10} / min", $"{g.clipSize}", $"{g.maxAmmo}", g.damage * g.pallets));
            }
        }
        // The loop below runs once per carried gun, so a gun missing from the holder would go
        // unchecked without this.
        Assert.Equal(ShippedGuns.Names.Count, carried.Count);

        using var h = GameHarness.FromContent(0, Game, new MemoryPreferences());
        h.Step();
        // Preferences are new and empty, so the consent box has to be accepted before the menu can
        // be used.
        Click(h, "AdsCanvas/Consent/Box/Accept");
        Click(h, "Canvas/MainMenu/Play");
        var bars = new List<float>();
        for (int i = 0; i < carried.Count; i++)
        {
            // The first gun is on show when the screen opens, so Next is pressed only from the
            // second on.
            if (i > 0) Click(h, "Canvas/GunSelection/Next");
            string panel = $"Canvas/GunSelection/Damage{i}";
            Assert.True(h.Find(panel).ActiveInHierarchy, $"gun {i}'s figures are on show");
            var shown = (Text(h, panel + "/Value"), Text(h, panel + "/Rate/Value"), Text(h, panel + "/Magazine/Value"), Text(h, panel + "/Reserve/Value"));
            Assert.Equal((carried[i].Damage, carried[i].Rate, carried[i].Magazine, carried[i].Reserve), shown);
            var fill = h.Get<UiRect>(panel + "/Bar/Fill");
            bars.Add(fill.offsetMax.X - fill.offsetMin.X);
        }
        // The bar grows with what one shot deals: the order of the bars is the order of the damage.
        var byDamage = Enumerable.Range(0, carried.Count).OrderBy(i => carried[i].PerShot).ToList();
        Assert.Equal(byDamage.Select(i => carried[i].PerShot), byDamage.Select(i => carried[i].PerShot).Order());
        // Comparing neighbours in damage order is enough to rank them all; equal bars are allowed.
        for (int k = 1; k < byDamage.Count; k++)
            Assert.True(bars[byDamage[k]] >= bars[byDamage[k - 1]], $"gun {byDamage[k]}'s bar is shorter than gun {byDamage[k - 1]}'s, which deals less");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the machine's language, and trailing
    /// zeros are dropped: 12.5 stays 12.5 and 30 has no decimals.
    /// </summary>
    private static string F(float f) => f.ToString("0.######", CultureInfo.InvariantCulture);

    private static string Text(GameHarness h, string path) => h.Get<Label>(path).text;

    private static void Click(GameHarness h, string path)
    {
        // A button that is hidden, blocked or missing fails here, at its own path, and not later
        // in a puzzling comparison.
        Assert.Equal(UiPressResult.Handled, h.World.Require<IUi>().ClickButton(path));
        h.Step();
    }
}
