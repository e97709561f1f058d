// The shipped player, guns and range work together: draw, aim, head shots, reloads through the guns' own clips, switching.
using System.Numerics;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Animation;
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Xunit;

namespace Hollowfield.Tests.Game.Player;

/// <summary>
/// Plays the shipped guns on the test range through scripted input and checks what a player would
/// notice: damage, sounds, log lines, animator states and ammunition. The constructor opens a fresh
/// harness with two guns unlocked, and xUnit builds a new instance for each test, so ammunition and
/// target health never carry over. A test steps the game until the gun is drawn, turns the view
/// with Aim, fires with Pull and then steps on while the guns' own clips run the reload.
/// </summary>
public sealed class ShippedRangeTests : IDisposable
{
    private const string Holder = ShootingRange.Holder;
    private readonly GameHarness _h;
    private readonly ScriptedInput _input = new();

    public ShippedRangeTests()
    {
        var prefs = new MemoryPreferences();
        // The keys count from zero: Gun0 is the pistol and Gun5 the shotgun, which is drawn with
        // number key 6. The other guns stay locked, and the shotgun test needs that for key 2.
        prefs.Write("Gun0", 1);
        prefs.Write("Gun5", 1);
        _h = ShootingRange.Open(prefs, _input);
    }

    public void Dispose() => _h.Dispose();

    private IAudio Audio => _h.World.Require<IAudio>();

    private WeaponBase Gun(string name) => _h.Get<WeaponBase>(Holder + name);

    /// <summary>Turns the view with the look axes until the gun's shoot point looks at <paramref name="target"/>.</summary>
    private void Aim(WeaponBase gun, Vector3 target)
    {
        // The error is measured afresh on each pass, because the muzzle hangs under the camera and
        // moves as the view turns. Half the error goes to the axis, so 5° off to the right sets
        // Mouse X to 2.5. Yaw is taken from +Z, down the range, so for things ahead the angles
        // stay far from the jump at ±180°.
        for (int i = 0; i < 12; i++)
        {
            var muzzle = gun.shootPoint!;
            var want = Vector3.Normalize(target - muzzle.Position);
            var have = muzzle.Forward;
            float yawError = (MathF.Atan2(want.X, want.Z) - MathF.Atan2(have.X, have.Z)) * MathUtil.Rad2Deg;
            float pitchError = (MathF.Asin(want.Y) - MathF.Asin(have.Y)) * MathUtil.Rad2Deg;
            _input.SetAxis("Mouse X", yawError / 2f);
            _input.SetAxis("Mouse Y", pitchError / 2f);
            _h.Step();
        }
        // Both axes return to zero, with one more step to take that in, so no leftover turn moves
        // the view off the target afterwards.
        _input.SetAxis("Mouse X", 0f);
        _input.SetAxis("Mouse Y", 0f);
        _h.Step();
    }

    /// <summary>
    /// Waits for nothing beforehand: the caller must have let the draw or the previous shot run
    /// out, or the tap fires no round.
    /// </summary>
    private void Pull()
    {
        _input.Tap("Fire1");
        _h.Step();
    }

    [Fact]
    public void ThePistolIsDrawnAloneAndItsFirstShotStraightAheadHitsTheTargetThere()
    {
        _h.Step();
        // Compares the whole row of guns by name, so it fails if the pistol is hidden or if
        // another gun, such as the unlocked shotgun, is showing too.
        Assert.Equal(ShippedGuns.Names.Select(g => g == "Pistol"), ShippedGuns.Names.Select(g => _h.Find(Holder + g).ActiveSelf));
        Assert.Equal(1, Audio.CountPlayed("weapon_draw"));

        var pistol = Gun("Pistol");
        var body = _h.Get<Health>("Target 2");
        Aim(pistol, body.Transform.Position);
        // Together with the 14 steps already taken, this second outlasts the draw, during which
        // the gun does not fire.
        _h.StepSeconds(1f);
        Pull();

        Assert.Equal(75f, body.totalHealth);
        Assert.Equal(1, _h.CountLog("FIRING"));
        Assert.Equal(1, Audio.CountPlayed("shot_pistol"));
        Assert.Equal("Fire", pistol.Owner.Get<Animator>()!.CurrentState);
        Assert.Single(_h.World.Roots, r => r.Name == "Blood");
    }

    [Fact]
    public void AHeadShotDoublesTheDamageOnTheBody()
    {
        var pistol = Gun("Pistol");
        _h.StepSeconds(1.1f);
        Aim(pistol, _h.Find("Target 1/Head").Transform.Position);
        Pull();

        // The pistol takes 25 from a body, as the test above shows; the head doubles that and
        // passes it on, so 100 - 50 = 50.
        Assert.Equal(50f, _h.Get<Health>("Target 1").totalHealth);
        Assert.Equal(1, _h.CountLog("hit head"));
    }

    [Fact]
    public void ThePistolsReloadClipRefillsTheMagazineAtItsMagazineInEvent()
    {
        var pistol = Gun("Pistol");
        _h.StepSeconds(1.1f);
        for (int i = 0; i < 12; i++)
        {
            Pull();
            _h.StepSeconds(0.2f);
        }
        Assert.Equal(0, pistol.bulletsInClip);
        Assert.Equal("FireLast", pistol.Owner.Get<Animator>()!.CurrentState);

        _input.Tap("Reload");
        // Nothing here calls the gun's reload methods: the rounds can arrive only through the
        // playing clip. They come before the reload is over, hence a second wait below for
        // isReloading to drop.
        Assert.True(_h.StepUntil(() => pistol.bulletsInClip == 12, 120));
        Assert.Equal(pistol.maxAmmo - 12, pistol.bulletsLeft);
        Assert.Equal(1, Audio.CountPlayed("mag_out"));
        Assert.True(_h.StepUntil(() => !pistol.isReloading, 120));
        Assert.Equal(1, Audio.CountPlayed("bolt_forward"));
    }

    // Well out of the grip (5 cm and more from home), the magazine's middle is in the held gun's view (its own field of view,
    // a 16:9 window) for a while as it drops away and again as the new one comes up, not only below the screen's edge.
    [Fact]
    public void ThePistolsReloadShowsItsMagazineLeaveTheGripAndTheNewOneGoIn()
    {
        var pistol = Gun("Pistol");
        _h.StepSeconds(1.1f);
        var magazine = pistol.Owner.FindChild("Model")!.FindChild("Magazine")!;
        var model = magazine.Get<MeshRenderer>()!.model!;
        var middle = (model.BoundsMin + model.BoundsMax) / 2f;
        var rest = magazine.Transform.LocalPosition;
        var eye = _h.Find("Player/Camera").Transform;
        // Half the height of the view at distance 1. A point at depth Z is on screen while |Y| is
        // below Z times this, and |X| below 16/9 of that. With a field of view of 60° it would be
        // 0.577, so at depth 0.5 the view reaches 0.29 up and 0.51 sideways.
        float halfHeight = MathF.Tan(_h.Get<ForegroundView>(Holder.TrimEnd('/')).fieldOfView / 2f * MathUtil.Deg2Rad);

        pistol.bulletsInClip = 0;
        _input.Tap("Reload");
        var seen = new List<bool>();
        for (int f = 0; f < 120 && pistol.bulletsInClip == 0; f++)
        {
            _h.Step();
            // Frames with the magazine in or near the grip are left out, so the list holds only
            // the time it is away.
            if (Vector3.Distance(magazine.Transform.LocalPosition, rest) < 0.05f) continue;
            var v = eye.InverseTransformPoint(magazine.Transform.TransformPoint(middle));
            seen.Add(v.Z > 0 && MathF.Abs(v.Y) < v.Z * halfHeight && MathF.Abs(v.X) < v.Z * halfHeight * 16f / 9f);
        }

        Assert.Equal(12, pistol.bulletsInClip);
        // The list is in time order, so its first half stands for the old magazine dropping and
        // its second for the new one rising. An empty list gives zero for both and fails.
        int half = seen.Count / 2;
        Assert.True(seen.Take(half).Count(s => s) >= 4, $"the old magazine was seen out of the grip in {seen.Take(half).Count(s => s)} frames");
        Assert.True(seen.Skip(half).Count(s => s) >= 4, $"the new magazine was seen out of the grip in {seen.Skip(half).Count(s => s)} frames");
    }

    [Fact]
    public void TheShotgunDrawnWithKeySixReloadsShellByShellThroughItsClips()
    {
        _h.Step();
        _input.TapKey(Key.Alpha6);
        _h.Step();
        var shotgun = (ShotGun)Gun("Shotgun");
        Assert.False(_h.Find(Holder + "Pistol").ActiveSelf);
        Assert.True(shotgun.Owner.ActiveSelf);
        Assert.Equal(1, _h.CountLog("Shotgun"));

        _input.TapKey(Key.Alpha2);   // the revolver is locked
        _h.Step();
        Assert.True(shotgun.Owner.ActiveSelf);

        // Down at the floor a few metres ahead, where no pellet can miss.
        Aim(shotgun, _h.Find("Player").Transform.Position + new Vector3(0f, -0.9f, 4f));
        _h.StepSeconds(1.1f);
        Pull();
        Assert.Equal(7, shotgun.bulletsInClip);
        Assert.Equal(8, _h.World.Roots.Count(r => r.Name is "Blood" or "Spark"));
        _h.StepSeconds(1f);
        Pull();
        _h.StepSeconds(1f);

        _input.Tap("Reload");
        _h.Step();
        var states = new List<string?>();
        // The condition also records: it notes the state whenever it differs from the last one
        // noted. Repeats in a row collapse, so two shells show as a single ReloadInsert, and the
        // sound count below is what proves there were two.
        Assert.True(_h.StepUntil(() =>
        {
            var s = shotgun.Owner.Get<Animator>()!.CurrentState;
            if (states.Count == 0 || states[^1] != s) states.Add(s);
            return s == "Idle" && !shotgun.isReloading;
        }, 600));

        Assert.Equal(new[] { "ReloadStart", "ReloadInsert", "ReloadEnd", "Idle" }, states);
        // Two shots left 6 of 8 in the magazine, and the two shells that fill it come out of the
        // reserve, leaving 38.
        Assert.Equal((8, 38), (shotgun.bulletsInClip, shotgun.bulletsLeft));
        Assert.Equal(2, Audio.CountPlayed("shell_insert"));
    }
}
