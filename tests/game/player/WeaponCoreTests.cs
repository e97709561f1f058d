// The fire gate, the fire lock in game time, dry fire, and magazine reloads with their sounds.
using Hollowfield.Game.Player;
using Hollowfield.Platform.Animation;
using Hollowfield.Platform.Core;
using Xunit;

namespace Hollowfield.Tests.Game.Player;

/// <summary>
/// Plays a MagazineGun through simulated buttons and stepped frames, then reads its magazine,
/// reserve and flags beside the rig's counts of sounds and firings. Each test builds its own
/// CombatRig, sets the gun's figures in the callback and, where it wants a shot straight away,
/// calls Arm first, because a gun holds fire for its first second. Three flags decide whether a
/// pull fires: canShoot, fireLock and isReloading. The reload's later stages are methods the tests
/// call by hand, OnMagOut, OnMagIn and then BoltForward, so a test can stop between two of them.
/// </summary>
public class WeaponCoreTests
{
    [Fact]
    public void HeldFullAutoFiresTheMagazineAtTheFireRateThenDryFiresAtTheSamePace()
    {
        using var rig = new CombatRig();
        var gun = rig.Gun<MagazineGun>(g => { g.fireRate = 0.1f; g.clipSize = 12; });
        rig.Arm();

        rig.Input.Hold("Fire1");
        var fired = new List<double>();
        // The cap of 120 steps ends the loop if the gun stops firing, so the test fails on the
        // count below instead of hanging.
        for (int i = 0; i < 120 && gun.bulletsInClip > 0; i++)
        {
            int before = gun.bulletsInClip;
            rig.Step();
            // A drop in the magazine marks a shot, stamped with game time after the step.
            if (gun.bulletsInClip < before) fired.Add(rig.World.Time.Now);
        }
        rig.StepSeconds(0.55f);

        Assert.Equal(12, fired.Count);
        // The lock's end is noticed only on a frame, so a gap may overrun the 0.1 s rate by up to
        // one frame but may not undercut it.
        Assert.All(fired.Zip(fired.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0.1 - 1e-4, 0.1 + CombatRig.Frame + 1e-4));
        Assert.Equal(12, rig.Played("fire"));
        // 0.55 s at one pull per 0.1 s gives about five clicks, with one either way for where the
        // frames fall.
        Assert.InRange(rig.Played("dry"), 4, 6);
        // Firing counts dry pulls as well as shots, hence the sum.
        Assert.Equal(12 + rig.Played("dry"), rig.Firing);
        Assert.Equal(100, gun.bulletsLeft);
    }

    [Fact]
    public void HeldSemiAutoFiresOncePerPress()
    {
        using var rig = new CombatRig();
        var gun = rig.Gun<MagazineGun>(g => { g.fireMode = FireMode.SemiAuto; g.fireRate = 0.1f; });
        rig.Arm();

        rig.Input.Hold("Fire1");
        rig.StepSeconds(2f);
        // Two seconds would hold some twenty intervals of 0.1 s, yet only one bullet has left the
        // default magazine of 12.
        Assert.Equal(11, gun.bulletsInClip);

        rig.Input.Release("Fire1");
        // This step lets the gun see the button up, so the next hold counts as a new press.
        rig.Step();
        rig.Input.Hold("Fire1");
        rig.Step();
        Assert.Equal(10, gun.bulletsInClip);
        Assert.Equal(2, rig.Firing);
    }

    [Fact]
    public void NothingFiresInTheFirstSecondAndTheDelayStandsStillWhilePaused()
    {
        using var rig = new CombatRig();
        var gun = rig.Gun<MagazineGun>(g => g.fireRate = 0.1f);
        rig.Input.Hold("Fire1");
        rig.StepSeconds(0.5f);
        rig.World.Time.Scale = 0f;
        rig.StepSeconds(3f);

        Assert.False(gun.canShoot);
        Assert.Equal(0, rig.Firing);
        Assert.Equal(0, rig.Audio.TotalPlayed);

        // Game time so far is 0.5 s, as the 3 s at scale zero add nothing. The next 0.45 s bring
        // it to 0.95 s, still short of the first second, and the last 0.1 s to 1.05 s, room for
        // one shot but not for a second 0.1 s later.
        rig.World.Time.Scale = 1f;
        rig.StepSeconds(0.45f);
        Assert.Equal(0, rig.Firing);
        rig.StepSeconds(0.1f);
        Assert.True(gun.canShoot);
        Assert.Equal(1, rig.Firing);
    }

    [Fact]
    public void TheFireLockHoldsInGameTimeAndReleasesOnTime()
    {
        using var rig = new CombatRig();
        var gun = rig.Gun<MagazineGun>(g => { g.fireRate = 0.5f; g.fireMode = FireMode.SemiAuto; });
        rig.Arm();
        rig.Input.Tap("Fire1");
        rig.Step();
        Assert.True(gun.fireLock);

        rig.World.Time.Scale = 0f;
        rig.StepSeconds(2f);
        Assert.True(gun.fireLock);

        // The lock is 0.5 s of game time: still on after 0.45 s, off after 0.55 s, however long
        // the pause lasted.
        rig.World.Time.Scale = 1f;
        rig.StepSeconds(0.45f);
        Assert.True(gun.fireLock);
        rig.StepSeconds(0.1f);
        Assert.False(gun.fireLock);
    }

    /// <summary>
    /// A reload moves the smaller of the room in the magazine and the reserve: 5 of 12 leaves room
    /// for 7, so 100 falls to 93. A full magazine or an empty reserve starts nothing.
    /// </summary>
    public static TheoryData<int, int, bool, int, int> Reloads => new()
    {
        // magazine, reserve, reload starts, magazine and reserve after the magazine-in event
        { 5, 100, true, 12, 93 },
        { 0, 3, true, 3, 0 },      // only what the reserve holds: no bullets from nothing
        { 0, 30, true, 12, 18 },
        { 12, 100, false, 12, 100 },
        { 4, 0, false, 4, 0 },
    };

    [Theory]
    [MemberData(nameof(Reloads))]
    public void TheReloadControlMovesOnlyWhatTheReserveHolds(int clip, int reserve, bool starts, int clipAfter, int reserveAfter)
    {
        using var rig = new CombatRig();
        var gun = rig.Gun<MagazineGun>();
        rig.Step();
        // The counts are written after a first step, so that the gun's own start-up cannot replace
        // them.
        gun.bulletsInClip = clip;
        gun.bulletsLeft = reserve;

        rig.Input.Tap("Reload");
        rig.Step();
        Assert.Equal(starts, gun.isReloading);
        Assert.Equal(starts ? "Reload" : "Idle", gun.Owner.Get<Animator>()!.CurrentState);
        // Bullets move at this event, not when the reload starts.
        if (starts) gun.OnMagIn();

        Assert.Equal(clipAfter, gun.bulletsInClip);
        Assert.Equal(reserveAfter, gun.bulletsLeft);
        Assert.Equal(starts ? 1 : 0, rig.Played("magIn"));
    }

    public static TheoryData<int, int, bool> BoundReloads => new()
    {
        // magazine, reserve, whether a control bound to the reload check starts a reload
        { 5, 100, true },
        { 12, 100, false },
        { 4, 0, false },
    };

    [Theory]
    [MemberData(nameof(BoundReloads))]
    public void ContentMayBindTheReloadCheckAndTheLockReset(int clip, int reserve, bool starts)
    {
        using var rig = new CombatRig();
        // A fire rate of 5 s keeps the lock on for the whole test, so only Select can be what
        // clears it.
        var gun = rig.Gun<MagazineGun>(g => { g.fireMode = FireMode.SemiAuto; g.fireRate = 5f; });
        var reload = new Signal();
        // The binding finds the method by name and passes no argument, so CheckReload and Select
        // must stay callable that way.
        reload.AddBinding(Binding.ToComponent(gun, nameof(WeaponBase.CheckReload), BindingArgKind.None));
        var ready = new Signal();
        ready.AddBinding(Binding.ToComponent(gun, nameof(WeaponBase.Select), BindingArgKind.None));
        rig.Arm();
        rig.Input.Tap("Fire1");
        rig.Step();
        Assert.True(gun.fireLock);
        gun.bulletsInClip = clip;
        gun.bulletsLeft = reserve;

        reload.Raise();
        Assert.Equal(starts, gun.isReloading);
        // A refused reload leaves the animator in the state the shot put it in.
        Assert.Equal(starts ? "Reload" : "Fire", gun.Owner.Get<Animator>()!.CurrentState);

        ready.Raise();
        Assert.False(gun.fireLock);
        Assert.False(gun.isReloading);
    }

    [Fact]
    public void AReloadBlocksFiringUntilTheGunIsBackInTheAimAfterTheBoltAndMayStartDuringTheFireLock()
    {
        using var rig = new CombatRig();
        var gun = rig.Gun<MagazineGun>(g => { g.fireRate = 0.5f; g.fireMode = FireMode.SemiAuto; });
        rig.Arm();
        rig.Input.Tap("Fire1");
        rig.Step();
        rig.Input.Tap("Reload");
        rig.Step();
        Assert.True(gun.fireLock);
        Assert.True(gun.isReloading);

        gun.OnMagOut();
        gun.OnMagIn();
        // Waiting out the 0.5 s lock leaves the reload alone to block the next pull.
        rig.StepSeconds(0.5f);
        Assert.False(gun.fireLock);
        rig.Input.Tap("Fire1");
        rig.Step();
        // The shot left 11, OnMagIn filled up to 12, and the pull during the reload took nothing.
        Assert.Equal(12, gun.bulletsInClip);

        // The bolt closes; the gun comes back up into the aim and may fire a moment later, not a second later.
        gun.BoltForward();
        rig.Step();
        Assert.True(gun.isReloading);
        rig.StepSeconds(0.35f);
        Assert.False(gun.isReloading);
        rig.Input.Tap("Fire1");
        rig.Step();
        Assert.Equal(11, gun.bulletsInClip);
        Assert.Equal(new[] { 1, 1, 1 }, new[] { rig.Played("magOut"), rig.Played("magIn"), rig.Played("bolt") });
    }

    [Fact]
    public void AnEmptyMagazineWithNoReserveOnlyDryFires()
    {
        using var rig = new CombatRig();
        var gun = rig.Gun<MagazineGun>(g => { g.maxAmmo = 0; g.clipSize = 1; g.fireRate = 0.1f; });
        rig.Arm();
        rig.Input.Hold("Fire1");
        rig.StepSeconds(0.5f);
        rig.Input.Tap("Reload");
        rig.StepSeconds(0.5f);

        Assert.Equal(1, rig.Played("fire"));
        Assert.False(gun.isReloading);
        Assert.Equal(0, gun.bulletsInClip);
        // One second holds about ten pulls at 0.1 s, the first of them the only shot; the range
        // allows for frame rounding.
        Assert.InRange(rig.Played("dry"), 7, 10);
    }
}
