// A zombie: patrols walk points, notices or is provoked, runs at the player, strikes, dies and says so.
using System.Numerics;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Animation;
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Minimap;
using Hollowfield.Platform.Navigation;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Rendering;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// The behaviour on the root of every zombie template. Each frame it decides between patrol, pursuit
/// and attack from two sphere tests, then checks its own hit points last. Once it has pursued (or been
/// shot) it never patrols again. Its strike lands only when the attack animation calls
/// <see cref="AnimAttackPlayer"/>.
/// </summary>
[Needs(typeof(Health))]
[Needs(typeof(NavAgent))]
[Needs(typeof(Animator))]
[Needs(typeof(AudioSource))]
[AnimatorParameter(EnemyNames.Walking, AnimatorParameterKind.Bool)]
[AnimatorParameter(EnemyNames.Running, AnimatorParameterKind.Bool)]
[AnimatorParameter(EnemyNames.Attacking, AnimatorParameterKind.Bool)]
[AnimatorParameter(EnemyNames.Died, AnimatorParameterKind.Bool)]
public sealed class NewEnemyAI : Component, IShotReaction
{
    [NotCopied] private AudioSource? audioSource;

    /// <summary>What the level screen calls this kind when a level first brings it ("The Hollow King"); the template's name when unset.</summary>
    public string? kindName;

    /// <summary>Body variants (inactive children); one is switched on at each activation.</summary>
    public List<SceneObject> myBodies = new();

    /// <summary>Head variants; one is switched on at each activation.</summary>
    public List<SceneObject> myHeads = new();

    /// <summary>Leg variants; one is switched on at each activation.</summary>
    public List<SceneObject> myLegs = new();

    /// <summary>Played once when a strike starts.</summary>
    public AudioClip? attackSounds;

    /// <summary>Played once per pellet that hits the zombie's own object.</summary>
    public AudioClip? takeHitSounds;

    /// <summary>Played once on death.</summary>
    public AudioClip? dieSounds;

    /// <summary>Hit points one strike takes from the player.</summary>
    [ContentRange(0, 10_000)] public float damageAmount;

    [NotCopied] private Health? myHealth;
    [NotCopied] private Collider? collider;
    [NotCopied] private NavAgent? agent;
    [NotCopied] private Animator? animator;

    /// <summary>What the zombie faces while attacking; set to the player's second child when created.</summary>
    public Transform? lookPoint;

    /// <summary>The player's transform; set when created.</summary>
    public Transform? playerBody;

    /// <summary>Part whose position and forward axis give the strike ray.</summary>
    public Transform? attackCam;

    /// <summary>Layers (bit n = layer n) the vision and attack spheres detect.</summary>
    [LayerMask] public int playerLayer;

    /// <summary>The spawner found by tag when created.</summary>
    public EnemySpawner? spawner;

    /// <summary>Patrol targets: the template's own, then the spawner's spawn points.</summary>
    public List<Transform> walkPoints = new();

    private int currentZombiePos;

    /// <summary>Agent speed while patrolling, m/s.</summary>
    public float zombieWalkSpeed;

    /// <summary>Agent speed while pursuing, m/s.</summary>
    public float zombieRunningSpeed;

    /// <summary>A patrol target nearer than this (metres) counts as reached.</summary>
    public float walkingPointRadius = 2f;

    /// <summary>Radius of the noticing sphere, metres.</summary>
    public float visionRadius;

    /// <summary>Length of the strike ray, metres.</summary>
    public float attackingRadius;

    /// <summary>How near (metres, along the ground) its chest comes to the player's eyes: it stops there and
    /// strikes, and its blows reach no farther. About 1.2 m for a man-sized zombie.</summary>
    public float reach = EnemyNames.DefaultReach;

    /// <summary>The player counts as seen; stays true once spotted.</summary>
    public bool playerInVisionRadius;

    /// <summary>The player is within the zombie's reach this frame.</summary>
    public bool playerInAtaackRadius;

    /// <summary>A strike attempt was made and its pause has not run out.</summary>
    public bool previouslyAttacked;

    /// <summary>Seconds between two strike attempts.</summary>
    [ContentRange(0, 3_600)] public float timeBtwAttacks;

    [NotCopied] private Health? playerHealth;
    private bool isDead;

    /// <summary>Set by a shot; makes the zombie see the player from then on.</summary>
    public bool isProvoked;

    private bool playerSpotted;

    [NotCopied] private IPhysics? _physics;
    [NotCopied] private ZombieReach? _reach;

    /// <summary>True once the zombie has died (it no longer reacts).</summary>
    public bool IsDead => isDead;

    /// <summary>True once the zombie has pursued or been provoked.</summary>
    public bool PlayerSpotted => playerSpotted;

    /// <summary>Index into <see cref="walkPoints"/> of the current patrol target.</summary>
    public int CurrentWalkPoint => currentZombiePos;

    protected override void OnCreated()
    {
        _physics = World.Service<IPhysics>();
        ShotWounds.In(World);
        audioSource = Get<AudioSource>();
        agent = Get<NavAgent>();
        animator = Get<Animator>();

        var player = World.Find(EnemyNames.PlayerObject);
        if (player == null) return;
        playerBody = player.Transform;
        if (player.ChildCount <= EnemyNames.LookPointChild) return;
        lookPoint = player.GetChild(EnemyNames.LookPointChild).Transform;

        spawner = World.FindWithTag(EnemyNames.SpawnerTag)?.Get<EnemySpawner>();
        if (spawner == null) return;
        foreach (var point in spawner.spawnPoints) walkPoints.Add(point);

        playerHealth = player.Get<Health>();
        myHealth = Get<Health>();
        collider = Get<Collider>();
        // Reach is measured to where the player looks from, so a striking zombie stays out of the view's face.
        _reach = new ZombieReach(player.GetInChildren<Camera>()?.Transform ?? playerBody, player.Get<CharacterBody>(), agent);
        // Braking to stand at its reach: coming to a halt only once inside it, a fast zombie slid into the camera.
        if (agent != null) agent.stoppingDistance = MathF.Max(agent.stoppingDistance, reach - EnemyNames.ReachBrakeMargin);
    }

    protected override void OnActivated() => BodyVariants.ShowOneEach(World.Random, myBodies, myHeads, myLegs);

    protected override void OnFrame()
    {
        if (isDead || _physics == null) return;
        if (isProvoked)
        {
            Log(EnemyNames.ProvokedLine);
            playerInVisionRadius = true;
            playerSpotted = true;
        }

        // Its personal space is where it stops to strike: a player walking into its face is shoved back out to there.
        if (_reach != null) PersonalSpace.Keep(Transform, _reach, agent, reach - EnemyNames.ReachBrakeMargin);
        var at = Transform.Position;
        if (playerBody.Exists()) Moves.PoseFor(Vector3.Distance(at, playerBody.Position));
        if (!playerSpotted) playerInVisionRadius = _physics.CheckSphere(at, visionRadius, playerLayer);
        // Once striking it keeps at it a little past its reach, so a player swaying at the edge does not make it stutter.
        playerInAtaackRadius = WithinReach(playerInAtaackRadius ? EnemyNames.StrikeLean : 0f);

        if (!playerInVisionRadius && !playerInAtaackRadius && !Guard()) return;
        if (playerInVisionRadius && !playerInAtaackRadius) PursuePlayer();
        if (playerInVisionRadius && playerInAtaackRadius) AttackPlayer();
        CheckHealth();
    }

    // ---- operations bound by content ----

    /// <summary>The strike itself: called by the attack animation at the moment the blow lands. A player out of
    /// reach by then (backed off, or up on a crate) is missed, and a zombie no longer striking lands nothing; the HUD
    /// hears of a blow from the player.</summary>
    [Bindable]
    public void AnimAttackPlayer()
    {
        if (isDead || !Moves.Striking || !playerHealth.Exists() || !WithinReach(EnemyNames.StrikeLean)) return;
        playerHealth.TakeDamage(damageAmount, Transform.Position);
    }

    /// <summary>Plays the hit sound once; shots call it for every pellet that hits this object.</summary>
    [Bindable]
    public void PlayTakeHitSound() => audioSource?.PlayOneShot(takeHitSounds);

    /// <summary>A shot hit this object: the zombie sees the player from now on.</summary>
    public void Provoke() => isProvoked = true;

    /// <summary>Forgets a shot; nothing in the game calls it, content may.</summary>
    [Bindable]
    public void ResetProvoking() => isProvoked = false;

    // ---- steps ----

    /// <summary>Walks toward the current patrol target; false when there is none, which ends the frame's step.</summary>
    private bool Guard()
    {
        if (currentZombiePos < 0 || currentZombiePos >= walkPoints.Count || !walkPoints[currentZombiePos].Exists()) return false;
        if (Vector3.Distance(walkPoints[currentZombiePos].Position, Transform.Position) < walkingPointRadius)
        {
            Log(EnemyNames.WalkPointReachedLine);
            currentZombiePos = World.Random.Range(0, walkPoints.Count);
            if (!walkPoints[currentZombiePos].Exists()) return false;
        }
        if (agent == null) return false;
        agent.SetDestination(walkPoints[currentZombiePos].Position);
        Moves.Walk();
        agent.speed = zombieWalkSpeed;
        return true;
    }

    private void PursuePlayer()
    {
        playerSpotted = true;
        if (agent == null || !playerBody.Exists()) return;
        if (!agent.SetDestination(playerBody.Position))
        {
            // No way to the player (up on a crate): it stands and waits rather than swinging at the air.
            if (Moves.Striking) Moves.Stand();
            return;
        }
        Moves.Run();
        agent.speed = zombieRunningSpeed;
    }

    /// <summary>The player's eyes within reach (plus <paramref name="slack"/>) along the ground, standing where the
    /// zombie's arms get to.</summary>
    private bool WithinReach(float slack) => _reach != null && _reach.Within(Transform, reach + slack);

    private ZombieMoves Moves => new(animator);

    private void AttackPlayer()
    {
        if (agent == null) return;
        agent.SetDestination(Transform.Position);
        if (!lookPoint.Exists()) return;
        Transform.LookAt(lookPoint.Position);
        if (previouslyAttacked || !attackCam.Exists()) return;
        if (_physics!.Raycast(attackCam.Position, attackCam.Forward, attackingRadius))
        {
            audioSource?.PlayOneShot(attackSounds);
            Moves.Strike();
        }
        previouslyAttacked = true;
        Schedule(nameof(ActiveAttacking), timeBtwAttacks);
    }

    private void ActiveAttacking() => previouslyAttacked = false;

    private void CheckHealth()
    {
        if (!myHealth.Exists() || myHealth.totalHealth > 0f) return;
        isDead = true;
        Moves.Die();
        audioSource?.PlayOneShot(dieSounds);
        if (agent != null) agent.isStopped = true;
        if (collider != null) collider.enabled = false;
        // The corpse lies a while longer; the map shows only what still hunts the player.
        Minimap.Of(World)?.RemoveItem(Get<MinimapMarker>());
        ZombieCorpse.Lay(Owner);
        PlayEvents.Of(World).ZombieDied.Raise(this);
    }
}
