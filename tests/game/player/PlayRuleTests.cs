// The game counts as being played while its on-screen controls are shown and time runs; leaving the window mid-game pauses it.
using Hollowfield.Game;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Game.Player;

/// <summary>
/// Checks the rule that decides whether the game counts as being played, and the pause that follows
/// losing the window. A helper builds a headless world with one on-screen control. The tests then
/// hide, destroy or replace controls, set the time scale, report focus changes, and read InPlay and
/// the scale back. After a change to the controls a frame runs first, and only then is InPlay read.
/// </summary>
public class PlayRuleTests
{
    private static World WorldWithControls(out SceneObject controls)
    {
        var w = new World(new GameLog(keepHistory: true), new MemoryPreferences(), new GameRandom(1));
        // Services go in before the controls and the frame, because the tests later require
        // PlayState from this same world.
        PlatformServices.Install(w, new HollowfieldSetup());
        controls = w.CreateObject("Controls");
        controls.Add<OnScreenStick>();
        w.RunFrame(1f / 60);
        return w;
    }

    [Fact]
    public void LosingFocusMidGamePausesOnceWithoutTheGameBeingAsked()
    {
        using var w = WorldWithControls(out _);
        var play = w.Require<PlayState>();
        Assert.True(play.InPlay, "headless, the window never loses focus");
        play.SetFocused(false);
        Assert.False(play.InPlay);
        Assert.Equal(0f, w.Time.Scale);
        w.Time.Scale = 0.5f;                       // a second report of the same loss pauses nothing more
        play.SetFocused(false);
        Assert.Equal(0.5f, w.Time.Scale);
        w.Time.Scale = 0f;
        play.SetFocused(true);
        w.RunFrame(1f / 60);
        Assert.False(play.InPlay, "coming back stays paused until the player resumes");
    }

    [Theory]
    [InlineData(false, 1f)]  // menus and outcome panels: no controls shown
    [InlineData(true, 0f)]   // already paused
    public void LosingFocusOutsidePlayChangesNothing(bool controlsShown, float scale)
    {
        using var w = WorldWithControls(out var controls);
        controls.SetActive(controlsShown);
        w.Time.Scale = scale;
        w.RunFrame(1f / 60);
        var play = w.Require<PlayState>();
        Assert.False(play.InPlay);
        play.SetFocused(false);
        Assert.Equal(scale, w.Time.Scale);
    }

    [Fact]
    public void ControlsMadeAfterTheFirstLookAndControlsThatGoAreSeen()
    {
        using var w = WorldWithControls(out var controls);
        var play = w.Require<PlayState>();
        // The stick is the only control, so InPlay must drop with it. A look pad made later, of
        // another type and on another object, must bring it back.
        w.Destroy(controls);
        w.RunFrame(1f / 60);
        Assert.False(play.InPlay);
        w.CreateObject("Pad").Add<OnScreenLookPad>();
        w.RunFrame(1f / 60);
        Assert.True(play.InPlay);
    }
}
