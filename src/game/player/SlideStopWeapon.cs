// A gun whose slide stays back on the last shot of the magazine.
using Hollowfield.Platform.Animation;

namespace Hollowfield.Game.Player;

[AnimatorState(PlayerNames.FireLastState)]
public sealed class SlideStopWeapon : WeaponBase
{
    /// <summary>"FireLast" for the shot that fires the magazine's last bullet (taken after this step), else "Fire".</summary>
    public override void PlayFireAnimation() =>
        CrossFade(bulletsInClip < 2 ? PlayerNames.FireLastState : PlayerNames.FireState);
}
