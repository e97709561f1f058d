// What a spawner needs from its scene before a level can be played: somewhere for the zombies to appear, and counts it can create.
using System.Globalization;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Enemies;

public sealed partial class EnemySpawner : IContentChecked
{
    /// <summary>Without a spawn point no zombie appears and no level can end; a count of two billion creates them all in one
    /// frame. Both are said at load, not found in play. Level tables check their own rows; this covers lists given directly.</summary>
    public IReadOnlyList<string> ContentProblems()
    {
        if (spawnPoints.Count == 0) return ["spawnPoints is empty: the level's zombies would have nowhere to appear"];
        int missing = spawnPoints.FindIndex(p => p == null);
        if (missing >= 0) return [$"spawnPoints[{missing}] names no object"];
        for (int i = 0; i < zombiesToSpawn.Count; i++)
        {
            int n = zombiesToSpawn[i];
            if (n is < 0 or > LevelRow.MaxZombies)
                return [$"zombiesToSpawn[{i}] is 0 to {LevelRow.MaxZombies.ToString("N0", CultureInfo.InvariantCulture)}, not {n.ToString(CultureInfo.InvariantCulture)}"];
            if (n > 0 && (i >= levelzombie.Count || levelzombie[i] is not { zombies.Count: > 0 }))
                return [$"level {i} creates {n.ToString(CultureInfo.InvariantCulture)} zombies but levelzombie[{i}] names no kinds to draw them from"];
        }
        return [];
    }
}
