// The ammunition counter's cue in words for low, empty and spent guns, with the reload key the player bound, and a
// RELOADING sign that lasts as long as the reload, a shell-by-shell one too.
using Hollowfield.Game.Player;
using Hollowfield.Game.Player.Feedback;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Game.Player.Feedback;

/// <summary>
/// Checks the ammunition counter by setting a gun's magazine and reserve, or by walking it through
/// a reload, and reading the HUD objects after a step. The counter picks up the gun by itself and
/// refreshes as frames run, so each change needs a Step before its assertion. The tests wire only
/// the HUD fields they look at. The reload tests raise the gun's events by hand, which lets them
/// look at the sign between stages.
/// </summary>
public class AmmoCounterTests
{
    /// <summary>
    /// With a magazine of 12 the cue begins at 3 and not at 4. The reserve matters only once the
    /// magazine is empty: 1 and 0 is still Low, while 0 and 0 is Out.
    /// </summary>
    [Theory]
    [InlineData(12, 40, AmmoState.Plenty, false, "")]
    [InlineData(4, 40, AmmoState.Plenty, false, "")]
    [InlineData(3, 40, AmmoState.Low, true, "LOW AMMO")]
    [InlineData(1, 0, AmmoState.Low, true, "LOW AMMO")]
    [InlineData(0, 40, AmmoState.Empty, true, "EMPTY \u2014 T TO RELOAD")]
    [InlineData(0, 0, AmmoState.Out, true, "NO AMMO")]
    public void TheCueSaysHowFullTheGunIs(int clip, int reserve, AmmoState state, bool cue, string text)
    {
        using var rig = new CombatRig();
        // Reload is bound to T so that the expected text proves the cue reads the player's binding
        // and not a fixed key name.
        rig.World.Require<KeyBindings>().TryBind(KeyActions.Reload, Key.T, out _);
        var gun = rig.Gun<SlideStopWeapon>(g => g.clipSize = 12);
        var hud = rig.World.CreateObject("Ammo");
        var counter = hud.Add<AmmoCounter>();
        counter.magazineText = rig.World.CreateObject("Clip", hud).Add<Label>();
        counter.reserveText = rig.World.CreateObject("Reserve", hud).Add<Label>();
        counter.lowAmmoCue = rig.World.CreateObject("Cue", hud);
        counter.cueText = counter.lowAmmoCue.Add<Label>();
        rig.Step();
        gun.bulletsInClip = clip;
        gun.bulletsLeft = reserve;
        rig.Step();

        Assert.Equal(state, counter.State);
        Assert.Equal(cue, counter.lowAmmoCue.ActiveSelf);
        // The words are compared only while the cue is shown, since a hidden label may hold
        // anything.
        if (cue) Assert.Equal(text, counter.cueText.text);
        Assert.Equal(clip.ToString(), counter.magazineText.text);
        Assert.Equal("/ " + reserve, counter.reserveText.text);
    }

    [Fact]
    public void ReloadingShowsFromTheReloadsStartUntilTheGunMayFireAgainAMomentAfterTheBolt()
    {
        using var rig = new CombatRig();
        var gun = rig.Gun<SlideStopWeapon>(g => (g.clipSize, g.maxAmmo, g.fireMode) = (12, 24, FireMode.SemiAuto));
        var hud = rig.World.CreateObject("Ammo");
        var counter = hud.Add<AmmoCounter>();
        counter.reloadIndicator = rig.World.CreateObject("Reloading", hud);
        rig.Arm();
        // Three of 12 with 24 in reserve leaves room for a reload, which CheckReload would
        // otherwise refuse.
        gun.bulletsInClip = 3;
        rig.Step();
        Assert.False(counter.reloadIndicator.ActiveSelf);

        gun.CheckReload();
        rig.Step();
        Assert.True(counter.reloadIndicator.ActiveSelf, "no sign while the reload runs");
        gun.OnMagIn();
        rig.Step();
        Assert.True(counter.reloadIndicator.ActiveSelf, "the sign went before the bolt closed");
        gun.BoltForward();
        rig.Step();
        Assert.True(counter.reloadIndicator.ActiveSelf, "the sign went while the gun still could not fire");
        rig.Input.Tap("Fire1");
        rig.Step();
        // The magazine is full but this pull fires nothing, so the sign is right to be still up.
        Assert.Equal(12, gun.bulletsInClip);
        rig.StepSeconds(0.35f);
        Assert.False(counter.reloadIndicator.ActiveSelf, "the sign stayed after the gun could fire again");
        rig.Input.Tap("Fire1");
        rig.Step();
        Assert.Equal(11, gun.bulletsInClip);
    }

    // A shotgun may fire between shells, but its reload is not over until the last shell is in, a shot cuts it short or
    // the gun is put away: the sign must not blink off as each shell goes in.
    [Theory]
    [InlineData("last shell", 4, 8)]
    [InlineData("a shot", 2, 5)]
    [InlineData("putting it away", 2, 6)]
    public void AShellByShellReloadShowsUntilItsLastShellUnlessAShotOrASwitchCutsItShort(string end, int shells, int clipAfter)
    {
        using var rig = new CombatRig();
        // The ends add up from 4 shells in the magazine: four more make 8, two more less one shot
        // make 5, and two more with the gun put away make 6.
        var gun = rig.Gun<ShotGun>(g => (g.clipSize, g.maxAmmo, g.fireRate, g.fireMode) = (8, 20, 0.1f, FireMode.SemiAuto));
        var hud = rig.World.CreateObject("Ammo");
        var counter = hud.Add<AmmoCounter>();
        counter.reloadIndicator = rig.World.CreateObject("Reloading", hud);
        rig.Arm();
        gun.bulletsInClip = 4;

        rig.Input.Tap("Reload");
        rig.Step();
        for (int shell = 1; shell <= shells; shell++)
        {
            gun.OnAmmoInserted();
            rig.Step();
            Assert.True(counter.reloadIndicator.ActiveSelf, $"the sign went as shell {shell} went in");
            // CheckNextReload is left out after the final shell when a shot or a switch is to end
            // the reload, so that the reload is still open when that happens.
            if (shell < shells || end == "last shell") gun.CheckNextReload();
            rig.Step();
            Assert.True(counter.reloadIndicator.ActiveSelf, $"the sign went after shell {shell}");
        }
        if (end == "last shell") gun.BoltForward();
        else if (end == "a shot") rig.Input.Tap("Fire1");
        else gun.Owner.SetActive(false);
        rig.Step();
        // Only the put-away case needs this: the sign must stay off once the gun is back in hand.
        // For the other endings the gun is already active.
        gun.Owner.SetActive(true);
        rig.StepSeconds(0.15f);

        Assert.False(counter.reloadIndicator.ActiveSelf, $"the sign stayed after the reload ended with {end}");
        Assert.Equal(clipAfter, gun.bulletsInClip);
    }
}
