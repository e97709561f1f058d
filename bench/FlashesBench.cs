// Every gun's muzzle flash seen from the side, as the armoury shows the guns: with --sheet FILE (needs a display) a sheet
// of each gun held still ahead of the eye in the town's light, its flash's frames side-on and its first frame half
// turned towards the eye, so a flash that reads only from behind the gun shows here.
using System.Numerics;
using Hollowfield.Desktop;
using Hollowfield.Game.Enemies;
using Hollowfield.Game.Player;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Effects;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Raylib_cs;

namespace Hollowfield.Bench;

public static class FlashesBench
{
    private const int Width = 1280, Height = 720, TileWidth = 320, TileHeight = 180, Columns = 4;

    public static int Run(string[] args)
    {
        if (args.Length != 2 || args[0] != "--sheet")
        {
            Console.Error.WriteLine("flashes: use --sheet FILE");
            return 2;
        }
        using var h = GameHarness.FromContent(1, [Game.GameAssembly.Assembly], new MemoryPreferences(), seed: 3);
        using var frontEnd = new DesktopFrontEnd(new LaunchOptions { Width = Width, Height = Height });
        frontEnd.Install(h.World);
        Frames(frontEnd, h, 3);
        foreach (var z in h.World.FindComponents<NewEnemyAI>()) z.Owner.SetActive(false);
        h.Find("HUD").SetActive(false);
        var holder = WeaponManager.instance!;
        var names = holder.weapons.Select(w => w.Name).ToList();
        holder.Owner.SetActive(false);
        var eye = Camera.Main(h.World)!.Transform;
        var ahead = Vector3.Normalize(eye.Forward with { Y = 0 });
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ahead));
        var at = eye.Position + ahead * 1.1f - Vector3.UnitY * 0.05f;
        var tiles = new List<(Image Image, string Label)>();
        foreach (var name in names)
        {
            // The barrel along the picture's right, then turned 45° towards the eye.
            foreach (var (turn, frames) in new[] { (0f, 3), (MathF.PI / 4f, 1) })
            {
                var barrel = Vector3.Normalize(right * MathF.Cos(turn) - ahead * MathF.Sin(turn));
                var gun = h.World.Copy(h.Content.GetTemplate(name), at, Quaternion.CreateFromYawPitchRoll(MathF.Atan2(barrel.X, barrel.Z), 0, 0));
                foreach (var c in gun.Components.OfType<WeaponBase>()) c.Enabled = false;
                Frames(frontEnd, h, 10);
                var flashes = new List<MuzzleFlash>();
                gun.GetAllInChildren(flashes);
                // The muzzle a little left of the middle, so the flame has the middle of the picture.
                if (flashes.Count > 0) gun.Transform.Position += at - barrel * 0.12f - flashes[0].Transform.Position;
                var sparks = new List<ParticleEffect>();
                gun.GetAllInChildren(sparks);
                foreach (var f in flashes) f.Play();
                foreach (var s in sparks) s.Play();
                for (int k = 0; k < frames; k++)
                {
                    Frames(frontEnd, h, 1);
                    string file = Path.Combine(Path.GetTempPath(), $"hollowfield-flash-{Environment.ProcessId}.png");
                    frontEnd.SaveScreenshot(file);
                    tiles.Add((Raylib.LoadImage(file), turn == 0f ? $"{name} side-on, frame {k + 1}" : $"{name} at 45 degrees, frame 1"));
                    File.Delete(file);
                }
                h.World.Destroy(gun);
                Frames(frontEnd, h, 1);
            }
        }
        Compose(tiles, args[1]);
        Console.WriteLine($"guns={names.Count} tiles={tiles.Count} sheet={args[1]}");
        return 0;
    }

    private static void Frames(DesktopFrontEnd frontEnd, GameHarness h, int n)
    {
        for (int i = 0; i < n; i++)
        {
            frontEnd.BeginFrame(out _);
            h.World.RunFrame(GameHarness.FrameTime);
            frontEnd.EndFrame(h.World);
        }
    }

    // The middle of each picture, where the gun is, at half size, four to a row.
    private static void Compose(List<(Image Image, string Label)> tiles, string file)
    {
        int rows = (tiles.Count + Columns - 1) / Columns;
        var sheet = Raylib.GenImageColor(TileWidth * Columns, TileHeight * rows, Color.Black);
        var from = new Rectangle((Width - TileWidth * 2) / 2, (Height - TileHeight * 2) / 2, TileWidth * 2, TileHeight * 2);
        for (int i = 0; i < tiles.Count; i++)
        {
            var (image, label) = tiles[i];
            var to = new Rectangle(i % Columns * TileWidth, i / Columns * TileHeight, TileWidth, TileHeight);
            Raylib.ImageDraw(ref sheet, image, from, to, Color.White);
            Raylib.ImageDrawText(ref sheet, label, (int)to.X + 6, (int)to.Y + 6, 10, Color.White);
            Raylib.UnloadImage(image);
        }
        Raylib.ExportImage(sheet, file);
        Raylib.UnloadImage(sheet);
    }
}
