// Each gun of the table in the player's hands: at rest in the lower right, and its reload taking the magazine (or a
// shell) out of the gun and back in where the player can see it.
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;
using Hollowfield.Tests.Game.Player;
using Xunit;

namespace Hollowfield.Tests.Desktop;

/// <summary>
/// Goes through the shipped guns one by one in a real window, in two stages. First it takes a
/// picture with the gun's model shown and one with it hidden, and the pixels that differ are the
/// gun. Then it empties the clip, taps Reload and follows the Magazine object's local position,
/// which must leave its rest and return to it. All guns share one world, so each round has to end
/// with the reload finished before the next gun is asked for.
/// </summary>
[Collection(WindowCollection.Name)]
public class GunLookRenderTests
{
    /// <summary>
    /// Pictures taken, and magazine positions measured, in each reload.
    /// </summary>
    private const int Frames = 12;

    [DisplayFact]
    public void EachGunRestsInTheLowerRightAndItsReloadShowsTheMagazineLeaveAndComeBack()
    {
        var prefs = new MemoryPreferences();
        prefs.Write("UserConsent", 1);
        prefs.Write("RemoveAds", 1);
        foreach (var key in ShippedGuns.Keys) prefs.Write(key, 1);
        using var s = new ScreenWorld(1, prefs);
        var input = new ScriptedInput();
        s.World.Require<IVirtualInput>().AddSource(input);
        s.Frames(2);
        // Enemies moving between the two pictures would be counted as part of the gun.
        foreach (var z in s.World.FindComponents<Hollowfield.Game.Enemies.NewEnemyAI>()) z.Owner.SetActive(false);
        for (int i = 0; i < ShippedGuns.Names.Count; i++)
        {
            string name = ShippedGuns.Names[i];
            ShippedGuns.Ask(s.World, input, i);
            // Time for the change of gun to finish, so that the picture shows it at rest.
            s.Frames(70);
            var idle = s.Screenshot("held-" + name);
            var look = s.World.FindPath($"Player/Camera/GunSway/GunHolder/{name}/Model")!;
            look.SetActive(false);
            s.Frames(1);
            var bare = s.Screenshot("held-bare");
            look.SetActive(true);
            // At rest the gun fills the lower right and keeps out of the upper half, where the fight is.
            int lower = 0, upper = 0;
            for (int y = 0; y < ScreenWorld.Height; y += 4)
                for (int x = ScreenWorld.Width / 2; x < ScreenWorld.Width; x += 4)
                {
                    var (a, b) = (idle.At(x, y), bare.At(x, y));
                    // Differences of up to 30, summed over three channels, are taken as noise.
                    // Every fourth pixel is read each way, so 600 samples stand for about 9600
                    // pixels.
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 30) continue;
                    if (y >= ScreenWorld.Height / 2) lower++;
                    else upper++;
                }
            Assert.True(lower > 600, $"{name} covers {lower} samples of the lower right");
            Assert.True(upper < lower / 4, $"{name} reaches {upper} samples into the upper half, against {lower} below");

            var gun = s.World.FindPath("Player/Camera/GunSway/GunHolder/" + name)!.Get<Hollowfield.Game.Player.WeaponBase>()!;
            var magazine = gun.Owner.FindChild("Model")!.FindChild("Magazine")!.Transform;
            var rest = magazine.LocalPosition;

            gun.bulletsInClip = 0;
            input.Tap("Reload");
            float farthest = 0f;
            for (int f = 0; f < Frames; f++)
            {
                // 120 / 12 gives steps of 10 frames and 108 / 12 steps of 9. This is integer
                // division, so a length that is not a multiple of Frames would lose its remainder.
                s.Frames(ReloadFrames(gun) / Frames);
                s.Screenshot($"reload-{name}-{f:00}");
                farthest = MathF.Max(farthest, System.Numerics.Vector3.Distance(magazine.LocalPosition, rest));
            }
            // Bounded, so a reload that never ends fails the assert below instead of hanging the
            // run.
            for (int f = 0; f < 300 && gun.isReloading; f++) s.Frames(1);
            Assert.False(gun.isReloading, $"{name}'s reload ends");
            s.Frames(30);
            Assert.True(farthest > 0.05f, $"{name}'s magazine moved only {farthest * 100:0.0} cm in the reload");
            Assert.True(System.Numerics.Vector3.Distance(magazine.LocalPosition, rest) < 0.002f, $"{name}'s magazine is back home after it");

        }
    }

    private static int ReloadFrames(Hollowfield.Game.Player.WeaponBase gun) => gun is Hollowfield.Game.Player.TubeMagzineWeapon ? 120 : 108;
}
