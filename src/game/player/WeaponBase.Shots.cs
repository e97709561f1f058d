// Shot resolution of a gun: one ray per pellet, bent by the spread; damage, blood and sparks; automatic fire.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Player;

public abstract partial class WeaponBase
{
    /// <summary>How far ahead automatic fire looks for an enemy.</summary>
    private const float AutoShootRange = 30f;

    /// <summary>Seconds a blood or spark effect lives.</summary>
    private const float EffectLifetime = 1f;

    /// <summary>Raised for every pellet that hits an object tagged "Enemy", after its damage: the HUD's hit markers.</summary>
    public event Action<PelletHit>? PelletHitEnemy;

    /// <summary>Raised as each shot leaves the gun, before its pellets are resolved: the level's shot count.</summary>
    public event Action<WeaponBase>? ShotFired;

    /// <summary>Rounds the gun still carries, magazine and reserve; a gun not yet drawn this level counts its full load.</summary>
    public int RoundsLeft => _loaded ? bulletsInClip + bulletsLeft : clipSize + maxAmmo;

    /// <summary>Creates one blood effect that destroys itself after a second.</summary>
    public void CreateBlood(Vector3 pos, Quaternion rot) => CreateEffect(bloodPrefab, pos, rot);

    /// <summary>Resolves one pellet: a ray of unlimited length from the muzzle.</summary>
    private void DetectHit()
    {
        if (_physics == null || !shootPoint.Exists()) return;
        var origin = shootPoint.Position;
        var direction = CalculateSpread(spread, shootPoint);
        if (!_physics.Raycast(origin, direction, out var hit)) return;

        var hitObject = hit.HitObject;
        // Effects take the hit object's rotation, not the surface's.
        var rotation = hitObject.Transform.Rotation;
        if (hitObject.Tag == PlayerNames.EnemyTag)
        {
            var health = hitObject.Get<Health>();
            var reaction = hitObject.Get<IShotReaction>();
            if (reaction != null)
            {
                reaction.PlayTakeHitSound();
                reaction.Provoke();
            }
            var root = health?.Root;
            bool wasAlive = root != null && root.totalHealth > 0f;
            health?.TakeDamage(damage);
            CreateBlood(hit.Point, rotation);
            RaisePelletHit(new PelletHit(hitObject, hit.Point,
                WeakSpot: health != null && health != root && health.damageMultiplyer > 1f,
                Killed: wasAlive && root!.totalHealth <= 0f));
        }
        else CreateEffect(sparkPrefab, hit.Point, rotation);
    }

    /// <summary>Direction of one pellet: the muzzle's axis, 100 units long, blended towards a random unit
    /// vector by the spread. A long axis against a unit vector keeps small spreads very tight.</summary>
    private Vector3 CalculateSpread(float spread, Transform shhotPoint)
    {
        var forward = shhotPoint.TransformDirection(new Vector3(0f, 0f, 100f));
        var random = World.Random.OnUnitSphere();
        float t = MathUtil.Clamp01(spread);
        return forward + (random - forward) * t;
    }

    /// <summary>Pulls the trigger while automatic fire is on and an enemy is straight ahead with nothing between.</summary>
    private void CheckAutoShoot()
    {
        if (_autoShoot is not Component hud || !hud.Exists() || !_autoShoot.AutoShootOn) return;
        if (_physics == null || !shootPoint.Exists()) return;
        if (_physics.Raycast(shootPoint.Position, shootPoint.Forward, out var hit, AutoShootRange)
            && hit.HitObject.Tag == PlayerNames.EnemyTag)
            CheckFire();
    }

    // A fault in the display must not cut the shot short: the remaining pellets still fly.
    private void RaisePelletHit(in PelletHit hit)
    {
        try { PelletHitEnemy?.Invoke(hit); }
        catch (Exception ex) { World.ReportFault(this, ex); }
    }

    private void RaiseShotFired()
    {
        try { ShotFired?.Invoke(this); }
        catch (Exception ex) { World.ReportFault(this, ex); }
    }

    private void CreateEffect(Template? effect, Vector3 pos, Quaternion rot)
    {
        if (effect == null) return;
        var copy = World.Copy(effect, pos, rot);
        Destroy(copy, EffectLifetime);
    }
}
