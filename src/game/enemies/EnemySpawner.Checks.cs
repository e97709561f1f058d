// What a spawner needs from its scene before a level can be played: somewhere for the zombies to appear.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Enemies;

public sealed partial class EnemySpawner : IContentChecked
{
    /// <summary>Without a spawn point no zombie appears and no level can end; said at load, not found in play.</summary>
    public IReadOnlyList<string> ContentProblems()
    {
        if (spawnPoints.Count == 0) return ["spawnPoints is empty: the level's zombies would have nowhere to appear"];
        int missing = spawnPoints.FindIndex(p => p == null);
        return missing >= 0 ? [$"spawnPoints[{missing}] names no object"] : [];
    }
}
