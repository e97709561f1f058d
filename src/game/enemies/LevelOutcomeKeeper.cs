// How this play of a level stands, decided once from what happens in it; the progress a win earns saved in one place.
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Core;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Game.Enemies;

/// <summary>How a level ended, or that it has not.</summary>
public enum LevelOutcome { Playing, Complete, Killed, OutOfAmmo }

/// <summary>
/// Beside the level's <see cref="EnemySpawner"/>. Playing until the spawner counts its last zombie off (complete), the
/// player dies (killed) or every gun the player carries stays empty while zombies stand (out of ammunition); the first of
/// these decides and nothing after changes it. A win opens the played environment's next level and keeps the level's
/// best time; then <see cref="PlayEvents.LevelEnded"/> tells the HUD. Game time (a pause stops it) is the level's clock.
/// </summary>
[Needs(typeof(EnemySpawner))]
public sealed class LevelOutcomeKeeper : Component
{
    /// <summary>Seconds every carried gun must stay empty, with zombies standing, before the level is lost: the last
    /// round's kill counts itself off a frame later.</summary>
    public float dryGraceSeconds = 1f;

    [NotCopied] private PlayEvents? _events;
    [NotCopied] private EnemySpawner? _spawner;

    public LevelOutcome Outcome { get; private set; }

    /// <summary>Game seconds from the level's first frame to its end.</summary>
    public float Seconds { get; private set; }

    /// <summary>The level's best time in milliseconds after this play, 0 while none is kept.</summary>
    public int BestMilliseconds { get; private set; }

    /// <summary>This play set the level's best time.</summary>
    public bool NewBest { get; private set; }

    /// <summary>Zombies still standing, never below 0.</summary>
    public int ZombiesStanding => _spawner.Exists() ? Math.Max(0, _spawner!.totalZombies) : 0;

    protected override void OnCreated()
    {
        _spawner = Get<EnemySpawner>();
        _events = PlayEvents.Of(World);
        _events.ZombieCountedOff.Listen(OnCountedOff);
        _events.PlayerDied.Listen(OnPlayerDied);
        _events.GunsEmpty.Listen(OnGunsEmpty);
    }

    protected override void OnDestroyed()
    {
        if (_events == null) return;
        _events.ZombieCountedOff.Unlisten(OnCountedOff);
        _events.PlayerDied.Unlisten(OnPlayerDied);
        _events.GunsEmpty.Unlisten(OnGunsEmpty);
    }

    protected override void OnFrame()
    {
        if (Outcome == LevelOutcome.Playing) Seconds += Time.FrameDelta;
    }

    // ---- what decides it ----

    private void OnCountedOff(int left)
    {
        if (left <= 0) End(LevelOutcome.Complete);
    }

    private void OnPlayerDied(Health player) => End(LevelOutcome.Killed);

    // Nothing refills a gun mid-level, but the last round's zombie may still be falling: give it a moment.
    private void OnGunsEmpty(Player player) => Schedule(nameof(RunDry), dryGraceSeconds);

    private void RunDry()
    {
        if (ZombiesStanding > 0) End(LevelOutcome.OutOfAmmo);
    }

    private void End(LevelOutcome outcome)
    {
        if (Outcome != LevelOutcome.Playing || !_spawner.Exists() || !_spawner.PlaysLevel) return;
        Outcome = outcome;
        if (outcome == LevelOutcome.Complete) SaveProgress();
        _events!.LevelEnded.Raise(this);
    }

    // The unlock and the best time, both by the environment played; replaying an earlier level opens one more too.
    private void SaveProgress()
    {
        var prefs = World.Prefs;
        int env = ProgressRules.EnvironmentOrFirst(prefs.Read(ProgressKeys.SelectedEnv, 0));
        if (ProgressKeys.UnlockedLevelsKey(env) is { } unlocked) ProgressRules.RaiseByOne(prefs, unlocked);
        string best = EnemyNames.BestTimeKey(env, _spawner!.CurrentLevel);
        int ms = (int)MathF.Round(Seconds * 1000f);
        int before = prefs.Read(best, 0);
        NewBest = before <= 0 || ms < before;
        BestMilliseconds = NewBest ? ms : before;
        if (NewBest) prefs.Write(best, ms);
    }
}
