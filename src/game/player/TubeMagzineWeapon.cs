// A gun loaded shell by shell through a loop of animation states that its clips' events drive.
using Hollowfield.Platform.Animation;
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Player;

/// <summary>
/// Reload loop: <see cref="Reload"/> enters "ReloadStartEmpty" or "ReloadStart"; each clip calls
/// <see cref="OnAmmoInserted"/> as a shell goes in and <see cref="CheckNextReload"/> at its end, which
/// picks "ReloadInsert" again or "ReloadEnd". Between a shell and the next check the gun may fire,
/// which ends the reload with the shells inserted so far.
/// </summary>
[AnimatorState(PlayerNames.ReloadStartEmptyState)]
[AnimatorState(PlayerNames.ReloadStartState)]
[AnimatorState(PlayerNames.ReloadInsertState)]
[AnimatorState(PlayerNames.ReloadEndState)]
[AnimatorState(PlayerNames.ReloadState, NotPlayed = true)] // its shell-by-shell loop replaces the one-clip reload
public class TubeMagzineWeapon : WeaponBase
{
    /// <summary>Played once per inserted shell.</summary>
    public AudioClip? ammoInsertSound;

    // From the first shell to the end clip: the gun may fire between shells, but the reload is still under way.
    private bool _loadingShells;

    /// <summary>Also between shells, so RELOADING stays up from the first shell to the last.</summary>
    public override bool ReloadUnderWay => isReloading || _loadingShells;

    /// <summary>Animation event: a shell enters the magazine.</summary>
    [Bindable]
    public void OnAmmoInserted()
    {
        isReloading = false;
        PlayOnce(ammoInsertSound);
        ReloadAmmo();
    }

    /// <summary>Animation event at the end of each start and insert clip: one more shell, or the end.</summary>
    [Bindable]
    public void CheckNextReload()
    {
        isReloading = true;
        bool done = bulletsLeft <= 0 || bulletsInClip >= clipSize;
        _loadingShells = !done;
        CrossFade(done ? PlayerNames.ReloadEndState : PlayerNames.ReloadInsertState);
    }

    protected override void Reload()
    {
        if (isReloading) return;
        StartReloading();
        _loadingShells = true;
        CrossFade(bulletsInClip <= 0 ? PlayerNames.ReloadStartEmptyState : PlayerNames.ReloadStartState);
    }

    /// <summary>A shot between shells leaves the reload loop, with the shells inserted so far.</summary>
    public override void PlayFireAnimation()
    {
        _loadingShells = false;
        base.PlayFireAnimation();
    }

    // A gun put away mid-reload comes back ready, its loop abandoned.
    protected override void OnDeactivated() => _loadingShells = false;

    /// <summary>One shell from the reserve; <see cref="CheckNextReload"/> and the reload control keep the bounds.</summary>
    protected override void ReloadAmmo()
    {
        bulletsInClip++;
        bulletsLeft--;
    }
}
