// A survival night's waves: each bigger and faster than the last, out of sight, a breather with a supply drop between.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Minimap;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Rendering;

namespace Hollowfield.Game.Enemies.Survival;

/// <summary>The part of a night under way.</summary>
public enum NightPhase { Idle, Breather, Fighting, Over }

/// <summary>
/// Beside the scene's level spawner, whose spawn points it uses. Idle unless the menu chose a night
/// (<see cref="NightChoice"/>); then it runs waves from its <see cref="WaveTable"/> until <see cref="NightOutcomeKeeper"/>
/// stops it. A wave's zombies come for the player at once, from spawn points the view does not take in, at most
/// <see cref="WaveTable.MaxAlive"/> standing at a time. Game time paces it, so a pause stops the countdown too.
/// </summary>
public sealed class WaveSpawner : Component
{
    /// <summary>The environment's wave table (content/waves).</summary>
    public WaveTable? waveTable;

    /// <summary>The drop offered in each breather after the first wave.</summary>
    public SupplyDrop? supplyDrop;

    /// <summary>Objects shown only during a night (its part of the HUD); hidden in the campaign.</summary>
    public List<SceneObject> nightOnly = new();

    /// <summary>Seconds before the first wave.</summary>
    [ContentRange(0, 60)] public float firstWaveDelay = 4f;

    /// <summary>Zombies brought out per second while a wave has some to come, so a big wave does not land in one frame.</summary>
    [ContentRange(1, 1_000)] public float spawnsPerSecond = 12f;

    /// <summary>Metres: a spawn point nearer than this that the player's view takes in is passed over.</summary>
    [ContentRange(0, 1_000)] public float unseenWithin = 45f;

    /// <summary>Spawn points tried for one zombie before it waits for the next frame.</summary>
    private const int PointTries = 6;

    [NotCopied] private PlayEvents? _events;
    [NotCopied] private NightEvents? _night;
    // Which kind each zombie of the night is, for its points; entries go as the wave after it begins.
    private readonly Dictionary<NewEnemyAI, Template> _kinds = new();
    private readonly List<NewEnemyAI> _gone = new();
    private IReadOnlyList<Template> _mix = [];
    private float _speed = 1f, _spawnCredit;
    private int _toSpawn, _alive;

    public NightPhase Phase { get; private set; }

    /// <summary>The wave under way, or the last one cleared during a breather; 0 before the first.</summary>
    public int Wave { get; private set; }

    /// <summary>Seconds left of the breather (0 outside one).</summary>
    public float BreatherLeft { get; private set; }

    /// <summary>Zombies of the wave still to fall: standing and still to come.</summary>
    public int Standing => _alive + _toSpawn;

    /// <summary>Zombies of the night standing now.</summary>
    public int Alive => _alive;

    /// <summary>The kind of a zombie this night brought, or null.</summary>
    public Template? KindOf(NewEnemyAI zombie) => _kinds.GetValueOrDefault(zombie);

    protected override void OnCreated()
    {
        _events = PlayEvents.Of(World);
        _night = NightEvents.Of(World);
        _events.ZombieDied.Listen(OnZombieDied);
    }

    protected override void OnDestroyed() => _events?.ZombieDied.Unlisten(OnZombieDied);

    protected override void OnFirstFrame()
    {
        bool night = NightChoice.IsOn(World) && waveTable != null;
        foreach (var o in nightOnly)
            if (o.Exists()) o.SetActive(night);
        if (!night) return;
        Phase = NightPhase.Breather;
        BreatherLeft = firstWaveDelay;
    }

    protected override void OnFrame()
    {
        float dt = Time.FrameDelta;
        if (Phase == NightPhase.Breather)
        {
            BreatherLeft = MathF.Max(0f, BreatherLeft - dt);
            if (BreatherLeft <= 0f) StartWave(Wave + 1);
        }
        else if (Phase == NightPhase.Fighting) BringOut(dt);
    }

    /// <summary>The night is over: nothing more comes.</summary>
    public void Stop()
    {
        Phase = NightPhase.Over;
        _toSpawn = 0;
        BreatherLeft = 0f;
    }

    // ---- steps ----

    private void StartWave(int wave)
    {
        foreach (var (zombie, _) in _kinds)
            if (!zombie.Exists()) _gone.Add(zombie);
        foreach (var zombie in _gone) _kinds.Remove(zombie);
        _gone.Clear();
        (_toSpawn, _speed, _mix) = waveTable!.Wave(wave);
        Wave = wave;
        Phase = NightPhase.Fighting;
        _spawnCredit = 1f;
        _night!.WaveStarted.Raise(wave);
    }

    private void BringOut(float dt)
    {
        _spawnCredit = MathF.Min(_spawnCredit + spawnsPerSecond * dt, spawnsPerSecond);
        var spawner = EnemySpawner.ins;
        if (!spawner.Exists() || spawner.spawnPoints.Count == 0 || _mix.Count == 0) return;
        var eye = Camera.Main(World)?.Transform;
        var physics = World.Service<IPhysics>();
        while (_spawnCredit >= 1f && _toSpawn > 0 && _alive < waveTable!.MaxAlive)
        {
            if (PickPoint(spawner.spawnPoints, eye, physics) is not { } at) return;
            _spawnCredit -= 1f;
            _toSpawn--;
            _alive++;
            Bring(_mix[World.Random.Range(0, _mix.Count)], at);
        }
    }

    // A random point the view does not take in; when every try is in sight the zombie waits a frame for the view to turn.
    private Vector3? PickPoint(List<Transform> points, Transform? eye, IPhysics? physics)
    {
        for (int i = 0; i < PointTries; i++)
        {
            var point = points[World.Random.Range(0, points.Count)];
            if (!point.Exists()) continue;
            if (eye.Exists() && SpawnSight.SeenNear(eye, point.Position, physics, unseenWithin)) continue;
            return point.Position;
        }
        return null;
    }

    private void Bring(Template kind, Vector3 at)
    {
        var zombie = World.Copy(kind, at, Quaternion.Identity);
        Minimap.Of(World)?.AddItem(zombie.Get<MinimapMarker>());
        if (zombie.Get<NewEnemyAI>() is not { } ai) return;
        ai.zombieWalkSpeed *= _speed;
        ai.zombieRunningSpeed *= _speed;
        ai.Provoke();
        _kinds[ai] = kind;
    }

    private void OnZombieDied(NewEnemyAI zombie)
    {
        if (!_kinds.ContainsKey(zombie) || Phase == NightPhase.Over) return;
        _alive = Math.Max(0, _alive - 1);
        if (Phase != NightPhase.Fighting || Standing > 0) return;
        Phase = NightPhase.Breather;
        BreatherLeft = waveTable!.BreatherSeconds;
        supplyDrop?.OfferNearPlayer();
        _night!.BreatherStarted.Raise(Wave + 1);
    }
}
