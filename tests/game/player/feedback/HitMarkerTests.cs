// The hit marker counts exactly the pellets that landed on enemies, and tells a plain hit, a head hit and a kill apart.
using System.Numerics;
using Hollowfield.Game.Player;
using Hollowfield.Game.Player.Feedback;
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Core;
using Xunit;

namespace Hollowfield.Tests.Game.Player.Feedback;

/// <summary>
/// Fires a real gun at boxes tagged as enemies and compares the marker's counters, shown mark and
/// sounds with what was hit. Fixture builds the gun, the marker and its three marks and clips, and
/// Shoot fires one semi-automatic shot. A pellet on a head adds to Hits and HeadHits, and to Kills
/// if it kills, but one mark alone is shown, with the kill ahead of the head and the head ahead of
/// the plain hit.
/// </summary>
public class HitMarkerTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly CombatRig Rig = new();
        public readonly HitMarker Marker;
        public readonly SlideStopWeapon Gun;

        public Fixture(int pellets, float spread, float damage = 10f)
        {
            Gun = Rig.Gun<SlideStopWeapon>(g => { g.pallets = pellets; g.spread = spread; g.damage = damage; g.fireMode = FireMode.SemiAuto; g.fireRate = 0.1f; });
            var hud = Rig.World.CreateObject("Marker");
            hud.Add<AudioSource>();
            Marker = hud.Add<HitMarker>();
            Marker.audioSource = hud.Get<AudioSource>();
            Marker.hitSound = CombatRig.Clip("hit");
            Marker.headSound = CombatRig.Clip("head");
            Marker.killSound = CombatRig.Clip("kill");
            Marker.hitMark = Rig.World.CreateObject("Hit", hud);
            Marker.headMark = Rig.World.CreateObject("Head", hud);
            Marker.killMark = Rig.World.CreateObject("Kill", hud);
            // Arming comes last, so the marker is wired before the first shot can be fired.
            Rig.Arm();
        }

        /// <summary>A zombie's body 6 m ahead with its head in front of it, forwarding hits at double damage.</summary>
        public SceneObject ZombieWithHead(float hp)
        {
            var body = Rig.Box("Zombie", new Vector3(0, 0, 6), new Vector3(1, 1, 1), "Enemy", hp: hp);
            // The head stands at 4 m, nearer than the body at 6 m, so a straight shot meets it
            // first. It has no health of its own to lose: hits go on to the body through
            // parentRef, doubled, so 10 damage arrives as 20.
            var head = Rig.Box("Head", new Vector3(0, 0, 4), new Vector3(0.4f, 0.4f, 0.4f), "Enemy");
            var part = head.Add<Health>();
            part.parentRef = body.Get<Health>();
            part.damageMultiplyer = 2f;
            return head;
        }

        public void Shoot()
        {
            Rig.Input.Tap("Fire1");
            // The second step leaves the marker a frame to react to the shot.
            Rig.Step(2);
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void EveryPelletOnAnEnemyCountsAndPelletsOnAWallDoNot()
    {
        using var f = new Fixture(pellets: 8, spread: 0.95f);
        // Eight pellets deal at most 80 damage, so 1000 health rules out a kill.
        var zombie = f.Rig.Box("Zombie", new Vector3(0, 0, 6), new Vector3(1.2f, 1.8f, 0.4f), "Enemy", hp: 1000);
        f.Rig.Box("Wall", new Vector3(0, 0, 9), new Vector3(40, 40, 1));
        int landed = 0;
        // The zombie's own hit signal gives a count that does not depend on the marker.
        zombie.Get<Health>()!.onHit.Listen(() => landed++);

        f.Shoot();

        Assert.InRange(landed, 1, 7);   // the fixture spreads wide enough for some pellets to hit the wall
        Assert.Equal(landed, f.Marker.Hits);
        Assert.Equal((0, 0), (f.Marker.HeadHits, f.Marker.Kills));
        Assert.Same(f.Marker.hitMark, f.Marker.Shown);
        Assert.Equal(1, f.Rig.Played("hit"));   // one tick a frame, however many pellets landed
    }

    [Fact]
    public void AHeadHitThatKillsShowsTheKillAndLaterHitsOnTheBodyAreHitsOnly()
    {
        using var f = new Fixture(pellets: 1, spread: 0f);
        // The doubled 20 damage is more than 15 health, so the one pellet is a hit, a head hit and
        // a kill.
        var head = f.ZombieWithHead(hp: 15);

        f.Shoot();
        Assert.Equal((1, 1, 1), (f.Marker.Hits, f.Marker.HeadHits, f.Marker.Kills));
        Assert.Same(f.Marker.killMark, f.Marker.Shown);
        Assert.Equal((1, 0), (f.Rig.Played("kill"), f.Rig.Played("head")));

        head.SetActive(false);
        // Physics must learn that the head is gone, or the next pellet could still strike it.
        f.Rig.Physics.SyncTransforms();
        f.Rig.StepSeconds(1f);
        Assert.Null(f.Marker.Shown);
        f.Shoot();
        // The second pellet reaches a body already dead: it adds a hit but no second kill.
        Assert.Equal((2, 1, 1), (f.Marker.Hits, f.Marker.HeadHits, f.Marker.Kills));
        Assert.Same(f.Marker.hitMark, f.Marker.Shown);
    }

    [Fact]
    public void AHeadHitThatLeavesTheBodyStandingShowsTheHeadMark()
    {
        using var f = new Fixture(pellets: 1, spread: 0f);
        // 20 of 100 health leaves the body standing, so the head mark is not outranked by a kill.
        f.ZombieWithHead(hp: 100);

        f.Shoot();
        Assert.Same(f.Marker.headMark, f.Marker.Shown);
        Assert.Equal(1, f.Rig.Played("head"));
        Assert.False(f.Marker.killMark!.ActiveSelf);
    }
}
