// What a pellet leaves on a zombie and round it: a flinch where it struck, a head taken off by a killing head shot,
// and blood on the ground and the walls behind.
using System.Numerics;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Effects;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Rendering;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// One per level, made by the first enemy: it listens to every gun, as the hit marker does. Blood marks are a fixed
/// set used in turn, the oldest taken up again, so a long fight costs no more to draw than a short one.
/// </summary>
public sealed class ShotWounds : Component
{
    /// <summary>Blood marks on the ground and walls at once; the oldest goes for a new one past this.</summary>
    public const int MarkCount = 40;

    /// <summary>How far behind a zombie (metres, on along the shot) a wall still takes its blood.</summary>
    public const float SplashReach = 2.5f;

    /// <summary>How far below a wound (metres) the ground still takes its blood.</summary>
    public const float DripReach = 2.5f;

    // What the surface under a mark is darkened towards: deep red, whatever the light on it.
    private static readonly Color BloodColour = new(0.72f, 0.06f, 0.045f);
    private const float LiftOffSurface = 0.01f;
    // A splatter's drops reach past the pool at its heart, so its drawing spans more than the pool's size.
    private const float SplatterSpan = 1.7f;

    private readonly List<WeaponBase> _guns = new();
    private readonly List<SceneObject> _marks = new();
    private int _nextMark;
    private int _frameMarks;
    private int _laid;

    /// <summary>The blood marks laid so far (at most <see cref="MarkCount"/>).</summary>
    public IReadOnlyList<SceneObject> Marks => _marks;

    /// <summary>The level's wounds, made the first time a zombie asks.</summary>
    public static ShotWounds In(World world)
    {
        var found = world.FindComponents<ShotWounds>(includeInactive: true);
        return found.Count > 0 ? found[0] : world.CreateObject(nameof(ShotWounds)).Add<ShotWounds>();
    }

    protected override void OnFirstFrame()
    {
        foreach (var gun in World.FindComponents<WeaponBase>(includeInactive: true))
        {
            gun.PelletHitEnemy += Wound;
            _guns.Add(gun);
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var gun in _guns) gun.PelletHitEnemy -= Wound;
        _guns.Clear();
    }

    protected override void OnFrame() => _frameMarks = 0;

    /// <summary>One pellet on an enemy: it bleeds onto what is behind and below it, and a zombie of the level flinches
    /// where it was hit or loses its head to a killing head shot (the farm's chaser has a flinch of its own).</summary>
    public void Wound(PelletHit hit)
    {
        Bleed(hit.Point);
        var part = hit.Target.Get<Health>();
        var zombie = part?.Root.Owner.Get<NewEnemyAI>();
        if (zombie == null) return;
        var place = hit.WeakSpot ? WoundPlace.Head : part != part!.Root && part.damageMultiplyer < 1f ? WoundPlace.Legs : WoundPlace.Body;
        if (!zombie.IsDead || hit.Killed)
        {
            var flinch = zombie.Owner.Get<ZombieFlinch>() ?? zombie.Owner.Add<ZombieFlinch>();
            flinch.Hit(place, hit.Point);
        }
        if (hit.Killed && place == WoundPlace.Head) TakeHeadOff(zombie.Owner, hit.Point);
    }

    private void TakeHeadOff(SceneObject zombie, Vector3 at)
    {
        var neck = zombie.FindPath($"{EnemyNames.RigObject}/{EnemyNames.ModelObject}/{EnemyNames.NeckObject}");
        if (neck == null) return;
        for (int i = 0; i < neck.ChildCount; i++)
        {
            var head = neck.GetChild(i);
            if (head.Get<MeshRenderer>() != null) head.SetActive(false);
        }
        var burst = World.CreateObject("HeadBurst");
        burst.Transform.Position = at;
        var fx = burst.Add<ParticleEffect>();
        (fx.burst, fx.maxParticles, fx.duration, fx.lifetime) = (48, 64, 0.05f, 0.7f);
        (fx.startSpeed, fx.speedJitter, fx.spread, fx.gravity) = (3.4f, 1.4f, 180f, 7f);
        (fx.size, fx.endSize) = (0.09f, 0.04f);
        (fx.startColor, fx.endColor) = (new Color(0.6f, 0.03f, 0.03f), new Color(0.3f, 0.02f, 0.02f, 0f));
        fx.Play();
        Destroy(burst, 1.5f);
    }

    // Blood on the wall behind along the shot, and on the ground under the wound; a shotgun's pellets mark a few times
    // a frame at most.
    private void Bleed(Vector3 at)
    {
        if (_frameMarks >= 3) return;
        var physics = World.Service<IPhysics>();
        var eye = Camera.Main(World)?.Transform;
        if (physics == null || eye == null) return;
        var along = at - eye.Position;
        if (along.LengthSquared() > 1e-6f && physics.Raycast(at, Vector3.Normalize(along), out var wall, SplashReach, EnemyNames.SceneryMask, hitTriggers: false))
            Mark(wall.Point, wall.Normal, 0.35f);
        if (physics.Raycast(at, -Vector3.UnitY, out var ground, DripReach, EnemyNames.SceneryMask, hitTriggers: false))
            Mark(ground.Point, ground.Normal, 0.45f);
    }

    private void Mark(Vector3 point, Vector3 normal, float size)
    {
        _frameMarks++;
        SceneObject mark;
        if (_marks.Count < MarkCount)
        {
            mark = World.CreateObject("BloodMark", Owner);
            mark.Add<SurfaceMark>().color = BloodColour;
            _marks.Add(mark);
        }
        else mark = _marks[_nextMark];
        _nextMark = (_nextMark + 1) % MarkCount;
        // The drawing and its mirroring come from the count of marks laid, not the game's random source, so blood leaves
        // the level's course as it was.
        uint pick = unchecked((uint)++_laid * 2654435761u) >> 24;
        var stain = mark.Get<SurfaceMark>()!;
        stain.pattern = (int)(pick % SurfaceMark.Patterns);
        stain.mirrored = (pick & 8) != 0;
        float s = size * SplatterSpan * World.Random.Range(0.7f, 1.3f);
        var up = Vector3.Normalize(normal);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, World.Random.Range(0f, MathF.Tau));
        mark.Transform.Position = point + up * LiftOffSurface;
        mark.Transform.Rotation = Quaternion.Concatenate(spin, FromUp(up));
        mark.Transform.LocalScale = new Vector3(s, 1f, s * World.Random.Range(0.6f, 1f));
    }

    // The turn that takes +Y onto the surface's normal.
    private static Quaternion FromUp(Vector3 up)
    {
        float d = Vector3.Dot(Vector3.UnitY, up);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
