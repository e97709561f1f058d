// Objects that belong to some levels only (the farm's chasers): switched on when one of those levels is played.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Minimap;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// Before its first frame, switches on the objects listed for the level the spawner plays, and shows their
/// minimap markers. The objects stay in the scene, inactive, in every other level.
/// </summary>
public sealed class LevelExtras : Component
{
    /// <summary>Per level index: what that level adds. Levels past the end of the list add nothing.</summary>
    public List<LevelObjects> levels = new();

    protected override void OnFirstFrame()
    {
        var spawner = EnemySpawner.ins;
        if (!spawner.Exists()) return;
        int level = spawner.CurrentLevel;
        if (level < 0 || level >= levels.Count) return;
        var minimap = Minimap.Of(World);
        foreach (var extra in levels[level].objects)
        {
            if (!extra.Exists()) continue;
            extra.SetActive(true);
            minimap?.AddItem(extra.Get<MinimapMarker>());
        }
    }
}
