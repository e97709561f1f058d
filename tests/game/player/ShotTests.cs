// One ray per pellet: spread, what a hit on an enemy or on anything else does, and automatic fire.
using System.Numerics;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Xunit;

namespace Hollowfield.Tests.Game.Player;

/// <summary>
/// Fires guns in a bare CombatRig, from the origin along +Z, and reads the outcome from what is
/// left in the world: Blood and Spark objects, hit points, reactions and rounds. Most tests take
/// their gun from ArmedGun, which fixes damage at 10 and gives the gun the two effect templates;
/// FireOnce then taps and steps a single frame. Since each pellet that lands leaves one effect,
/// counting effects with Named counts pellets. The automatic fire test sets up its own gun and lets
/// time run without touching the trigger.
/// </summary>
public class ShotTests
{
    private sealed class Zombie : Component, IShotReaction
    {
        public int Sounds;
        public bool Provoked;
        public void PlayTakeHitSound() => Sounds++;
        public void Provoke() => Provoked = true;
    }

    private sealed class Hud : Component, IAutoShootSwitch
    {
        public bool on = true;
        public bool AutoShootOn => on;
    }

    /// <summary>
    /// The names matter: Named finds the spawned effects in the world by them.
    /// </summary>
    private static (Template Blood, Template Spark) Effects()
    {
        return (new Template("Blood", Template.NewPrototype("Blood")), new Template("Spark", Template.NewPrototype("Spark")));
    }

    /// <summary>
    /// Destroyed objects are filtered out, so the check that effects vanish does not depend on when
    /// they leave the list of roots.
    /// </summary>
    private static List<SceneObject> Named(CombatRig rig, string name) => rig.World.Roots.Where(r => r.Name == name && !r.IsDestroyed).ToList();

    private static MagazineGun ArmedGun(CombatRig rig, float spread = 0f, int pallets = 1, float fireRate = 0.1f)
    {
        var (blood, spark) = Effects();
        var gun = rig.Gun<MagazineGun>(g =>
        {
            g.spread = spread;
            g.pallets = pallets;
            g.fireRate = fireRate;
            g.bloodPrefab = blood;
            g.sparkPrefab = spark;
            g.damage = 10f;
            g.fireMode = FireMode.SemiAuto;
        });
        rig.Arm();
        return gun;
    }

    private static void Room(CombatRig rig, float half = 10f)
    {
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            foreach (float side in new[] { -1f, 1f })
            {
                // One unit thick along its own axis and wide across the others: for half = 10 that
                // is 22 - 21 = 1 by 22 by 22. Centred at 10.5, its inner face lies at 10, and the
                // six walls overlap at the corners, so a pellet going any way, even backwards,
                // hits something and leaves a spark.
                var size = Vector3.One * (2 * half + 2) - axis * (2 * half + 1);
                rig.Box("Wall", axis * side * (half + 0.5f), size);
            }
    }

    private static void FireOnce(CombatRig rig)
    {
        rig.Input.Tap("Fire1");
        rig.Step();
    }

    /// <summary>
    /// Rows outside 0 to 1 share the bounds of the nearest end: -2 must behave like 0, and 7 like
    /// 1.
    /// </summary>
    public static TheoryData<float, float, float> Spreads => new()
    {
        // spread, largest angle allowed (degrees), largest angle that 200 pellets must at least reach
        { 0f, 1e-3f, 0f },
        { -2f, 1e-3f, 0f },
        { 0.1f, 0.0645f, 0.03f },
        { 0.5f, 0.575f, 0.3f },
        { 0.9f, 5.25f, 2.6f },
        { 1f, 180f, 120f },
        { 7f, 180f, 120f },
    };

    [Theory]
    [MemberData(nameof(Spreads))]
    public void PelletsBendFromTheMuzzleAxisNoMoreThanTheSpreadAllows(float spread, float maxAngle, float reached)
    {
        using var rig = new CombatRig();
        Room(rig);
        var gun = ArmedGun(rig, spread, pallets: 200);
        FireOnce(rig);

        var angles = Named(rig, "Spark").Select(s => MathUtil.AngleBetween(s.Transform.Position, Vector3.UnitZ)).ToList();
        Assert.Equal(200, angles.Count);
        // The lower bound matters as much as the upper: without it, a gun that ignored its spread
        // would pass every row.
        Assert.InRange(angles.Max(), reached, maxAngle);
        Assert.Equal(11, gun.bulletsInClip);
    }

    [Fact]
    public void EightPelletsOnAZombieHitItEightTimesForOneBullet()
    {
        using var rig = new CombatRig();
        var zombie = rig.Box("Zombie", new Vector3(0, 0, 10), new Vector3(4, 4, 1), "Enemy", hp: 1000f);
        var ai = zombie.Add<Zombie>();
        var gun = ArmedGun(rig, spread: 0.5f, pallets: 8);
        FireOnce(rig);

        // 1000 - 8 × 10 = 920. At this spread pellets bend by at most 0.575°, about 0.1 at the
        // box's face 9.5 away, so none can miss a box 4 wide.
        Assert.Equal(920f, zombie.Get<Health>()!.totalHealth);
        Assert.Equal(8, ai.Sounds);
        Assert.True(ai.Provoked);
        Assert.Equal(8, Named(rig, "Blood").Count);
        Assert.Empty(Named(rig, "Spark"));
        Assert.Equal(11, gun.bulletsInClip);
        Assert.Equal(1, rig.Firing);
    }

    public static TheoryData<string, bool, bool, float, int, int> Targets => new()
    {
        // tag, carries a Health (a head forwarding ×2 to a body of 100), carries the zombie behaviour,
        // body hit points after one pellet, blood, sparks
        { "Enemy", true, false, 80f, 1, 0 },
        { "Enemy", false, true, 100f, 1, 0 },
        { "Enemy", false, false, 100f, 1, 0 },
        { "", true, true, 100f, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void APelletDamagesAndProvokesOnlyWhatIsTaggedEnemy(string tag, bool health, bool behaviour, float bodyAfter, int blood, int sparks)
    {
        using var rig = new CombatRig();
        // The body has no collider, so it can lose hit points only through the head: 100 - 10 × 2
        // = 80 in the first row.
        var body = rig.World.CreateObject("Body").Add<Health>();
        body.totalHealth = 100f;
        var head = rig.Box("Head", new Vector3(0, 0, 10), new Vector3(2, 2, 1), tag);
        head.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, 0, 30));
        if (health)
        {
            var h = head.Add<Health>();
            h.parentRef = body;
            h.damageMultiplyer = 2f;
        }
        var ai = behaviour ? head.Add<Zombie>() : null;
        // The head was turned after its box was made, so physics is brought up to date before the
        // ray is cast. The turn about Z keeps the front face at 9.5 and gives the effect a
        // rotation to be told by.
        rig.Physics.SyncTransforms();
        ArmedGun(rig);
        FireOnce(rig);

        Assert.Equal(bodyAfter, body.totalHealth);
        // With no Zombie on the head, ai is null and counts as 0 sounds. The untagged row does
        // carry one, and it must stay silent.
        Assert.Equal(tag == "Enemy" && behaviour ? 1 : 0, ai?.Sounds ?? 0);
        var effects = Named(rig, "Blood").Concat(Named(rig, "Spark")).ToList();
        Assert.Equal(blood, Named(rig, "Blood").Count);
        Assert.Equal(sparks, Named(rig, "Spark").Count);
        // Effects sit at the hit point and take the hit object's rotation, not the surface's.
        Assert.Equal(9.5f, effects[0].Transform.Position.Z, 3);
        Assert.True(MathUtil.AngleBetween(head.Transform.Right, effects[0].Transform.Right) < 0.01f);

        rig.StepSeconds(1.05f);
        Assert.Empty(Named(rig, "Blood").Concat(Named(rig, "Spark")));
    }

    public static TheoryData<bool, float, bool, int> AutoFire => new()
    {
        // switch on, enemy distance, crate in between, shots in half a second at a 0.1 s fire rate
        { true, 10f, false, 5 },
        { true, 40f, false, 0 },
        { true, 10f, true, 0 },
        { false, 10f, false, 0 },
    };

    [Theory]
    [MemberData(nameof(AutoFire))]
    public void AutomaticFireShootsOnlyAtAClearEnemyWithinThirtyUnits(bool on, float distance, bool crate, int shots)
    {
        using var rig = new CombatRig();
        rig.World.CreateObject("HUD").Add<Hud>().on = on;
        var zombie = rig.Box("Zombie", new Vector3(0, 0, distance), new Vector3(2, 2, 1), "Enemy", hp: 100f);
        if (crate) rig.Box("Crate", new Vector3(0, 0, 5), Vector3.One);
        var gun = rig.Gun<MagazineGun>(g => { g.fireMode = FireMode.SemiAuto; g.fireRate = 0.1f; g.spread = 0f; });
        rig.Arm();
        int before = gun.bulletsInClip;

        rig.StepSeconds(0.5f);
        // One shot fewer is allowed, as the last may fall just past the half second: 5 accepts 4
        // or 5. For 0 the range is 0 to 0, so a single shot fails.
        Assert.InRange(before - gun.bulletsInClip, Math.Max(0, shots - 1), shots);
        if (distance <= 30f) return;

        // Out of automatic range, the player's own shot still reaches it.
        FireOnce(rig);
        Assert.Equal(90f, zombie.Get<Health>()!.totalHealth);
    }
}
