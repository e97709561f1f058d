// The damage indicator points at the side a strike came from, and keeps pointing at the attacker as the player turns.
using System.Numerics;
using Hollowfield.Game.Player;
using Hollowfield.Game.Player.Feedback;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Game.Player.Feedback;

/// <summary>
/// Strikes the player from known positions and checks the side, angle and pointer that the damage
/// indicator shows. The fixture puts Health on the rig's player and gives the indicator two
/// pointers of three dots each, then steps once so everything has started. The tests call
/// TakeDamage with or without an origin and read LastSide, LastAngle and the pointers.
/// </summary>
public class DamageIndicatorTests
{
    // Stands in for a zombie's behaviour, so a strike without an origin can be put on the nearest one.
    private sealed class Biter : Component, IShotReaction
    {
        public void PlayTakeHitSound() { }
        public void Provoke() { }
    }

    private sealed class Fixture : IDisposable
    {
        public readonly CombatRig Rig = new();
        public readonly FirstPersonController Player;
        public readonly Health Health;
        public readonly DamageIndicator Indicator;

        public Fixture()
        {
            Player = Rig.Player();
            Health = Player.Owner.Add<Health>();
            Health.totalHealth = 100;
            var hud = Rig.World.CreateObject("Indicator");
            Indicator = hud.Add<DamageIndicator>();
            for (int i = 0; i < 2; i++)
            {
                var pointer = Rig.World.CreateObject("Pointer" + i, hud);
                pointer.Add<UiRect>();
                for (int d = 0; d < 3; d++) Rig.World.CreateObject("Dot" + d, pointer).Add<UiRect>().offsetMax = new Vector2(10, 10);
                Indicator.pointers.Add(pointer);
            }
            Rig.Step();
        }

        /// <summary>
        /// Attackers are placed relative to this point, so the expected sides do not depend on
        /// where the rig puts the player.
        /// </summary>
        public Vector3 Eye => Player.Transform.Position;

        public void Dispose() => Rig.Dispose();
    }

    [Theory]
    // attacker offset from the player (who faces +Z), the side it must show, and the innermost dot's direction on screen
    [InlineData(-3f, 0f, HitSide.Left, -1f, 0f)]
    [InlineData(3f, 0f, HitSide.Right, 1f, 0f)]
    [InlineData(0f, 3f, HitSide.Front, 0f, -1f)]
    [InlineData(0f, -3f, HitSide.Back, 0f, 1f)]
    public void AStrikePointsAtTheAttackersSide(float x, float z, HitSide side, float screenX, float screenY)
    {
        using var f = new Fixture();
        f.Health.TakeDamage(10, f.Eye + new Vector3(x, 0, z));

        Assert.Equal(side, f.Indicator.LastSide);
        var pointer = f.Indicator.pointers[0];
        Assert.True(pointer.ActiveSelf);
        var dot = pointer.GetChild(0).Get<UiRect>()!;
        // The midpoint of the two offsets is the dot's centre; normalising it drops the distance
        // and keeps the direction, so the expected values stay at -1, 0 or 1 whatever the
        // pointer's radius.
        var centre = Vector2.Normalize((dot.offsetMin + dot.offsetMax) / 2);
        Assert.Equal(screenX, centre.X, 2);
        Assert.Equal(screenY, centre.Y, 2);
    }

    [Fact]
    public void TurningTowardsTheAttackerBringsThePointerToTheFrontAndItFades()
    {
        using var f = new Fixture();
        var attacker = f.Eye + new Vector3(-3, 0, 0);
        f.Health.TakeDamage(10, attacker);
        // The angle is measured from where the player faces, with left negative: an attacker
        // straight to the left is at -90.
        Assert.Equal(-90f, f.Indicator.LastAngle!.Value, 1);

        f.Rig.Input.SetAxis("Mouse X", -45f);   // 2 degrees of yaw per unit: a quarter turn left
        f.Rig.Step();
        // The axis keeps its value until it is changed, so without this the next step would turn
        // the player another 90 degrees.
        f.Rig.Input.SetAxis("Mouse X", 0f);
        f.Rig.Step();
        // The attacker's position has not changed, but the player has turned by -90, so the
        // remaining angle is -90 - (-90) = 0.
        Assert.Equal(0f, f.Indicator.LastAngle!.Value, 1);
        Assert.Equal(HitSide.Front, f.Indicator.LastSide);

        f.Rig.StepSeconds(f.Indicator.showSeconds + 0.1f);
        Assert.False(f.Indicator.pointers[0].ActiveSelf);
    }

    [Fact]
    public void AStrikeThatDoesNotSayWhereItCameFromIsPutOnTheNearestEnemyInReach()
    {
        using var f = new Fixture();
        var near = f.Rig.World.CreateObject("Near");
        near.Transform.Position = f.Eye + new Vector3(0, 0, -2);
        near.Add<Biter>();
        var far = f.Rig.World.CreateObject("Far");
        far.Transform.Position = f.Eye + new Vector3(0, 0, 3.5f);
        far.Add<Biter>();

        // No origin is passed. The biter 2 m behind is closer than the one 3.5 m ahead, so the
        // strike counts as coming from the back.
        f.Health.TakeDamage(10);
        Assert.Equal(HitSide.Back, f.Indicator.LastSide);

        // Both biters go 40 m away, which leaves no candidate in reach.
        near.Transform.Position = f.Eye + new Vector3(40, 0, 0);
        far.Transform.Position = f.Eye + new Vector3(40, 0, 0);
        f.Health.TakeDamage(10);
        // Pointer 0 may still show the first strike, as no step has run since, so the second
        // pointer is the one that must stay off.
        Assert.False(f.Indicator.pointers[1].ActiveSelf, "nothing in reach: no pointer rather than a wrong one");
    }
}
