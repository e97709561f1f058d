// Watches the player's hit points and fails the level when they run out.
using Hollowfield.Platform.Core;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// On the object named "Player", beside its <see cref="Health"/>. While the hit points are at or below 0
/// it fails the level every frame; the chaser reads <see cref="isDead"/>.
/// </summary>
[Needs(typeof(Health))]
public sealed class Player : Component
{
    [NotCopied] private Health? health;

    /// <summary>Set for good once the hit points reach 0.</summary>
    public bool isDead;

    protected override void OnFirstFrame() => health = Get<Health>();

    protected override void OnFrame()
    {
        if (health == null || health.totalHealth > 0f) return;
        isDead = true;
        var level = EnemySpawner.ins;
        if (!level.Exists()) return;
        level.LevelFail();
        Log(EnemyNames.PlayerDiedLine);
    }
}
