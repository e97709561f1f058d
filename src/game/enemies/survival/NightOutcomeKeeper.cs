// How a survival night stands, decided once from what happens in it, and the board's entry for it saved in one place.
using Hollowfield.Game.Progress.Survival;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Core;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Game.Enemies.Survival;

/// <summary>
/// Beside the <see cref="WaveSpawner"/>, as <see cref="LevelOutcomeKeeper"/> sits beside the level's spawner and hears the
/// same events: the night goes on until the player dies (killed) or every gun the player carries stays empty while
/// zombies of the wave stand and no supply drop waits (out of ammunition). The first of these decides; the waves stop,
/// the run goes on the environment's board, and <see cref="NightEvents.NightEnded"/> tells the HUD. Game time is its clock.
/// </summary>
[Needs(typeof(WaveSpawner))]
[Needs(typeof(NightScore))]
public sealed class NightOutcomeKeeper : Component
{
    /// <summary>Seconds every carried gun must stay empty, with zombies standing and no drop to take, before the night is
    /// lost: the last round's kill counts itself off a frame later.</summary>
    [ContentRange(0, 60)] public float dryGraceSeconds = 1.5f;

    [NotCopied] private PlayEvents? _events;
    [NotCopied] private WaveSpawner? _waves;
    [NotCopied] private NightScore? _score;
    [NotCopied] private Player? _player;
    private bool _dry;
    private float _dryFor;

    public LevelOutcome Outcome { get; private set; }

    /// <summary>Game seconds from the night's first frame to its end.</summary>
    public float Seconds { get; private set; }

    /// <summary>The night's number among every run played, which names its recording; 0 outside a night.</summary>
    public int Run { get; private set; }

    /// <summary>The run as the board keeps it, once the night is over.</summary>
    public BoardEntry Entry { get; private set; }

    /// <summary>The run's place on the board (0 the best), or -1 when it fell short or was not put there.</summary>
    public int Rank { get; private set; } = -1;

    /// <summary>A watched recording did not play back as the run it was of (the game changed since): its figures are not
    /// the run's.</summary>
    public bool Diverged { get; private set; }

    /// <summary>The run pushed off the board by this one, whose recording goes with it.</summary>
    public BoardEntry? Dropped { get; private set; }

    private bool Running => _waves.Exists() && _waves.Phase is NightPhase.Breather or NightPhase.Fighting;

    protected override void OnCreated()
    {
        _waves = Get<WaveSpawner>();
        _score = Get<NightScore>();
        _events = PlayEvents.Of(World);
        _events.PlayerDied.Listen(OnPlayerDied);
        _events.GunsEmpty.Listen(OnGunsEmpty);
    }

    protected override void OnDestroyed()
    {
        // What followed the end (the panel, the way out) joins the kept recording, so a replay ends where the run did.
        if (Rank >= 0) NightTape.Keep(World, this);
        if (_events == null) return;
        _events.PlayerDied.Unlisten(OnPlayerDied);
        _events.GunsEmpty.Unlisten(OnGunsEmpty);
    }

    protected override void OnFirstFrame()
    {
        if (Running && !NightChoice.IsWatching(World)) Run = NightBoard.BeginRun(World.Prefs);
    }

    protected override void OnFrame()
    {
        if (!Running || Outcome != LevelOutcome.Playing) return;
        Seconds += Time.FrameDelta;
        // The recording ran out with the night still going: it is not the run it was.
        if (NightChoice.IsWatching(World) && World.Service<RunTape>() is { Playing: false }) { Diverged = true; End(LevelOutcome.Killed); return; }
        if (!_dry) return;
        if (_player == null || !_player.GunsEmpty) { _dry = false; return; }
        bool dropWaits = _waves!.supplyDrop.Exists() && _waves.supplyDrop.Offered;
        _dryFor = _waves.Standing > 0 && !dropWaits ? _dryFor + Time.FrameDelta : 0f;
        if (_dryFor >= dryGraceSeconds) End(LevelOutcome.OutOfAmmo);
    }

    private void OnPlayerDied(Health player) => End(LevelOutcome.Killed);

    // Told once each time the guns run dry; a drop taken since fills them and the watch stops.
    private void OnGunsEmpty(Player player)
    {
        _player = player;
        _dry = true;
        _dryFor = 0f;
    }

    private void End(LevelOutcome outcome)
    {
        if (Outcome != LevelOutcome.Playing || !Running) return;
        Outcome = outcome;
        _waves!.Stop();
        long score = _score.Exists() ? _score.Score : 0;
        var today = World.Time.Today();
        Entry = new BoardEntry((int)Math.Min(int.MaxValue, score), _waves.Wave, (int)MathF.Round(Seconds * 1000f),
            today.Year * 10000 + today.Month * 100 + today.Day, Run);
        if (NightChoice.EnvOf(World) is int env && !NightChoice.IsWatching(World))
        {
            Rank = NightBoard.Add(World.Prefs, env, Entry, out var dropped);
            Dropped = dropped;
            NightTape.Keep(World, this);
        }
        if (NightChoice.WatchedOf(World) is { } watched)
        {
            World.Service<RunTape>()?.Stop();
            Diverged |= watched.Score != Entry.Score || watched.Wave != Entry.Wave || watched.Milliseconds != Entry.Milliseconds;
        }
        Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"night over: wave={Entry.Wave} score={Entry.Score} ms={Entry.Milliseconds} run={Run}"));
        NightEvents.Of(World).NightEnded.Raise(this);
    }
}
