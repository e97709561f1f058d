// A left click fires the gun only while the game is being played, as the game's play rule and the window's focus decide.
using Hollowfield.Desktop.Input;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Tests.Game.Player;
using Xunit;

namespace Hollowfield.Tests.Desktop;

public class ClickFiresInPlayTests
{
    /// <summary>The desktop's mouse mapping with the cursor captured, told each frame what the play state says.</summary>
    private sealed class Mouse(World world) : IInputSource
    {
        public readonly DeviceState State = new();
        private readonly DeviceMapper _mapper = new() { CursorLocked = true, Names = world.Require<InputMap>() };

        public int Order => InputSourceOrder.Devices;

        public void Poll(InputFrame frame)
        {
            _mapper.InPlay = world.Require<PlayState>().InPlay;
            _mapper.Map(State, frame, 1f / 60);
            State.LeftTapped = false;
        }
    }

    [Fact]
    public void AClickFiresOnlyWhileTheControlsAreShownTimeRunsAndTheWindowHasFocus()
    {
        using var rig = new CombatRig();
        var controls = rig.World.CreateObject("Controls");
        controls.Add<OnScreenStick>();
        var gun = rig.Gun<SlideStopWeapon>(g => { g.fireMode = FireMode.SemiAuto; g.fireRate = 0.1f; });
        var mouse = new Mouse(rig.World);
        rig.World.Require<IVirtualInput>().AddSource(mouse);
        rig.Arm();
        int Click()
        {
            int before = rig.Firing;
            mouse.State.LeftTapped = true;
            rig.Step();
            rig.StepSeconds(0.2f);
            return rig.Firing - before;
        }

        Assert.Equal(1, Click());

        controls.SetActive(false);               // an outcome panel hides the controls
        rig.Step();
        Assert.Equal(0, Click());

        controls.SetActive(true);
        rig.Step();
        rig.World.Require<PlayState>().SetFocused(false);
        Assert.Equal(0f, rig.World.Time.Scale);  // the window lost focus mid-game: paused
        Assert.Equal(0, Click());

        rig.World.Require<PlayState>().SetFocused(true);
        rig.World.Time.Scale = 1f;               // the player resumes
        rig.Step();
        Assert.Equal(1, Click());
        Assert.True(gun.bulletsInClip < gun.clipSize);
    }
}
