// The on-disk text form of the preferences, and the strict reader that tells a whole file from a damaged one.
using System.Globalization;
using System.IO.Hashing;
using System.Text;

namespace Hollowfield.Platform.Storage;

/// <summary>
/// The preferences file, version 1. ASCII, LF line ends, one entry per line:
/// <code>
/// hollowfield-prefs 1
/// seq 42
/// Gun0=1
/// UnlockedEnv=0
/// crc32 5E1F0A77
/// </code>
/// The first line names the format and its version; <c>seq</c> is the generation, one more on each save;
/// then <c>key=value</c> lines sorted by key (ordinal), keys as <see cref="PreferenceKeys.IsValid"/> allows and
/// values as canonical decimal 32-bit integers; the last line is the CRC-32 (IEEE 802.3, as in zip and PNG) of every byte before it,
/// as 8 upper-case hex digits, followed by a final LF. Any later version keeps that last line, so a newer
/// file can still be told apart from a damaged one. Anything else (CR, NUL, a missing or wrong checksum,
/// a duplicate key, a line with no '=' or a bad key) makes the file unreadable; a whole file with one value
/// that is not a canonical 32-bit number (a hand edit with its checksum redone) loses only that key.
/// </summary>
internal static class PreferenceFile
{
    public const int Version = 1;
    public const string Magic = "hollowfield-prefs";

    /// <summary>Bigger than any real save by far; a larger file is garbage, not progress.</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>The highest generation the reader accepts (18 digits, far from a long's end); saving stays there.</summary>
    public const long MaxGeneration = 999_999_999_999_999_999;

    /// <summary>The generation after <paramref name="seq"/>, never beyond what the reader accepts.</summary>
    public static long NextGeneration(long seq) => seq >= MaxGeneration ? MaxGeneration : Math.Max(seq, 0) + 1;

    private const string SeqPrefix = "seq ";
    private const string CrcPrefix = "crc32 ";

    /// <summary>The bytes of one generation of the store.</summary>
    public static byte[] Serialize(long seq, IEnumerable<KeyValuePair<string, int>> values)
    {
        var sb = new StringBuilder(256);
        sb.Append(Magic).Append(' ').Append(Version.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append(SeqPrefix).Append(seq.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var kv in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            sb.Append(kv.Key).Append('=').Append(kv.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return Seal(Encoding.ASCII.GetBytes(sb.ToString()));
    }

    /// <summary>Appends the checksum line to <paramref name="body"/> (also used to build test files).</summary>
    public static byte[] Seal(byte[] body)
    {
        uint crc = Crc32.HashToUInt32(body);
        var tail = Encoding.ASCII.GetBytes(CrcPrefix + crc.ToString("X8", CultureInfo.InvariantCulture) + "\n");
        var all = new byte[body.Length + tail.Length];
        body.CopyTo(all, 0);
        tail.CopyTo(all, body.Length);
        return all;
    }

    /// <summary>Reads a whole file; never throws on bad content.</summary>
    public static ParsedPreferences Parse(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return ParsedPreferences.Bad("empty file");
        if (data.Length > MaxBytes) return ParsedPreferences.Bad("file too large");
        for (int i = 0; i < data.Length; i++)
        {
            byte b = data[i];
            if (b == 0) return ParsedPreferences.Bad("NUL bytes");
            if (b != (byte)'\n' && (b < 0x20 || b > 0x7E)) return ParsedPreferences.Bad($"unexpected byte 0x{b:X2} at offset {i}");
        }
        if (data[^1] != (byte)'\n') return ParsedPreferences.Bad("truncated (no final line end)");

        // The checksum line is the last one; everything before it is covered.
        int lastStart = data[..^1].LastIndexOf((byte)'\n') + 1;
        var lastLine = Encoding.ASCII.GetString(data[lastStart..^1]);
        if (!lastLine.StartsWith(CrcPrefix, StringComparison.Ordinal) || lastStart == 0)
            return ParsedPreferences.Bad("truncated (no checksum line)");
        var hex = lastLine.AsSpan(CrcPrefix.Length);
        if (!IsUpperHex8(hex)) return ParsedPreferences.Bad("malformed checksum line");
        uint stored = uint.Parse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        if (Crc32.HashToUInt32(data[..lastStart]) != stored) return ParsedPreferences.Bad("checksum mismatch");

        var lines = Encoding.ASCII.GetString(data[..(lastStart - 1)]).Split('\n');
        var header = lines[0];
        if (!header.StartsWith(Magic + " ", StringComparison.Ordinal)
            || !TryParseCanonical(header.AsSpan(Magic.Length + 1), out long version) || version < 1)
            return ParsedPreferences.Bad("not a preferences file");
        if (version > Version) return ParsedPreferences.Newer(version);

        if (lines.Length < 2 || !lines[1].StartsWith(SeqPrefix, StringComparison.Ordinal)
            || !TryParseCanonical(lines[1].AsSpan(SeqPrefix.Length), out long seq) || seq is < 0 or > MaxGeneration)
            return ParsedPreferences.Bad("missing generation line");

        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var dropped = new List<string>();
        for (int i = 2; i < lines.Length; i++)
        {
            string line = lines[i];
            int eq = line.IndexOf('=');
            if (eq < 0) return ParsedPreferences.Bad($"line {i + 1}: no '='");
            string key = line[..eq];
            if (!PreferenceKeys.IsValid(key)) return ParsedPreferences.Bad($"line {i + 1}: invalid key");
            if (!keys.Add(key)) return ParsedPreferences.Bad($"line {i + 1}: duplicate key '{key}'");
            string value = line[(eq + 1)..];
            if (!TryParseCanonical(value, out long v) || v < int.MinValue || v > int.MaxValue)
            {
                dropped.Add($"{key}=\"{Shown(value)}\" (line {(i + 1).ToString(CultureInfo.InvariantCulture)}) is not a whole 32-bit number");
                continue;
            }
            values.Add(key, (int)v);
        }
        return ParsedPreferences.Good(seq, values, dropped);
    }

    // A value is shown to the player as written, cut short: a line may be megabytes long.
    private static string Shown(string value) => value.Length <= 24 ? value : value[..24] + "…";

    private static bool IsUpperHex8(ReadOnlySpan<char> s)
    {
        if (s.Length != 8) return false;
        foreach (char c in s)
            if (!(c is >= '0' and <= '9' or >= 'A' and <= 'F')) return false;
        return true;
    }

    // Only the form the writer produces: an optional '-', digits, no leading zeros, no "-0", at most 18 digits.
    private static bool TryParseCanonical(ReadOnlySpan<char> s, out long value)
    {
        value = 0;
        bool negative = s.Length > 0 && s[0] == '-';
        var digits = negative ? s[1..] : s;
        if (digits.Length is 0 or > 18) return false;
        if (digits[0] == '0' && (digits.Length > 1 || negative)) return false;
        foreach (char c in digits)
        {
            if (c is < '0' or > '9') return false;
            value = value * 10 + (c - '0');
        }
        if (negative) value = -value;
        return true;
    }
}

/// <summary>What reading one file gave: its values, a newer format, or the reason it is unreadable.</summary>
internal sealed class ParsedPreferences
{
    private ParsedPreferences(bool ok, long seq, Dictionary<string, int>? values, string? error, long newerVersion, List<string>? dropped = null)
    {
        Dropped = dropped ?? [];
        Ok = ok;
        Seq = seq;
        Values = values ?? new Dictionary<string, int>(StringComparer.Ordinal);
        Error = error;
        NewerVersion = newerVersion;
    }

    public bool Ok { get; }
    public long Seq { get; }
    public Dictionary<string, int> Values { get; }
    public string? Error { get; }

    /// <summary>Keys of a whole file left out for a value the game never writes, each with its line and why.</summary>
    public IReadOnlyList<string> Dropped { get; }

    /// <summary>The version of a whole file written by a newer game, else 0.</summary>
    public long NewerVersion { get; }

    public static ParsedPreferences Good(long seq, Dictionary<string, int> values, List<string>? dropped = null) => new(true, seq, values, null, 0, dropped);
    public static ParsedPreferences Bad(string error) => new(false, 0, null, error, 0);
    public static ParsedPreferences Newer(long version) => new(false, 0, null, $"written by a newer version ({version})", version);
}
