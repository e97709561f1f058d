// The level screen's buttons made from its level tables: one copy of the button template per level, numbered and laid out.
using System.Globalization;
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress;

/// <summary>What content says of the grid: the first button's corner, the columns and gap at full size, and the room
/// a grid of more than two rows keeps within (reference pixels).</summary>
internal readonly record struct LevelGridShape(Vector2 Origin, int Columns, float Gap, Vector2 Room);

internal static class LevelButtons
{
    /// <summary>The copies of <paramref name="template"/> under <paramref name="screen"/>, in level order, each numbered,
    /// given <paramref name="press"/>'s bindings for its level unless content bound it already, and placed on the grid;
    /// or the problem that stops it.</summary>
    public static (List<SceneObject> Buttons, string? Problem) Make(SceneObject screen, Template template, int count,
        Func<int, string> name, Func<int, Binding[]> press, LevelGridShape shape)
    {
        var size = template.Prototype.Get<UiRect>() is { } r ? r.offsetMax - r.offsetMin : Vector2.Zero;
        var grid = LevelGrid.For(count, shape.Columns, size.X, shape.Gap, shape.Room);
        if (grid.Scale < LevelGrid.SmallestScale)
            return ([], $"{count.ToString(CultureInfo.InvariantCulture)} levels do not fit the level screen: its buttons would be "
                + (size.X * grid.Scale).ToString("0", CultureInfo.InvariantCulture) + " pixels, under half their size");
        var buttons = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var entry = screen.FindChild(name(i))!;
            if (entry.Get<Button>() is not { } button || entry.FindChild(LevelSelection.NumberChild)?.Get<Label>() is not { } number)
                return ([], $"the level button template \"{template.Name}\" needs a Button and a \"{LevelSelection.NumberChild}\" child with a Label");
            number.text = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (button.onClick.Bindings.Count == 0)
                foreach (var b in press(i)) button.onClick.AddBinding(b);
            grid.Place(entry, i, shape.Origin, shape.Gap);
            buttons.Add(entry);
        }
        return (buttons, null);
    }
}
