// The bot's hands and eyes in a fight: pick the nearest zombie in sight, turn and aim for its head, shoot, reload, move.
using System.Numerics;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Navigation;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Rendering;

namespace Hollowfield.Game.Autoplay;

internal sealed partial class LevelPilot
{
    /// <summary>Closer than this a zombie can strike: back away while shooting.</summary>
    private const float TooClose = 3.5f;

    /// <summary>Farther than this, walk towards the target.</summary>
    private const float Engage = 14f;

    /// <summary>Most the view turns in one frame, in degrees: quick, but a hand's speed.</summary>
    private const float MaxTurn = 7f;

    /// <summary>Aim error, in degrees, within which the bot pulls the trigger.</summary>
    private const float FireCone = 2.5f;

    private readonly List<Vector3> _route = new();
    private int _strafeFrames, _routeAge;
    private float _strafe;
    private bool _semiAutoHeld;

    private void Act()
    {
        var player = World.Find(PlayerNames.PlayerObject);
        var view = Camera.Main(World)?.Transform;
        var gun = WeaponManager.instance.Exists() ? CurrentGun() : null;
        if (gun != null && gun.Owner.ActiveInHierarchy) _drawn.Add(gun);
        var look = World.FindComponent<FirstPersonController>()?.mouseLook;
        if (player == null || view == null || look == null) { Hands.LetGo(); return; }

        var eye = gun?.shootPoint?.Position ?? view.Position;
        var aimAxis = gun?.shootPoint?.Forward ?? view.Forward;
        var (target, visible) = ChooseTarget(player.Transform.Position, view.Position);
        if (target == null)
        {
            Hands.Fire(false);
            Hands.Look(Turn(look, 2.5f, 0f).X, 0f);   // look around for one
            Wander(player.Transform.Position, null);
            return;
        }

        var aimPoint = AimPoint(target);
        var error = AngleError(aimAxis, aimPoint - eye);
        var turn = Turn(look, error.X, error.Y);
        Hands.Look(turn.X, turn.Y);

        float distance = Flat(target.Transform.Position - player.Transform.Position).Length();
        bool onTarget = visible && MathF.Abs(error.X) < FireCone && MathF.Abs(error.Y) < FireCone;
        Trigger(gun, onTarget);
        ReloadIfLow(gun, onTarget && distance < TooClose * 2f);

        if (distance < TooClose) Hands.Move(Strafe(), -1f);
        else if (!visible || distance > Engage) Wander(player.Transform.Position, target.Transform.Position);
        else Hands.Move(Strafe(), 0f);
    }

    private WeaponBase? CurrentGun()
    {
        var m = WeaponManager.instance!;
        int i = m.currentWeaponIndex;
        return i >= 0 && i < m.weapons.Count && m.weapons[i].Exists() ? m.weapons[i].Get<WeaponBase>() : null;
    }

    private void Trigger(WeaponBase? gun, bool onTarget)
    {
        if (!onTarget || gun == null || gun.bulletsInClip <= 0) { Hands.Fire(false); _semiAutoHeld = false; return; }
        // A semi-automatic gun fires once per press: let go every other frame.
        if (gun.fireMode == FireMode.SemiAuto) _semiAutoHeld = !_semiAutoHeld;
        else _semiAutoHeld = true;
        Hands.Fire(_semiAutoHeld);
    }

    private void ReloadIfLow(WeaponBase? gun, bool underPressure)
    {
        if (gun == null || gun.isReloading || gun.bulletsLeft <= 0 || gun.bulletsInClip >= gun.clipSize) return;
        bool empty = gun.bulletsInClip == 0;
        bool low = gun.bulletsInClip <= Math.Max(1, gun.clipSize / 4);
        if (empty || (low && !underPressure)) Hands.Reload();
    }

    /// <summary>The nearest living zombie the player can see, else the nearest one at all.</summary>
    private (SceneObject? Target, bool Visible) ChooseTarget(Vector3 from, Vector3 eye)
    {
        SceneObject? nearestSeen = null, nearest = null;
        float seenDist = float.MaxValue, anyDist = float.MaxValue;
        foreach (var z in World.FindComponents<NewEnemyAI>())
            Consider(z.Owner, z.IsDead);
        foreach (var c in World.FindComponents<Enemy>())
            Consider(c.Owner, c.isDead);
        return nearestSeen != null ? (nearestSeen, true) : (nearest, false);

        void Consider(SceneObject o, bool dead)
        {
            if (dead || !o.ActiveInHierarchy) return;
            float d = Vector3.Distance(from, o.Transform.Position);
            if (d < anyDist) { anyDist = d; nearest = o; }
            if (d < seenDist && CanSee(eye, o)) { seenDist = d; nearestSeen = o; }
        }
    }

    private bool CanSee(Vector3 eye, SceneObject target)
    {
        var physics = World.Service<IPhysics>();
        if (physics == null) return true;
        var to = AimPoint(target) - eye;
        float length = to.Length();
        if (length < 1e-3f) return true;
        if (!physics.Raycast(eye, to / length, out var hit, length + 0.5f)) return true;
        for (var o = hit.Collider?.Owner; o != null; o = o.Parent)
            if (o == target) return true;
        return hit.Distance >= length - 0.3f;
    }

    internal static Vector3 AimPoint(SceneObject target)
    {
        var ai = target.Get<NewEnemyAI>();
        if (ai != null)
            foreach (var head in ai.myHeads)
                if (head.Exists() && head.ActiveInHierarchy) return head.Transform.Position;
        // Anything else is shot in the upper part of its body.
        var body = target.Get<Collider>();
        var centre = target.Transform.TransformPoint(body?.center ?? Vector3.Zero);
        float up = body switch { CapsuleCollider c => c.height * 0.3f, BoxCollider b => b.size.Y * 0.3f, _ => 0.3f };
        return centre + target.Transform.Up * up;
    }

    private void Wander(Vector3 from, Vector3? towards)
    {
        if (towards is not { } goal) { Hands.Move(Strafe(), 0.6f); return; }
        var nav = World.Service<INavigation>();
        if (nav != null && (_routeAge-- <= 0 || _route.Count == 0))
        {
            _routeAge = 30;
            if (!nav.FindPath(from, goal, _route)) _route.Clear();
        }
        var next = _route.Count > 1 ? _route[1] : goal;
        if (_route.Count > 1 && Flat(next - from).Length() < 0.5f) _route.RemoveAt(0);
        var player = World.Find(PlayerNames.PlayerObject)!.Transform;
        var dir = Flat(next - from);
        if (dir.LengthSquared() < 1e-4f) { Hands.Move(0f, 0f); return; }
        dir = Vector3.Normalize(dir);
        Hands.Move(Vector3.Dot(dir, Flat(player.Right)), Vector3.Dot(dir, Flat(player.Forward)));
    }

    // A side step that changes now and then, so the player is never a still target.
    private float Strafe()
    {
        if (--_strafeFrames <= 0)
        {
            _strafeFrames = Rng.Next(40, 120);
            _strafe = Rng.Next(3) - 1;
        }
        return _strafe * 0.7f;
    }

    /// <summary>Look input that turns the view by up to the wanted angles (degrees; x right, y down) this frame.</summary>
    internal static Vector2 Turn(MouseLook look, float yaw, float pitch)
    {
        float x = Math.Clamp(yaw, -MaxTurn, MaxTurn) / MathF.Max(0.01f, look.XSensitivity);
        // Positive look-up input raises the view; a positive pitch error means the target is below.
        float y = -Math.Clamp(pitch, -MaxTurn, MaxTurn) / MathF.Max(0.01f, look.YSensitivity);
        return new Vector2(x, y);
    }

    /// <summary>Degrees to turn right (X) and down (Y) to point <paramref name="axis"/> along <paramref name="wanted"/>.</summary>
    internal static Vector2 AngleError(Vector3 axis, Vector3 wanted)
    {
        static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
        static float Pitch(Vector3 v) => -MathF.Atan2(v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z)) * 180f / MathF.PI;
        float yaw = Yaw(wanted) - Yaw(axis);
        yaw = (yaw + 540f) % 360f - 180f;
        return new Vector2(yaw, Pitch(wanted) - Pitch(axis));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static bool Shown(SceneObject? o) => o.Exists() && o!.ActiveInHierarchy;
}
