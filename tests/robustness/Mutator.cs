// Seeded damage to a file's text or bytes: the kinds of harm a disk, an editor or a hostile hand can do.
using System.Text;
using System.Text.RegularExpressions;

namespace Hollowfield.Tests.Robustness;

internal static partial class Mutator
{
    /// <summary>
    /// Kept as text so they can be spliced in unparsed. Several sit one past a limit: 2147483648 is
    /// above the largest int, -2147483649 below the smallest, and 9223372036854775808 above the
    /// largest long. 1e39 overflows a float but not a double, and 1e400 overflows both.
    /// PreferenceFuzzTests draws from this list too.
    /// </summary>
    public static readonly string[] HugeNumbers =
    [
        "1e39", "-1e39", "1e400", "-1e400", "99999999999999999999", "2147483648", "-2147483649", "4294967296",
        "1e-400", "-0", "0.0000001", "123456789012345678901234567890", "3.4028236e38", "9223372036854775808",
    ];

    private const string Junk = "{}[]\",:/*\\\n0-.e";

    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex NumberToken();

    /// <summary>
    /// Matches property names and values alike, but skips strings holding a backslash or a line
    /// break.
    /// </summary>
    [GeneratedRegex("\"([^\"\\\\\\n]*)\"")]
    private static partial Regex StringToken();

    [GeneratedRegex("^[ \\t]*\"[^\"\\n]+\"[ \\t]*:.*$", RegexOptions.Multiline)]
    private static partial Regex PropertyLine();

    /// <summary>One mutation of a text file, chosen by <paramref name="rng"/>; <paramref name="kind"/> names it for failure messages.</summary>
    public static string MutateText(string text, Random rng, out string kind)
    {
        switch (rng.Next(9))
        {
            case 0:
                kind = "bytes flipped";
                // Latin-1 maps each byte to one character and back, so any flipped byte still
                // decodes. Characters beyond U+00FF do not survive the trip.
                return Encoding.Latin1.GetString(FlipBytes(Encoding.Latin1.GetBytes(text), rng));
            case 1:
                kind = "truncated";
                // The upper bound is exclusive, so a non-empty text loses at least its last
                // character and may lose everything.
                return text[..rng.Next(text.Length)];
            case 2:
                kind = "property duplicated";
                return DuplicateLine(text, PropertyLine().Matches(text), rng);
            case 3:
                kind = "huge number";
                return ReplaceOne(text, NumberToken().Matches(text), rng, _ => HugeNumbers[rng.Next(HugeNumbers.Length)]);
            case 4:
                kind = "span deleted";
                {
                    // Clamped to the end of the text: in 100 characters, a start of 90 with a
                    // drawn length of 30 deletes 10.
                    int at = rng.Next(text.Length), len = Math.Min(text.Length - at, rng.Next(1, 40));
                    return text.Remove(at, len);
                }
            case 5:
                kind = "junk inserted";
                {
                    var sb = new StringBuilder();
                    for (int i = rng.Next(1, 6); i > 0; i--) sb.Append(Junk[rng.Next(Junk.Length)]);
                    return text.Insert(rng.Next(text.Length + 1), sb.ToString());
                }
            case 6:
                kind = "value of the wrong type";
                return ReplaceOne(text, NumberToken().Matches(text), rng, _ => rng.Next(3) switch { 0 => "\"x\"", 1 => "null", _ => "[]" });
            case 7:
                kind = "names swapped";
                {
                    var strings = StringToken().Matches(text);
                    // A swap needs two strings. With fewer it becomes a byte flip, which also
                    // resets kind to match.
                    if (strings.Count < 2) goto case 0;
                    // The copy goes one way: this string overwrites another and stays where it
                    // was. Both draws may hit the same string, leaving the text unchanged.
                    var other = strings[rng.Next(strings.Count)].Value;
                    return ReplaceOne(text, strings, rng, _ => other);
                }
            default:
                kind = "string emptied or stretched";
                // The match includes its quotes, so index 1 is the first inner character: "farm"
                // stretches to 5000 letters f, and an empty string to 5000 letters x.
                return ReplaceOne(text, StringToken().Matches(text), rng,
                    m => rng.Next(2) == 0 ? "\"\"" : "\"" + new string(m.Value.Length > 2 ? m.Value[1] : 'x', 5000) + "\"");
        }
    }

    /// <summary>
    /// Works on a clone, because callers reuse the same source array for many mutations. One to
    /// four single bits are flipped, and two hits on the same bit cancel out, so the result can
    /// equal the input.
    /// </summary>
    public static byte[] FlipBytes(byte[] data, Random rng)
    {
        var copy = (byte[])data.Clone();
        if (copy.Length == 0) return copy;
        for (int i = rng.Next(1, 5); i > 0; i--) copy[rng.Next(copy.Length)] ^= (byte)(1 << rng.Next(8));
        return copy;
    }

    private static string DuplicateLine(string text, MatchCollection lines, Random rng)
    {
        if (lines.Count == 0) return text;
        var m = lines[rng.Next(lines.Count)];
        return text.Insert(m.Index, m.Value + "\n");
    }

    /// <summary>
    /// Splices the replacement over one randomly chosen match. With no match the text comes back
    /// unchanged, so callers must accept a mutation that did no damage.
    /// </summary>
    private static string ReplaceOne(string text, MatchCollection matches, Random rng, Func<Match, string> with)
    {
        if (matches.Count == 0) return text;
        var m = matches[rng.Next(matches.Count)];
        return string.Concat(text.AsSpan(0, m.Index), with(m), text.AsSpan(m.Index + m.Length));
    }
}
