// The gameplay scene takes the player's view and motion settings at once, as shares of what the scene set.
using System.Numerics;
using Hollowfield.Game.Player;
using Hollowfield.Game.Progress.Settings;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Settings;
using Hollowfield.Platform.Ui;
using Hollowfield.Tests.Game.Player;
using Xunit;

namespace Hollowfield.Tests.Game.Progress.Settings;

/// <summary>
/// Builds a small combat scene, adds PlaySettings and checks that player, sway, camera and touch
/// controls follow PlayerSettings. Values set beforehand apply once the component runs; later
/// changes are asserted with no frame in between, so they must take effect inside Set itself.
/// </summary>
public class PlaySettingsTests
{
    [Fact]
    public void MotionFieldOfViewAndControlsFollowTheSettingsAtOnce()
    {
        using var rig = new CombatRig();
        var settings = rig.World.Require<PlayerSettings>();
        // Stored before PlaySettings exists, so the first step must apply it: 50 percent of the
        // scene's 0.02 gives 0.01.
        settings.Set(GameSettings.WeaponSway, 50);
        var player = rig.Player(p => { p.m_UseHeadBob = true; p.m_HeadBob.VerticalBobRange = 0.2f; });
        var sway = rig.World.CreateObject("Sway").Add<WeaponSway>();
        sway.amount = 0.02f;
        var canvas = rig.World.CreateObject("HUD");
        canvas.Add<Canvas>();
        var stick = rig.World.CreateObject("Stick", canvas);
        var stickRect = stick.Add<UiRect>();
        stickRect.Place(new Vector2(0, 1), new Vector2(150, -150), new Vector2(200, 200));
        stick.Add<OnScreenStick>();
        var fire = rig.World.CreateObject("Fire", canvas);
        fire.Add<OnScreenButton>();
        rig.World.CreateObject("Settings").Add<PlaySettings>();
        rig.Step();
        Assert.False(fire.ActiveSelf, "a hidden fire button takes no clicks");
        Assert.True(stick.ActiveSelf, "the stick stays, only unseen");

        Assert.Equal(0.01f, sway.amount, 5);
        Assert.Equal(0f, stickRect.alpha);   // hidden with keyboard and mouse by default
        float vertical = Camera.Main(rig.World)!.fieldOfView;
        // The setting is a horizontal angle and the camera takes a vertical one: 95 degrees at
        // 16:9 comes to about 63.
        Assert.Equal(PlaySettings.VerticalFov(95, 1280f / 720f), vertical, 3);
        Assert.InRange(vertical, 62f, 64f);

        settings.Set(GameSettings.HeadBob, 0);
        // Back at 100 the sway must be 0.02 again, which works only if the share is taken of the
        // scene's value and not of the current 0.01.
        settings.Set(GameSettings.WeaponSway, 100);
        settings.Set(Setting.ControlsWithMouse, 1);
        settings.Set(Setting.ControlsOpacity, 60);
        settings.Set(Setting.ControlsSize, 150);
        settings.Set(Setting.FieldOfView, 110);

        Assert.False(player.m_UseHeadBob, "0 turns the head bob off");
        Assert.Equal(0.02f, sway.amount, 5);
        Assert.Equal(0.6f, stickRect.alpha, 3);
        Assert.True(fire.ActiveSelf);
        Assert.Equal(1.5f, stick.Transform.LocalScale.X, 3);
        Assert.Equal(new Vector2(0, 1), stickRect.pivot);   // grows from the corner it is anchored to
        Assert.Equal(PlaySettings.VerticalFov(110, 1280f / 720f), Camera.Main(rig.World)!.fieldOfView, 3);

        settings.Set(GameSettings.HeadBob, 50);
        Assert.True(player.m_UseHeadBob);
        // Half of the scene's 0.2, although the setting was 0 just before: the original range has
        // to survive being turned off.
        Assert.Equal(0.1f, player.m_HeadBob.VerticalBobRange, 5);
    }
}
