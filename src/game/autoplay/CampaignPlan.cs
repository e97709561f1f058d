// Which level the campaign plays next, and which levels are open, from the saved progress alone.
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Storage;

namespace Hollowfield.Game.Autoplay;

internal static class CampaignPlan
{
    /// <summary>Levels per environment when the menu cannot be counted (the level screen's buttons).</summary>
    public const int KnownLevelCount = 10;

    /// <summary>The first level not yet cleared: each cleared level raises its environment's count by one, so the
    /// count is the next level's index. Null once both environments are through.</summary>
    public static (int Env, int Level)? Next(IPreferences prefs, IReadOnlyList<int> levelsPerEnv)
    {
        for (int env = 0; env < ProgressKeys.EnvironmentCount; env++)
        {
            int cleared = ProgressRules.UnlockedCount(prefs.Read(ProgressKeys.UnlockedLevelsKey(env)!, 0));
            if (cleared < LevelsOf(levelsPerEnv, env)) return (env, cleared);
        }
        return null;
    }

    /// <summary>Every level a player can start now without a video.</summary>
    public static List<(int Env, int Level)> OpenLevels(IPreferences prefs, IReadOnlyList<int> levelsPerEnv)
    {
        var open = new List<(int, int)>();
        for (int env = 0; env < ProgressKeys.EnvironmentCount; env++)
        {
            if (!ProgressRules.IsEnvironmentEnabled(prefs.Read(ProgressKeys.UnlockedEnv, 0), env)) continue;
            int unlocked = prefs.Read(ProgressKeys.UnlockedLevelsKey(env)!, 0);
            for (int level = 0; level < LevelsOf(levelsPerEnv, env); level++)
                if (ProgressRules.LevelState(unlocked, level) == LevelLock.Open) open.Add((env, level));
        }
        return open;
    }

    // Environments past the end of the list have as many levels as the last one named.
    private static int LevelsOf(IReadOnlyList<int> levelsPerEnv, int env) => levelsPerEnv[Math.Min(env, levelsPerEnv.Count - 1)];
}
