// The shipped HUD tells the truth: one hit-point display in one wording, map markers only for zombies still standing,
// a gun bar of the owned guns with the one in hand marked, and the low-health warning above the fight.
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player;
using Hollowfield.Game.Player.Feedback;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Minimap;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Hollowfield.Platform.Ui;
using Xunit;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Tests.Scenarios;

/// <summary>
/// Checks what the shipped HUD displays against the state of the game behind it. Play loads a
/// shipped scene and steps it twice, after which a test changes health, kills zombies or presses a
/// key, steps again so the HUD can follow, and reads the result. Texts are read through ShownTexts,
/// which sees the laid-out labels as a player would, while positions come from the bounds the UI
/// reports. A change made without a step after it would be compared with the old display.
/// </summary>
public class ShippedHudTests
{
    /// <summary>
    /// Scenes count from 1 here but the stored environment from 0, and each scene has its own key
    /// for the selected level. Gun0 is written only when the caller left it out, so a test can set
    /// its own guns; the preferences passed in are modified.
    /// </summary>
    private static GameHarness Play(int scene, int level = 0, MemoryPreferences? prefs = null)
    {
        prefs ??= new MemoryPreferences();
        prefs.Write("SelectedEnv", scene - 1);
        prefs.Write(scene == 1 ? "Env1Selectedlvl" : "Env2Selectedlvl", level);
        if (!prefs.Exists("Gun0")) prefs.Write("Gun0", 1);
        var h = GameHarness.FromContent(scene, [Hollowfield.Game.GameAssembly.Assembly], prefs);
        h.Step(2);
        return h;
    }

    // The texts of the labels a player would see now (laid out and not faded out).
    private static List<string> ShownTexts(GameHarness h) =>
        h.World.Require<IUi>().Layout().Where(i => i.Graphic is Label && i.Color.A > 0.01f)
            .Select(i => ((Label)i.Graphic).text).Where(t => t.Length > 0).ToList();

    /// <summary>
    /// The match is case-sensitive, so the "LOW HEALTH" warning is not taken for a hit-point
    /// display. Callers compare the whole list, which makes a second display fail as surely as a
    /// wrong number.
    /// </summary>
    private static IEnumerable<string> HealthTexts(GameHarness h) => ShownTexts(h).Where(t => t.Contains("Hp") || t.Contains("Health"));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void OneHitPointDisplayKeepsItsWordingThroughStrikesAndHits(int scene)
    {
        using var h = Play(scene);
        var health = h.Get<Health>("Player");
        Assert.Equal(["Hp: 100"], HealthTexts(h));

        // A shot-like hit first, a zombie's strike last: the strike's own text must not take over the display.
        health.TakeDamage(4.5f);
        h.Step();
        var zombie = h.World.FindComponents<NewEnemyAI>().First();
        // Within striking reach, so the blow can be triggered by calling AnimAttackPlayer directly
        // instead of waiting for the zombie to walk up and swing.
        zombie.Transform.Position = h.Find("Player").Transform.Position + new System.Numerics.Vector3(0, 0, 0.9f);
        zombie.Owner.Get<Hollowfield.Platform.Animation.Animator>()!.SetBool("Attacking", true);
        zombie.AnimAttackPlayer();
        h.Step();
        float left = health.totalHealth;
        // 100 less the 4.5 of the first hit is 95.5, so only a second loss brings the value below
        // that.
        Assert.True(left < 95.5f, "the strike landed after the hit");
        // The format keeps one decimal only when there is one: 85.5 reads "Hp: 85.5" and 85 reads
        // "Hp: 85".
        Assert.Equal([$"Hp: {left:0.#}"], HealthTexts(h));
    }

    [Fact]
    public void AZombiesMapMarkerGoesWhenItDiesAndTheMapCountsWhatRemains()
    {
        using var h = Play(1, level: 2);
        var map = Minimap.Of(h.World)!;
        var zombies = h.World.FindComponents<NewEnemyAI>();
        // Equal counts before the kills show that the map holds one item per zombie and nothing
        // else, which lets the later count stand for the zombies that remain.
        Assert.Equal(zombies.Count, map.Items.Count);
        // Damage far above any hit points, so a single call kills whatever the kind of zombie.
        foreach (var z in zombies.Take(3)) z.Owner.Get<Health>()!.TakeDamage(1e6f);
        h.Step();
        Assert.Equal(zombies.Count - 3, EnemySpawner.ins!.totalZombies);
        Assert.Equal(EnemySpawner.ins.totalZombies, map.Items.Count);
        // The bodies must still exist, or the markers might have gone merely because their owners
        // were destroyed.
        Assert.All(zombies.Take(3), z => Assert.False(z.Owner.IsDestroyed, "the corpse still lies there"));
        // The spawner's count and the map are right after one step; the label is given one more.
        h.Step();
        Assert.Contains($"Remaining Zombie {zombies.Count - 3}", ShownTexts(h));
    }

    [Fact]
    public void TheFarmsChaserLeavesTheMapWhenItDies()
    {
        using var h = Play(2, level: 3);
        // Single throws unless the level holds exactly one such enemy, so this test depends on
        // that level's list of extras.
        var ghoul = h.World.FindComponents<Enemy>().Single();
        var map = Minimap.Of(h.World)!;
        Assert.Contains(ghoul.Owner.Get<MinimapMarker>()!, map.Items);
        ghoul.Owner.Get<Health>()!.TakeDamage(1e6f);
        h.Step();
        Assert.DoesNotContain(ghoul.Owner.Get<MinimapMarker>()!, map.Items);
    }

    [Fact]
    public void TheGunBarShowsOnlyOwnedGunsSideBySideAndMarksTheOneInHand()
    {
        // Covers both ways of not owning a gun: Gun1 is stored as 0, while Gun2 and Gun4 are not
        // stored at all.
        var prefs = new MemoryPreferences();
        prefs.Write("Gun0", 1);
        prefs.Write("Gun1", 0);
        prefs.Write("Gun3", 1);
        prefs.Write("Gun5", 1);
        using var h = Play(1, prefs: prefs);
        var bar = h.World.FindComponent<GunInventory>()!;
        var ui = h.World.Require<IUi>();
        var shown = bar.gunBtns.Where(b => b.ActiveInHierarchy).Select(b => b.Name).ToList();
        Assert.Equal(["Gun0", "Gun3", "Gun5"], shown);
        var lefts = bar.gunBtns.Where(b => b.ActiveInHierarchy).Select(b => ui.TryGetBounds(b, out var r) ? r.X : -1).ToList();
        // Gun0 and Gun3 are three places apart in the full bar, so gaps left for the locked guns
        // between them would push their left edges further apart than 120 px.
        Assert.True(lefts[1] - lefts[0] < 120 && lefts[2] - lefts[1] < 120, $"owned guns sit side by side, not where locked ones were: {string.Join(", ", lefts)}");
        // Compares the marks as a whole sequence, true only at index 0, so a second lit mark fails
        // as well as a missing one.
        Assert.Equal(bar.heldMarks.Select((_, i) => i == 0), bar.heldMarks.Select(m => m.ActiveInHierarchy));

        var keys = new ScriptedInput();
        h.World.Require<IVirtualInput>().AddSource(keys);
        // Number keys count from 1 and guns from 0, so key 4 takes Gun3 in hand.
        keys.TapKey(Key.Alpha4);
        h.Step(2);
        Assert.Equal(3, bar.MarkedGun);
        Assert.Equal(bar.heldMarks.Select((_, i) => i == 3), bar.heldMarks.Select(m => m.ActiveInHierarchy));
    }

    [Fact]
    public void LowHealthWarnsAboveTheViewInLargeType()
    {
        using var h = Play(1);
        // Sets the value directly instead of dealing damage, so the warning has to follow the hit
        // points themselves and not a hit.
        h.Get<Health>("Player").totalHealth = 20;
        h.Step(2);
        var warning = h.World.FindComponent<LowHealthVignette>()!.warning!;
        Assert.True(warning.ActiveInHierarchy);
        var ui = h.World.Require<IUi>();
        Assert.True(ui.TryGetBounds(warning, out var box));
        var screen = ui.ScreenSize;
        // Screen Y grows downward, so the whole warning must lie in the top fifth: above 144 on a
        // view 720 high.
        Assert.True(box.Bottom < screen.Y * 0.2f, $"the warning sits above the view's middle, found its bottom at {box.Bottom} of {screen.Y}");
        var text = warning.FindChild("Text")!.Get<Label>()!;
        Assert.Equal("LOW HEALTH", text.text);
        Assert.True(text.fontSize >= 28, $"the warning reads at a glance, found {text.fontSize} px");
        // An active object can still be faded out; this also requires the label to be laid out and
        // visible.
        Assert.Contains("LOW HEALTH", ShownTexts(h));
    }

    [Fact]
    public void EveryCrosshairTickIsABrightCoreInADarkBorderSoItReadsOnSkyAndWall()
    {
        using var h = Play(1);
        var ui = h.World.Require<IUi>();
        var cross = h.World.FindComponent<Crosshair>()!;
        foreach (var tick in new[] { cross.top!, cross.bottom!, cross.left!, cross.right! })
        {
            var border = tick.Owner.Get<Image>()!;
            var core = tick.Owner.FindChild("Core")!;
            Assert.True(ui.TryGetBounds(tick.Owner, out var outer));
            Assert.True(ui.TryGetBounds(core, out var inner));
            // At least 1 px of border on all four sides and a core of at least 2 px make a tick 4
            // px or more across.
            Assert.True(inner.X - outer.X >= 1f && outer.Right - inner.Right >= 1f && inner.Y - outer.Y >= 1f && outer.Bottom - inner.Bottom >= 1f,
                $"{tick.Owner.Name}: the border shows round the core ({outer} round {inner})");
            Assert.True(inner.Width >= 2f && inner.Height >= 2f, $"{tick.Owner.Name}: the core is {inner.Width}×{inner.Height} px");
            var dark = border.color;
            var light = core.Get<Image>()!.color;
            // The three colour channels add up to between 0 and 3, so the border must average
            // under 0.17 a channel and the core over 0.9.
            Assert.True(dark.A >= 0.7f && dark.R + dark.G + dark.B < 0.5f, $"{tick.Owner.Name}: the border is dark and solid, found {dark}");
            Assert.True(light.A >= 0.9f && light.R + light.G + light.B > 2.7f, $"{tick.Owner.Name}: the core is near white, found {light}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheFrameTimeOverlayStaysClearOfTheHud(int width, int height)
    {
        using var h = Play(1);
        // Low health brings up the warning, so the overlay is checked against that too.
        h.Get<Health>("Player").totalHealth = 20;
        var ui = h.World.Require<IUi>();
        ui.SetScreenSize(new System.Numerics.Vector2(width, height));
        h.Step(2);
        var o = Hollowfield.Desktop.FrameTimeOverlay.Area(width, height);
        var overlay = new ScreenRect(o.X, o.Y, o.Width, o.Height);
        foreach (var item in ui.Layout())
        {
            // Leaves out what is faded away, what spans nine tenths of the width (1152 px of 1280)
            // and the parts IsHudPart excludes, since the overlay may lie over those.
            if (item.Color.A <= 0.01f || item.Bounds.Width >= width * 0.9f || !IsHudPart(item.Graphic.Owner)) continue;
            var b = item.Bounds;
            // Two rectangles overlap when they do so on both axes. The comparisons are strict, so
            // edges that only touch are allowed.
            bool overlaps = b.X < overlay.Right && overlay.X < b.Right && b.Y < overlay.Bottom && overlay.Y < b.Bottom;
            Assert.False(overlaps, $"the overlay at {overlay} covers {item.Graphic.Owner.Name} at {b}");
        }
    }

    // What stays on screen in play: the readouts, the map, the buttons; not the look pad or the full-screen washes.
    private static bool IsHudPart(Hollowfield.Platform.Core.SceneObject o) =>
        o.Name is not ("LookPad" or "Vignette" or "Image" or "HitFlash") && o.Parent?.Name != "DamageIndicator";
}
