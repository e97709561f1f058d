// A level played with a gamepad alone through the desktop's pad mapping: aim with the stick, fire with the trigger,
// pause with Start, visit the settings with the d-pad and A, back out with B, and leave the finished level the same way.
using System.Numerics;
using Hollowfield.Desktop.Input;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Hollowfield.Platform.Ui;
using Xunit;

namespace Hollowfield.Tests.Scenarios;

public class GamepadLevelScenario
{
    private const int Arena = 3;   // after the shipped scenes
    private const string Pistol = "Player/Camera/GunSway/GunHolder/Pistol";

    private const string ArenaText = """
        { "objects": [
          { "name": "Floor", "position": [0, -0.5, 0], "scale": [40, 1, 40], "components": [ { "type": "BoxCollider" } ] },
          { "name": "Spawn Points", "children": [ { "name": "A", "position": [-3, 1.4, 12] }, { "name": "B", "position": [3, 1.4, 14] } ] },
          { "name": "Spawner", "tag": "Spawner", "components": [
              { "type": "EnemySpawner", "spawnPoints": [ {"ref": "Spawn Points/A"}, {"ref": "Spawn Points/B"} ],
                "levelzombie": [ { "zombies": ["Walker"] } ], "zombiesToSpawn": [ 2 ] }, { "type": "LevelOutcomeKeeper" } ] },
          { "template": "Player", "position": [0, 0.92, 0], "override": {
              "HealthUi": { "healthTxt": {"ref": "HUD/Hp"}, "bloodScreen": {"ref": "HUD/HitFlash"} } } },
          { "template": "GameplayHud", "name": "HUD", "override": { "Map#Minimap": { "center": {"ref": "Player"} } } }
        ] }
        """;

    /// <summary>The desktop's pad mapping fed from a pad state the test moves, with the game's play rule.</summary>
    private sealed class Pad(World world) : IInputSource
    {
        public readonly DeviceState State = new() { PadConnected = true };
        private readonly DeviceMapper _mapper = new() { Names = world.Require<InputMap>() };

        public int Order => InputSourceOrder.Devices;

        public void Poll(InputFrame frame)
        {
            _mapper.InPlay = world.Require<PlayState>().InPlay;
            _mapper.UiHasFocus = world.Service<IUi>()?.Selected != null;
            State.PadConnected = true;
            _mapper.Map(State, frame, 1f / 60f);
            State.PadPause = false;
        }
    }

    private readonly GameHarness _h;
    private readonly Pad _pad;

    public GamepadLevelScenario()
    {
        var prefs = new MemoryPreferences();
        prefs.Write("Gun0", 1);
        _h = GameHarness.FromContent(Arena, [Hollowfield.Game.GameAssembly.Assembly], prefs,
            configure: lib => lib.AddSceneText("arena", ArenaText));
        _pad = new Pad(_h.World);
        _h.World.Require<IVirtualInput>().AddSource(_pad);
        _h.Step();
    }

    private IUi Ui => _h.World.Require<IUi>();

    /// <summary>Steers focus with the d-pad towards <paramref name="path"/>, as a player reading the screen would, then presses A.</summary>
    private void PadPress(string path)
    {
        var target = _h.Find(path);
        for (int step = 0; step < 30 && Ui.Selected?.Owner != target; step++)
        {
            if (Ui.Selected == null) Hold(() => _pad.State.PadConfirm = true);   // A on a panel with nothing focused
            else
            {
                Assert.True(Ui.TryGetBounds(Ui.Selected.Owner, out var a), "focus is off screen");
                Assert.True(Ui.TryGetBounds(target, out var b), $"{path} is off screen");
                var d = b.Center - a.Center;
                if (MathF.Abs(d.X) > MathF.Abs(d.Y)) Hold(() => { if (d.X > 0) _pad.State.DpadRight = true; else _pad.State.DpadLeft = true; });
                else Hold(() => { if (d.Y > 0) _pad.State.DpadDown = true; else _pad.State.DpadUp = true; });
            }
        }
        Assert.True(Ui.Selected?.Owner == target, $"focus never reached {path}; it rests on {Ui.Selected?.Owner.Path ?? "nothing"}");
        Hold(() => _pad.State.PadConfirm = true);
    }

    // Presses for one frame and lets go for the next, as a thumb does.
    private void Hold(Action press)
    {
        press();
        _h.Step();
        _pad.State.DpadUp = _pad.State.DpadDown = _pad.State.DpadLeft = _pad.State.DpadRight = false;
        _pad.State.PadConfirm = _pad.State.PadBack = false;
        _h.Step();
    }

    // Right stick towards the target (the pad's response is squared, so the root undoes it); trigger when on it.
    private float Aim(WeaponBase gun, Vector3 target)
    {
        var muzzle = gun.shootPoint!;
        var want = Vector3.Normalize(target - muzzle.Position);
        var have = muzzle.Forward;
        float yaw = (MathF.Atan2(want.X, want.Z) - MathF.Atan2(have.X, have.Z)) * MathUtil.Rad2Deg;
        if (yaw > 180f) yaw -= 360f;
        if (yaw < -180f) yaw += 360f;
        float pitch = (MathF.Asin(want.Y) - MathF.Asin(have.Y)) * MathUtil.Rad2Deg;
        static float Stick(float degrees) => MathF.Sign(degrees) * MathF.Sqrt(Math.Clamp(MathF.Abs(degrees) / 25f, 0f, 1f)) * 0.8f + MathF.Sign(degrees) * 0.2f;
        _pad.State.PadRight = new Vector2(MathF.Abs(yaw) < 0.3f ? 0 : Stick(yaw), MathF.Abs(pitch) < 0.3f ? 0 : -Stick(pitch));
        return MathUtil.AngleBetween(want, have);
    }

    [Fact]
    public void PausedSettingsVisitedAndTheLevelClearedAndLeftWithThePadAlone()
    {
        // Start pauses; the settings screen opens from the pause panel and B brings the pause panel back.
        _pad.State.PadPause = true;
        _h.Step(2);
        Assert.True(_h.Find("HUD/PausePanel").ActiveSelf);
        Assert.Equal(0f, _h.World.Time.Scale);
        PadPress("HUD/PausePanel/Settings");
        Assert.True(_h.Find("HUD/Settings").ActiveSelf);
        Assert.False(_h.Find("HUD/PausePanel").ActiveSelf);
        Hold(() => _pad.State.PadBack = true);
        Assert.False(_h.Find("HUD/Settings").ActiveSelf);
        Assert.True(_h.Find("HUD/PausePanel").ActiveSelf, "B closes the settings only; the game stays paused");
        Assert.Equal(0f, _h.World.Time.Scale);
        PadPress("HUD/PausePanel/Resume");
        Assert.Equal(1f, _h.World.Time.Scale);

        var gun = _h.Get<WeaponBase>(Pistol);
        var zombies = _h.World.FindComponents<NewEnemyAI>();
        var complete = _h.Find("HUD/LevelCompletePanel");
        for (int frame = 0; zombies.Any(z => !z.IsDead) && frame < 60 * 60; frame++)
        {
            var target = zombies.Where(z => !z.IsDead).MinBy(z => Vector3.Distance(z.Transform.Position, gun.Transform.Position))!;
            float error = Aim(gun, target.Transform.Position);
            _pad.State.PadReload = gun.bulletsInClip == 0 && frame % 2 == 0;
            _pad.State.PadRightTrigger = error < 1.5f && frame % 8 < 4 ? 1f : -1f;
            _h.Step();
        }
        _pad.State.PadRight = Vector2.Zero;
        _pad.State.PadRightTrigger = -1f;
        Assert.All(zombies, z => Assert.True(z.IsDead));
        Assert.True(complete.ActiveSelf);

        PadPress("HUD/LevelCompletePanel/Home");
        _h.Step(2);
        Assert.Equal(0, _h.World.ActiveSceneIndex);
        Assert.Equal(0, _h.World.FaultCount);
    }
}
