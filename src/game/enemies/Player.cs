// The player in play: tells of every blow that lands, of the death, and of the moment every gun carried is empty.
using Hollowfield.Game.Player;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Core;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// On the object named "Player", beside its <see cref="Health"/>. Raises <see cref="PlayEvents.PlayerHit"/> for each
/// blow, <see cref="PlayEvents.PlayerDied"/> once the hit points are at 0 (and logs it every frame it stays so), and
/// <see cref="PlayEvents.GunsEmpty"/> each time the guns it owns come to hold no round; the chaser reads <see cref="isDead"/>.
/// </summary>
[Needs(typeof(Health))]
public sealed class Player : Component
{
    [NotCopied] private Health? health;

    /// <summary>Set for good once the hit points reach 0.</summary>
    public bool isDead;

    [NotCopied] private PlayEvents? _events;
    private readonly List<WeaponBase> _owned = new();
    private bool _gunsFound, _gunsEmptyTold;

    /// <summary>The guns the player owns in this level (found on the first frame).</summary>
    public IReadOnlyList<WeaponBase> OwnedGuns => _owned;

    /// <summary>Every gun the player owns in this level holds no round; false while it owns none.</summary>
    public bool GunsEmpty => _owned.Count > 0 && AllDry();

    protected override void OnCreated()
    {
        _events = PlayEvents.Of(World);
        health = Get<Health>();
        health?.onHit.Listen(OnHit);
    }

    protected override void OnDestroyed() => health?.onHit.Unlisten(OnHit);

    protected override void OnFrame()
    {
        // After every first step, so the gun holder has drawn the gun the level starts with.
        if (!_gunsFound) FindOwnedGuns();
        bool dry = GunsEmpty;
        if (!_gunsEmptyTold && dry) _events!.GunsEmpty.Raise(this);
        // A night's supply drop can fill them again; running dry after that is told anew.
        _gunsEmptyTold = dry;
        if (health == null || health.totalHealth > 0f) return;
        if (!isDead)
        {
            isDead = true;
            _events!.PlayerDied.Raise(health);
        }
        Log(EnemyNames.PlayerDiedLine);
    }

    private void OnHit() => _events!.PlayerHit.Raise(health!);

    private void FindOwnedGuns()
    {
        _gunsFound = true;
        var manager = WeaponManager.instance;
        if (!manager.Exists()) return;
        for (int i = 0; i < manager.weapons.Count; i++)
        {
            var gun = manager.weapons[i].Exists() ? manager.weapons[i].Get<WeaponBase>() : null;
            // The gun in hand at the start is the player's even on a level started without the menus.
            bool owned = World.Prefs.Read(ProgressKeys.GunKey(i), 0) == 1 || manager.weapons[i].ActiveSelf;
            if (gun != null && owned) _owned.Add(gun);
        }
    }

    private bool AllDry()
    {
        foreach (var gun in _owned)
            if (gun.Exists() && gun.RoundsLeft > 0) return false;
        return true;
    }
}
