// Loose bodies: gravity, impulses, contacts with switched-off colliders.
using System.Numerics;
using Hollowfield.Platform.Physics;
using Xunit;

namespace Hollowfield.Tests.Platform.Physics;

/// <summary>
/// Checks how loose and kinematic crates react to gravity, impulses and a support that is switched
/// off. Each test builds its scene, places crates with the Crate helper, runs frames and compares
/// positions.
/// </summary>
public class PhysicsBodyTests
{
    /// <summary>
    /// The crate is a 1 m cube, so one at rest on the floor has its centre at y 0.5.
    /// </summary>
    private static PhysicsBody Crate(PhysicsScene s, Vector3 position)
    {
        var c = s.Box("Crate", position, new Vector3(1, 1, 1));
        var body = c.Owner.Add<PhysicsBody>();
        body.mass = 10f;
        return body;
    }

    [Fact]
    public void ADynamicBodyFallsOntoTheFloorOnGameTimeAndItsTransformFollows()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = Crate(s, new Vector3(0, 3, 0));
        // Frames still run at scale 0 but game time stands still, so the height must match
        // exactly, without tolerance.
        s.World.Time.Scale = 0f;
        s.Step(30);
        Assert.Equal(3f, crate.Transform.Position.Y);
        s.World.Time.Scale = 1f;
        s.Step(180);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.True(s.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(crate.Owner, hit.HitObject);
    }

    [Fact]
    public void AnImpulseMovesALooseBodyButNotAKinematicOne()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var loose = Crate(s, new Vector3(0, 0.5f, 0));
        var fixedOne = Crate(s, new Vector3(5, 0.5f, 0));
        fixedOne.isKinematic = true;
        s.Step(30);

        // 10 kg · 0.3 m/s, pushed low down on its side, like a walker shoving it.
        s.Physics.AddImpulseAtPoint(loose, new Vector3(3, 0, 0), loose.Transform.Position + new Vector3(-0.5f, -0.2f, 0));
        fixedOne.AddImpulseAtPoint(new Vector3(3, 0, 0), fixedOne.Transform.Position);
        // 3 / 10 kg = 0.3 m/s, read before the next step so that friction has had no time to slow
        // it.
        Assert.Equal(0.3f, loose.Velocity.X, 2);
        s.Step(60);

        Assert.True(loose.Transform.Position.X > 0.02f, $"crate moved to {loose.Transform.Position}");
        Assert.Equal(5f, fixedOne.Transform.Position.X, 4);
    }

    [Fact]
    public void ACrateOnASwitchedOffShelfFalls()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var shelf = s.Box("Shelf", new Vector3(0, 2, 0), new Vector3(3, 0.2f, 3));
        var crate = Crate(s, new Vector3(0, 2.6f, 0));
        // The shelf's top is at 2.1, so the crate rests at 2.6. It must settle there first, so
        // that switching the shelf off removes a contact already in use.
        s.Step(120);
        Assert.Equal(2.6f, crate.Transform.Position.Y, 1);

        shelf.enabled = false;
        s.Step(120);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
    }
}
