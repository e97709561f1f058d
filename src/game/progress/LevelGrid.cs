// Where the level screen's buttons stand: the two rows the screen was drawn for, else smaller buttons in more rows.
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
    /// <summary>Smaller than this, the number and its lock badge stop reading at a glance in a 320×200 window.</summary>
    public const float SmallestScale = 0.5f;

    /// <summary>The grid for <paramref name="levels"/> buttons of <paramref name="size"/> pixels, <paramref name="gap"/>
    /// apart. Two rows of <paramref name="columns"/> keep the full size; more levels take the columns that give the
    /// largest buttons that fit <paramref name="room"/>, the fewest columns among equals.</summary>
    public static LevelGrid For(int levels, int columns, float size, float gap, Vector2 room)
    {
        columns = Math.Max(1, columns);
        if (levels <= 2 * columns) return new LevelGrid(columns, 1f);
        var best = new LevelGrid(columns, 0f);
        for (int c = columns; c <= levels; c++)
        {
            int rows = (levels + c - 1) / c;
            float k = MathF.Min(1f, MathF.Min(room.X / Span(c, size, gap), room.Y / Span(rows, size, gap)));
            if (k > best.Scale + 1e-4f) best = new LevelGrid(c, k);
        }
        return best;
    }

    /// <summary>Places button <paramref name="index"/> with its top-left cell corner <paramref name="origin"/> plus its
    /// cell's place: its rectangle keeps the template's size and its scale shrinks it about its centre, so the
    /// press-pop (a relative scale tween) plays at any size.</summary>
    public void Place(SceneObject button, int index, Vector2 origin, float gap)
    {
        var rect = button.Get<UiRect>();
        if (rect == null) return;
        var size = rect.offsetMax - rect.offsetMin;
        var cell = new Vector2(index % Columns, index / Columns) * (size + new Vector2(gap)) * Scale;
        var centre = origin + cell + size * Scale * 0.5f;
        rect.offsetMin = centre - size * 0.5f;
        rect.offsetMax = centre + size * 0.5f;
        button.Transform.LocalScale = new Vector3(Scale, Scale, 1f);
    }

    private static float Span(int count, float size, float gap) => count * size + (count - 1) * gap;
}
