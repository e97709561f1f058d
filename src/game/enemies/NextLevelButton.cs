// The level-complete panel's "next level" button: shown only when the next level is open, and starts it.
using Hollowfield.Game.Ads;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// On the level-complete panel. Each time the panel shows (after the level's completion has raised the
/// unlocked count) it shows <see cref="button"/> only when the scene has a next level and it is open;
/// <see cref="PlayNextLevel"/> records it as the chosen level and plays the scene again.
/// </summary>
public sealed class NextLevelButton : Component
{
    /// <summary>The button object to show or hide.</summary>
    public SceneObject? button;

    protected override void OnActivated()
    {
        if (button.Exists()) button.SetActive(NextLevel() >= 0);
    }

    /// <summary>The button's press: starts the next level, like choosing it on the level screen.</summary>
    [Bindable]
    public void PlayNextLevel()
    {
        int next = NextLevel();
        if (next < 0) return;
        int env = ProgressRules.EnvironmentOrFirst(World.Prefs.Read(ProgressKeys.SelectedEnv, 0));
        World.Prefs.Write(ProgressKeys.SelectedLevelKey(env)!, next);
        LevelSelection.SelectedLevel = next;
        Time.Scale = 1f;
        if (admanager.instance.Exists()) admanager.instance.ShowGenericVideoAd();
        World.LoadScene(World.ActiveSceneName);
    }

    /// <summary>The next level's index when the scene has one and it is open; otherwise -1.</summary>
    private int NextLevel()
    {
        var level = EnemySpawner.ins;
        if (!level.Exists()) return -1;
        int env = ProgressRules.EnvironmentOrFirst(World.Prefs.Read(ProgressKeys.SelectedEnv, 0));
        string? unlockedKey = ProgressKeys.UnlockedLevelsKey(env);
        int next = level.CurrentLevel + 1;
        if (unlockedKey == null || next >= level.LevelCount) return -1;
        return ProgressRules.LevelState(World.Prefs.Read(unlockedKey, 0), next) == LevelLock.Open ? next : -1;
    }
}
