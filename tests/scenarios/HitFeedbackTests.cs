// What a zombie's blow shows the player in the shipped HUD: red edges as deep as the blow, the whole view washed only
// near death, and a pointer to where it came from that keeps clear of the middle of the view.
using System.Numerics;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player.Feedback;
using Hollowfield.Platform.Animation;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Hollowfield.Platform.Ui;
using Xunit;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Tests.Scenarios;

public class HitFeedbackTests
{
    [Fact]
    public void ABlowReddensTheEdgesByItsWeightAndOnlyNearDeathWashesTheView()
    {
        using var h = Town(out var zombie, out var health);
        var overlay = h.World.FindComponent<BloodOverlay>()!;
        var edge = overlay.edge!;

        float Blow(float hitPointsBefore, float damage)
        {
            health.totalHealth = hitPointsBefore;
            zombie.damageAmount = damage;
            zombie.AnimAttackPlayer();
            h.Step(2);
            Assert.True(health.totalHealth < hitPointsBefore, "the blow did not land");
            return overlay.Strength;
        }

        float light = Blow(100f, 5f);
        Assert.Equal(Sprites.Vignette, edge.sprite);
        float heavy = Blow(100f, 30f);
        Assert.Equal(Sprites.Vignette, edge.sprite);
        Assert.True(light < 0.5f, $"a 5-point blow at full health shows at {light:0.00} of full strength");
        Assert.True(heavy > light + 0.3f, $"a 30-point blow ({heavy:0.00}) shows little more than a 5-point one ({light:0.00})");
        Blow(20f, 8f);
        Assert.True(overlay.Washed && edge.sprite == "", "a blow near death does not wash the whole view");
        Blow(100f, 8f);
        Assert.False(overlay.Washed, "the wash stayed after the player was healthy again");
    }

    [Fact]
    public void ThePointerToABlowKeepsClearOfTheMiddleOfTheView()
    {
        using var h = Town(out var zombie, out _);
        var ui = h.World.Require<IUi>();
        zombie.AnimAttackPlayer();
        h.Step(2);
        var dots = ui.Layout().Where(i => i.Graphic.Owner.Transform.Parent?.Parent?.Owner.Name == "DamageIndicator" && i.Color.A > 0.05f).ToList();
        Assert.NotEmpty(dots);
        var screen = ui.Layout().Max(i => i.Bounds.Bottom);
        var middle = ui.Layout().Where(i => i.Graphic.Owner.Name.Contains("Crosshair", StringComparison.Ordinal)).Select(i => i.Bounds).FirstOrDefault();
        var centre = middle.Width > 0 ? new Vector2(middle.X + middle.Width / 2, middle.Y + middle.Height / 2) : new Vector2(640, 360);
        // A zombie's head at striking distance spans about a fifth of the view's height around its middle.
        float clear = 0.25f * screen;
        foreach (var d in dots)
        {
            var at = new Vector2(d.Bounds.X + d.Bounds.Width / 2, d.Bounds.Y + d.Bounds.Height / 2);
            Assert.True(Vector2.Distance(at, centre) >= clear, $"a pointer dot sits {Vector2.Distance(at, centre):0} px from the middle (at least {clear:0} wanted)");
        }
    }

    // The shipped town with one of its zombies in front of the player, striking.
    private static GameHarness Town(out NewEnemyAI zombie, out Health health)
    {
        var prefs = new MemoryPreferences();
        prefs.Write("SelectedEnv", 0);
        var h = GameHarness.FromContent(1, [Hollowfield.Game.GameAssembly.Assembly], prefs, seed: 1);
        h.Step(2);
        zombie = h.World.FindComponents<NewEnemyAI>().First();
        foreach (var z in h.World.FindComponents<NewEnemyAI>()) if (z != zombie) z.Owner.SetActive(false);
        var eye = Camera.Main(h.World)!.Transform;
        zombie.Transform.Position = eye.Position + Vector3.Normalize(eye.Forward with { Y = 0 }) * 1.1f + new Vector3(0, -0.4f, 0);
        zombie.Owner.Get<Animator>()!.SetBool("Attacking", true);
        health = h.Find("Player").Get<Health>()!;
        return h;
    }
}
