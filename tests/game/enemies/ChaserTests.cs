// The simple chaser: when it strikes (distance and angle), the pause between strikes, the flinch, the player's death, its own.
using System.Numerics;
using Hollowfield.Game.Enemies;
using Hollowfield.Platform.Animation;
using Hollowfield.Platform.Navigation;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Testing;
using Xunit;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Tests.Game.Enemies;

/// <summary>
/// Puts one chaser and a player into the inline level of LevelFixture and checks the chaser's
/// behaviour step by step. Level builds the scene and runs its first frame, so with the default
/// arguments a strike that is due has already landed when a test gets the harness. The tests then
/// advance time, deal damage through Health and read the results from the player's health, the
/// NavAgent, the Animator and the log. The log line "Coming here" marks a step in which the chaser
/// is ready to go for the player, and is used to tell readiness from a strike.
/// </summary>
public class ChaserTests
{
    // The chaser stands at the origin facing +Z and cannot move or turn; the player stands where the case says.
    private static GameHarness Level(Vector3 player, float attackAngle = 0, float attckDistance = 2, float speed = 0, int frames = 1)
    {
        // The single level has a count of 0, so the spawner adds no zombies and the chaser is the
        // only enemy. It comes in through ExtraObjects, whose text starts with a comma because it
        // follows the last object of the scene. Its Health calls TakeDamageAnim through onHit,
        // which is how damage reaches the Enemy component.
        var f = new LevelFixture
        {
            Counts = { 0 },
            Player = player,
            ExtraObjects = $$"""
                , { "name": "Chaser", "tag": "Enemy", "components": [
                    { "type": "Enemy", "attackAngle": {{LevelFixture.F(attackAngle)}}, "attckDistance": {{LevelFixture.F(attckDistance)}},
                      "speed": {{LevelFixture.F(speed)}} },
                    { "type": "Health", "totalHealth": 50, "onHit": [ { "target": "Chaser", "component": "Enemy", "op": "TakeDamageAnim" } ] },
                    { "type": "CapsuleCollider", "center": [0, 1, 0], "radius": 0.35, "height": 1.8 },
                    { "type": "NavAgent", "speed": 0, "angularSpeed": 0 },
                    { "type": "Animator", "controller": "ghoul" } ],
                  "children": [ { "name": "Rig", "children": [ { "name": "Model", "children": [
                      { "name": "Neck" }, { "name": "ArmL" }, { "name": "ArmR" }, { "name": "LegL" }, { "name": "LegR" } ] } ] } ] }
                """,
        };
        return f.Build(frames: frames);
    }

    /// <summary>
    /// A player at (0.1, 1.5) is atan(0.1 / 1.5), about 3.8°, off the forward axis. That passes a
    /// limit of 5 and would fail one of 2.5, so attackAngle is the angle to either side and not the
    /// full width of the cone.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f, true)]        // straight ahead at exactly the striking distance
    [InlineData(0f, 2.01f, 0f, false)]    // just beyond it
    [InlineData(0.1f, 1.5f, 0f, false)]   // a few degrees off with the default angle of 0
    [InlineData(0.1f, 1.5f, 5f, true)]    // the same, inside a 5° angle
    [InlineData(0f, -1.5f, 90f, false)]   // behind it
    public void ItStrikesOnlyWithinItsDistanceAndAngle(float x, float z, float angle, bool struck)
    {
        using var h = Level(new Vector3(x, 0, z), attackAngle: angle);
        Assert.Equal(struck ? 90f : 100f, h.Get<Health>("Player").totalHealth);
        Assert.Equal(struck, h.Get<Enemy>("Chaser").isAttacking);
        // Logged once in the single frame whether or not the strike lands, so a miss comes from
        // the distance or angle and not from a chaser that was not ready.
        Assert.Equal(1, h.CountLog("Coming here"));
    }

    [Fact]
    public void StrikesComeAtLeastASecondAndAHalfApartAndStopTheAgent()
    {
        using var h = Level(new Vector3(0, 0, 1.5f), speed: 2);
        var health = h.Get<Health>("Player");
        var agent = h.Get<NavAgent>("Chaser");
        Assert.Equal(90f, health.totalHealth);
        Assert.Equal((0f, 0f), (agent.speed, agent.angularSpeed));

        // 1.45 s and then 0.1 s more fall on either side of the 1.5 s pause, with about 0.05 s to
        // spare each way for frame steps.
        h.StepSeconds(1.45f);
        Assert.Equal(90f, health.totalHealth);
        Assert.Equal(0, h.CountLog("Coming here") - 1);   // not ready again during the pause
        h.StepSeconds(0.1f);
        Assert.Equal(80f, health.totalHealth);
    }

    [Fact]
    public void AHitDuringTheStrikePauseLetsItMoveAgainAfterTheFlinch()
    {
        using var h = Level(new Vector3(0, 0, 1.5f), speed: 2);
        var chaser = h.Get<Enemy>("Chaser");
        var agent = h.Get<NavAgent>("Chaser");
        // The hit lands 0.5 s into the 1.5 s pause and the check below comes at about 0.85 s, when
        // the flinch is over but the pause is not.
        h.StepSeconds(0.5f);
        h.Get<Health>("Chaser").TakeDamage(5);
        Assert.Equal(0f, agent.speed);
        // The state machine may already have used up the trigger and entered Hit, so either sign
        // of the flinch is accepted.
        Assert.True(h.Get<Animator>("Chaser").IsTriggerSet("TakeDamage") || h.Get<Animator>("Chaser").CurrentState == "Hit");

        h.StepSeconds(0.35f);
        Assert.True(chaser.isAttacking, "the strike pause is not over");
        Assert.Equal((2f, 120f), (agent.speed, agent.angularSpeed));
    }

    [Fact]
    public void OnceThePlayerIsDeadItNeitherChasesNorStrikes()
    {
        using var h = Level(new Vector3(0, 0, 8));
        var agent = h.Get<NavAgent>("Chaser");
        h.Get<Health>("Player").TakeDamage(1000);
        h.Step();
        // Taken after a step with the player dead, so any later change would mean that the chaser
        // is still following.
        var goal = agent.destination;
        h.Log.ClearHistory();

        // One unit straight ahead is inside the striking distance of 2, where a living player
        // would be struck. The position is written directly, so physics is synced before the next
        // step.
        h.Find("Player").Transform.Position = new Vector3(0, 0, 1);
        h.World.Require<IPhysics>().SyncTransforms();
        h.Step(10);
        Assert.Equal(0, h.CountLog("Coming here"));
        Assert.Equal(goal, agent.destination);
        Assert.Equal(0f, h.Get<Health>("Player").totalHealth);
    }

    [Fact]
    public void ItDiesOnceFallsAndIsGoneOnceItsBodyHasSunkWithoutTouchingTheCount()
    {
        using var h = Level(new Vector3(0, 0, 8));
        var chaser = h.Get<Enemy>("Chaser");
        h.Get<Health>("Chaser").TakeDamage(50);
        h.Step();
        Assert.True(chaser.isDead);
        Assert.True(h.Get<NavAgent>("Chaser").isStopped);
        Assert.False(h.Get<CapsuleCollider>("Chaser").enabled);
        Assert.Equal("Death", h.Get<Animator>("Chaser").CurrentState);
        // The chaser was never counted by the spawner. Had its death been deducted, the total
        // would be -1 instead of 0.
        Assert.Equal(0, EnemySpawner.ins!.totalZombies);
        Assert.False(h.Find("HUD/Complete").ActiveSelf);

        // Stops about 0.1 s short of the end of the rest and sink time; the next step goes about
        // 0.1 s past it.
        h.StepSeconds(ZombieCorpse.RestSeconds + ZombieCorpse.SinkSeconds - 0.1f);
        Assert.False(chaser.Owner.IsDestroyed);
        h.StepSeconds(0.2f);
        Assert.True(chaser.Owner.IsDestroyed);
    }
}
