// What must hold on every frame of a long run: finite positions, hit points and ammunition in bounds, a sane count.
using System.Globalization;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Autoplay;

/// <summary>
/// Watches a long run and keeps the first broken rule it sees: a position that is not a number, hit points
/// below 0 or above what the body started with, a magazine or reserve out of its bounds, a remaining-zombie
/// count below 0, a fault caught from a component, or more live objects than <see cref="MaxObjects"/>.
/// </summary>
public sealed class SoakCheck(int maxObjects = 20_000) : IWorldSystem
{
    private readonly Dictionary<Health, float> _startingHealth = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _walk = new();

    public int Order => 20_000;

    public int MaxObjects { get; } = maxObjects;

    /// <summary>The first broken rule, with the frame it was seen on; null while every rule has held.</summary>
    public string? Broken { get; private set; }

    public long FramesChecked { get; private set; }

    /// <summary>The most live objects seen on one frame.</summary>
    public int PeakObjects { get; private set; }

    public void SceneUnloaded(World world) => _startingHealth.Clear();

    public void EndFrame(World world)
    {
        FramesChecked++;
        if (Broken != null) return;
        if (world.FaultCount > 0) { Fail($"a component fault: {world.LastFault}"); return; }
        int objects = world.CountObjects();
        PeakObjects = Math.Max(PeakObjects, objects);
        if (objects > MaxObjects) { Fail($"{objects} live objects"); return; }
        CheckPositions(world);
        foreach (var h in world.FindComponents<Health>(includeInactive: true)) CheckHealth(h);
        foreach (var g in world.FindComponents<WeaponBase>(includeInactive: true)) CheckGun(g);
        if (EnemySpawner.ins.Exists() && EnemySpawner.ins!.totalZombies < 0)
            Fail($"the remaining-zombie count is {EnemySpawner.ins.totalZombies}");
    }

    private void CheckPositions(World world)
    {
        _walk.Clear();
        _walk.AddRange(world.Roots);
        while (_walk.Count > 0 && Broken == null)
        {
            var o = _walk[^1];
            _walk.RemoveAt(_walk.Count - 1);
            if (o.IsDestroyed) continue;
            var p = o.Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) Fail($"{o.Path} is at {p}");
            for (int i = 0; i < o.ChildCount; i++) _walk.Add(o.GetChild(i));
        }
    }

    private void CheckHealth(Health h)
    {
        float hp = h.totalHealth;
        if (!_startingHealth.TryGetValue(h, out float start)) _startingHealth[h] = start = hp;
        // Nothing in the game heals, so hit points only fall, and never below 0.
        if (!float.IsFinite(hp) || hp < 0f || hp > start) Fail($"{h.Owner.Path} has {hp} hit points (started with {start})");
    }

    private void CheckGun(WeaponBase g)
    {
        if (g.bulletsInClip < 0 || g.bulletsInClip > g.clipSize || g.bulletsLeft < 0 || g.bulletsLeft > Math.Max(g.maxAmmo, 0))
            Fail($"{g.Owner.Path} holds {g.bulletsInClip}/{g.clipSize} with {g.bulletsLeft} of {g.maxAmmo} in reserve");
    }

    private void Fail(string what) =>
        Broken ??= string.Create(CultureInfo.InvariantCulture, $"frame {FramesChecked}: {what}");
}
