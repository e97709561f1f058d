// The zombies' sculpted bodies: what meshing every kind costs, the triangles of one zombie at each detail, and with
// --sheet FILE (needs a display) a contact sheet of every kind, close up and in a rank at 8 and 20 m, in the town's light
// (--scene 2 the farm's); --tiles DIR keeps each full-size picture the sheet is made of.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hollowfield.Desktop;
using Hollowfield.Game.Enemies;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Navigation;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Storage;
using Hollowfield.Platform.Testing;
using Raylib_cs;

namespace Hollowfield.Bench;

/// <summary>
/// Loads the game's content in a headless harness, gathers the distinct sculpts used by the enemy
/// kinds, and times meshing them twice: in parallel, then one by one. It then measures the Walker's
/// triangle count and surface error at each detail, and prints everything as one line of key=value
/// figures. With --sheet it also opens a window on the same world, photographs placed copies of the
/// kinds to PNG files, and composes those into one picture. The harness world is shared throughout,
/// so each step destroys or switches off the copies it makes before the next one.
/// </summary>
public static class BodiesBench
{
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// Returns 2 for a bad command line, before any content is loaded, and 0 once the figures are
    /// printed.
    /// </summary>
    public static int Run(string[] args)
    {
        string? sheet = null, tiles = null;
        int scene = 1;
        // Options are read in pairs, so a last word without a value is left over for the length
        // check below. With three words, the loop handles 0 and 1 and stops at 2.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--sheet": sheet = args[i + 1]; break;
                case "--tiles": tiles = args[i + 1]; break;
                // A value that is not 1 or 2 fails the guard and falls through to the default, so
                // it is reported like an unknown option.
                case "--scene" when int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int s) && s is 1 or 2: scene = s; break;
                default:
                    Console.Error.WriteLine($"bodies: unknown option {args[i]} {args[i + 1]} (use --sheet FILE --tiles DIR --scene 1|2)");
                    return 2;
            }
        }
        if (args.Length % 2 != 0)
        {
            Console.Error.WriteLine($"bodies: {args[^1]} takes a value");
            return 2;
        }
        var clock = Stopwatch.StartNew();
        using var h = GameHarness.FromContent(scene, [Game.GameAssembly.Assembly], new MemoryPreferences(), seed: 3);
        double loadMs = clock.Elapsed.TotalMilliseconds;
        // The base template is the Walker under another name.
        var kinds = h.Content.TemplateNames.Where(n => n != "Zombie" && (h.Content.GetTemplate(n).Prototype.Get<NewEnemyAI>() != null || n == "Ghoul"))
            .Order().ToList();
        // A set, so a sculpt shared by several kinds is meshed and counted once.
        var sculpts = new HashSet<Sculpt>();
        foreach (var kind in kinds)
        {
            var meshes = new List<MeshRenderer>();
            // Inactive children are included so that part variants switched off in the prototype
            // are meshed as well.
            h.Content.GetTemplate(kind).Prototype.GetAllInChildren(meshes, includeInactive: true);
            foreach (var m in meshes)
                foreach (var p in m.model?.Parts ?? [])
                    if (p.Sculpt != null) sculpts.Add(p.Sculpt);
        }
        // As the game does it, on the thread pool; then the same work again on one thread, past the cache.
        clock.Restart();
        Sculpt.MeshAll(sculpts);
        double parallelMs = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        foreach (var s in sculpts)
        {
            var mesh = SculptMesher.Build(s, Sculpt.CellSize);
            // Detail 0 is the built mesh itself, so simplifying starts at 1. Each pass works on
            // the previous pass's result, not on the full mesh.
            for (int d = 1; d < Sculpt.Strays.Length; d++) mesh = SculptSimplifier.Simplify(s, mesh, Sculpt.Strays[d]);
        }
        double oneThreadMs = clock.Elapsed.TotalMilliseconds;
        var line = $"kinds={kinds.Count} sculpts={sculpts.Count} content_load_ms={loadMs:0} mesh_ms={parallelMs:0} mesh_ms_one_thread={oneThreadMs:0}";
        foreach (var d in Enum.GetValues<SculptDetail>())
            line += $" walker_{d.ToString().ToLowerInvariant()}_triangles={Triangles(h, "Walker", d)} walker_{d.ToString().ToLowerInvariant()}_stray_mm={Stray(h, "Walker", d):0.0}";
        if (sheet != null)
        {
            // --tiles matters only together with --sheet. Without it the pictures go to a
            // temporary folder, which can be deleted once Sheet returns because the composed sheet
            // is written by then.
            string dir = tiles ?? Directory.CreateTempSubdirectory("hollowfield-bodies-").FullName;
            Sheet(h, kinds, sheet, dir);
            if (tiles == null) Directory.Delete(dir, recursive: true);
        }
        Console.WriteLine(line);
        return 0;
    }

    // One zombie as it stands: the first variant of each part, both arms and legs.
    private static int Triangles(GameHarness h, string kind, SculptDetail detail)
    {
        var z = h.World.Copy(h.Content.GetTemplate(kind), new Vector3(0, -50, 0), Quaternion.Identity);
        var meshes = new List<MeshRenderer>();
        z.GetAllInChildren(meshes);
        // A renderer without a model, or a part without a sculpt, adds nothing.
        int sum = meshes.Sum(m => m.model?.Parts.Sum(p => p.Sculpt?.Mesh(detail).TriangleCount ?? 0) ?? 0);
        h.World.Destroy(z);
        return sum;
    }

    // How far a detail's surface strays from the sculpt's: the mean distance at its triangles' middles, millimetres.
    private static double Stray(GameHarness h, string kind, SculptDetail detail)
    {
        var z = h.World.Copy(h.Content.GetTemplate(kind), new Vector3(0, -50, 0), Quaternion.Identity);
        var meshes = new List<MeshRenderer>();
        z.GetAllInChildren(meshes);
        double sum = 0;
        int count = 0;
        foreach (var sculpt in meshes.SelectMany(m => m.model?.Parts ?? []).Select(p => p.Sculpt).OfType<Sculpt>())
        {
            var mesh = sculpt.Mesh(detail);
            for (int t = 0; t < mesh.Indices.Length; t += 3, count++)
            {
                // Mesh positions are relative to the sculpt's centre, so the centre is added back
                // before asking for the distance.
                var middle = (mesh.Positions[mesh.Indices[t]] + mesh.Positions[mesh.Indices[t + 1]] + mesh.Positions[mesh.Indices[t + 2]]) / 3f;
                // The absolute value keeps points on opposite sides of the surface from cancelling
                // out in the mean.
                sum += MathF.Abs(sculpt.Distance(middle + sculpt.Centre));
            }
        }
        h.World.Destroy(z);
        // Every triangle weighs the same whatever its size: three that stray 0.001, 0.002 and
        // 0.003 m give 2 mm. No triangles gives 0 instead of dividing by zero.
        return count == 0 ? 0 : sum / count * 1000;
    }

    private static void Sheet(GameHarness h, List<string> kinds, string file, string dir)
    {
        using var frontEnd = new DesktopFrontEnd(new LaunchOptions { Width = Width, Height = Height });
        frontEnd.Install(h.World);
        Frames(frontEnd, h, 3);
        // The level's own enemies go before any copies are placed, so only the posed ones are in
        // view.
        foreach (var z in h.World.FindComponents<NewEnemyAI>()) z.Owner.SetActive(false);
        foreach (var c in h.World.FindComponents<Enemy>()) c.Owner.SetActive(false);
        h.Find("HUD").SetActive(false);
        var eye = Camera.Main(h.World)!.Transform;
        var ahead = Vector3.Normalize(eye.Forward with { Y = 0 });
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ahead));
        // The yaw turns local +Z to point back along the view, towards the eye.
        var facing = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(-ahead.X, -ahead.Z), 0, 0);
        var tiles = new List<(Image Image, string Label)>();
        Directory.CreateDirectory(dir);
        // Each kind alone, close up, turned a little so its profile shows.
        foreach (var kind in kinds)
        {
            var feet = (eye.Position + ahead * 2.4f) with { Y = 0 };
            var z = Place(h, kind, feet, facing * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
            tiles.Add((Shot(frontEnd, h, Path.Combine(dir, $"kind-{kind}.png")), kind));
            z.SetActive(false);
        }
        // The whole horde in a rank at 8 m, and the same at 20 m: shapes must tell them apart.
        foreach (float distance in new[] { 8f, 20f })
        {
            var placed = new List<SceneObject>();
            for (int i = 0; i < kinds.Count; i++)
            {
                // Centres the rank on the view and widens it with distance, so it spans the same
                // angle in both pictures. Five kinds at 8 m stand 0.88 m apart, from -1.76 to 1.76
                // m; at 20 m they are 2.2 m apart.
                float across = (i - (kinds.Count - 1) / 2f) * distance * 0.11f;
                var feet = (eye.Position + ahead * distance + side * across) with { Y = 0 };
                placed.Add(Place(h, kinds[i], feet, facing));
            }
            tiles.Add((Shot(frontEnd, h, Path.Combine(dir, $"kinds-rank-{distance:0}m.png")), $"every kind at {distance:0} m"));
            foreach (var z in placed) z.SetActive(false);
        }
        Compose(tiles, file);
    }

    private static SceneObject Place(GameHarness h, string kind, Vector3 feet, Quaternion facing)
    {
        var z = h.World.Copy(h.Content.GetTemplate(kind), feet, facing);
        float offset = z.Get<NavAgent>()?.baseOffset ?? 0f;
        z.Transform.Position = feet + new Vector3(0, offset, 0);
        // The world keeps running while pictures are taken, so whatever would steer the copy off
        // its spot is disabled.
        foreach (var c in z.Components.OfType<Component>().Where(c => c is NewEnemyAI or Enemy or NavAgent)) c.Enabled = false;
        return z;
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

    /// <summary>
    /// Runs 20 frames first so the newly placed copies are settled and drawn. The caller owns the
    /// returned image; Compose unloads it.
    /// </summary>
    private static Image Shot(DesktopFrontEnd frontEnd, GameHarness h, string file)
    {
        Frames(frontEnd, h, 20);
        frontEnd.SaveScreenshot(file);
        return Raylib.LoadImage(file);
    }

    // The close-ups cropped to the figure, six to a row, then the ranks whole; every tile at half size, labelled.
    private static void Compose(List<(Image Image, string Label)> tiles, string file)
    {
        const int Crop = 480, Columns = 6, Half = Height / 2;
        // Labels decide the layout: the rank pictures are the ones whose label starts with
        // "every", so that wording must match the one in Sheet.
        var close = tiles.Where(t => !t.Label.StartsWith("every", StringComparison.Ordinal)).ToList();
        var ranks = tiles.Except(close).ToList();
        // Rounds up, so 13 close-ups take 3 rows; the sheet gets one more row for the ranks.
        int rows = (close.Count + Columns - 1) / Columns;
        var sheet = Raylib.GenImageColor(Crop / 2 * Columns, Half * (rows + 1), Raylib_cs.Color.Black);
        for (int i = 0; i < tiles.Count; i++)
        {
            var (image, label) = tiles[i];
            int k = close.IndexOf(tiles[i]);
            var from = k >= 0 ? new Rectangle((Width - Crop) / 2, 0, Crop, Height) : new Rectangle(0, 0, Width, Height);
            // Close-up 7 lands in column 1, row 1, at (240, 360). Ranks are drawn 480 by 270, side
            // by side below the last row of close-ups.
            var to = k >= 0 ? new Rectangle(k % Columns * Crop / 2, k / Columns * Half, Crop / 2, Half)
                : new Rectangle(ranks.IndexOf(tiles[i]) * Width / 2 * 0.75f, rows * Half, Width / 2 * 0.75f, Half * 0.75f);
            Raylib.ImageDraw(ref sheet, image, from, to, Raylib_cs.Color.White);
            Raylib.ImageDrawText(ref sheet, label, (int)to.X + 6, (int)to.Y + 6, 20, Raylib_cs.Color.White);
            Raylib.UnloadImage(image);
        }
        Raylib.ExportImage(sheet, file);
        Raylib.UnloadImage(sheet);
    }
}
