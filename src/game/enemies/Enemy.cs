// The simple chaser: runs straight at the player, strikes when close and ahead, flinches when hit, dies.
using Hollowfield.Platform.Animation;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Minimap;
using Hollowfield.Platform.Navigation;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Rendering;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// A second, simpler enemy: no patrol and no vision. It strikes at once (at most every 1.5 s) and never
/// counts toward the level's remaining zombies. Content binds its <see cref="Health.onHit"/> to
/// <see cref="TakeDamageAnim"/>.
/// </summary>
[Needs(typeof(Health))]
[Needs(typeof(NavAgent))]
[Needs(typeof(Animator))]
[AnimatorParameter(EnemyNames.ShouldAttack, AnimatorParameterKind.Trigger)]
[AnimatorParameter(EnemyNames.TakeDamageTrigger, AnimatorParameterKind.Trigger)]
[AnimatorParameter(EnemyNames.ShouldRun, AnimatorParameterKind.Trigger)]
[AnimatorState(EnemyNames.DeathState)]
public sealed class Enemy : Component
{
    [NotCopied] private SceneObject? player;
    [NotCopied] private NavAgent? agent;
    [NotCopied] private Health? myHealth;
    [NotCopied] private Player? playerScript;
    [NotCopied] private Animator? animator;
    [NotCopied] private Collider? collider;
    [NotCopied] private ZombieReach? reach;

    /// <summary>Set once on death.</summary>
    public bool isDead;

    /// <summary>A strike happened and its pause has not run out.</summary>
    public bool isAttacking;

    /// <summary>Agent speed restored after a strike or a flinch, m/s.</summary>
    [ContentRange(0, 100)] public float speed = 1f;

    /// <summary>Agent turning speed restored after a strike or a flinch, degrees per second.</summary>
    public float angularspeed = 120f;

    /// <summary>Hit points one strike takes from the player.</summary>
    [ContentRange(0, 10_000)] public float damage = 10f;

    /// <summary>Largest angle in degrees between its forward axis and the player at which it strikes.</summary>
    public float attackAngle;

    /// <summary>Largest distance in metres to the player at which it strikes.</summary>
    [ContentRange(0, 1_000)] public float attckDistance = 2f;

    protected override void OnFirstFrame()
    {
        ShotWounds.In(World);
        player = World.Find(EnemyNames.PlayerObject);
        if (player == null) return;
        playerScript = player.Get<Player>();
        agent = Get<NavAgent>();
        myHealth = Get<Health>();
        animator = Get<Animator>();
        collider = Get<Collider>();
        reach = new ZombieReach(player.GetInChildren<Camera>()?.Transform ?? player.Transform, player.Get<CharacterBody>(), agent);
    }

    protected override void OnFrame()
    {
        if (isDead) return;
        // It stops at its stopping distance to strike; a player walking into its face is shoved back out to there.
        if (agent != null && reach != null) PersonalSpace.Keep(Transform, reach, agent, agent.stoppingDistance);
        Chase();
        CheckHealth();
        CheckAttack();
    }

    /// <summary>The flinch: stands for a moment, still free to strike.</summary>
    [Bindable]
    public void TakeDamageAnim()
    {
        if (agent == null) return;
        agent.speed = 0f;
        animator?.SetTrigger(EnemyNames.TakeDamageTrigger);
        Schedule(nameof(ResetTakeDamage), EnemyNames.ChaserFlinchSeconds);
    }

    // ---- steps ----

    private void Chase()
    {
        if (isDead || !PlayerAlive() || agent == null) return;
        agent.SetDestination(player!.Transform.Position);
    }

    private void CheckHealth()
    {
        if (myHealth == null || myHealth.totalHealth > 0f) return;
        isDead = true;
        Minimap.Of(World)?.RemoveItem(Get<MinimapMarker>());
        if (agent == null) return;
        agent.isStopped = true;
        if (collider == null) return;
        collider.enabled = false;
        animator?.CrossFade(EnemyNames.DeathState, EnemyNames.ChaserDeathFade);
        ZombieCorpse.Lay(Owner);
    }

    private void CheckAttack()
    {
        if (isDead || isAttacking || !PlayerAlive()) return;
        Log(EnemyNames.ChaserReadyLine);
        var toPlayer = player!.Transform.Position - Transform.Position;
        if (toPlayer.Length() > attckDistance) return;
        if (MathUtil.AngleBetween(toPlayer, Transform.Forward) <= attackAngle) Attack();
    }

    private void Attack()
    {
        var playerHealth = player!.Get<Health>();
        if (playerHealth == null) return;
        playerHealth.TakeDamage(damage, Transform.Position);
        isAttacking = true;
        if (agent == null) return;
        agent.speed = 0f;
        agent.angularSpeed = 0f;
        animator?.SetTrigger(EnemyNames.ShouldAttack);
        Schedule(nameof(ResetAttacking), EnemyNames.ChaserStrikePause);
    }

    private void ResetAttacking()
    {
        isAttacking = false;
        RestoreSpeeds();
    }

    private void ResetTakeDamage()
    {
        animator?.SetTrigger(isAttacking ? EnemyNames.ShouldAttack : EnemyNames.ShouldRun);
        RestoreSpeeds();
    }

    private void RestoreSpeeds()
    {
        if (agent == null) return;
        agent.speed = speed;
        agent.angularSpeed = angularspeed;
    }

    // The player's own flag, read through its Player component; without one the chaser has no one to chase.
    private bool PlayerAlive() => player.Exists() && playerScript != null && !playerScript.isDead;
}
