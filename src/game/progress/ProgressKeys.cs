// Every key the game keeps in the preferences, and which environment's level keys an index picks.
using System.Globalization;

namespace Hollowfield.Game.Progress;

/// <summary>
/// The preference keys of the saved progress, spelled once (the ad objects' own are in <see cref="Ads.AdKeys"/>).
/// Values are 32-bit integers read with 0 when absent; the game never deletes a key. Which screen creates, writes and reads each key is told beside it.
/// </summary>
public static class ProgressKeys
{
    /// <summary>Start of a gun's unlock flag; the carousel index follows in decimal ("Gun0", "Gun1", "Gun10").</summary>
    public const string GunPrefix = "Gun";

    /// <summary>Unlock flag of the first carousel gun; created with 1 the first time the carousel opens.</summary>
    public const string Gun0 = "Gun0";

    /// <summary>Environments opened beyond the first; created with 0 by the environment screen, raised by a video.</summary>
    public const string UnlockedEnv = "UnlockedEnv";

    /// <summary>0-based chosen environment (0 plays scene 1, 1 plays scene 2); absent until the first choice.</summary>
    public const string SelectedEnv = "SelectedEnv";

    /// <summary>Unlocked-level count of environment 1; created with 0 by the level screen.</summary>
    public const string Env1UnlockedLvls = "Env1UnlockedLvls";

    /// <summary>Unlocked-level count of environment 2; created with 0 by the level screen.</summary>
    public const string Env2UnlockedLvls = "Env2UnlockedLvls";

    /// <summary>0-based level last chosen in environment 1, read by the spawner when a level starts.</summary>
    public const string Env1Selectedlvl = "Env1Selectedlvl";

    /// <summary>0-based level last chosen in environment 2.</summary>
    public const string Env2Selectedlvl = "Env2Selectedlvl";

    /// <summary>Environments the game has, each with its own gameplay scene and level keys.</summary>
    public const int EnvironmentCount = 2;

    /// <summary>The unlock flag key of the gun at carousel index <paramref name="gunIndex"/> (0 or more).</summary>
    public static string GunKey(int gunIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(gunIndex);
        return GunPrefix + gunIndex.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The unlocked-level count key of environment <paramref name="env"/>; null for an index with no levels.</summary>
    public static string? UnlockedLevelsKey(int env) => EnvironmentKey(env, "UnlockedLvls");

    /// <summary>The chosen-level key of environment <paramref name="env"/>; null for an index with no levels.</summary>
    public static string? SelectedLevelKey(int env) => EnvironmentKey(env, "Selectedlvl");

    // Environment keys count from 1 ("Env1…" is environment 0), so a new environment brings its keys with it.
    private static string? EnvironmentKey(int env, string name) =>
        env is >= 0 and < EnvironmentCount ? string.Create(CultureInfo.InvariantCulture, $"Env{env + 1}{name}") : null;

    /// <summary>Build index of the gameplay scene of environment <paramref name="env"/>; -1 for an index with no scene.</summary>
    public static int SceneOf(int env) => env is >= 0 and < EnvironmentCount ? env + 1 : -1;
}
