// One environment's survival night: its waves row by row, how they grow past the last row, the breather, the points per kind.
using System.Globalization;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Enemies.Survival;

/// <summary>
/// A wave table from content/waves, named after its scene as the level tables are. Wave n (from 1) is row n; past the
/// last row each wave brings <see cref="WaveGrowth.zombies"/> more than the one before and runs
/// <see cref="WaveGrowth.speed"/> faster, drawing from the last row's mix.
/// </summary>
[AssetFamily(Folder, typeof(WaveTableRecord))]
public sealed class WaveTable : IAsset
{
    public const string Folder = "waves";

    /// <summary>The fastest a wave may run, as a factor on each kind's own speeds: beyond it zombies outrun the navigation.</summary>
    public const float MaxSpeed = 2.5f;

    private readonly Dictionary<Template, int> _points;

    private WaveTable(string name, WaveTableRecord record)
    {
        Name = name;
        Rows = record.waves;
        Growth = record.pastLast;
        BreatherSeconds = record.breatherSeconds;
        MaxAlive = record.maxAlive;
        _points = record.points.ToDictionary(p => p.kind!, p => p.points);
    }

    public string Name { get; }

    /// <summary>The rows in play order; wave 1 is row 0.</summary>
    public IReadOnlyList<WaveRow> Rows { get; }

    public WaveGrowth Growth { get; }

    /// <summary>Seconds between one wave's last kill and the next wave.</summary>
    public float BreatherSeconds { get; }

    /// <summary>The most zombies of a wave standing at once; the rest come as others fall.</summary>
    public int MaxAlive { get; }

    /// <summary>Wave <paramref name="wave"/> (from 1): how many it brings, its speed factor and the kinds it draws from.</summary>
    public (int Zombies, float Speed, IReadOnlyList<Template> Mix) Wave(int wave)
    {
        int row = Math.Clamp(wave - 1, 0, Rows.Count - 1);
        var r = Rows[row];
        int past = Math.Max(0, wave - Rows.Count);
        // Long counts saturate rather than wrap: a night that somehow lasts a thousand waves still counts upward.
        long zombies = Math.Min(WaveRow.MaxZombies, r.zombies!.Value + (long)Growth.zombies * past);
        float speed = MathF.Min(MaxSpeed, r.speed + Growth.speed * past);
        return ((int)zombies, speed, r.mix!);
    }

    /// <summary>Points for felling one zombie of <paramref name="kind"/>; 0 for a kind the table does not name.</summary>
    public int PointsFor(Template? kind) => kind != null && _points.TryGetValue(kind, out int p) ? p : 0;

    /// <summary>Content's builder: the record is already checked.</summary>
    public static WaveTable Build(string name, WaveTableRecord record) => new(name, record);
}

/// <summary>A wave table file's entry.</summary>
[ContentRecord]
public sealed class WaveTableRecord : IContentChecked
{
    /// <summary>Seconds of breather between waves, 3 to 120; the supply drop waits there.</summary>
    [ContentRange(3, 120)] public float breatherSeconds = 12f;

    /// <summary>The most zombies standing at once, 1 to 1,000.</summary>
    [ContentRange(1, 1_000)] public int maxAlive = 150;

    /// <summary>How each wave past the last row grows.</summary>
    public WaveGrowth pastLast = new();

    /// <summary>Points per kind felled; every kind a wave draws must have its row.</summary>
    public List<KindPoints> points = new();

    /// <summary>One row per wave, wave 1 first.</summary>
    public List<WaveRow> waves = new();

    public IReadOnlyList<string> ContentProblems()
    {
        if (waves.Count == 0) return ["a wave table needs at least one wave"];
        var priced = new HashSet<Template>();
        foreach (var p in points)
        {
            if (p.kind == null) return ["a points row needs its \"kind\""];
            if (!priced.Add(p.kind)) return [$"\"{p.kind.Name}\" has two points rows"];
        }
        for (int i = 0; i < waves.Count; i++)
            foreach (var kind in waves[i].mix ?? [])
                if (!priced.Contains(kind))
                    return [$"wave {(i + 1).ToString(CultureInfo.InvariantCulture)} draws \"{kind.Name}\" but \"points\" has no row for it"];
        return [];
    }
}

/// <summary>What each wave past the table's last row adds to the wave before it.</summary>
[ContentRecord]
public sealed class WaveGrowth
{
    /// <summary>More zombies per wave, 0 to 200.</summary>
    [ContentRange(0, 200)] public int zombies = 15;

    /// <summary>More speed per wave (a factor on each kind's own speeds), 0 to 0.5.</summary>
    [ContentRange(0, 0.5)] public float speed = 0.03f;
}

/// <summary>Points for one kind felled.</summary>
[ContentRecord]
public sealed class KindPoints
{
    /// <summary>The zombie kind (its template).</summary>
    public Template? kind;

    /// <summary>Points per kill before the head-shot bonus and the streak, 1 to 100,000.</summary>
    [ContentRange(1, 100_000)] public int points = 10;
}

/// <summary>One wave of a night.</summary>
[ContentRecord]
public sealed class WaveRow : IContentChecked
{
    /// <summary>The most zombies one wave may bring.</summary>
    public const int MaxZombies = 1000;

    /// <summary>How many zombies the wave brings, 1 to 1,000.</summary>
    public int? zombies;

    /// <summary>A factor on each kind's walking and running speeds, 0.5 to 2.5.</summary>
    [ContentRange(0.5, 2.5)] public float speed = 1f;

    /// <summary>Zombie kinds drawn uniformly per zombie: a kind listed twice comes twice as often.</summary>
    public List<Template>? mix;

    public IReadOnlyList<string> ContentProblems()
    {
        if (zombies == null) return ["a wave needs a \"zombies\" count"];
        if (zombies is < 1 or > MaxZombies)
            return [$"a wave's \"zombies\" count is 1 to {MaxZombies.ToString("N0", CultureInfo.InvariantCulture)}, not {zombies.Value.ToString(CultureInfo.InvariantCulture)}"];
        if (mix == null || mix.Count == 0) return ["a wave needs a \"mix\" of zombie kinds"];
        foreach (var kind in mix)
            if (!kind.Prototype.Components.OfType<NewEnemyAI>().Any())
                return [$"\"{kind.Name}\" is not a zombie kind: its template has no NewEnemyAI"];
        return [];
    }
}
