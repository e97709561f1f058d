// One environment's levels, one row each: the zombie count, the kinds drawn from, and the scene objects the level adds.
using System.Globalization;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// A level table from content/levels: the spawner, the level extras and the level screen all fill their per-level
/// lists from it, so they cannot disagree. The screen's "New: …" line is derived here: a level announces the kinds
/// that no earlier level of the same table drew.
/// </summary>
[AssetFamily(Folder, typeof(LevelTableRecord))]
public sealed class LevelTable : ILevelList
{
    public const string Folder = "levels";

    /// <summary>What a level that brings no new kind announces.</summary>
    public const string NothingNewText = "New: Horde";

    private readonly string[] _briefings;

    private LevelTable(string name, List<LevelRow> levels)
    {
        Name = name;
        Levels = levels;
        _briefings = Briefings(levels);
    }

    public string Name { get; }

    /// <summary>The rows in play order; level n is row n.</summary>
    public IReadOnlyList<LevelRow> Levels { get; }

    public int Count => Levels.Count;

    public string ZombieCountText(int level) => Levels[level].zombies!.Value.ToString(CultureInfo.InvariantCulture) + " zombies";

    public string BriefingText(int level) => _briefings[level];

    /// <summary>Content's builder: the record is already checked row by row.</summary>
    public static LevelTable Build(string name, LevelTableRecord record) =>
        record.levels.Count == 0 ? throw new ArgumentException("a level table needs at least one level") : new LevelTable(name, record.levels);

    private static string[] Briefings(List<LevelRow> levels)
    {
        var seen = new HashSet<Template>();
        var texts = new string[levels.Count];
        for (int i = 0; i < levels.Count; i++)
        {
            var fresh = levels[i].mix!.Where(seen.Add).Select(KindName).ToList();
            texts[i] = fresh.Count switch
            {
                0 => NothingNewText,
                1 => "New: " + fresh[0],
                _ => "New: " + string.Join(", ", fresh.Take(fresh.Count - 1)) + " and " + fresh[^1],
            };
        }
        return texts;
    }

    private static string KindName(Template kind) =>
        kind.Prototype.Components.OfType<NewEnemyAI>().FirstOrDefault()?.kindName is { Length: > 0 } name ? name : kind.Name;
}

/// <summary>A level table file's entry: its levels in play order.</summary>
[ContentRecord]
public sealed class LevelTableRecord
{
    /// <summary>One row per level, the first level first.</summary>
    public List<LevelRow> levels = new();
}

/// <summary>One level of an environment.</summary>
[ContentRecord]
public sealed class LevelRow : IContentChecked
{
    /// <summary>The most zombies a level may create: more would not fit the spawn points' patience or the frame budget.</summary>
    public const int MaxZombies = 1000;

    /// <summary>How many zombies the level creates, 1 to 1,000.</summary>
    public int? zombies;

    /// <summary>Zombie kinds (templates with a NewEnemyAI), drawn uniformly per zombie: a kind listed twice comes twice as often.</summary>
    public List<Template>? mix;

    /// <summary>Names of objects the scene's level extras switch on for this level (the farm's chasers).</summary>
    public List<string> extras = new();

    public IReadOnlyList<string> ContentProblems()
    {
        if (zombies == null) return ["a level needs a \"zombies\" count"];
        if (zombies is < 1 or > MaxZombies)
            return [$"a level's \"zombies\" count is 1 to {MaxZombies.ToString("N0", CultureInfo.InvariantCulture)}, not {zombies.Value.ToString(CultureInfo.InvariantCulture)}"];
        if (mix == null || mix.Count == 0) return ["a level needs a \"mix\" of zombie kinds"];
        foreach (var kind in mix)
            if (!kind.Prototype.Components.OfType<NewEnemyAI>().Any())
                return [$"\"{kind.Name}\" is not a zombie kind: its template has no NewEnemyAI"];
        foreach (var name in extras)
            if (string.IsNullOrEmpty(name)) return ["an extra is named by its object's name, not empty text"];
        return [];
    }
}
