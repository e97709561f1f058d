// Objects that belong to some levels only (the farm's chasers): switched on when one of those levels is played.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Minimap;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// Before its first frame, switches on the objects listed for the level the spawner plays, and shows their
/// minimap markers. The objects stay in the scene, inactive, in every other level.
/// </summary>
public sealed class LevelExtras : Component, IFilledFromContent
{
    /// <summary>The environment's level table; each row's "extras" names objects of <see cref="extras"/>. Fills <see cref="levels"/> when content loads.</summary>
    public LevelTable? levelTable;

    /// <summary>The objects the table's rows may name, each by its object name.</summary>
    public List<SceneObject> extras = new();

    /// <summary>Per level index: what that level adds. Levels past the end of the list add nothing.</summary>
    public List<LevelObjects> levels = new();

    public IReadOnlyList<string> FillFromContent()
    {
        if (levelTable == null) return [];
        if (levels.Count > 0) return ["\"levelTable\" fills levels: give the table or the list, not both"];
        for (int i = 0; i < levelTable.Count; i++)
        {
            var adds = new LevelObjects();
            foreach (var name in levelTable.Levels[i].extras)
            {
                var extra = extras.FirstOrDefault(o => o.Name == name);
                if (extra == null)
                    return [$"level {i + 1} of \"{levelTable.Name}\" adds \"{name}\", which is not one of its extras"];
                adds.objects.Add(extra);
            }
            levels.Add(adds);
        }
        return [];
    }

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
