// Where the level screen's buttons stand: the two rows of five the screen was drawn for, else more rows of smaller buttons.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress;

/// <summary>
/// A grid of level buttons of one size: <see cref="Columns"/> to a row, each button at <see cref="Scale"/> times its
/// template's size, gaps shrinking with it. Reference pixels throughout.
/// </summary>
internal readonly record struct LevelGrid(int Columns, float Scale)
{
    /// <summary>Smaller than this (68 reference pixels for the shipped button), its number and lock badge stop reading at a glance.</summary>
    public const float SmallestScale = 0.5f;

    /// <summary>The grid for <paramref name="levels"/> buttons of <paramref name="size"/> pixels, <paramref name="gap"/>
    /// apart, no larger than full size and shrunk to fit <paramref name="room"/>. Up to two rows keep
    /// <paramref name="columns"/> to a row; more levels take the columns that give the largest buttons, the fewest
    /// columns among equals.</summary>
    public static LevelGrid For(int levels, int columns, float size, float gap, Vector2 room)
    {
        columns = Math.Max(1, columns);
        var best = new LevelGrid(columns, Fit(levels, columns, size, gap, room));
        for (int c = columns + 1; levels > 2 * columns && c <= levels; c++)
            if (Fit(levels, c, size, gap, room) is var k && k > best.Scale + 1e-4f) best = new LevelGrid(c, k);
        return best;
    }

    private static float Fit(int levels, int columns, float size, float gap, Vector2 room)
    {
        int rows = Math.Max(1, (levels + columns - 1) / columns);
        return Math.Clamp(MathF.Min(room.X / Span(columns, size, gap), room.Y / Span(rows, size, gap)), 0.05f, 1f);
    }

    /// <summary>Places button <paramref name="index"/> with its top-left cell corner <paramref name="origin"/> plus its
    /// cell's place: its rectangle keeps the template's size and its scale shrinks it about its centre. Its press-pop
    /// (a relative scale tween) is finished first and then plays against the new size.</summary>
    public void Place(SceneObject button, int index, Vector2 origin, float gap)
    {
        var rect = button.Get<UiRect>();
        if (rect == null) return;
        var pop = button.Get<Tween>();
        if (pop is { IsPlaying: true }) pop.Complete();
        var size = rect.offsetMax - rect.offsetMin;
        var cell = new Vector2(index % Columns, index / Columns) * (size + new Vector2(gap)) * Scale;
        var centre = origin + cell + size * Scale * 0.5f;
        rect.offsetMin = centre - size * 0.5f;
        rect.offsetMax = centre + size * 0.5f;
        button.Transform.LocalScale = new Vector3(Scale, Scale, 1f);
        pop?.Rebase();
    }

    private static float Span(int count, float size, float gap) => count * size + (count - 1) * gap;
}
