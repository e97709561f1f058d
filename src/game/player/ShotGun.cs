// The shotgun: a tube magazine with a pump and a quick end of reload.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Player;

public sealed class ShotGun : TubeMagzineWeapon
{
    /// <summary>Seconds after the end of reload before the shotgun may fire.</summary>
    private const float ReloadEndDelay = 0.1f;

    /// <summary>Animation event of the pump action.</summary>
    [Bindable]
    public void OnPump() => PlayOnce(boltSound);

    /// <summary>Animation event at the end of the reload: silent, and ready again a moment later.</summary>
    public override void BoltForward() => Schedule(nameof(ResetIsReloading), ReloadEndDelay);
}
