// A gun's ammunition and reload state belong in a run's hash: a replay that diverges shows in them first.
using Hollowfield.Platform.Diagnostics;

namespace Hollowfield.Game.Player;

public abstract partial class WeaponBase : IHashedState
{
    public void AddToHash(ref StateHash hash)
    {
        hash.Add(bulletsInClip);
        hash.Add(bulletsLeft);
        hash.Add(isReloading);
    }
}
