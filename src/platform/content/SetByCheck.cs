// One content rule: a field that another field sets at load (a colour beside a style) is not also written by hand.
using System.Reflection;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Content;

internal static class SetByCheck
{
    /// <summary>The problem with <paramref name="written"/> having been set on <paramref name="target"/> from content,
    /// or null: the field is not marked [SetBy], or the field that would replace it is empty.</summary>
    public static string? Check(object target, FieldInfo written)
    {
        if (written.GetCustomAttribute<SetByAttribute>() is not { } setBy) return null;
        var by = ComponentRegistry.ContentField(target.GetType(), setBy.Field)
            ?? throw new InvalidOperationException($"{target.GetType().Name}.{written.Name} is set by {setBy.Field}, which is not a content field");
        if (by.GetValue(target) is not { } value) return null;
        string name = value is IAsset asset ? $" \"{asset.Name}\"" : "";
        return $"the {setBy.Field}{name} sets \"{written.Name}\", so the value written here would be replaced: " +
            $"change the {setBy.Field}, or leave it out and write here every value it sets";
    }
}
