// A full-screen ad takes the input: the game and the UI see nothing, and only the close control reacts.
using System.Numerics;
using Hollowfield.Platform.Ads;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Ui;
using Hollowfield.Tests.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Platform.Ads;

/// <summary>
/// Puts a simulated ad over the screen and checks that input stops there. The first test goes
/// through a scripted input source and the frame loop, the second calls the UI directly. Both load
/// with no delay, run frames until the ad is ready, show it, and then close it to prove that the
/// same input works again.
/// </summary>
public sealed class AdScreenGuardTests
{
    [Fact]
    public void While_an_ad_covers_the_screen_no_input_reaches_the_game_game_time_stands_still_and_a_click_on_close_ends_the_ad()
    {
        using var world = new World(new GameLog(), new MemoryPreferences(), new GameRandom(1));
        PlatformServices.Install(world);
        var input = world.Require<IVirtualInput>();
        var player = new ScriptedInput();
        input.AddSource(player);
        var net = world.Require<SimulatedAdNetwork>();
        net.LoadDelay = TimeSpan.Zero;
        var ad = net.CreateInterstitial("unit");
        ad.Load(new AdRequest());
        // A load is answered during frames and not inside the call, so frames must pass before the
        // ad can be shown.
        world.RunFrame(1f / 60f);
        world.RunFrame(1f / 60f);

        Assert.True(ad.IsLoaded);
        ad.Show();
        player.Hold("Fire1");
        player.SetAxis("Horizontal", 1f);
        // This is the middle of a 1280 by 720 screen, away from the close control.
        player.Click(new Vector2(640, 360));
        world.RunFrame(1f / 60f);
        Assert.False(input.IsHeld("Fire1"));
        Assert.Equal(0f, input.Axis("Horizontal"));
        Assert.False(input.Pointer.WasPressed);
        Assert.True(net.CoversScreen, "a click beside the close control leaves the ad up");
        // Read after a frame under the ad, so the next frame must leave the clock exactly here.
        // The scale stays 1, which shows that the ad holds the time without touching the game's
        // own setting.
        double heldAt = world.Time.Now;
        world.RunFrame(1f / 60f);
        Assert.Equal(heldAt, world.Time.Now);
        Assert.Equal(1f, world.Time.Scale);

        var close = net.Describe(new Vector2(1280, 720)).FullScreen!.CloseButton;
        // Four units in from the control's corner, so the click lands inside it.
        player.Click(new Vector2(close.X + 4, close.Y + 4));
        world.RunFrame(1f / 60f);
        Assert.False(net.CoversScreen);
        Assert.False(input.Pointer.WasPressed, "the closing click is the ad's, not the game's");

        // Fire1 was never released, so the hold shows up again in the first full frame after the
        // ad.
        world.RunFrame(1f / 60f);
        Assert.True(input.IsHeld("Fire1"));
        Assert.True(world.Time.Now > heldAt, "game time runs again once the ad is gone");
    }

    [Fact]
    public void Presses_made_directly_on_the_UI_are_refused_under_a_full_screen_ad_as_a_players_are()
    {
        using var w = new UiTestWorld();
        var button = w.Button(w.Canvas(), "Play", new Vector2(640, 360), new Vector2(200, 80));
        var net = w.World.Require<SimulatedAdNetwork>();
        net.LoadDelay = TimeSpan.Zero;
        var ad = net.CreateRewarded("unit");
        ad.Load(new AdRequest());
        w.Frame();
        w.Frame();
        ad.Show();

        Assert.True(net.CoversScreen);
        // The three direct routes each answer in their own way: a click by path is Covered, a
        // press at a point is Blocked, and a hit test finds nothing.
        Assert.Equal(UiPressResult.Covered, w.Ui.ClickButton("Canvas/Play"));
        Assert.Equal(UiPressResult.Blocked, w.Ui.Press(new Vector2(640, 360)));
        Assert.Null(w.Ui.HitTest(new Vector2(640, 360)));
        Assert.Equal(0, button.ClickCount);

        net.PressClose();
        // The same call succeeds once the ad is closed, so it was the ad that refused it and not
        // the button.
        Assert.Equal(UiPressResult.Handled, w.Ui.ClickButton("Canvas/Play"));
        Assert.Equal(1, button.ClickCount);
    }
}
