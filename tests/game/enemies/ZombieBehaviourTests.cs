// A zombie's set-up, body variants, patrol/pursuit/attack decision, strike and death, in small inline levels.
using System.Numerics;
using Hollowfield.Game.Enemies;
using Hollowfield.Platform.Animation;
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Navigation;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Ui;
using Xunit;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Tests.Game.Enemies;

/// <summary>
/// Puts one or a few zombies in a small level, sets distances, flags or damage by hand, and reads
/// the outcome from the animator's switches, the navigation agent, the log and the sounds played.
/// Build() already runs some frames unless told otherwise, so a zombie may have decided or struck
/// before the first check. Damage only lowers the hit points; the fall itself comes in the zombie's
/// next step, so tests step after it. MovePlayer is the way to shift the player in mid-test, as it
/// also tells physics.
/// </summary>
public class ZombieBehaviourTests
{
    /// <summary>
    /// Switching the owner off and on again runs the variant draw a second time. The draw switches
    /// parts on and leaves the others as they are.
    /// </summary>
    [Fact]
    public void EachActivationShowsOneMoreOfEachVariantWithoutHidingTheEarlierOnes()
    {
        using var h = new LevelFixture { Bodies = 3, Heads = 2, Legs = 4 }.Build();
        var zombie = LevelFixture.Zombies(h).Single();
        var model = zombie.Owner.FindChild("Model")!;
        // Counts the model's active children by name prefix, so the fixture's part names must
        // begin with the kind.
        int Shown(string kind) => Enumerable.Range(0, model.ChildCount).Select(model.GetChild)
            .Count(c => c.Name.StartsWith(kind, StringComparison.Ordinal) && c.ActiveSelf);
        Assert.Equal((1, 1, 1), (Shown("Body"), Shown("Head"), Shown("Legs")));

        // ToList takes the snapshot now. Left lazy, the query would run after the second
        // activation and pick only parts that are active, so the check could not fail.
        var before = zombie.myBodies.Concat(zombie.myHeads).Concat(zombie.myLegs).Where(o => o.ActiveSelf).ToList();
        zombie.Owner.SetActive(false);
        zombie.Owner.SetActive(true);
        Assert.All(before, o => Assert.True(o.ActiveSelf, $"{o.Name} was switched off by the second activation"));
        // 3 when the second draw picks the same parts again, 6 when it picks a different one of
        // each kind.
        Assert.InRange(Shown("Body") + Shown("Head") + Shown("Legs"), 3, 6);
    }

    [Fact]
    public void SetUpFindsPlayerSpawnerAndAppendsSpawnPointsAfterTheTemplatesOwnWalkPoints()
    {
        var f = new LevelFixture
        {
            OwnWalkPoints = { new(1, 0, 1), new(2, 0, 2) },
            SpawnPoints = { new(-8, 0, 10), new(8, 0, 10) },
            Player = new(0, 0, -20),
        };
        using var h = f.Build();
        var zombie = LevelFixture.Zombies(h).Single();
        // Order matters here: the template's own points keep the first places and the spawner's
        // follow.
        Assert.Equal(new[] { "W0", "W1", "P0", "P1" }, zombie.walkPoints.Select(t => t.Owner.Name));
        // The own walk points are children of the zombie, unlike the spawn points, which are
        // shared by the scene.
        Assert.Same(zombie.Owner, zombie.walkPoints[0].Owner.Parent);
        Assert.Same(h.Find("Player").Transform, zombie.playerBody);
        Assert.Same(h.Find("Player/LookPoint").Transform, zombie.lookPoint);
        Assert.Same(EnemySpawner.ins, zombie.spawner);
    }

    /// <summary>
    /// What a single frame may decide. Nothing is the gap between the others: reach without vision
    /// starts neither a strike nor a chase, and the player's being in reach keeps the patrol from
    /// running.
    /// </summary>
    public enum Step { Patrol, Pursuit, Attack, Nothing }

    // Player on the zombie's spawn point's axis, at a distance; vision and reach decide which step runs.
    [Theory]
    [InlineData(20f, 6f, 1.5f, Step.Patrol)]
    [InlineData(4f, 6f, 1.5f, Step.Pursuit)]
    [InlineData(1.45f, 6f, 1.5f, Step.Attack)]  // within reach, outside its personal space
    [InlineData(4f, 2f, 6f, Step.Nothing)]     // within reach, outside vision, not yet spotted
    public void OneFrameDecidesBetweenPatrolPursuitAndAttack(float distance, float vision, float reach, Step expected)
    {
        // The zombie spawns at the origin and the player stands on the Z axis, so distance is also
        // the player's Z coordinate, which the pursuit case compares with the agent's destination.
        var f = new LevelFixture
        {
            SpawnPoints = { new(0, 0, 0) },
            Player = new(0, 0, distance),
            Vision = vision,
            Reach = reach,
        };
        using var h = f.Build(seed: 3);
        var zombie = LevelFixture.Zombies(h).Single();
        var animator = zombie.Owner.Get<Animator>()!;
        var agent = zombie.Owner.Get<NavAgent>()!;
        // In the order Walking, Running, Attacking, Died, as the tuples below read.
        var bools = (animator.GetBool("Walking"), animator.GetBool("Running"), animator.GetBool("Attacking"), animator.GetBool("Died"));
        switch (expected)
        {
            case Step.Patrol:
                Assert.Equal((true, false, false, false), bools);
                Assert.Equal(f.WalkSpeed, agent.speed);
                Assert.Equal(zombie.walkPoints[zombie.CurrentWalkPoint].Position.Z, agent.destination.Z, 1);
                Assert.False(zombie.PlayerSpotted);
                break;
            case Step.Pursuit:
                Assert.Equal((false, true, false, false), bools);
                Assert.Equal(f.RunSpeed, agent.speed);
                Assert.Equal(distance, agent.destination.Z, 1);
                Assert.True(zombie.PlayerSpotted);
                break;
            case Step.Attack:
                Assert.True(zombie.previouslyAttacked, "a strike attempt starts the pause");
                Assert.Equal((false, false, true, false), bools);
                Assert.True(Vector3.Dot(zombie.Transform.Forward, Vector3.Normalize(zombie.lookPoint!.Position - zombie.Transform.Position)) > 0.999f,
                    "faces the look point");
                // The player is at 1.45 and the zombie at 0, so a destination of 0 means it holds
                // its ground and does not press on.
                Assert.Equal(0, agent.destination.Z, 1);
                break;
            case Step.Nothing:
                // Distance 4 is inside the reach of 6 but outside the vision of 2.
                Assert.True(zombie.playerInAtaackRadius);
                Assert.False(zombie.playerInVisionRadius);
                Assert.Equal((false, false, false, false), bools);
                Assert.False(agent.hasPath || agent.pathPending, "no destination was set");
                Assert.False(zombie.previouslyAttacked);
                break;
        }
    }

    [Fact]
    public void ASpottedZombieKeepsChasingAfterThePlayerLeavesItsVision()
    {
        // They start 24 m apart, too far to be seen. The move to z 25 brings the player within 5 m
        // and sets PlayerSpotted.
        using var h = new LevelFixture { SpawnPoints = { new(0, 0, 30) }, Player = new(0, 0, 6) }.Build();
        var zombie = LevelFixture.Zombies(h).Single();
        MovePlayer(h, new Vector3(0, 0, 25));
        h.Step();
        Assert.True(zombie.PlayerSpotted);

        MovePlayer(h, new Vector3(-30, 0, -30));
        h.Step(30);
        var agent = zombie.Owner.Get<NavAgent>()!;
        // The player is now some 67 m from the spawn point, so the field stays true because of the
        // earlier sighting and not by distance.
        Assert.True(zombie.playerInVisionRadius);
        Assert.True(zombie.Owner.Get<Animator>()!.GetBool("Running"));
        Assert.Equal(-30, agent.destination.X, 1);
    }

    [Fact]
    public void AShotWhilePatrollingFarAwayTurnsItToPursuitOnTheNextFrame()
    {
        using var h = new LevelFixture { Player = new(0, 0, -30) }.Build();
        var zombie = LevelFixture.Zombies(h).Single();
        Assert.True(zombie.Owner.Get<Animator>()!.GetBool("Walking"));

        zombie.PlayTakeHitSound();
        zombie.Provoke();
        // Cleared so that the counts below start from the step that follows.
        h.Log.ClearHistory();
        h.Step();
        Assert.Equal(1, h.CountLog("I am provoked"));
        Assert.True(zombie.Owner.Get<Animator>()!.GetBool("Running"));
        Assert.Equal(1, h.World.Require<AudioSystem>().CountPlayed("flesh_hit"));
        h.Step(2);
        // Written once for each frame of provoked pursuit: 1 from the first step and 2 from these.
        Assert.Equal(3, h.CountLog("I am provoked"));
    }

    [Fact]
    public void InsideTheWalkPointRadiusItSaysSoEveryFrameAndHeadsForTheDrawnPoint()
    {
        // Both points within 2 m of the zombie: every draw lands inside the radius again.
        var f = new LevelFixture { SpawnPoints = { new(5, 0, 5), new(5.5f, 0, 5) }, Player = new(-30, 0, -30) };
        using var h = f.Build();
        var zombie = LevelFixture.Zombies(h).Single();
        var agent = zombie.Owner.Get<NavAgent>()!;
        for (int i = 0; i < 5; i++)
        {
            // Cleared on each pass, so a count of 1 means once in that frame and not once in all.
            h.Log.ClearHistory();
            h.Step();
            Assert.Equal(1, h.CountLog("it is less"));
            // CurrentWalkPoint is read after the step, so it is the point just drawn that the
            // agent must be heading for.
            Assert.Equal(zombie.walkPoints[zombie.CurrentWalkPoint].Position.X, agent.destination.X, 1);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStrikeAttemptStartsThePauseWhetherOrNotItsRayHits(bool rayMisses)
    {
        // With the camera aimed up the ray misses a player who is well within reach, which parts
        // the attempt from its success: the pause starts, but there is no sound and no Attacking.
        var f = new LevelFixture { Player = new(0, 0, 1), SpawnPoints = { new(0, 0, 0) }, TimeBtwAttacks = 0.5f, AttackCamAimsUp = rayMisses };
        using var h = f.Build();
        var zombie = LevelFixture.Zombies(h).Single();
        var audio = h.World.Require<AudioSystem>();
        Assert.True(zombie.previouslyAttacked);
        Assert.Equal(rayMisses ? 0 : 1, audio.CountPlayed("zombie_attack"));
        Assert.Equal(!rayMisses, zombie.Owner.Get<Animator>()!.GetBool("Attacking"));

        // At 60 frames a second 25 frames are about 0.42 s, and the 10 after them bring it to
        // about 0.58 s.
        h.Step(25);   // well inside the pause: no new attempt
        Assert.Equal(rayMisses ? 0 : 1, audio.CountPlayed("zombie_attack"));
        h.Step(10);   // past 0.5 s: a second attempt
        Assert.Equal(rayMisses ? 0 : 2, audio.CountPlayed("zombie_attack"));
        // The pause has already begun again, which shows a second attempt even in the case where
        // the ray misses and no sound can tell.
        Assert.True(zombie.previouslyAttacked);
    }

    [Fact]
    public void TheStrikeDamagesThePlayerAndShowsItOnTheHud()
    {
        var f = new LevelFixture { Player = new(0, 0, 9), Damage = 12.5f };
        using var h = f.Build();
        var zombie = LevelFixture.Zombies(h).Single();
        // Set by hand, since a blow from a zombie that is not striking does no damage.
        zombie.Owner.Get<Animator>()!.SetBool("Attacking", true);
        zombie.AnimAttackPlayer();
        Assert.Equal(87.5f, h.Get<Health>("Player").totalHealth);
        Assert.Equal("Health 87.5", h.Get<Label>("HUD/StrikeHp").text);
        Assert.True(h.Find("HUD/Blood").ActiveSelf, "the player's hit flashed the overlay");
        // The points, the label and the overlay change within the call; the effect's animator is
        // read a frame later, when it has moved to its Blood state.
        h.Step();
        Assert.Equal("Blood", h.Get<Animator>("HUD/BloodFx").CurrentState);
    }

    // Where the player's eyes are, from the zombie's chest, when its blow falls; its reach is the default 1.2 m.
    [Theory]
    [InlineData(1.1f, 0f, true, true)]     // where it stopped to strike
    [InlineData(1.35f, 0f, true, true)]    // a little past: the lean of the blow still gets there
    [InlineData(1.7f, 0f, true, false)]    // stepped back out of it
    [InlineData(30f, 0f, true, false)]     // across the field: this once hurt all the same
    [InlineData(0.6f, 1.2f, true, false)]  // right beside it but up on a crate
    [InlineData(1.1f, 0f, false, false)]   // in its reach, but it has stopped striking: a last loop of the clip lands nothing
    public void ABlowLandsOnlyOnAPlayerWithinReachWhenItFalls(float along, float up, bool striking, bool lands)
    {
        // The player starts 30 m away, so the zombie does not strike by itself while the level is
        // built.
        using var h = new LevelFixture { SpawnPoints = { new(0, 0, 0) }, Player = new(0, 0, -30), Damage = 10 }.Build();
        var zombie = LevelFixture.Zombies(h).Single();
        // The zombie's position is ZombieChest above the ground, so taking that off puts the
        // player's origin on the ground when up is 0. The crate case is about 1.34 m away in a
        // straight line (0.36 + 1.44 = 1.80, square root 1.34), nearer than the 1.35 m that lands,
        // so height has to count apart from plain distance.
        MovePlayer(h, zombie.Transform.Position + new Vector3(0, up - LevelFixture.ZombieChest, along));
        zombie.Owner.Get<Animator>()!.SetBool("Attacking", striking);
        zombie.AnimAttackPlayer();
        Assert.Equal(lands ? 90f : 100f, h.Get<Health>("Player").totalHealth);
        Assert.Equal(lands, h.Find("HUD/Blood").ActiveSelf);
    }

    [Fact]
    public void AZombieThatCannotGetToThePlayerStopsSwingingAndHurtsNoMore()
    {
        // A pillar nothing can walk up, three metres from where the zombie strikes the player.
        var f = new LevelFixture
        {
            SpawnPoints = { new(0, 0, 0) }, Player = new(0, 0, 1.1f), TimeBtwAttacks = 0.5f,
            ExtraObjects = """, { "name": "Pillar", "position": [0, 1.5, 4], "components": [ { "type": "BoxCollider", "size": [1, 3, 1] } ] }""",
        };
        using var h = f.Build();
        var zombie = LevelFixture.Zombies(h).Single();
        var health = h.Get<Health>("Player");
        // The wait ends at the first lost hit point, within 180 frames or 3 s. It proves that the
        // zombie could hurt the player before the move, without which the rest would show nothing.
        Assert.True(h.StepUntil(() => health.totalHealth < 100f, 180), "the zombie struck the player standing in its reach");

        float struck = health.totalHealth;
        // The pillar is 3 m high with its centre at 1.5, so its top is at 3 and the player is set
        // just above it.
        MovePlayer(h, new Vector3(0, 3.05f, 4));
        // Ten times the pause of 0.5 s, long enough for further strikes to show if the zombie
        // still made them.
        h.StepSeconds(5f);
        Assert.Equal(struck, health.totalHealth);
        var animator = zombie.Owner.Get<Animator>()!;
        Assert.False(animator.GetBool("Attacking"), "it no longer swings at the air");
        Assert.Equal("Idle", animator.CurrentState);
        // Checks the test's own ground: were there a path up the pillar, the zombie would have a
        // reason to keep coming. It stands last because it gives the agent an order of its own.
        Assert.False(zombie.Owner.Get<NavAgent>()!.SetDestination(h.Find("Player").Transform.Position), "the way up really is barred");
    }

    [Fact]
    public void EveryZombieCountsItselfOffOnceAndOnlyTheLastCompletesTheLevel()
    {
        var f = new LevelFixture { Counts = { 3 }, Player = new(0, 0, -30) };
        using var h = f.Build();
        var zombies = LevelFixture.Zombies(h);
        Assert.Equal(3, zombies.Count);
        var spawner = EnemySpawner.ins!;
        var complete = h.Find("HUD/Complete");

        zombies[0].Owner.Get<Health>()!.TakeDamage(500);
        zombies[1].Owner.Get<Health>()!.TakeDamage(500);
        // Ten frames, so that a zombie counting itself off again in a later frame would bring the
        // number below 1.
        h.Step(10);
        Assert.Equal(1, spawner.totalZombies);
        Assert.False(complete.ActiveSelf);

        zombies[2].Owner.Get<Health>()!.TakeDamage(500);
        h.Step();
        Assert.Equal(0, spawner.totalZombies);
        Assert.True(complete.ActiveSelf);
        Assert.Equal(1, h.Prefs.Read("Env1UnlockedLvls", 0));
        // A further second with the fallen still about: the count must stay at 0 and the unlock
        // must not be raised again.
        h.Step(60);
        Assert.Equal(0, spawner.totalZombies);
        Assert.Equal(1, h.Prefs.Read("Env1UnlockedLvls", 0));
    }

    [Fact]
    public void AZombieAtZeroBeforeItsStepStillPursuesThenDiesAtTheEndOfThatStep()
    {
        var f = new LevelFixture { Player = new(0, 0, -30) };
        using var h = f.Build();
        var zombie = LevelFixture.Zombies(h).Single();
        var agent = zombie.Owner.Get<NavAgent>()!;
        var audio = h.World.Require<AudioSystem>();
        Assert.False(zombie.PlayerSpotted);
        // The move and the fatal damage both come before the step, so one frame has to handle a
        // player newly in sight and a zombie with no points left.
        MovePlayer(h, new Vector3(0, 0, 6));
        zombie.Owner.Get<Health>()!.TakeDamage(500);
        h.Step();

        Assert.True(zombie.PlayerSpotted, "the pursuit of that frame ran");
        Assert.True(zombie.IsDead);
        var animator = zombie.Owner.Get<Animator>()!;
        // Running is off again although the pursuit ran in this frame: the death comes after it
        // and leaves only Died set.
        Assert.Equal((false, false, false, true),
            (animator.GetBool("Walking"), animator.GetBool("Running"), animator.GetBool("Attacking"), animator.GetBool("Died")));
        Assert.True(agent.isStopped);
        // The body no longer blocks or takes hits through its capsule while it lies there.
        Assert.False(zombie.Owner.Get<CapsuleCollider>()!.enabled);
        Assert.Equal(1, audio.CountPlayed("zombie_die"));

        // Stops about 0.1 s short of the corpse's whole time, rest and sinking together; the 0.2 s
        // after that carries it past the end.
        h.StepSeconds(ZombieCorpse.RestSeconds + ZombieCorpse.SinkSeconds - 0.1f);
        Assert.False(zombie.Owner.IsDestroyed);
        h.StepSeconds(0.2f);
        Assert.True(zombie.Owner.IsDestroyed);
    }

    /// <summary>
    /// Sets the player down without walking. The sync passes the new position to physics, so that
    /// queries made before physics next updates find the player there and not at the old place.
    /// </summary>
    private static void MovePlayer(Hollowfield.Platform.Testing.GameHarness h, Vector3 to)
    {
        h.Find("Player").Transform.Position = to;
        h.World.Require<IPhysics>().SyncTransforms();
    }

    // Posing is what a crowd far down the street can save: its limbs are posed less often, while a fall is posed every frame.
    [Theory]
    [InlineData(5f, false, 1)]
    [InlineData(20f, false, 2)]
    [InlineData(45f, false, 3)]
    [InlineData(45f, true, 1)]
    public void AFarZombiePosesItsLimbsLessOftenAndAFallingOneEveryFrame(float distance, bool killed, int poseEvery)
    {
        using var h = new LevelFixture { SpawnPoints = { new(0, 0, 0) }, Player = new(0, 0, distance) }.Build();
        var zombie = LevelFixture.Zombies(h).Single();
        // The damage goes in before the step because the fall is handled in the zombie's next
        // frame, and that same frame must bring poseEvery back to 1 at 45 m, where a living zombie
        // has 3.
        if (killed) zombie.Owner.Get<Health>()!.TakeDamage(500);
        h.Step();

        Assert.Equal(poseEvery, zombie.Owner.Get<Animator>()!.poseEvery);
    }
}
