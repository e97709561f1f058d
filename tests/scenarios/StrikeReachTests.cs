// Every shipped zombie kind, run at the player in the town: it stops at its reach, its blows land from there, and no
// part of it comes near the camera while it strikes at a player standing still, side-stepping round it, or walking
// and running straight into its face.
using System.Numerics;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Hollowfield.Tests.Scenarios;

public class StrikeReachTests(ITestOutputHelper output)
{
    public static TheoryData<string> Kinds => new() { "Walker", "Shambler", "Runner", "Crawler", "Bloated", "Screamer", "Brute", "Stalker", "HollowKing" };

    /// <summary>Nearest any part may come to the eye. The near plane is 5 cm out; a head a quarter of a metre away
    /// already fills a third of the view, so this keeps a striking zombie in the picture rather than over it.</summary>
    private const float Clearance = 0.25f;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AZombieStopsAtItsReachAndStrikesFromThereClearOfTheCamera(string kind)
    {
        using var h = EmptyTown(seed: 3, out var input);

        var player = h.Find("Player");
        var health = player.Get<Health>()!;
        health.totalHealth = 1e6f;
        var eye = Camera.Main(h.World)!;
        var template = h.Content.GetTemplate(kind);
        var feet = player.Transform.Position with { Y = 0 };
        var zombie = h.World.Copy(template, feet + new Vector3(0, 1.5f, 7), Quaternion.Identity).Get<NewEnemyAI>()!;
        zombie.Provoke();

        Assert.True(h.StepUntil(() => zombie.playerInAtaackRadius, 60 * 10), $"{kind} never came within its reach: at {zombie.Transform.Position}, eye {eye.Transform.Position}");
        float closest = float.MaxValue, farthest = 0f, nearestStanding = float.MaxValue, nearestStepping = float.MaxValue;
        // Strikes at the player standing still, then at the player side-stepping a pace every second.
        const int standing = 150;
        for (int frame = 0; frame < 2 * standing; frame++)
        {
            input.SetAxis("Horizontal", frame >= standing && frame % 60 < 12 ? 1f : 0f);
            h.Step();
            float part = NearestPart(zombie, eye.Transform.Position);
            if (frame >= standing) { nearestStepping = MathF.Min(nearestStepping, part); continue; }
            nearestStanding = MathF.Min(nearestStanding, part);
            var d = eye.Transform.Position - zombie.Transform.Position;
            float along = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            (closest, farthest) = (MathF.Min(closest, along), MathF.Max(farthest, along));
        }
        input.SetAxis("Horizontal", 0f);
        float took = 1e6f - health.totalHealth;
        // Then straight at its face for a second and a half, walking, then running.
        float walkedIn = WalkInto(h, input, player, zombie, eye, seconds: 1.5f);
        player.Get<FirstPersonController>()!.m_IsWalking = false;
        float ranIn = WalkInto(h, input, player, zombie, eye, seconds: 1.5f);
        output.WriteLine($"{kind}: reach {zombie.reach}, stood {closest:0.00}–{farthest:0.00} m, nearest part {nearestStanding:0.00} m standing, {nearestStepping:0.00} m side-stepping, {walkedIn:0.00} m walking into it, {ranIn:0.00} m running into it, took {took}");

        Assert.True(took >= 2 * zombie.damageAmount, $"{kind} landed fewer than two blows in five seconds at its reach");
        Assert.InRange(farthest, 0f, zombie.reach + EnemyNames.StrikeLean);
        Assert.True(closest > zombie.reach - 0.4f, $"{kind} slid in to {closest:0.00} m of the eye; its reach is {zombie.reach} m");
        Assert.True(MathF.Min(nearestStanding, nearestStepping) >= Clearance, $"a part of {kind} came {MathF.Min(nearestStanding, nearestStepping):0.00} m from the eye");
        Assert.True(walkedIn >= Clearance, $"walking into {kind}'s face brought a part of it {walkedIn:0.00} m from the eye");
        Assert.True(ranIn >= Clearance, $"running into {kind}'s face brought a part of it {ranIn:0.00} m from the eye");
    }

    [Fact]
    public void EveryKindStrikesAPlayerOnItsOwnGroundAndMissesOneUpOnACrateItCannotClimb()
    {
        using var h = EmptyTown(seed: 3, out _);
        var player = h.Find("Player");
        var health = player.Get<Health>()!;
        var physics = h.World.Require<Hollowfield.Platform.Physics.IPhysics>();
        var kinds = h.Content.TemplateNames.Where(t => h.Content.GetTemplate(t).Prototype.Get<NewEnemyAI>() != null).ToList();
        Assert.NotEmpty(kinds);
        var wrong = new List<string>();
        foreach (var kind in kinds)
        {
            var zombie = h.World.Copy(h.Content.GetTemplate(kind), player.Transform.Position + new Vector3(0, 0.5f, 6), Quaternion.Identity).Get<NewEnemyAI>()!;
            h.Step(2);
            var feet = zombie.Transform.Position - new Vector3(0, zombie.Owner.Get<Hollowfield.Platform.Navigation.NavAgent>()!.baseOffset, 0);
            zombie.Owner.Get<Hollowfield.Platform.Animation.Animator>()!.SetBool("Attacking", true);
            // Beside it on its own ground, then the same spot a metre up, as on a crate none of them can step onto.
            foreach (float up in new[] { 0f, 1f })
            {
                player.Transform.Position = feet + new Vector3(0, 0.92f + up, zombie.reach * 0.8f);
                physics.SyncTransforms();
                health.totalHealth = 100f;
                zombie.AnimAttackPlayer();
                bool landed = health.totalHealth < 100f;
                if (landed != (up == 0f)) wrong.Add($"{kind} {(landed ? "hit" : "missed")} a player {up} m up");
            }
            zombie.Owner.SetActive(false);
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void RunningIntoACrowdBringsNoneOfItIntoTheCamera()
    {
        using var h = EmptyTown(seed: 5, out var input);
        var player = h.Find("Player");
        player.Get<Health>()!.totalHealth = 1e6f;
        player.Get<FirstPersonController>()!.m_IsWalking = false;
        var eye = Camera.Main(h.World)!;
        var feet = player.Transform.Position with { Y = 0 };
        // The long-armed kinds, shoulder to shoulder, so that the player is pressed by several at once.
        string[] kinds = ["Stalker", "Runner", "Screamer", "Crawler", "HollowKing"];
        var crowd = new List<NewEnemyAI>();
        for (int i = 0; i < kinds.Length; i++)
        {
            var at = feet + new Vector3((i - 2) * 0.8f, 1.5f, 5f + (i % 2) * 0.6f);
            var zombie = h.World.Copy(h.Content.GetTemplate(kinds[i]), at, Quaternion.Identity).Get<NewEnemyAI>()!;
            zombie.Provoke();
            crowd.Add(zombie);
        }
        Assert.True(h.StepUntil(() => crowd.Exists(z => z.playerInAtaackRadius), 60 * 10), "no zombie of the crowd came to strike");

        float nearest = float.MaxValue;
        string nearestKind = "";
        for (int frame = 0; frame < 240; frame++)
        {
            // Into the middle of them for three seconds, then left still among them for one.
            var middle = Vector3.Zero;
            foreach (var z in crowd) middle += z.Transform.Position / crowd.Count;
            var flat = Vector3.Normalize((middle - player.Transform.Position) with { Y = 0 });
            bool pressing = frame < 180;
            input.SetAxis("Vertical", pressing ? Vector3.Dot(flat, player.Transform.Forward) : 0f);
            input.SetAxis("Horizontal", pressing ? Vector3.Dot(flat, player.Transform.Right) : 0f);
            h.Step();
            foreach (var z in crowd)
            {
                float part = NearestPart(z, eye.Transform.Position);
                if (part < nearest) (nearest, nearestKind) = (part, z.Owner.Name);
            }
        }
        output.WriteLine($"nearest part of the crowd {nearest:0.00} m ({nearestKind})");
        Assert.True(nearest >= Clearance, $"running into the crowd brought a part of {nearestKind} {nearest:0.00} m from the eye");
    }

    [Fact]
    public void TheFarmsChaserStrikesClearOfTheCameraHoweverThePlayerMeetsIt()
    {
        using var h = EmptyTown(seed: 3, out var input);
        var player = h.Find("Player");
        var health = player.Get<Health>()!;
        health.totalHealth = 1e6f;
        var eye = Camera.Main(h.World)!;
        var feet = player.Transform.Position with { Y = 0 };
        var ghoul = h.World.Copy(h.Content.GetTemplate("Ghoul"), feet + new Vector3(0, 1f, 7), Quaternion.Identity);
        Assert.True(h.StepUntil(() => health.totalHealth < 1e6f, 60 * 10), "the chaser never struck");
        float standing = float.MaxValue;
        for (int frame = 0; frame < 150; frame++)
        {
            h.Step();
            standing = MathF.Min(standing, NearestPart(ghoul, eye.Transform.Position));
        }
        float walkedIn = WalkInto(h, input, player, ghoul, eye, seconds: 1.5f);
        player.Get<FirstPersonController>()!.m_IsWalking = false;
        float ranIn = WalkInto(h, input, player, ghoul, eye, seconds: 1.5f);
        output.WriteLine($"Ghoul: nearest part {standing:0.00} m standing, {walkedIn:0.00} m walking into it, {ranIn:0.00} m running into it");
        Assert.True(MathF.Min(standing, MathF.Min(walkedIn, ranIn)) >= Clearance, $"a part of the chaser came {MathF.Min(standing, MathF.Min(walkedIn, ranIn)):0.00} m from the eye");
    }

    // The shipped town with its own zombies put away, the player's stick scripted; each test brings its own zombies.
    private static GameHarness EmptyTown(int seed, out ScriptedInput input)
    {
        var prefs = new MemoryPreferences();
        prefs.Write("SelectedEnv", 0);
        var h = GameHarness.FromContent(1, [Hollowfield.Game.GameAssembly.Assembly], prefs, seed: seed);
        h.Step();
        foreach (var other in h.World.FindComponents<NewEnemyAI>()) other.Owner.SetActive(false);
        input = new ScriptedInput();
        h.World.Require<IVirtualInput>().AddSource(input);
        return h;
    }

    // Pushes the stick straight at the zombie's chest every frame, whichever way the player happens to face; returns
    // the nearest any part of it came to the eye meanwhile.
    private static float WalkInto(GameHarness h, ScriptedInput input, SceneObject player, NewEnemyAI zombie, Camera eye, float seconds) =>
        WalkInto(h, input, player, zombie.Owner, eye, seconds);

    private static float WalkInto(GameHarness h, ScriptedInput input, SceneObject player, SceneObject zombie, Camera eye, float seconds)
    {
        float nearest = float.MaxValue;
        for (int frame = 0; frame < (int)(seconds * 60); frame++)
        {
            var to = zombie.Transform.Position - player.Transform.Position;
            var flat = Vector3.Normalize(to with { Y = 0 });
            input.SetAxis("Vertical", Vector3.Dot(flat, player.Transform.Forward));
            input.SetAxis("Horizontal", Vector3.Dot(flat, player.Transform.Right));
            h.Step();
            nearest = MathF.Min(nearest, NearestPart(zombie, eye.Transform.Position));
        }
        input.SetAxis("Vertical", 0f);
        input.SetAxis("Horizontal", 0f);
        return nearest;
    }

    // Distance from the eye to the nearest point of any shown part of the zombie, each primitive taken as its box.
    private static float NearestPart(NewEnemyAI zombie, Vector3 eye) => NearestPart(zombie.Owner, eye);

    private static float NearestPart(SceneObject zombie, Vector3 eye)
    {
        float best = float.MaxValue;
        var meshes = new List<MeshRenderer>();
        zombie.GetAllInChildren(meshes);
        foreach (var m in meshes)
        {
            if (m.model == null) continue;
            foreach (var part in m.model.Parts)
            {
                var toWorld = part.Local * m.Transform.WorldMatrix;
                if (!Matrix4x4.Invert(toWorld, out var toLocal)) continue;
                if (part.Sculpt is { } sculpt)
                {
                    // A sculpted body by its own surface: its distance in its space, shrunk by its least stretch.
                    float least = MathF.Min(new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length(),
                        MathF.Min(new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).Length(), new Vector3(toWorld.M31, toWorld.M32, toWorld.M33).Length()));
                    best = MathF.Min(best, sculpt.Distance(Vector3.Transform(eye, toLocal) + sculpt.Centre) * least);
                    continue;
                }
                var half = part.Shape == MeshShape.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
                var local = Vector3.Clamp(Vector3.Transform(eye, toLocal), -half, half);
                // Clamping in the part's own space is exact only for an unstretched box; a few projected gradient
                // steps find the true nearest point of a stretched or sheared one.
                var axes = new Matrix4x4(toWorld.M11, toWorld.M12, toWorld.M13, 0, toWorld.M21, toWorld.M22, toWorld.M23, 0,
                    toWorld.M31, toWorld.M32, toWorld.M33, 0, 0, 0, 0, 1);
                var across = Matrix4x4.Transpose(axes);
                float rate = 1f / (axes.M11 * axes.M11 + axes.M12 * axes.M12 + axes.M13 * axes.M13 + axes.M21 * axes.M21
                    + axes.M22 * axes.M22 + axes.M23 * axes.M23 + axes.M31 * axes.M31 + axes.M32 * axes.M32 + axes.M33 * axes.M33);
                for (int i = 0; i < 32; i++)
                {
                    var gap = Vector3.Transform(local, toWorld) - eye;
                    local = Vector3.Clamp(local - Vector3.TransformNormal(gap, across) * rate, -half, half);
                }
                best = MathF.Min(best, Vector3.Distance(Vector3.Transform(local, toWorld), eye));
            }
        }
        return best;
    }
}
