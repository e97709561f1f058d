// A shot zombie in the town flinches where it was hit within a tenth of a second, its hit shapes staying put, a killing head shot takes its head
// off in a burst, and its blood marks the ground under it and the wall behind it.
using System.Numerics;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Effects;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Xunit;

namespace Hollowfield.Tests.Scenarios;

public class WoundTests
{
    // The part shot, then which of the head (in the neck), the trunk (in the body) and the legs (at the hips) must move.
    [Theory]
    [InlineData("Rig/Model/Neck/HeadHit", true, false, false)]
    [InlineData(".", false, true, false)]
    [InlineData("Rig/Model/Hips/LegsHit", false, false, true)]
    public void AShotZombieFlinchesWhereItWasHitWithinATenthOfASecondAndItsHitShapesStay(string part, bool head, bool trunk, bool legs)
    {
        using var h = Town(out var zombie);
        var root = zombie.Owner;
        var model = root.FindPath("Rig/Model")!.Transform;
        var neck = root.FindPath("Rig/Model/Neck")!.Transform;
        var hips = root.FindPath("Rig/Model/Hips")!.Transform;
        var (shownHead, shownTorso) = (Shown(neck, "Head"), Shown(model, "Torso"));
        var shownLegs = Enumerable.Range(0, hips.ChildCount).Select(hips.GetChild)
            .First(t => t.Owner.ActiveSelf && t.Owner.Name.StartsWith("Legs", StringComparison.Ordinal) && t.ChildCount > 0).GetChild(0);
        // Each part's drawn middle in the frame of what it hangs from, so the clip playing meanwhile does not count.
        static Vector3 In(Transform t, Transform frame) => Vector3.Transform(Middle(t), Inverse(frame.WorldMatrix));
        var (head0, trunk0, legs0) = (In(shownHead, neck), In(shownTorso, model), In(shownLegs, hips));
        var shapes = new[] { "Rig/Model/Neck/HeadHit", "Rig/Model/Hips/LegsHit" }.Select(p => root.FindPath(p)!.Transform).ToList();
        var shapes0 = shapes.Select(t => t.LocalPosition).ToList();

        var target = part == "." ? root : root.FindPath(part)!;
        ShotWounds.In(h.World).Wound(new PelletHit(target, target.Transform.Position, WeakSpot: part.EndsWith("HeadHit"), Killed: false));
        float headMoved = 0, trunkMoved = 0, legsMoved = 0;
        for (int frame = 0; frame < 6; frame++)
        {
            h.Step();
            headMoved = MathF.Max(headMoved, Vector3.Distance(In(shownHead, neck), head0));
            trunkMoved = MathF.Max(trunkMoved, Vector3.Distance(In(shownTorso, model), trunk0));
            legsMoved = MathF.Max(legsMoved, Vector3.Distance(In(shownLegs, hips), legs0));
            Assert.Equal(shapes0, shapes.Select(t => t.LocalPosition).ToList());
        }

        // A flinch a player sees moves the part a few centimetres; what was not hit stays where it was.
        const float Seen = 0.03f, Still = 0.001f;
        Assert.True(head ? headMoved >= Seen : headMoved < Still, $"the head moved {headMoved * 100:0.0} cm in the neck");
        Assert.True(trunk ? trunkMoved >= Seen : trunkMoved < Still, $"the trunk moved {trunkMoved * 100:0.0} cm in the body");
        Assert.True(legs ? legsMoved >= Seen : legsMoved < Still, $"the legs moved {legsMoved * 100:0.0} cm at the hips");
        h.StepSeconds(ZombieFlinch.Seconds);
        Assert.True(Vector3.Distance(In(shownHead, neck), head0) + Vector3.Distance(In(shownTorso, model), trunk0)
            + Vector3.Distance(In(shownLegs, hips), legs0) < Still, "the flinch did not pass");
    }

    [Fact]
    public void AKillingHeadShotTakesTheHeadOffInABurstAndBloodMarksTheGroundAndTheWall()
    {
        using var h = Town(out var zombie);
        var root = zombie.Owner;
        var wall = WallBehind(h, root);
        var headHit = root.FindPath("Rig/Model/Neck/HeadHit")!;
        var wounds = ShotWounds.In(h.World);

        root.Get<Health>()!.totalHealth = 0f;
        wounds.Wound(new PelletHit(headHit, headHit.Transform.Position, WeakSpot: true, Killed: true));
        h.Step();

        var neck = root.FindPath("Rig/Model/Neck")!;
        Assert.All(Enumerable.Range(0, neck.ChildCount).Select(neck.GetChild).Where(c => c.Get<MeshRenderer>() != null),
            head => Assert.False(head.ActiveSelf, $"{head.Name} is still on"));
        var burst = h.World.FindComponents<ParticleEffect>().Where(p => Vector3.Distance(p.Transform.Position, headHit.Transform.Position) < 0.5f);
        Assert.True(burst.Any(p => p.ParticleCount >= 20), "no burst of blood where the head was");

        var marks = wounds.Marks;
        Assert.Contains(marks, m => MathF.Abs(m.Transform.Position.Z - (wall.Transform.Position.Z - 0.15f)) < 0.05f);
        Assert.Contains(marks, m => m.Transform.Position.Y < 0.1f && m.Transform.Up.Y > 0.99f);
    }

    // Blood was forty identical discs; it is forty splatters of many drawings, flat on what they mark, laid again in turn.
    [Fact]
    public void BloodMarksAreSplattersOfManyDrawingsLyingOnTheirSurfacesAndTheSameFortyAreLaidInTurn()
    {
        using var h = Town(out var zombie);
        var root = zombie.Owner;
        WallBehind(h, root);
        var wounds = ShotWounds.In(h.World);
        void Hits(int n)
        {
            for (int i = 0; i < n; i++)
            {
                wounds.Wound(new PelletHit(root, root.Transform.Position, WeakSpot: false, Killed: false));
                h.Step();
            }
        }

        Hits(ShotWounds.MarkCount);
        var first = wounds.Marks.ToList();
        Assert.Equal(ShotWounds.MarkCount, first.Count);
        var stains = first.Select(m => m.Get<SurfaceMark>()).ToList();
        Assert.All(stains, s => Assert.True(s != null && s.Owner.ActiveInHierarchy, "a blood mark is not a stain on its surface"));
        Assert.True(stains.Select(s => (s!.pattern, s.mirrored)).Distinct().Count() >= SurfaceMark.Patterns,
            "the marks repeat a few drawings: every splatter should be its own");
        // On the wall facing the player, or flat on the ground.
        Assert.All(first, m => Assert.True(m.Transform.Up.Y > 0.99f || m.Transform.Up.Z < -0.99f, $"{m.Name} does not lie on its surface (up {m.Transform.Up})"));

        Hits(ShotWounds.MarkCount);
        Assert.Equal(first, wounds.Marks);
        Assert.True(first.All(m => m.Exists()), "a mark was made anew instead of laid again");
    }

    [Fact]
    public void TheFarmsChaserBleedsOntoTheGroundToo()
    {
        using var h = Town(out _);
        var ghoul = h.World.Copy(h.Content.GetTemplate("Ghoul"), h.Find("Player").Transform.Position + new Vector3(0, 0, 15), Quaternion.Identity);
        h.Step(2);
        var wounds = ShotWounds.In(h.World);
        int before = wounds.Marks.Count;
        wounds.Wound(new PelletHit(ghoul, ghoul.Transform.Position, WeakSpot: false, Killed: false));
        Assert.True(wounds.Marks.Count > before, "a hit on the chaser left no blood");
    }

    // The shipped town, its own zombies put away, one Walker with nowhere to patrol standing idle beyond sight of the player.
    private static GameHarness Town(out NewEnemyAI zombie)
    {
        var prefs = new MemoryPreferences();
        prefs.Write("SelectedEnv", 0);
        var h = GameHarness.FromContent(1, [Hollowfield.Game.GameAssembly.Assembly], prefs, seed: 2);
        h.Step();
        foreach (var other in h.World.FindComponents<NewEnemyAI>()) other.Owner.SetActive(false);
        var player = h.Find("Player");
        zombie = h.World.Copy(h.Content.GetTemplate("Walker"), player.Transform.Position + new Vector3(0, 0.5f, 20), Quaternion.Identity).Get<NewEnemyAI>()!;
        zombie.walkPoints.Clear();
        h.Step(10);
        return h;
    }

    // A wall 1.5 m behind the zombie, and the player 4 m before it, so the wall is behind it along the shot.
    private static SceneObject WallBehind(GameHarness h, SceneObject zombie)
    {
        var wall = h.World.CreateObject("Wall");
        wall.Transform.Position = zombie.Transform.Position + new Vector3(0, 0, 1.5f);
        wall.Add<Hollowfield.Platform.Physics.BoxCollider>().size = new Vector3(6, 4, 0.3f);
        h.World.Require<Hollowfield.Platform.Physics.IPhysics>().SyncTransforms();
        h.Find("Player").Transform.Position = zombie.Transform.Position + new Vector3(0, -0.3f, -4f);
        return wall;
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;

    // The middle of what a part draws, in the world.
    private static Vector3 Middle(Transform t)
    {
        var model = t.Owner.Get<MeshRenderer>()!.model!;
        return model.Parts.Aggregate(Vector3.Zero, (sum, p) => sum + (p.Local * t.WorldMatrix).Translation) / model.Parts.Count;
    }

    private static Transform Shown(Transform parent, string prefix)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.Owner.ActiveSelf && c.Owner.Name.StartsWith(prefix, StringComparison.Ordinal) && c.Owner.Get<MeshRenderer>() != null) return c;
        }
        throw new InvalidOperationException($"nothing shown under {parent.Owner.Name}");
    }
}

[Collection(Whole.WholeGame.Name)]
public class WoundsInPlayScenario
{
    [Fact]
    public void TheGunsShotsInALevelFlinchTheZombiesAndBleedOntoTheTown()
    {
        using var g = new Whole.WholeGameWorld(seed: 5);
        g.H.World.AddService(new Hollowfield.Game.Autoplay.Autoplay(g.H.World, Hollowfield.Game.Autoplay.AutoplayMode.SingleLevel, 0, 0));
        g.WaitUntil(() => GamePlayUI.ins.Exists() && GamePlayUI.ins.levelCompletePanel!.ActiveInHierarchy, "the level's end", 60 * 120);
        var wounds = g.H.World.FindComponent<ShotWounds>();
        Assert.True(wounds != null, "the level has no wounds");
        Assert.NotEmpty(wounds.Marks);
        Assert.NotEmpty(g.H.World.FindComponents<ZombieFlinch>(includeInactive: true));
    }
}
