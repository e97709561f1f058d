// What `bench -- frames` is asked to take: a moment of play, where, and how the sheet's frames are spaced.
using System.Globalization;

namespace Hollowfield.Bench;

/// <summary>A moment worth a contact sheet, with the level it is staged in and the frames between two pictures.</summary>
internal sealed record FrameMoment(string Name, int Level, int Every, string What);

/// <summary>The parsed command line of the frames bench; <see cref="Parse"/> says what is wrong in a line.</summary>
internal sealed class FramesOptions
{
    /// <summary>Every moment the bench stages; the tools script makes one sheet of each.</summary>
    public static readonly IReadOnlyList<FrameMoment> Moments =
    [
        new("place", 0, 6, "the level's first frames, nobody touching anything"),
        new("fight", 8, 8, "the built-in player fighting level 9's horde"),
        new("hit", 0, 1, "a body shot that does not kill, frame by frame"),
        new("headshot", 0, 2, "a killing head shot"),
        new("death", 0, 16, "a killed zombie falling and coming to rest"),
        new("reload", 0, 6, "two shots, then a reload"),
        new("guns", 0, 24, "each gun idle in hand, then in the frame of a shot"),
        new("cleared", 0, 20, "the built-in player clears the level, and the report that follows"),
        new("died", 0, 20, "the player stands still until the dead win, and the screen that follows"),
        new("crowd", 0, 1, "a night's crowd of 150 coming at the player, frame by frame: far ones are posed every second or third frame"),
    ];

    public FrameMoment Moment { get; private set; } = Moments[0];
    public int Env { get; private set; }
    public int Level { get; private set; }
    public int Seed { get; private set; } = 1;
    public int Count { get; private set; } = 12;
    public int Every { get; private set; }
    public string Out { get; private set; } = "frames";

    /// <summary>The Graphics setting the run plays at: 0 low, 1 high, 2 auto (as the setting stores it).</summary>
    public int Graphics { get; private set; } = 2;

    public string GraphicsName => GraphicsNames[Graphics];

    private static readonly string[] GraphicsNames = ["low", "high", "auto"];

    public const string Usage = "frames --moment NAME [--env E] [--level L] [--seed S] [--count N] [--every K] [--graphics low|high|auto] [--out DIR]";

    /// <summary>The options, or null with <paramref name="error"/> saying which word is wrong and why.</summary>
    public static FramesOptions? Parse(IReadOnlyList<string> args, int environments, out string? error)
    {
        var o = new FramesOptions();
        int? level = null, every = null;
        error = null;
        for (int i = 0; i < args.Count; i += 2)
        {
            string name = args[i];
            if (i + 1 >= args.Count) { error = $"{name} takes a value ({Usage})"; return null; }
            string value = args[i + 1];
            if (name == "--moment")
            {
                var m = Moments.FirstOrDefault(x => x.Name == value);
                if (m == null) { error = $"no moment '{value}' (moments: {string.Join(", ", Moments.Select(x => x.Name))})"; return null; }
                o.Moment = m;
                continue;
            }
            if (name == "--out") { o.Out = value; continue; }
            if (name == "--graphics")
            {
                o.Graphics = Array.IndexOf(GraphicsNames, value);
                if (o.Graphics < 0) { error = $"--graphics {value}: low, high or auto"; return null; }
                continue;
            }
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int v))
            {
                error = $"{name} takes a whole number, not '{value}'";
                return null;
            }
            switch (name)
            {
                case "--env": o.Env = v; break;
                case "--level": level = v; break;
                case "--seed": o.Seed = v; break;
                case "--count": o.Count = v; break;
                case "--every": every = v; break;
                default: error = $"unknown option {name} ({Usage})"; return null;
            }
        }
        if (o.Env >= environments) { error = $"no environment {o.Env} (0 to {environments - 1})"; return null; }
        if (o.Count is < 1 or > 64) { error = $"--count {o.Count}: a sheet holds 1 to 64 frames"; return null; }
        if (every is 0) { error = "--every 0: frames are at least one apart"; return null; }
        o.Level = level ?? o.Moment.Level;
        o.Every = every ?? o.Moment.Every;
        return o;
    }
}
