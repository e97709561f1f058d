// The gun in the player's hands, drawn in the shipped town: a shot shows a warm flash on the muzzle, drawn with the gun.
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Xunit;

namespace Hollowfield.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class HeldGunRenderTests
{
    private const int Width = 1280, Height = 720;

    [DisplayFact]
    public void AShotLightsTheMuzzleOfTheGunInHand()
    {
        var prefs = new MemoryPreferences();
        prefs.Write("SelectedEnv", 0);
        using var h = GameHarness.FromContent(1, [Hollowfield.Game.GameAssembly.Assembly], prefs, seed: 1);
        using var frontEnd = RenderFixture.OpenWindow(h.World, Width, Height);
        var input = new ScriptedInput();
        h.World.Require<IVirtualInput>().AddSource(input);
        ZombieContrastTests.Frames(frontEnd, h, 2);
        foreach (var z in h.World.FindComponents<Hollowfield.Game.Enemies.NewEnemyAI>()) z.Owner.SetActive(false);
        h.Find("HUD").SetActive(false);
        ZombieContrastTests.Frames(frontEnd, h, 60);   // the pistol drawn and settled

        var before = ZombieContrastTests.Shot(frontEnd, h);
        input.Hold("Fire1");
        var lit = new List<int>();
        for (int frame = 0; frame < 3; frame++)
        {
            ZombieContrastTests.Frames(frontEnd, h, 1);
            lit.Add(Lit(before, ZombieContrastTests.Picture(frontEnd)));
        }
        // How long it lasts is the flash's own affair (its tests); here it has to show, in the first frames after the shot.
        Assert.True(lit.Max() > 400, $"only {lit.Max()} pixels round the gun lit up with the shot (by frame: {string.Join(", ", lit)}); a muzzle flash should show");
    }

    // The gun sits in the lower right; the flash is the warm light that appears round its muzzle, white-hot at its heart.
    private static int Lit(uint[] before, uint[] after)
    {
        int lit = 0;
        for (int y = Height / 2; y < Height; y++)
            for (int x = Width / 2; x < Width; x++)
            {
                uint a = after[y * Width + x];
                bool warm = (a >> 16 & 255) > (a & 255) + 40 || (a & 255) > 220;
                if (warm && ZombieContrastTests.Brightness(a) - ZombieContrastTests.Brightness(before[y * Width + x]) > 0.25) lit++;
            }
        return lit;
    }
}
