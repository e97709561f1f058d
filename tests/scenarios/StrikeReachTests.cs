// Every shipped zombie kind, run at the player in the town: it stops at its reach, its blows land from there, and no
// part of it comes near the camera while it strikes at a player standing still or side-stepping round it.
using System.Numerics;
using Hollowfield.Game.Enemies;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Xunit;
using Xunit.Abstractions;
using Health = Hollowfield.Game.Player.Health;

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
        var prefs = new MemoryPreferences();
        prefs.Write("SelectedEnv", 0);
        using var h = GameHarness.FromContent(1, [Hollowfield.Game.GameAssembly.Assembly], prefs, seed: 3);
        h.Step();
        foreach (var other in h.World.FindComponents<NewEnemyAI>()) other.Owner.SetActive(false);
        var input = new ScriptedInput();
        h.World.Require<IVirtualInput>().AddSource(input);

        var player = h.Find("Player");
        var health = player.Get<Health>()!;
        health.totalHealth = 1e6f;
        var eye = Camera.Main(h.World)!;
        var template = h.Content.GetTemplate(kind);
        var feet = player.Transform.Position with { Y = 0 };
        var zombie = h.World.Copy(template, feet + new Vector3(0, 1.5f, 7), Quaternion.Identity).Get<NewEnemyAI>()!;
        zombie.Provoke();

        Assert.True(h.StepUntil(() => zombie.playerInAtaackRadius, 60 * 10), $"{kind} never came within its reach: at {zombie.Transform.Position}, eye {eye.Transform.Position}");
        float closest = float.MaxValue, farthest = 0f, nearestPart = float.MaxValue, nearestStanding = float.MaxValue;
        // Strikes at the player standing still, then at the player side-stepping a pace every second.
        const int standing = 150;
        for (int frame = 0; frame < 2 * standing; frame++)
        {
            input.SetAxis("Horizontal", frame >= standing && frame % 60 < 12 ? 1f : 0f);
            h.Step();
            nearestPart = MathF.Min(nearestPart, NearestPart(zombie, eye.Transform.Position));
            if (frame >= standing) continue;
            var d = eye.Transform.Position - zombie.Transform.Position;
            float along = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            (closest, farthest, nearestStanding) = (MathF.Min(closest, along), MathF.Max(farthest, along), nearestPart);
        }
        output.WriteLine($"{kind}: reach {zombie.reach}, stood {closest:0.00}–{farthest:0.00} m, nearest part {nearestStanding:0.00} m standing, {nearestPart:0.00} m side-stepping, took {1e6f - health.totalHealth}");

        Assert.True(1e6f - health.totalHealth >= 2 * zombie.damageAmount, $"{kind} landed fewer than two blows in five seconds at its reach");
        Assert.InRange(farthest, 0f, zombie.reach + EnemyNames.StrikeLean);
        Assert.True(closest > zombie.reach - 0.4f, $"{kind} slid in to {closest:0.00} m of the eye; its reach is {zombie.reach} m");
        Assert.True(nearestPart >= Clearance, $"a part of {kind} came {nearestPart:0.00} m from the eye");
    }

    // Distance from the eye to the nearest point of any shown part of the zombie, each part's shape taken as its box.
    private static float NearestPart(NewEnemyAI zombie, Vector3 eye)
    {
        float best = float.MaxValue;
        var meshes = new List<MeshRenderer>();
        zombie.Owner.GetAllInChildren(meshes);
        foreach (var m in meshes)
        {
            if (m.model == null) continue;
            foreach (var part in m.model.Parts)
            {
                var toWorld = part.Local * m.Transform.WorldMatrix;
                if (!Matrix4x4.Invert(toWorld, out var toLocal)) continue;
                var half = part.Shape == MeshShape.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
                var local = Vector3.Clamp(Vector3.Transform(eye, toLocal), -half, half);
                best = MathF.Min(best, Vector3.Distance(Vector3.Transform(local, toWorld), eye));
            }
        }
        return best;
    }
}
