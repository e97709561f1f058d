// A survival night's crowd for the render benchmark: when the first wave would come, the waves stopped and N zombies of
// the tenth wave's kinds set out in front of the player in rows, a few a frame as a wave brings them, each coming for the player.
using System.Numerics;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Enemies.Survival;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Navigation;

namespace Hollowfield.Bench;

internal static class NightCrowd
{
    /// <summary>The rows start this far ahead of the player (metres) and are this far apart, with this many abreast.</summary>
    private const float FirstRow = 10f, RowStep = 2.2f, Abreast = 15f, Spacing = 1.6f;

    /// <summary>Zombies brought out per frame: a wave's own pace is one every five frames; twice a frame has the whole
    /// crowd out well within the warm-up while no frame makes more than two.</summary>
    private const int PerFrame = 2;

    /// <summary>Adds up to <see cref="PerFrame"/> more to <paramref name="crowd"/> until it holds <paramref name="count"/>.</summary>
    public static void Grow(World world, List<NewEnemyAI> crowd, int count)
    {
        var waves = world.FindComponent<WaveSpawner>();
        var player = world.Find("Player");
        if (waves?.waveTable == null || player == null || crowd.Count >= count) return;
        // The crowd comes when the night's first wave would, at the end of the breather a night opens with.
        if (crowd.Count == 0 && waves.Phase == NightPhase.Breather && waves.BreatherLeft > 1.5f / 60f) return;
        waves.Stop();
        var mix = waves.waveTable.Wave(10).Mix;
        var nav = world.Service<INavigation>();
        var at = player.Transform.Position;
        var ahead = Vector3.Normalize(new Vector3(player.Transform.Forward.X, 0f, player.Transform.Forward.Z));
        var right = new Vector3(ahead.Z, 0f, -ahead.X);
        for (int i = crowd.Count, end = Math.Min(count, crowd.Count + PerFrame); i < end; i++)
        {
            float row = i / (int)Abreast, column = i % (int)Abreast - (Abreast - 1f) / 2f;
            var wanted = at + ahead * (FirstRow + row * RowStep) + right * (column * Spacing);
            if (nav != null && nav.SamplePosition(wanted, 2.5f, out var onArea)) wanted = onArea;
            var zombie = world.Copy(mix[i % mix.Count], wanted, Quaternion.Identity).Get<NewEnemyAI>();
            if (zombie == null) continue;
            // The area point is where its feet go: the agent stands it up from there, as a spawner's point does.
            zombie.Owner.Get<NavAgent>()?.Warp(wanted);
            zombie.Provoke();
            crowd.Add(zombie);
        }
    }
}
