// Puts a lock on every level button whose level is not open yet, so the whole grid reads at a glance.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Progress;

/// <summary>
/// Shows entry n of <see cref="badges"/> while level n of the environment chosen in "SelectedEnv" is not open.
/// Checked every frame, so a level opened by a video or a cleared level shows at once.
/// </summary>
public sealed class LevelLockBadges : Component
{
    /// <summary>Per level index, the lock drawn on that level's button.</summary>
    public List<SceneObject> badges = new();

    protected override void OnFrame()
    {
        var prefs = World.Prefs;
        int env = ProgressRules.EnvironmentOrFirst(prefs.Read(ProgressKeys.SelectedEnv, 0));
        int unlocked = prefs.Read(ProgressKeys.UnlockedLevelsKey(env)!, 0);
        for (int i = 0; i < badges.Count; i++)
            if (badges[i].Exists()) badges[i].SetActive(ProgressRules.LevelState(unlocked, i) != LevelLock.Open);
    }
}
