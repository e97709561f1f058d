// The drawings the effects are cut from, made here once at start: blood splatters and a muzzle flash's flames and stars.
using System.Numerics;

namespace Hollowfield.Desktop.Rendering;

/// <summary>
/// Pixels of the two effect atlases, premultiplied (a pixel's colour is its coverage), as RGBA rows from the top.
/// Pure and seeded: the same drawings every run. Cells are addressed by the <c>…Cell</c> helpers in 0..1 texture space.
/// </summary>
internal static class EffectDrawings
{
    public const int SplatterCell = 128, SplatterColumns = 4, SplatterRows = 2;
    public const int SplatterWidth = SplatterCell * SplatterColumns, SplatterHeight = SplatterCell * SplatterRows;

    public const int StarCell = 128, FlameLength = 256, FlameAcross = 64, FlameVariants = 4;
    public const int FlashWidth = FlameLength * FlameVariants, FlashHeight = StarCell + 2 * FlameAcross;
    public const int FewestProngs = 3, MostProngs = 8;

    /// <summary>The splatter drawing <paramref name="pattern"/>'s cell: left, top, right, bottom.</summary>
    public static Vector4 SplatterCellOf(int pattern)
    {
        int p = (int)((uint)pattern % (SplatterColumns * SplatterRows));
        float w = 1f / SplatterColumns, h = 1f / SplatterRows;
        return new Vector4(p % SplatterColumns * w, p / SplatterColumns * h, (p % SplatterColumns + 1) * w, (p / SplatterColumns + 1) * h);
    }

    /// <summary>The star of <paramref name="prongs"/> points: left, top, right, bottom.</summary>
    public static Vector4 StarCellOf(int prongs)
    {
        int i = Math.Clamp(prongs, FewestProngs, MostProngs) - FewestProngs;
        return new Vector4(i * StarCell / (float)FlashWidth, 0f, (i + 1) * StarCell / (float)FlashWidth, StarCell / (float)FlashHeight);
    }

    /// <summary>A flame (<paramref name="burst"/> false) or burst drawing, muzzle at the left: left, top, right, bottom.</summary>
    public static Vector4 FlameCellOf(bool burst, int variant)
    {
        int v = (int)((uint)variant % FlameVariants);
        float top = (StarCell + (burst ? FlameAcross : 0)) / (float)FlashHeight;
        return new Vector4(v * FlameLength / (float)FlashWidth, top, (v + 1) * FlameLength / (float)FlashWidth, top + FlameAcross / (float)FlashHeight);
    }

    /// <summary>Eight splatters: a pool of a few run-together blobs with a ragged edge, streaks flung out of it and
    /// drops round it, each cell its own.</summary>
    public static byte[] Splatters()
    {
        var pixels = new byte[SplatterWidth * SplatterHeight * 4];
        for (int p = 0; p < SplatterColumns * SplatterRows; p++)
        {
            var shape = new Splatter(new Random(7919 * p + 13));
            int ox = p % SplatterColumns * SplatterCell, oy = p / SplatterColumns * SplatterCell;
            for (int y = 0; y < SplatterCell; y++)
                for (int x = 0; x < SplatterCell; x++)
                {
                    var at = new Vector2((x + 0.5f) / SplatterCell * 2f - 1f, (y + 0.5f) / SplatterCell * 2f - 1f);
                    Put(pixels, SplatterWidth, ox + x, oy + y, shape.Cover(at));
                }
        }
        return pixels;
    }

    /// <summary>Stars of 3 to 8 points along the top, four flames and four bursts under them.</summary>
    public static byte[] Flashes()
    {
        var pixels = new byte[FlashWidth * FlashHeight * 4];
        for (int prongs = FewestProngs; prongs <= MostProngs; prongs++)
        {
            int ox = (prongs - FewestProngs) * StarCell;
            for (int y = 0; y < StarCell; y++)
                for (int x = 0; x < StarCell; x++)
                    Put(pixels, FlashWidth, ox + x, y, Star(prongs, (x + 0.5f) / StarCell * 2f - 1f, (y + 0.5f) / StarCell * 2f - 1f));
        }
        for (int v = 0; v < FlameVariants; v++)
        {
            var random = new Random(104729 * v + 7);
            float a = (float)random.NextDouble() * 6f, b = (float)random.NextDouble() * 6f, c = (float)random.NextDouble() * 6f;
            for (int y = 0; y < FlameAcross; y++)
                for (int x = 0; x < FlameLength; x++)
                {
                    float u = (x + 0.5f) / FlameLength, across = (y + 0.5f) / FlameAcross * 2f - 1f;
                    Put(pixels, FlashWidth, v * FlameLength + x, StarCell + y, Flame(u, across, a, b, c));
                    Put(pixels, FlashWidth, v * FlameLength + x, StarCell + FlameAcross + y, Burst(u, across, a, b, c));
                }
        }
        return pixels;
    }

    // Bright at the heart, with spikes whose tips fade out before the cell's edge.
    private static float Star(int prongs, float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float spike = MathF.Pow((1f + MathF.Cos(prongs * MathF.Atan2(y, x))) * 0.5f, 6f);
        float reach = 0.22f + 0.74f * spike;
        float body = MathF.Pow(Math.Clamp(1f - r / reach, 0f, 1f), 1.3f);
        float heart = MathF.Exp(-r * r * 30f);
        return Math.Clamp(body + heart, 0f, 1f) * Edge(r);
    }

    // A tongue that swells out of the muzzle and tapers to ragged tips, brightest where it leaves the barrel.
    private static float Flame(float u, float across, float a, float b, float c)
    {
        float swell = MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(u, 0.55f)), 0.8f) * (1f - 0.3f * u);
        float ragged = 1f + 0.16f * MathF.Sin(u * 17f + a) + 0.1f * MathF.Sin(u * 41f + b) + 0.06f * MathF.Sin(across * 9f + c);
        float half = MathF.Min(0.92f * swell * ragged, 0.9f);
        float cover = half <= 0f ? 0f : Math.Clamp((half - MathF.Abs(across)) / (half * 0.55f), 0f, 1f);
        return cover * (1f - 0.55f * u) * (1f - Smooth(0.86f, 1f, u));
    }

    // A fan widening to its end, split into jets, as a shotgun's load leaves in a cloud of burning powder.
    private static float Burst(float u, float across, float a, float b, float c)
    {
        float half = 0.3f + 0.6f * MathF.Pow(u, 0.7f);
        float inside = Math.Clamp((half - MathF.Abs(across)) / (half * 0.4f), 0f, 1f);
        float jets = 0.45f + 0.55f * MathF.Pow(MathF.Abs(MathF.Cos(across / half * 4.2f + a + 0.3f * MathF.Sin(u * 7f + b))), 3f);
        float reach = 1f - Smooth(0.55f + 0.2f * MathF.Sin(across * 5f + c), 1f, u);
        return inside * jets * reach * (1f - 0.4f * u) * Smooth(0f, 0.06f, u);
    }

    private static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // Nothing reaches a cell's border, or a neighbouring cell would bleed in under filtering.
    private static float Edge(float r) => 1f - Smooth(0.9f, 0.99f, r);

    private static void Put(byte[] pixels, int width, int x, int y, float cover)
    {
        byte v = (byte)Math.Clamp((int)MathF.Round(cover * 255f), 0, 255);
        int i = (y * width + x) * 4;
        pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = v;
    }

    /// <summary>One splatter's shapes, in a cell of −1..1 on both axes.</summary>
    private sealed class Splatter
    {
        private readonly (Vector2 At, float Radius, float Phase, float Lobes)[] _pool;
        private readonly (Vector2 From, Vector2 To, float Width)[] _streaks;
        private readonly (Vector2 At, float Radius)[] _drops;

        public Splatter(Random random)
        {
            float F(float lo, float hi) => lo + (hi - lo) * (float)random.NextDouble();
            Vector2 Towards(float angle, float distance) => new(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance);
            _pool = new (Vector2, float, float, float)[random.Next(3, 6)];
            for (int i = 0; i < _pool.Length; i++)
                _pool[i] = (Towards(F(0, MathF.Tau), F(0, 0.2f)), F(0.16f, 0.34f), F(0, MathF.Tau), random.Next(4, 8));
            _streaks = new (Vector2, Vector2, float)[random.Next(2, 6)];
            for (int i = 0; i < _streaks.Length; i++)
            {
                float angle = F(0, MathF.Tau);
                _streaks[i] = (Towards(angle, F(0.2f, 0.35f)), Towards(angle + F(-0.15f, 0.15f), F(0.5f, 0.85f)), F(0.03f, 0.07f));
            }
            _drops = new (Vector2, float)[random.Next(6, 14)];
            for (int i = 0; i < _drops.Length; i++) _drops[i] = (Towards(F(0, MathF.Tau), F(0.42f, 0.88f)), F(0.015f, 0.065f));
        }

        /// <summary>How much of the point <paramref name="p"/> the blood covers, 0..1.</summary>
        public float Cover(Vector2 p)
        {
            float cover = 0f;
            foreach (var (at, radius, phase, lobes) in _pool)
            {
                var d = p - at;
                float angle = MathF.Atan2(d.Y, d.X);
                float edge = radius * (1f + 0.14f * MathF.Sin(lobes * angle + phase) + 0.07f * MathF.Sin(2.3f * lobes * angle - phase));
                cover = MathF.Max(cover, Soft(edge - d.Length(), 0.02f));
            }
            foreach (var (from, to, width) in _streaks)
            {
                var along = to - from;
                float t = Math.Clamp(Vector2.Dot(p - from, along) / along.LengthSquared(), 0f, 1f);
                // Thick where it leaves the pool, thinning out to a bead at its end.
                float w = width * (1f - 0.65f * t) + (t > 0.9f ? width * 0.5f : 0f);
                cover = MathF.Max(cover, Soft(w - Vector2.Distance(p, from + along * t), 0.015f) * 0.9f);
            }
            foreach (var (at, radius) in _drops)
                cover = MathF.Max(cover, Soft(radius - Vector2.Distance(p, at), 0.012f) * 0.95f);
            return cover * Edge(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        }

        private static float Soft(float inside, float blur) => Math.Clamp(inside / blur + 0.5f, 0f, 1f);
    }
}
