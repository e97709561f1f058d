// Puts a lock on every level button whose level is not open yet, so the whole grid reads at a glance.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Progress;

/// <summary>
/// Shows entry n of <see cref="badges"/> while level n of the environment chosen in "SelectedEnv" is not open.
/// Checked every frame, so a level opened by a video or a cleared level shows at once.
/// </summary>
public sealed class LevelLockBadges : Component, IFilledFromContent
{
    /// <summary>Per level index, the lock drawn on that level's button. Filled when content loads from the "Lock" child of
    /// each button of a <see cref="LevelSelection"/> on the same object, when that lists its buttons.</summary>
    public List<SceneObject> badges = new();

    public IReadOnlyList<string> FillFromContent()
    {
        var screen = Owner.Components.OfType<LevelSelection>().FirstOrDefault();
        if (screen == null || screen.levelButtons.Count == 0) return [];
        if (badges.Count > 0) return ["the LevelSelection's levelButtons fill badges: give the buttons or the list, not both"];
        foreach (var button in screen.levelButtons)
        {
            var badge = button.FindPath(LevelSelection.LockChild);
            if (badge == null) return [$"level button '{button.Path}' needs a \"{LevelSelection.LockChild}\" child"];
            badges.Add(badge);
        }
        return [];
    }

    protected override void OnFrame()
    {
        var prefs = World.Prefs;
        int env = ProgressRules.EnvironmentOrFirst(prefs.Read(ProgressKeys.SelectedEnv, 0));
        int unlocked = prefs.Read(ProgressKeys.UnlockedLevelsKey(env)!, 0);
        for (int i = 0; i < badges.Count; i++)
            if (badges[i].Exists()) badges[i].SetActive(ProgressRules.LevelState(unlocked, i) != LevelLock.Open);
    }
}
