// The range a content-set number must lie in, declared beside the field and enforced when content loads.
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Hollowfield.Platform.Core;

/// <summary>
/// Declares the values a content field may take, inclusive: <c>[ContentRange(1, 64)] public int pallets</c>. Content
/// that sets the field outside it is a load error naming the file, line, object and field, so a number that would hang
/// or break a frame (a hundred thousand rays per shot, a negative magazine) never reaches play. On a list or array
/// the range holds for every element.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentRangeAttribute(double min, double max) : Attribute
{
    /// <summary>The smallest value allowed.</summary>
    public double Min { get; } = min;

    /// <summary>The largest value allowed.</summary>
    public double Max { get; } = max;

    /// <summary>What is wrong with <paramref name="value"/> set on <paramref name="field"/> ("must be 1 to 64, not
    /// 100,000"), or null when its declared range holds or it declares none.</summary>
    public static string? Problem(FieldInfo field, object? value)
    {
        if (field.GetCustomAttribute<ContentRangeAttribute>() is not { } range) return null;
        if (value is IList list)
        {
            for (int i = 0; i < list.Count; i++)
                if (range.Outside(list[i]) is { } shown) return $"each value must be {range.Span}; [{i}] is {shown}";
            return null;
        }
        return range.Outside(value) is { } v ? $"must be {range.Span}, not {v}" : null;
    }

    private string Span => $"{Shown(Min)} to {Shown(Max)}";

    // The value as content wrote it, when it lies outside; null when inside or not a number.
    private string? Outside(object? value)
    {
        double? v = value switch
        {
            int i => i,
            long l => l,
            float f => f,
            double d => d,
            _ => null,
        };
        return v is double x && (x < Min || x > Max) ? Shown(x) : null;
    }

    private static string Shown(double v) =>
        Math.Floor(v) == v && Math.Abs(v) < 1e15 ? v.ToString("N0", CultureInfo.InvariantCulture) : v.ToString("0.###", CultureInfo.InvariantCulture);
}
