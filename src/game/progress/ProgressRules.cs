// What the stored integers mean: which levels and environments are open, and how counts grow.
using Hollowfield.Platform.Storage;

namespace Hollowfield.Game.Progress;

/// <summary>The three faces a level button can show.</summary>
public enum LevelLock
{
    /// <summary>Playable.</summary>
    Open,
    /// <summary>The one locked level right after the open ones; a rewarded video opens it.</summary>
    OfferedForVideo,
    /// <summary>Further out: the levels before it must be opened first.</summary>
    Locked,
}

/// <summary>
/// Rules over the saved progress. Values the game never writes (negative counts, indexes past the scene's
/// lists) are read as the nearest thing the game could have written, so no screen can trip over them.
/// </summary>
public static class ProgressRules
{
    /// <summary>An unlocked count as the screens use it: a negative stored count opens nothing beyond the first.</summary>
    public static int UnlockedCount(int stored) => Math.Max(0, stored);

    /// <summary>Level <paramref name="level"/> (0-based) of an environment whose stored unlocked count is <paramref name="unlocked"/>.</summary>
    public static LevelLock LevelState(int unlocked, int level)
    {
        int u = UnlockedCount(unlocked);
        if (level <= 0 || level <= u) return LevelLock.Open;
        return level - 1 == u ? LevelLock.OfferedForVideo : LevelLock.Locked;
    }

    /// <summary>Whether environment button <paramref name="env"/> is enabled with "UnlockedEnv" stored as <paramref name="unlockedEnv"/>.</summary>
    public static bool IsEnvironmentEnabled(int unlockedEnv, int env) =>
        env == 0 || (env > 0 && env <= UnlockedCount(unlockedEnv));

    /// <summary>The next value of a count raised by one. It stops at the largest integer rather than wrapping
    /// round to a negative count that would lock everything again.</summary>
    public static int Raised(int stored) => stored == int.MaxValue ? int.MaxValue : UnlockedCount(stored) + 1;

    /// <summary>Reads <paramref name="key"/> (0 when absent), raises it by one and stores it; returns the new value.</summary>
    public static int RaiseByOne(IPreferences prefs, string key)
    {
        int value = Raised(prefs.Read(key, 0));
        prefs.Write(key, value);
        return value;
    }

    /// <summary>Writes <paramref name="first"/> under <paramref name="key"/> only when the key has never been written.</summary>
    public static bool CreateIfAbsent(IPreferences prefs, string key, int first)
    {
        if (prefs.Exists(key)) return false;
        prefs.Write(key, first);
        return true;
    }

    /// <summary>A stored environment index, or environment 1 (index 0) when it names no environment.</summary>
    public static int EnvironmentOrFirst(int stored) => stored is >= 0 and < ProgressKeys.EnvironmentCount ? stored : 0;

    /// <summary>An index into a list of <paramref name="count"/> entries, or 0 when it lies outside the list.</summary>
    public static int IndexOrFirst(int index, int count) => index >= 0 && index < count ? index : 0;
}
