// One content rule: lists that match one for one (marked [LinesUpWith]) have as many entries as each other.
using System.Collections;
using System.Reflection;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Content;

internal static class LineUpCheck
{
    /// <summary>The first pair of lined-up lists on <paramref name="target"/> whose counts differ: the shorter list's
    /// field name and the problem in plain words; null when every pair matches or either list is empty.</summary>
    public static (string Field, string Problem)? Check(object target)
    {
        var type = target.GetType();
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (field.GetCustomAttribute<LinesUpWithAttribute>() is not { } lines) continue;
            var other = ComponentRegistry.ContentField(type, lines.Field)
                ?? throw new InvalidOperationException($"{type.Name}.{field.Name} lines up with {lines.Field}, which is not a content field");
            if (field.GetValue(target) is not IList mine || other.GetValue(target) is not IList theirs) continue;
            if (mine.Count == 0 || theirs.Count == 0 || mine.Count == theirs.Count) continue;
            string shorter = mine.Count < theirs.Count ? field.Name : other.Name;
            return (shorter, $"\"{field.Name}\" has {mine.Count} entries and \"{other.Name}\" {theirs.Count}: " +
                "entry i of one belongs to entry i of the other, so they must have as many");
        }
        return null;
    }
}
