// Finds the gun in the player's hands for the heads-up display.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Player.Feedback;

internal static class HeldGun
{
    /// <summary>The active gun of the scene's gun holder, else any active gun; null between guns or outside play.</summary>
    public static WeaponBase? Of(World world)
    {
        var manager = WeaponManager.instance;
        if (manager.Exists() && manager.World == world)
        {
            foreach (var o in manager.weapons)
                if (o.Exists() && o.ActiveInHierarchy && o.Get<WeaponBase>() is { } gun) return gun;
            return null;
        }
        return world.FindComponent<WeaponBase>();
    }
}
