// The slide-stop pistol's last shot and the tube magazine's shell-by-shell reload loop.
using Hollowfield.Game.Player;
using Hollowfield.Platform.Animation;
using Xunit;

namespace Hollowfield.Tests.Game.Player;

/// <summary>
/// Puts one gun at a time in a CombatRig, sets its numbers by hand and compares animator state,
/// ammunition and sound counts after chosen steps. A tap on the input takes effect in the next
/// Step. For the tube magazine the tests themselves call OnAmmoInserted, CheckNextReload and
/// BoltForward in reload order, so the shell count does not hang on clip timing.
/// </summary>
public class GunKindsTests
{
    private static string? State(WeaponBase gun) => gun.Owner.Get<Animator>()!.CurrentState;

    [Fact]
    public void APistolPlaysFireThenFireLastThenDryFires()
    {
        using var rig = new CombatRig();
        var gun = rig.Gun<SlideStopWeapon>(g => { g.fireMode = FireMode.SemiAuto; g.fireRate = 0.1f; });
        rig.Arm();
        gun.bulletsInClip = 2;

        var states = new List<string?>();
        for (int shot = 0; shot < 3; shot++)
        {
            rig.Input.Tap("Fire1");
            rig.Step();
            states.Add(State(gun));
            rig.StepSeconds(0.2f);
        }

        // The first shot leaves one round and plays Fire, the second leaves none and plays
        // FireLast. The third pull adds only the dry sound, so the state stays FireLast.
        Assert.Equal(new[] { "Fire", "FireLast", "FireLast" }, states);
        Assert.Equal(2, rig.Played("fire"));
        Assert.Equal(1, rig.Played("dry"));
    }

    /// <summary>
    /// With a magazine of 8, the shells inserted are the smaller of the room left and the reserve:
    /// 6 with 10 gives min(2, 10) = 2, and 6 with 1 gives 1.
    /// </summary>
    public static TheoryData<int, int, string, int, int, int> TubeReloads => new()
    {
        // magazine, reserve, first state, shells inserted, magazine and reserve at the end
        { 6, 10, "ReloadStart", 2, 8, 8 },
        { 6, 1, "ReloadStart", 1, 7, 0 },
        { 0, 10, "ReloadStartEmpty", 8, 8, 2 },
        { 0, 3, "ReloadStartEmpty", 3, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(TubeReloads))]
    public void ATubeMagazineLoadsShellByShellUntilFullOrOutOfReserve(int clip, int reserve, string first, int shells, int clipAfter, int reserveAfter)
    {
        using var rig = new CombatRig();
        var gun = rig.Gun<ShotGun>(g => { g.clipSize = 8; g.fireRate = 0.1f; });
        rig.Arm();
        gun.bulletsInClip = clip;
        gun.bulletsLeft = reserve;

        rig.Input.Tap("Reload");
        rig.Step();
        Assert.Equal(first, State(gun));
        int inserted = 0;
        while (State(gun) != "ReloadEnd" && inserted < 20)
        {
            gun.OnAmmoInserted();
            inserted++;
            // isReloading drops after each shell, which is the gap a shot can use, and
            // CheckNextReload raises it again, even on the pass that moves to ReloadEnd.
            Assert.False(gun.isReloading);
            gun.CheckNextReload();
            Assert.True(gun.isReloading);
        }

        Assert.Equal(shells, inserted);
        Assert.Equal(shells, rig.Played("insert"));
        Assert.Equal((clipAfter, reserveAfter), (gun.bulletsInClip, gun.bulletsLeft));

        // The shotgun's end of reload is silent and quick.
        gun.BoltForward();
        rig.Input.Hold("Fire1");
        rig.StepSeconds(0.05f);
        // The held trigger has fired nothing by 0.05 s and once by 0.15 s; at a fire rate of 0.1 s
        // a second shot cannot come that soon.
        Assert.Equal(clipAfter, gun.bulletsInClip);
        rig.StepSeconds(0.1f);
        Assert.Equal(clipAfter - 1, gun.bulletsInClip);
        Assert.Equal(0, rig.Played("bolt"));
    }

    [Fact]
    public void AShotBetweenShellsEndsTheReloadWithTheShellsSoFar()
    {
        using var rig = new CombatRig();
        var gun = rig.Gun<ShotGun>(g => { g.clipSize = 8; g.fireRate = 0.1f; g.fireMode = FireMode.SemiAuto; });
        rig.Arm();
        gun.bulletsInClip = 4;

        rig.Input.Tap("Reload");
        rig.Step();
        gun.OnAmmoInserted();
        gun.CheckNextReload();
        gun.OnAmmoInserted();
        rig.Input.Tap("Fire1");
        rig.Step();

        Assert.Equal("Fire", State(gun));
        // 4 + 2 shells - 1 shot = 5. CheckNextReload was not called after the second shell, so the
        // gun was free to fire.
        Assert.Equal(5, gun.bulletsInClip);
        rig.StepSeconds(0.2f);
        rig.Input.Tap("Reload");
        rig.Step();
        Assert.Equal("ReloadStart", State(gun));
    }
}
