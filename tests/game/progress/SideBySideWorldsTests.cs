// Menu worlds on separate threads keep their own screens and chosen level, as the ad objects do.
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Game.Progress;

/// <summary>
/// Builds menu screens on the test thread and again on a second thread, then checks that each
/// thread sees its own GunSelection.ins, EnvSelections.ins and SelectedLevel. This holds only while
/// those statics are kept per thread.
/// </summary>
[Collection(MenuStatics.Name)]
public class SideBySideWorldsTests
{
    [Fact]
    public void AWorldOnAnotherThreadClaimsItsOwnScreensAndLevel()
    {
        using var m = new MenuWorld();
        var guns = m.Obj("Guns").Add<GunSelection>();
        var envs = m.Obj("Envs").Add<EnvSelections>();
        LevelSelection.SelectedLevel = 4;

        bool ownGuns = false, ownEnvs = false;
        int levelThere = -1;
        var other = new Thread(() =>
        {
            using var w = new World(new GameLog(), new MemoryPreferences(), new GameRandom(2));
            var g = w.CreateObject("Guns").Add<GunSelection>();
            var e = w.CreateObject("Envs").Add<EnvSelections>();
            (ownGuns, ownEnvs) = (ReferenceEquals(GunSelection.ins, g), ReferenceEquals(EnvSelections.ins, e));
            levelThere = LevelSelection.SelectedLevel;
            LevelSelection.SelectedLevel = 7;
        });
        other.Start();
        // Join comes before the asserts because the other thread fills the captured locals.
        other.Join();

        // A level of 0 there, not 4, shows that the new thread began with its own default; its
        // later 7 must not show up here.
        Assert.Equal((true, true, 0), (ownGuns, ownEnvs, levelThere));
        Assert.Same(guns, GunSelection.ins);
        Assert.Same(envs, EnvSelections.ins);
        Assert.Equal(4, LevelSelection.SelectedLevel);
    }
}
