// The level screen's buttons made from its level tables: one copy of the button template per level, numbered and bound.
using System.Globalization;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress;

internal static class LevelButtons
{
    /// <summary>The copies of <paramref name="template"/> under <paramref name="screen"/>, in level order, each numbered,
    /// given <paramref name="press"/>'s bindings for its level unless content bound it already; or the problem that
    /// stops it.</summary>
    public static (List<SceneObject> Buttons, string? Problem) Make(SceneObject screen, Template template, int count,
        Func<int, string> name, Func<int, Binding[]> press)
    {
        var buttons = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var entry = screen.FindChild(name(i))!;
            if (entry.Get<Button>() is not { } button || entry.FindChild(LevelSelection.NumberChild)?.Get<Label>() is not { } number)
                return ([], $"the level button template \"{template.Name}\" needs a Button and a \"{LevelSelection.NumberChild}\" child with a Label");
            number.text = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (button.onClick.Bindings.Count == 0)
                foreach (var b in press(i)) button.onClick.AddBinding(b);
            buttons.Add(entry);
        }
        return (buttons, null);
    }
}
