// A night's score: points per kind felled, more for a head shot, multiplied by a streak that a blow or a long lull breaks.
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Game.Enemies.Survival;

/// <summary>
/// Beside the <see cref="WaveSpawner"/>, listening to <see cref="PlayEvents"/> as the level's outcome does: each zombie the
/// night brought scores its kind's points from the wave table, half as much again when the killing pellet hit its head,
/// times the streak's multiplier. Every <see cref="streakStep"/> kills in a row raise the multiplier by one, up to
/// <see cref="maxMultiplier"/>; a blow on the player, or <see cref="streakBreakSeconds"/> of game time without a kill,
/// starts the streak again. Nothing scores once the night is over.
/// </summary>
[Needs(typeof(WaveSpawner))]
public sealed class NightScore : Component
{
    /// <summary>The share of a kind's points added when the killing pellet hit a head.</summary>
    [ContentRange(0, 10)] public float headShotBonus = 0.5f;

    /// <summary>Kills in a row that raise the multiplier by one.</summary>
    [ContentRange(1, 1_000)] public int streakStep = 5;

    /// <summary>The highest multiplier a streak reaches.</summary>
    [ContentRange(1, 100)] public int maxMultiplier = 5;

    /// <summary>Game seconds without a kill that end a streak.</summary>
    [ContentRange(0.5, 600)] public float streakBreakSeconds = 8f;

    [NotCopied] private WaveSpawner? _waves;
    [NotCopied] private PlayEvents? _events;
    private readonly List<WeaponBase> _guns = new();
    private readonly HashSet<NewEnemyAI> _headKills = new();
    private float _sinceKill;

    public long Score { get; private set; }
    public int Kills { get; private set; }
    public int HeadShotKills { get; private set; }

    /// <summary>Kills in a row since the last blow or lull.</summary>
    public int Streak { get; private set; }

    /// <summary>The factor on the next kill's points, 1 to <see cref="maxMultiplier"/>.</summary>
    public int Multiplier => Math.Min(maxMultiplier, 1 + Streak / streakStep);

    protected override void OnCreated()
    {
        _waves = Get<WaveSpawner>();
        _events = PlayEvents.Of(World);
        _events.ZombieDied.Listen(OnZombieDied);
        _events.PlayerHit.Listen(OnPlayerHit);
    }

    protected override void OnFirstFrame()
    {
        foreach (var gun in World.FindComponents<WeaponBase>(includeInactive: true))
        {
            gun.PelletHitEnemy += OnPellet;
            _guns.Add(gun);
        }
    }

    protected override void OnDestroyed()
    {
        _events?.ZombieDied.Unlisten(OnZombieDied);
        _events?.PlayerHit.Unlisten(OnPlayerHit);
        foreach (var gun in _guns) gun.PelletHitEnemy -= OnPellet;
        _guns.Clear();
    }

    protected override void OnFrame()
    {
        if (Streak == 0) return;
        _sinceKill += Time.FrameDelta;
        if (_sinceKill >= streakBreakSeconds) Streak = 0;
    }

    private bool Counting => _waves.Exists() && _waves.Phase is NightPhase.Fighting or NightPhase.Breather;

    // The pellet that takes a zombie to 0 is told before the zombie falls (on its next step), so it is noted here.
    private void OnPellet(PelletHit hit)
    {
        if (!hit.Killed || !hit.WeakSpot) return;
        for (var o = hit.Target; o != null; o = o.Parent)
            if (o.Get<NewEnemyAI>() is { } zombie) { _headKills.Add(zombie); return; }
    }

    private void OnZombieDied(NewEnemyAI zombie)
    {
        bool head = _headKills.Remove(zombie);
        if (!Counting || _waves!.KindOf(zombie) is not { } kind) return;
        int points = _waves.waveTable!.PointsFor(kind);
        float earned = points * (head ? 1f + headShotBonus : 1f) * Multiplier;
        Score += (long)MathF.Round(earned);
        Kills++;
        if (head) HeadShotKills++;
        Streak++;
        _sinceKill = 0f;
    }

    private void OnPlayerHit(Health player)
    {
        if (Counting) Streak = 0;
    }
}
