// What the crosshair and the armoury promise of the shipped guns holds in play: where a shot goes, what a quick second
// shot does after the kick, and how fast a gun fires at 60 frames a second.
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Xunit;

namespace Hollowfield.Tests.Game.Player;

public sealed class ShotTruthTests : IDisposable
{
    private const string Holder = ShootingRange.Holder;
    private readonly GameHarness _h;
    private readonly ScriptedInput _input = new();

    public ShotTruthTests()
    {
        var prefs = new MemoryPreferences();
        foreach (var key in ShippedGuns.Keys) prefs.Write(key, 1);
        _h = ShootingRange.Open(prefs, _input);
        _h.Step();
    }

    public void Dispose() => _h.Dispose();

    private Transform View => _h.Find("Player/Camera").Transform;

    /// <summary>Takes gun <paramref name="index"/> in hand (its number key, or its button past the keys) and waits until it may fire.</summary>
    private WeaponBase Draw(int index)
    {
        ShippedGuns.Ask(_h.World, _input, index);
        _h.Step();
        var gun = _h.Get<WeaponBase>(Holder + ShippedGuns.Names[index]);
        Assert.True(gun.Owner.ActiveSelf, $"asking for gun {index + 1} draws {ShippedGuns.Names[index]}");
        _h.StepSeconds(1.1f);
        return gun;
    }

    /// <summary>Brings the view back level with the look axis, as a player would after the kick.</summary>
    private void Level()
    {
        for (int i = 0; i < 12; i++)
        {
            _input.SetAxis("Mouse Y", -MathF.Asin(View.Forward.Y) * MathUtil.Rad2Deg / 2f);
            _h.Step();
        }
        _input.SetAxis("Mouse Y", 0f);
        _h.Step();
    }

    /// <summary>Stands the range's first target so its head is <paramref name="metres"/> down the crosshair.</summary>
    private SceneObject HeadInTheCrosshair(float metres)
    {
        var target = _h.Find("Target 1");
        var head = target.FindChild("Head")!;
        target.Transform.Position = View.Position + View.Forward * metres - (head.Transform.Position - target.Transform.Position);
        _h.Step();
        return head;
    }

    private List<SceneObject> Fire(WeaponBase gun)
    {
        var hits = new List<SceneObject>();
        void OnHit(PelletHit hit) => hits.Add(hit.Target);
        gun.PelletHitEnemy += OnHit;
        Pull(gun);
        _h.Step();
        _input.Release("Fire1");
        gun.PelletHitEnemy -= OnHit;
        return hits;
    }

    /// <summary>A press on a semi-automatic (a finger as quick as a frame, when called every frame), a held trigger on a full-automatic.</summary>
    private void Pull(WeaponBase gun)
    {
        if (gun.fireMode == FireMode.SemiAuto) _input.Tap("Fire1");
        else _input.Hold("Fire1");
    }

    // A face shot at arm's length once left the muzzle, low and right of the crosshair, and took the shoulder.
    [Fact]
    public void EveryGunsShotGoesWhereTheCrosshairPointsFromArmsLengthToAcrossTheField()
    {
        for (int i = 0; i < ShippedGuns.Names.Count; i++)
        {
            var gun = Draw(i);
            gun.spread = 0f;
            Level();
            foreach (float metres in new[] { 0.8f, 3f, 25f })
            {
                var head = HeadInTheCrosshair(metres);
                var hits = Fire(gun);
                Assert.True(hits.Count == gun.pallets && hits.All(o => o == head),
                    $"{gun.Owner.Name} at {metres} m: {hits.Count} of {gun.pallets} pellets hit the head in the crosshair ({string.Join(", ", hits.Select(o => o.Name))})");
                _h.StepSeconds(gun.fireRate + 0.05f);
            }
        }
    }

    // The view climbs with each shot and stays climbed; the pistol's climb is small enough that the next shot, fired as
    // soon as the gun allows, still finds the head it was aimed at.
    [Fact]
    public void AQuickSecondPistolShotAtAHeadThreeMetresAwayStillLandsAndTheViewStaysWhereTheKickLeftIt()
    {
        var gun = Draw(ShippedGuns.Names.ToList().IndexOf("Pistol"));
        var head = HeadInTheCrosshair(3f);
        float before = View.Forward.Y;
        Assert.Equal([head], Fire(gun));
        Assert.True(_h.StepUntil(() => !gun.fireLock, 120));
        // A player's aim is never dead centre: a second shot aimed anywhere in the head's lower half still lands when the
        // crosshair climbed less than half the head.
        float climb = (MathF.Asin(View.Forward.Y) - MathF.Asin(before)) * MathUtil.Rad2Deg;
        float halfHead = MathF.Atan(head.Get<Hollowfield.Platform.Physics.SphereCollider>()!.radius / 2f / 3f) * MathUtil.Rad2Deg;
        Assert.True(climb < halfHead, $"the view climbed {climb:0.00}° between the shots; half the head is {halfHead:0.00}°");
        Assert.Equal([head], Fire(gun));

        _h.StepSeconds(1.5f);
        float climbed = View.Forward.Y;
        Assert.True(climbed > before + 0.005f, "each shot kicks the view up");
        _h.StepSeconds(1.5f);
        Assert.Equal(climbed, View.Forward.Y, 4);
    }

    [Fact]
    public void EachGunFiresInPlayAtTheRateItsFileSetsWhichTheArmouryShows()
    {
        for (int i = 0; i < ShippedGuns.Names.Count; i++)
        {
            var gun = Draw(i);
            gun.clipSize = gun.bulletsInClip = 10_000;
            int shots = 0;
            void OnShot(WeaponBase _) => shots++;
            gun.ShotFired += OnShot;
            const int Frames = 600;
            for (int f = 0; f < Frames; f++)
            {
                Pull(gun);
                _h.Step();
            }
            _input.Release("Fire1");
            gun.ShotFired -= OnShot;
            float perMinute = shots * 3600f / Frames, promised = 60f / gun.fireRate;
            Assert.True(Math.Abs(perMinute - promised) <= Math.Max(6f, promised * 0.02f),
                $"{gun.Owner.Name} fired {perMinute:0}/min at 60 frames a second; its file and the armoury say {promised:0}/min");
            _h.StepSeconds(1f);
        }
    }

    // A flash that lingered read as a disc hanging off the muzzle; one frame's flash is still seen, at any frame rate.
    [Fact]
    public void EveryGunsShotFlashesAtItsMuzzleForOneToThreeFramesEachTurnedAfresh()
    {
        var looks = new HashSet<(float, float, int)>();
        for (int i = 0; i < ShippedGuns.Names.Count; i++)
        {
            var gun = Draw(i);
            var flash = gun.flashCards;
            Assert.True(flash != null, $"{gun.Owner.Name} has no flash");
            looks.Add((flash.length, flash.starSize, flash.prongs));
            var rolls = new List<float>();
            for (int shot = 0; shot < 2; shot++)
            {
                Pull(gun);
                _h.Step();
                _input.Release("Fire1");
                int shown = 0;
                for (; flash.Showing && shown < 10; shown++) _h.Step();
                Assert.True(shown is >= 1 and <= 3, $"{gun.Owner.Name}'s flash showed for {shown} frames at 60 frames a second; a flash is 1 to 3");
                rolls.Add(flash.Roll);
                _h.StepSeconds(1.2f);
            }
            Assert.True(rolls[0] != rolls[1], $"{gun.Owner.Name}'s two shots flashed alike");
        }
        Assert.True(looks.Count > 1, "every gun flashes alike: the flash goes by calibre");
    }
}
