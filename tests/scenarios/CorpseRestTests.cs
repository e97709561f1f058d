// Every kind of zombie, killed as it comes at the player in the town and on the farm, falls and comes to rest on the
// ground: no part of it in the ground, none left hanging above it; then it sinks away before it goes.
using System.Numerics;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Physics;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Hollowfield.Tests.Scenarios;

public class CorpseRestTests(ITestOutputHelper output)
{
    /// <summary>Most a resting part's lowest point may be above the ground under it, and may go into it, metres.</summary>
    private const float Above = 0.05f, Into = 0.01f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryKindKilledComesToRestOnTheGroundThenSinksBeforeItGoes(int scene)
    {
        var prefs = new MemoryPreferences();
        prefs.Write("SelectedEnv", scene - 1);
        using var h = GameHarness.FromContent(scene, [Hollowfield.Game.GameAssembly.Assembly], prefs, seed: 4);
        h.Step();
        foreach (var other in h.World.FindComponents<NewEnemyAI>()) other.Owner.SetActive(false);
        foreach (var other in h.World.FindComponents<Enemy>()) other.Owner.SetActive(false);
        var player = h.Find("Player");
        player.Get<Health>()!.totalHealth = 1e6f;
        var kinds = h.Content.TemplateNames.Where(t =>
        {
            var proto = h.Content.GetTemplate(t).Prototype;
            return proto.Get<NewEnemyAI>() != null || proto.Get<Enemy>() != null;
        }).ToList();
        Assert.NotEmpty(kinds);

        var faults = new List<string>();
        foreach (var kind in kinds)
        {
            var zombie = h.World.Copy(h.Content.GetTemplate(kind), player.Transform.Position + new Vector3(0, 0.5f, 7), Quaternion.Identity);
            zombie.Get<NewEnemyAI>()?.Provoke();
            h.StepSeconds(0.8f);   // coming at the player, mid-stride
            zombie.Get<Health>()!.TakeDamage(1e6f);
            h.Step();
            var corpse = zombie.Get<ZombieCorpse>();
            Assert.True(corpse != null, $"{kind} left no body");
            int frames = 0;
            for (; frames < 60 * 3 && !corpse.Laid; frames++) h.Step();
            Assert.True(corpse.Laid, $"{kind} never came to rest");
            h.Step(30);
            frames += 30;

            float deepest = float.MaxValue, highest = float.MinValue;
            foreach (var segment in corpse.Segments)
            {
                float gap = Gap(h, segment);
                if (gap < -Into || gap > Above) faults.Add($"{kind}: a part of {segment[0].Owner.Name} lies {gap * 100:0} cm {(gap < 0 ? "in" : "above")} the ground");
                (deepest, highest) = (MathF.Min(deepest, gap), MathF.Max(highest, gap));
                foreach (var r in segment)
                {
                    float under = Gap(h, [r]);
                    if (under < -Into) faults.Add($"{kind}: {r.Owner.Name} is {-under * 100:0} cm in the ground");
                }
            }
            output.WriteLine($"scene {scene} {kind}: segments rest {deepest * 100:0.0} to {highest * 100:0.0} cm above the ground");

            var restingAt = zombie.FindChild("Rig")!.Transform.Position.Y;
            h.Step((int)((ZombieCorpse.RestSeconds + ZombieCorpse.SinkSeconds * 0.5f) * 60) - frames);
            Assert.False(zombie.IsDestroyed, $"{kind} went before it had sunk");
            Assert.True(zombie.FindChild("Rig")!.Transform.Position.Y < restingAt - 0.1f, $"{kind} is not sinking before it goes");
            h.StepSeconds(ZombieCorpse.SinkSeconds * 0.5f + 0.1f);
            Assert.True(zombie.IsDestroyed, $"{kind}'s body never went");
        }
        Assert.Empty(faults);
    }

    // The lowest point of what the renderers draw, over the ground straight under the middle of them.
    private static float Gap(GameHarness h, IReadOnlyList<MeshRenderer> parts)
    {
        float lowest = parts.Min(ShapeBounds.LowestY);
        var middle = parts.Aggregate(Vector3.Zero, (sum, r) => sum + r.Transform.Position) / parts.Count;
        int mask = ~(PhysicsLayers.Mask(PlayerNames.EnemyLayer) | PhysicsLayers.Mask(PlayerNames.PlayerLayer) | PhysicsLayers.Mask(PhysicsLayers.IgnoreRaycast));
        Assert.True(h.World.Require<IPhysics>().Raycast(middle + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 10f, mask, hitTriggers: false),
            $"no ground under {parts[0].Owner.Name}");
        return lowest - hit.Point.Y;
    }
}
