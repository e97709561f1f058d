// The level and environment rules and the count arithmetic over stored values, including ones the game never writes.
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Game.Progress;

/// <summary>
/// Checks the static ProgressKeys and ProgressRules helpers, which turn gun, environment and level
/// numbers into preference keys, scene indexes and lock states. The key and rule cases pass plain
/// numbers, while RaiseByOne and CreateIfAbsent each work on a fresh MemoryPreferences. No menu
/// screen or shared static is touched, so the class joins no collection.
/// </summary>
public class ProgressRulesTests
{
    [Theory]
    [InlineData(0, "Gun0")]
    [InlineData(1, "Gun1")]
    [InlineData(10, "Gun10")]
    [InlineData(123, "Gun123")]
    public void GunKeyIsGunFollowedByPlainDecimal(int index, string key) => Assert.Equal(key, ProgressKeys.GunKey(index));

    [Fact]
    public void GunKeyRejectsNegativeIndex() => Assert.Throws<ArgumentOutOfRangeException>(() => ProgressKeys.GunKey(-1));

    /// <summary>
    /// A scene index is the environment plus one, as scene 0 is the menu. Other environments give
    /// null keys and -1, so a caller needs a valid number first, which EnvironmentOrFirst supplies.
    /// </summary>
    [Theory]
    [InlineData(0, "Env1UnlockedLvls", "Env1Selectedlvl", 1)]
    [InlineData(1, "Env2UnlockedLvls", "Env2Selectedlvl", 2)]
    [InlineData(2, null, null, -1)]
    [InlineData(-1, null, null, -1)]
    public void EnvironmentPicksItsOwnKeysAndScene(int env, string? unlocked, string? selected, int scene)
    {
        Assert.Equal(unlocked, ProgressKeys.UnlockedLevelsKey(env));
        Assert.Equal(selected, ProgressKeys.SelectedLevelKey(env));
        Assert.Equal(scene, ProgressKeys.SceneOf(env));
    }

    /// <summary>
    /// A level is open up to the count, offered at count + 1 and locked beyond that. With both
    /// values at int.MaxValue a plain count + 1 would wrap to int.MinValue, and the row makes sure
    /// the answer is still Open.
    /// </summary>
    [Theory]
    // fresh: only level 0 open, level 1 offered
    [InlineData(0, 0, LevelLock.Open)]
    [InlineData(0, 1, LevelLock.OfferedForVideo)]
    [InlineData(0, 2, LevelLock.Locked)]
    // two completions: 0..2 open, 3 offered, 4 locked
    [InlineData(2, 2, LevelLock.Open)]
    [InlineData(2, 3, LevelLock.OfferedForVideo)]
    [InlineData(2, 4, LevelLock.Locked)]
    // a count beyond the last level opens everything
    [InlineData(50, 9, LevelLock.Open)]
    [InlineData(int.MaxValue, int.MaxValue, LevelLock.Open)]
    // a negative stored count behaves as 0
    [InlineData(-5, 0, LevelLock.Open)]
    [InlineData(-5, 1, LevelLock.OfferedForVideo)]
    [InlineData(-5, 2, LevelLock.Locked)]
    [InlineData(int.MinValue, 1, LevelLock.OfferedForVideo)]
    public void LevelRule(int unlocked, int level, LevelLock expected) =>
        Assert.Equal(expected, ProgressRules.LevelState(unlocked, level));

    /// <summary>
    /// Environment 0 is enabled even at -3; environment 1 needs a count of at least 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(5, 1, true)]
    [InlineData(-3, 0, true)]
    [InlineData(-3, 1, false)]
    public void EnvironmentRule(int unlockedEnv, int env, bool enabled) =>
        Assert.Equal(enabled, ProgressRules.IsEnvironmentEnabled(unlockedEnv, env));

    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 0, 1)]
    [InlineData(true, 4, 5)]
    [InlineData(true, -7, 1)]                         // behaves as 0, so one raise opens one level
    [InlineData(true, int.MaxValue, int.MaxValue)]    // no wrap to a negative count
    public void RaiseByOneReadsAddsAndWrites(bool present, int stored, int expected)
    {
        var prefs = new MemoryPreferences();
        // Without this write the key is absent, which must count as 0 and end up stored as 1.
        if (present) prefs.Write("Env1UnlockedLvls", stored);
        Assert.Equal(expected, ProgressRules.RaiseByOne(prefs, "Env1UnlockedLvls"));
        Assert.Equal(expected, prefs.Read("Env1UnlockedLvls"));
    }

    [Fact]
    public void CreateIfAbsentNeverOverwrites()
    {
        var prefs = new MemoryPreferences();
        // The result says whether the key was created. The second call finds 1 and must leave it,
        // or an unlocked gun would be locked again.
        Assert.True(ProgressRules.CreateIfAbsent(prefs, "Gun2", 0));
        prefs.Write("Gun2", 1);
        Assert.False(ProgressRules.CreateIfAbsent(prefs, "Gun2", 0));
        Assert.Equal(1, prefs.Read("Gun2"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(-1, 0)]
    public void OutOfRangeEnvironmentFallsBackToTheFirst(int stored, int used) =>
        Assert.Equal(used, ProgressRules.EnvironmentOrFirst(stored));
}
