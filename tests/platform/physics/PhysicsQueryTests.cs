// Ray casts, sphere casts and overlaps: what they hit, what they skip, and what they report.
using System.Numerics;
using Hollowfield.Platform.Physics;
using Xunit;

namespace Hollowfield.Tests.Platform.Physics;

/// <summary>
/// Pins down what ray casts, sphere casts and overlap checks return for boxes, capsules, spheres,
/// ramps and characters. Each test places shapes in a fresh PhysicsScene, asks a query and compares
/// the hit with a distance worked out from the shapes' sizes. Later tests move, re-layer, disable
/// or destroy shapes between queries, some after a step, some after SyncTransforms and some with
/// neither, to show when a change becomes visible. The last test covers the static shape list
/// instead of a query.
/// </summary>
public class PhysicsQueryTests
{
    [Theory]
    [InlineData(true, "Zombie")]
    [InlineData(false, "Head")]
    public void RayHitObjectIsTheBodysObjectElseTheCollidersOwn(bool withBody, string expected)
    {
        using var s = new PhysicsScene();
        var root = s.World.CreateObject("Zombie");
        root.Transform.LocalPosition = new Vector3(0, 0, 5);
        // The body goes on the parent, not on the box. With it the hit is credited to the parent,
        // without it to the object that holds the collider.
        if (withBody) root.Add<PhysicsBody>().isKinematic = true;
        var head = s.Box("Head", new Vector3(0, 1.6f, 0), new Vector3(0.3f, 0.3f, 0.3f), parent: root);

        Assert.True(s.Physics.Raycast(new Vector3(0, 1.6f, 0), Vector3.UnitZ, out var hit));
        Assert.Same(head, hit.Collider);
        Assert.Equal(expected, hit.HitObject.Name);
        Assert.Equal(withBody, hit.Body != null);
        // The box inherits z 5 from its parent and is 0.3 m deep, so its near face is at 4.85.
        Assert.Equal(5f - 0.15f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 1.6f, 4.85f).Z, hit.Point.Z, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    [Fact]
    public void DefaultRaysPassTheIgnoreLayerAnExplicitMaskDoesNot()
    {
        using var s = new PhysicsScene();
        var pane = s.Box("Pane", new Vector3(0, 0, 2), new Vector3(2, 2, 0.1f), layer: PhysicsLayers.IgnoreRaycast);
        var wall = s.Box("Wall", new Vector3(0, 0, 5), new Vector3(2, 2, 1));

        // With no mask given, the ray goes through the nearer pane and reaches the wall.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.Collider);
        // An explicit mask replaces the default one. This one holds nothing but the ignore layer,
        // so the pane is hit and the wall is not a candidate.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, float.PositiveInfinity, PhysicsLayers.Mask(PhysicsLayers.IgnoreRaycast)));
        Assert.Same(pane, hit.Collider);
    }

    /// <summary>
    /// The wall's near face is at 4.5, so the two limits fall 0.1 m short of it and 0.1 m beyond
    /// it.
    /// </summary>
    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    public void MaxDistanceBoundsTheRay(float maxDistance, bool hits)
    {
        using var s = new PhysicsScene();
        s.Box("Wall", new Vector3(0, 0, 5), new Vector3(2, 2, 1));
        // A direction that is not unit length must not scale the distance.
        Assert.Equal(hits, s.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 3), out var hit, maxDistance));
        // The direction has length 3. Measured in multiples of it, the distance would read 1.5 and
        // not 4.5.
        if (hits) Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void RaysSkipSwitchedOffCollidersAndTheOneTheyStartIn()
    {
        using var s = new PhysicsScene();
        var near = s.Box("Near", new Vector3(0, 0, 2), new Vector3(2, 2, 0.5f));
        var far = s.Box("Far", new Vector3(0, 0, 6), new Vector3(2, 2, 0.5f));
        // Encloses the ray's origin. The ray must leave it without reporting it.
        var around = s.Box("Around", Vector3.Zero, new Vector3(1, 1, 1));

        near.enabled = false;
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(far, hit.Collider);
        // Switching the collider back on must restore it as the nearest hit, with no step or sync
        // in between.
        near.enabled = true;
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Same(near, hit.Collider);
        // A zero direction has no line to follow and yields a plain miss. The result is discarded,
        // so the next assert still looks at the hit from the ray before.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.NotSame(around, hit.Collider);
    }

    [Theory]
    [InlineData(1 << 8, true, true)]        // player layer, collider on
    [InlineData(1 << 8, false, false)]      // switched off
    [InlineData(1 << 9, true, false)]       // other layer only
    [InlineData(PhysicsLayers.All, true, true)]
    public void OverlapRespectsMaskAndSwitchedOffColliders(int mask, bool enabled, bool expected)
    {
        using var s = new PhysicsScene();
        var player = s.Box("Player", new Vector3(3, 0, 0), new Vector3(1, 2, 1), layer: 8);
        player.enabled = enabled;
        var results = new List<Collider>();

        // The box spans x 2.5 to 3.5, so a 2.6 m sphere overlaps it by 0.1 m.
        Assert.Equal(expected, s.Physics.CheckSphere(Vector3.Zero, 2.6f, mask));
        // The returned count and the filled list have to agree with the yes-or-no check above, for
        // each mask.
        Assert.Equal(expected ? 1 : 0, s.Physics.OverlapSphere(Vector3.Zero, 2.6f, results, mask));
        Assert.Equal(expected, results.Contains(player));
        Assert.False(s.Physics.CheckSphere(Vector3.Zero, 2.4f, mask), "the box's near face is 2.5 m away");
    }

    [Fact]
    public void OverlapFindsEachShapeKindAndRotatedOrOffsetShapesExactly()
    {
        using var s = new PhysicsScene();
        // Turned 45°, so the corner reaches 0.71 m towards the query where the face would be at 0.5 m.
        var box = s.Box("Box", new Vector3(2, 0, 0), new Vector3(1, 1, 1), yawDeg: 45);
        var o = s.World.CreateObject("Capsule");
        o.Transform.LocalPosition = new Vector3(-2, 0, 0);
        o.Add<PhysicsBody>().isKinematic = true;
        var capsule = o.Add<CapsuleCollider>();
        capsule.center = new Vector3(0, 1, 0); // spans y 0..2 around x = -2
        var ball = s.World.CreateObject("Ball");
        ball.Transform.LocalPosition = new Vector3(0, 0, 3);
        var sphere = ball.Add<SphereCollider>();
        // The capsule and the ball are made without the Box helper, which syncs by itself, so
        // their placement has to be synced here before the first query.
        s.Physics.SyncTransforms();
        var results = new List<Collider>();

        // The box's turned corner is at x 2 - 0.71 = 1.29, just inside 1.35. An unturned box would
        // begin at 1.5 and be missed.
        s.Physics.OverlapSphere(Vector3.Zero, 1.35f, results);
        Assert.Contains(box, results);
        Assert.DoesNotContain(capsule, results);
        // Asked from y 1.9, close to the top of the capsule, so it is found only if the collider's
        // centre offset is applied.
        s.Physics.OverlapSphere(new Vector3(0, 1.9f, 0), 1.55f, results);
        Assert.Contains(capsule, results);
        // The ball is centred 3 m away. Missing it at 2.45 and finding it at 2.55 places its
        // surface about 0.5 m from its centre.
        s.Physics.OverlapSphere(Vector3.Zero, 2.45f, results);
        Assert.DoesNotContain(sphere, results);
        s.Physics.OverlapSphere(Vector3.Zero, 2.55f, results);
        Assert.Contains(sphere, results);
    }

    [Fact]
    public void SphereCastReportsGroundNormalAndSkipsTriggersWhenAsked()
    {
        using var s = new PhysicsScene();
        s.Ramp(30f, z0: -5f);
        var trigger = s.Box("Zone", new Vector3(0, 3.6f, 0), new Vector3(4, 0.2f, 4)); // over the ramp's 2.89 m there
        trigger.isTrigger = true;

        // The trigger's top is at 3.7, above the ramp, so the cast has to pass through it to reach
        // the slope.
        Assert.True(s.Physics.SphereCast(new Vector3(0, 5, 0), 0.4f, -Vector3.UnitY, out var hit, 10f, PhysicsLayers.All, hitTriggers: false));
        Assert.IsType<BoxCollider>(hit.Collider);
        Assert.NotSame(trigger, hit.Collider);
        // The normal of a slope tilted by 30° has the vertical part cos 30° ≈ 0.87.
        Assert.Equal(MathF.Cos(MathF.PI / 6), hit.Normal.Y, 2);
        Assert.True(hit.Normal.Z < 0, "the ramp rises along +Z so it faces -Z");
        // Without the argument triggers count, and this one is met first.
        Assert.True(s.Physics.SphereCast(new Vector3(0, 5, 0), 0.4f, -Vector3.UnitY, out hit, 10f));
        Assert.Same(trigger, hit.Collider);
        // The sphere's underside starts at 4.6 and gets down to 4.1 in 0.5 m, still above the
        // trigger's top at 3.7.
        Assert.False(s.Physics.SphereCast(new Vector3(0, 5, 0), 0.4f, -Vector3.UnitY, out _, 0.5f));
    }

    [Fact]
    public void QueriesFollowMovesLayerChangesDeactivationAndDestruction()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("Wall", new Vector3(0, 0, 5), new Vector3(2, 2, 1));
        wall.Transform.LocalPosition = new Vector3(0, 0, 8);
        s.Step();
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // The wall is 1 m deep around its new z 8, so the near face is at 7.5; the old place would
        // give 4.5.
        Assert.Equal(7.5f, hit.Distance, 3);

        // Layer and activation changes are queried straight away, with no step, while the
        // destruction below is given a frame first.
        wall.Owner.Layer = PhysicsLayers.IgnoreRaycast;
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        wall.Owner.Layer = 0;

        wall.Owner.SetActive(false);
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        wall.Owner.SetActive(true);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        s.World.Destroy(wall.Owner);
        s.Step();
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // A miss alone could come from a filter. The count shows that the collider is no longer
        // registered at all.
        Assert.Equal(0, s.Physics.ColliderCount);
    }

    [Fact]
    public void AShapeMovedEveryStepIsFoundWhereItIsNow()
    {
        using var s = new PhysicsScene();
        var mover = s.Box("Mover", new Vector3(0, 0, 5), new Vector3(1, 1, 1), layer: 8);
        // Ten moves of 0.3 m end at x 3, where the box covers 2.5 to 3.5 and so has left the line
        // x 0.
        for (int i = 1; i <= 10; i++)
        {
            mover.Transform.LocalPosition = new Vector3(i * 0.3f, 0, 5);
            s.Step();
        }
        Assert.True(s.Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Same(mover.Owner, hit.HitObject);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _), "it left the origin's line");

        // Moved and synced without a step, then moved to another layer: queries follow at once.
        mover.Transform.LocalPosition = new Vector3(-6, 0, 5);
        s.Physics.SyncTransforms();
        Assert.True(s.Physics.Raycast(new Vector3(-6, 0, 0), Vector3.UnitZ, out hit));
        Assert.Same(mover, hit.Collider);
        // The sphere reaches z 4.6, past the box's near face at 4.5. The same sphere is asked
        // again after each change, so only the layer or the trigger flag can alter the answer.
        Assert.True(s.Physics.CheckSphere(new Vector3(-6, 0, 4), 0.6f, 1 << 8));
        mover.Owner.Layer = 9;
        Assert.False(s.Physics.CheckSphere(new Vector3(-6, 0, 4), 0.6f, 1 << 8));
        Assert.True(s.Physics.CheckSphere(new Vector3(-6, 0, 4), 0.6f, 1 << 9));
        mover.isTrigger = true;
        Assert.False(s.Physics.CheckSphere(new Vector3(-6, 0, 4), 0.6f, 1 << 9, hitTriggers: false));
    }

    [Fact]
    public void ATriggerWithoutABodyIsQueriedWhereItMovedAndBlocksOnceMadeSolid()
    {
        using var s = new PhysicsScene();
        var zombie = s.World.CreateObject("Zombie");
        var head = s.World.CreateObject("Head", zombie);
        head.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        // Switched off while the collider is set up, so that it becomes active as a 0.2 m trigger
        // and not first as a solid sphere of default size.
        head.SetActive(false);
        var sphere = head.Add<SphereCollider>();
        sphere.radius = 0.2f;
        sphere.isTrigger = true;
        head.SetActive(true);
        for (int i = 1; i <= 5; i++)
        {
            // Only the parent moves, ending at z 7. The head's own local position stays the same,
            // so the query has to follow the parent.
            zombie.Transform.LocalPosition = new Vector3(0, 0, 2 + i);
            s.Step();
        }

        Assert.True(s.Physics.Raycast(new Vector3(0, 1.6f, 0), Vector3.UnitZ, out var hit));
        Assert.Same(sphere, hit.Collider);
        // 7 - 0.2 = 6.8. The limits 6.7 and 7 used below lie on either side of it.
        Assert.Equal(6.8f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.False(s.Physics.Raycast(new Vector3(0, 1.6f, 0), Vector3.UnitZ, out _, 6.7f));
        Assert.False(s.Physics.Raycast(new Vector3(0, 1.6f, 0), Vector3.UnitZ, out _, 100f, PhysicsLayers.All, hitTriggers: false));
        Assert.False(s.Physics.Raycast(new Vector3(0, 1.6f, 7), Vector3.UnitZ, out _), "a ray starting inside does not see it");
        Assert.True(s.Physics.Raycast(new Vector3(0, 1.6f, 0), Vector3.UnitZ, 7f), "the yes-or-no ray sees it too");
        Assert.False(s.Physics.Raycast(new Vector3(0, 1.6f, 0), Vector3.UnitZ, 6.7f));
        // Its near face is at 4.9, in front of the trigger. The nearest hit must win even when one
        // candidate is a trigger and the other is solid.
        var wall = s.Box("Wall", new Vector3(0, 1.6f, 5), new Vector3(2, 2, 0.2f));
        Assert.True(s.Physics.Raycast(new Vector3(0, 1.6f, 0), Vector3.UnitZ, out hit));
        Assert.Same(wall, hit.Collider);
        // Removed with a frame run, so that it can't stand in the way of the character's moves
        // below.
        s.World.Destroy(wall.Owner);
        s.Step();

        Assert.True(s.Physics.SphereCast(new Vector3(0, 5, 7), 0.1f, -Vector3.UnitY, out hit, 10f));
        Assert.Same(sphere, hit.Collider);
        // The head's top is at 1.6 + 0.2 = 1.8, and the cast sphere stops its own radius of 0.1
        // above that.
        Assert.Equal(5f - 1.8f - 0.1f, hit.Distance, 2);
        Assert.Equal(1f, hit.Normal.Y, 2);
        Assert.Equal(1.8f, hit.Point.Y, 2);
        var found = new List<Collider>();
        // The centres are 0.3 m apart and the radii add up to 0.35, so they overlap by 5 cm.
        Assert.Equal(1, s.Physics.OverlapSphere(new Vector3(0, 1.6f, 7.3f), 0.15f, found));
        Assert.Same(sphere, found[0]);
        Assert.Equal(0, s.Physics.OverlapSphere(new Vector3(0, 1.6f, 7.3f), 0.15f, found, PhysicsLayers.All, hitTriggers: false));
        Assert.True(s.Physics.CheckSphere(new Vector3(0, 1.6f, 7.3f), 0.15f, PhysicsLayers.All));

        // This character has no Walker, so nothing but the explicit Move calls carries it along,
        // and no floor is needed.
        var body = s.Character(new Vector3(0, 0, 4));
        s.Step();
        body.Move(new Vector3(0, 0, 5));
        Assert.True(body.Transform.Position.Z > 8.9f, "a trigger does not block");
        sphere.isTrigger = false;
        // Back to the same start for the same 5 m move, so the trigger flag is the only difference
        // between the two runs.
        body.Transform.Position = new Vector3(0, 0.92f, 4);
        s.Step();
        body.Move(new Vector3(0, 0, 5));
        // The radii of 0.4 and 0.2 stop the capsule about 0.6 m short of the sphere's centre at z
        // 7.
        Assert.InRange(body.Transform.Position.Z, 6f, 6.5f);
        // Cast from behind, where the sphere's far side is met before the character.
        Assert.True(s.Physics.Raycast(new Vector3(0, 1.6f, 10), -Vector3.UnitZ, out hit));
        Assert.Same(sphere, hit.Collider);
    }

    [Fact]
    public void ATriggerCarriedByItsAncestorsIsFoundWhereTheyPutItBetweenQueries()
    {
        using var s = new PhysicsScene();
        var root = s.World.CreateObject("Zombie");
        var arm = s.World.CreateObject("Arm", root);
        // Arm and hand offsets add up to (0, 1, 1). Only the hand carries a collider, while all
        // later moves are made on the arm or the root.
        arm.Transform.LocalPosition = new Vector3(0, 1, 0);
        var hand = s.World.CreateObject("Hand", arm);
        hand.Transform.LocalPosition = new Vector3(0, 0, 1);
        hand.SetActive(false);
        var sphere = hand.Add<SphereCollider>();
        sphere.radius = 0.1f;
        sphere.isTrigger = true;
        hand.SetActive(true);
        s.Step();

        var down = -Vector3.UnitY;
        Assert.True(s.Physics.Raycast(new Vector3(0, 5, 1), down, out var hit));
        Assert.Same(sphere, hit.Collider);
        // Turned and scaled from above, with no step between: the hand swings to +X, twice as far out.
        arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // The quarter turn takes the hand's offset from +Z to +X, and the scale doubles each
        // offset, which puts it at (2, 2, 0).
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.False(s.Physics.Raycast(new Vector3(0, 5, 1), down, out _));
        Assert.False(s.Physics.Raycast(new Vector3(0, 5, 1), down, 10f));
        Assert.True(s.Physics.Raycast(new Vector3(2, 5, 0), down, out hit));
        Assert.Same(sphere, hit.Collider);
        // The scale applies to the radius too: 0.1 becomes 0.2, so the top is at 2.2.
        Assert.Equal(5f - 2f - 0.2f, hit.Distance, 3);
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        // Root 10 plus the hand's offset of 2 gives x 12; the place it left must be empty.
        Assert.True(s.Physics.CheckSphere(new Vector3(12, 2, 0), 0.05f, PhysicsLayers.All));
        Assert.False(s.Physics.CheckSphere(new Vector3(2, 2, 0), 0.05f, PhysicsLayers.All));
        // A query far off leaves the hand unposed; moved again from above, it is still found where it went.
        root.Transform.LocalPosition = new Vector3(-20, 0, 0);
        Assert.False(s.Physics.Raycast(new Vector3(100, 5, 0), down, out _));
        root.Transform.LocalPosition = new Vector3(30, 0, 0);
        // The hand is now at 30 + 2 = 32, although the query before this move was nowhere near it.
        Assert.True(s.Physics.Raycast(new Vector3(32, 5, 0), down, out hit));
        Assert.Same(sphere, hit.Collider);
    }

    [Fact]
    public void StaticShapesListOnlyFixedSolidEnabledCollidersInWorldSpace()
    {
        using var s = new PhysicsScene();
        var parent = s.World.CreateObject("Block");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        // The stretch along X lets the test see that scale reaches both the box's size and its
        // centre offset.
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = s.Box("Inner", Vector3.Zero, new Vector3(1, 1, 1), parent: parent);
        box.center = new Vector3(1, 0, 0);
        // From here on come the shapes that must be left out: one disabled, one trigger, one with
        // a non-kinematic body and one character.
        s.Box("Off", Vector3.Zero, Vector3.One).enabled = false;
        s.Box("Trigger", Vector3.Zero, Vector3.One).isTrigger = true;
        var crate = s.Box("Crate", Vector3.Zero, Vector3.One);
        crate.Owner.Add<PhysicsBody>();
        s.Character(Vector3.Zero);
        var shapes = new List<StaticShape>();

        s.Physics.CollectStaticShapes(shapes);

        var only = Assert.Single(shapes);
        Assert.Same(box, only.Collider);
        Assert.Equal(ShapeKind.Box, only.Kind);
        // 10 + 2 · 1 = 12: the centre offset is scaled by the parent before its position is added.
        Assert.Equal(new Vector3(12, 0, 0), only.Position);
        Assert.Equal(new Vector3(2, 1, 1), only.Size);
        // The doubled width of 2 reaches 1 m to each side of x 12.
        Assert.Equal((new Vector3(11, -0.5f, -0.5f), new Vector3(13, 0.5f, 0.5f)), only.Bounds());
    }
}
