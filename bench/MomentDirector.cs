// Stages each moment of the frames bench in a real level: the bot's menu route in, then a short script of shots,
// reloads and gun changes made through the player's own input, with the pictures taken as it goes.
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hollowfield.Game.Autoplay;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Settings;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Bench;

/// <summary>Runs one moment's script a frame at a time once the level shows. The player is kept at full health (but
/// for a lost level), so a moment ends the same way for the same seed.</summary>
internal sealed class MomentDirector : IWorldSystem
{
    /// <summary>A moment that has not come within a minute of play is not coming.</summary>
    private const int GiveUpFrames = 3600;

    /// <summary>Nearer than this a zombie is shot at: its body fills a good part of the frame, yet it is not on top of us.</summary>
    private const float ShootingRange = 3.5f;

    /// <summary>A falling body needs more room in the frame than a flinch.</summary>
    private const float FallRange = 4.5f;

    /// <summary>Aim error, in degrees, within which a staged shot is fired.</summary>
    private const float OnTarget = 0.6f;

    /// <summary>The crowd a night brings from about its tenth wave.</summary>
    private const int CrowdSize = 150;

    private readonly LevelRoute _route;
    private readonly FramesOptions _o;
    private readonly FrameGrabber _grab;
    private readonly ScriptRunner _script;
    private ScriptRunner? _pilot;
    private bool _inLevel, _provokeAll, _mortal;
    private NewEnemyAI? _provoked;
    private int _frame;
    private Health? _health;
    private float _fullHealth;

    public MomentDirector(World world, FramesOptions o, FrameGrabber grab)
    {
        _o = o;
        _grab = grab;
        _route = new LevelRoute(world, o.Env, o.Level, o.Seed, night: o.Moment.Name == "crowd");
        _script = new ScriptRunner(_route.Bot);
    }

    public int Order => 10_000;

    private World World => _route.Bot.World;
    private BotHands Hands => _route.Bot.Hands;

    public void LateFrame(World world, float dt)
    {
        if (_frame == 0) world.Service<PlayerSettings>()?.Set(Setting.Graphics, _o.Graphics);
        if (!_inLevel)
        {
            if (!_route.Arrived(world, "frames")) return;
            _inLevel = true;
            _health = world.Find(PlayerNames.PlayerObject)?.Get<Health>();
            _fullHealth = _health?.totalHealth ?? 0f;
            _script.Start(Script());
        }
        // Kept whole, so the HUD reads as it would and no blow ends the moment; the screen still shows each blow.
        if (_health != null && !_mortal) _health.totalHealth = _fullHealth;
        foreach (var z in world.FindComponents<NewEnemyAI>())
            if (_provokeAll || z == _provoked)
                if (z.PlayerSpotted) z.ResetProvoking(); else z.Provoke();
        _pilot?.Step();
        if (!_script.Step() && !_grab.Done)
        {
            _grab.Why ??= _route.Bot.Stuck ?? "the script ended early";
            if (_route.Bot.Stuck == null) _grab.Finish(world); else world.RequestQuit(1);
        }
        _frame++;
    }

    private IEnumerable Script() => _o.Moment.Name switch
    {
        "fight" => Fight(),
        "hit" => Shot(head: false, kill: false),
        "headshot" => Shot(head: true, kill: true),
        "death" => Shot(head: false, kill: true),
        "reload" => Reload(),
        "guns" => Guns(),
        "cleared" => LevelEnd(cleared: true),
        "died" => LevelEnd(cleared: false),
        "crowd" => Crowd(),
        _ => Sequence("frame"),
    };

    /// <summary>The sheet's frames from now on, <see cref="FramesOptions.Every"/> apart, each captioned with its time.</summary>
    private IEnumerable Sequence(string what, int? count = null)
    {
        if (_grab.StartFrame < 0) _grab.StartFrame = _frame;
        for (int k = 0; k < (count ?? _o.Count); k++)
        {
            // A paused game shows the pause panel, not the moment.
            while (World.Time.Scale == 0f) yield return null;
            int after = k * _o.Every;
            _grab.Take(string.Create(CultureInfo.InvariantCulture, $"{what} +{after} ({after / 60f:F2} s)"));
            for (int i = 0; i < _o.Every; i++) yield return null;
        }
    }

    private IEnumerable Fight()
    {
        _provokeAll = true;
        _pilot = new ScriptRunner(_route.Bot);
        _pilot.Start(new LevelPilot(_route.Bot, _o.Env, _o.Level, leaveEarly: false).Run());
        yield return Wait(() => Nearest(out float d) != null && d < ShootingRange + 2f, "a zombie near the player");
        yield return Sequence("fight");
    }

    // A night's crowd, brought out as the render benchmark brings it, once its front ranks are a few metres off.
    private IEnumerable Crowd()
    {
        var crowd = new List<NewEnemyAI>();
        while (crowd.Count < CrowdSize)
        {
            NightCrowd.Grow(World, crowd, CrowdSize);
            yield return null;
        }
        yield return Wait(() => Nearest(out float d) != null && d < ShootingRange + 3f, "the crowd's front rank near the player");
        yield return Sequence("crowd");
    }

    // The last moments of a level and the panel that ends it.
    private IEnumerable LevelEnd(bool cleared)
    {
        _provokeAll = true;
        _mortal = !cleared;
        if (cleared)
        {
            _pilot = new ScriptRunner(_route.Bot);
            _pilot.Start(new LevelPilot(_route.Bot, _o.Env, _o.Level, leaveEarly: false).Run());
        }
        var ui = GamePlayUI.ins;
        var panel = cleared ? ui?.levelCompletePanel : ui?.levelFailPanel;
        // The sheet ends a couple of seconds after the panel shows.
        int before = _o.Count - 3;
        yield return Wait(() => _health is { } h && (cleared ? Remaining() <= 1 : h.totalHealth <= _fullHealth * 0.4f), "the level's last moments");
        yield return Sequence(cleared ? "clearing" : "dying", before);
        yield return Wait(() => panel.Exists() && panel!.ActiveInHierarchy, "the level's end panel");
        yield return Sequence(cleared ? "cleared" : "died", 3);
    }

    private static int Remaining() => EnemySpawner.ins is { } spawner && spawner.Exists() ? spawner.totalZombies : int.MaxValue;

    private IEnumerable Shot(bool head, bool kill)
    {
        // Only the nearest one comes, so no other zombie walks between the shot and the camera.
        var target = _provoked = Nearest(out float distance);
        if (target == null) { _route.Bot.Stuck = "no zombie in the level"; yield break; }
        float range = kill && !head ? FallRange : ShootingRange;
        yield return Wait(() => !target.IsDead && (distance = Distance(target)) < range, "the zombie in range");
        yield return Wait(() => Aim(target, head) && OnIt(target), "the sights on the zombie");
        if (kill && target.Owner.Get<Health>() is { } hp) hp.totalHealth = 1f;
        // The view holds still from the shot on: the look input stays as last set until changed.
        Hands.Look(0f, 0f);
        Hands.Fire(true);
        yield return null;
        Hands.Fire(false);
        yield return Sequence(string.Create(CultureInfo.InvariantCulture, $"{(head ? "head" : "body")} shot at {distance:F1} m"));
    }

    private IEnumerable Reload()
    {
        // The gun is drawn first, and a gun being drawn does not fire.
        for (int i = 0; i < 60; i++) yield return null;
        for (int shot = 0; shot < 2; shot++)
        {
            Hands.Fire(true);
            yield return null;
            Hands.Fire(false);
            for (int i = 0; i < 20; i++) yield return null;
        }
        // A full magazine is not reloaded: without the shots there is no moment.
        if (Gun() is not { } gun || gun.bulletsInClip >= gun.clipSize) { _route.Bot.Stuck = "the shots before the reload did not fire"; yield break; }
        Hands.Reload();
        yield return Sequence("reload");
    }

    private IEnumerable Guns()
    {
        var inventory = World.FindComponent<GunInventory>();
        var manager = WeaponManager.instance;
        if (inventory == null || !manager.Exists()) { _route.Bot.Stuck = "no guns in the level"; yield break; }
        _grab.StartFrame = _frame;
        for (int g = 0; g < inventory.gunBtns.Count && g < manager!.weapons.Count; g++)
        {
            if (g != manager.currentWeaponIndex && !Hands.Click(inventory.gunBtns[g])) continue;
            // Long enough for the draw to end and the gun to settle in the hands.
            for (int i = 0; i < 70; i++) yield return null;
            string name = manager.gunTable is { } table && g < table.Count ? table.CardOf(g).title : manager.weapons[g].Name;
            _grab.Take(name);
            for (int i = 0; i < _o.Every; i++) yield return null;
            // The press is read in the next frame, which fires and shows the flash at its brightest.
            Hands.Fire(true);
            yield return null;
            _grab.Take(name + " fires");
            Hands.Fire(false);
            for (int i = 0; i < _o.Every; i++) yield return null;
        }
    }

    private IEnumerable Wait(Func<bool> condition, string what)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i >= GiveUpFrames) { _route.Bot.Stuck = "no " + what + " within a minute"; yield break; }
            yield return null;
        }
    }

    private NewEnemyAI? Nearest(out float distance)
    {
        distance = float.MaxValue;
        NewEnemyAI? best = null;
        foreach (var z in World.FindComponents<NewEnemyAI>())
        {
            if (z.IsDead || !z.Owner.ActiveInHierarchy) continue;
            float d = Distance(z);
            if (d < distance) { distance = d; best = z; }
        }
        return best;
    }

    private float Distance(NewEnemyAI z) =>
        World.Find(PlayerNames.PlayerObject) is { } player ? Vector3.Distance(player.Transform.Position, z.Transform.Position) : float.MaxValue;

    // Turns the view towards the zombie's head or chest; true once within the firing cone.
    private bool Aim(NewEnemyAI target, bool head)
    {
        var look = World.FindComponent<FirstPersonController>()?.mouseLook;
        var (eye, axis) = Sights();
        if (look == null) return false;
        var error = LevelPilot.AngleError(axis, AimAt(target, head) - eye);
        var turn = LevelPilot.Turn(look, error.X, error.Y);
        Hands.Look(turn.X, turn.Y);
        return MathF.Abs(error.X) < OnTarget && MathF.Abs(error.Y) < OnTarget;
    }

    // The shot would strike the zombie itself, not a wall or another zombie in front of it.
    private bool OnIt(NewEnemyAI target)
    {
        var (eye, axis) = Sights();
        if (World.Service<IPhysics>() is not { } physics || !physics.Raycast(eye, axis, out var hit, ShootingRange * 2f)) return false;
        for (var o = hit.Collider?.Owner; o != null; o = o.Parent)
            if (o == target.Owner) return true;
        return false;
    }

    private static WeaponBase? Gun() => WeaponManager.instance is { } m && m.Exists() && m.currentWeaponIndex < m.weapons.Count
        ? m.weapons[m.currentWeaponIndex].Get<WeaponBase>() : null;

    private (Vector3 Eye, Vector3 Axis) Sights()
    {
        var gun = Gun();
        var view = Camera.Main(World)?.Transform;
        return (gun?.shootPoint?.Position ?? view?.Position ?? Vector3.Zero, gun?.shootPoint?.Forward ?? view?.Forward ?? Vector3.UnitZ);
    }

    private static Vector3 AimAt(NewEnemyAI target, bool head)
    {
        if (head) return LevelPilot.AimPoint(target.Owner);
        foreach (var body in target.myBodies)
            if (body.Exists() && body.ActiveInHierarchy) return body.Transform.Position;
        return target.Transform.Position + Vector3.UnitY;
    }
}
