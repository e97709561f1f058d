// Reads a replay as a stream, one bounded line at a time, so a run reads only the frames it plays.
using System.Globalization;
using System.Text;
using Hollowfield.Platform.Input;

namespace Hollowfield.Platform.App;

/// <summary>
/// A replay file (format in <see cref="RunRecording"/>) opened for playing: the seed, the scene and the saved
/// progress are read at <see cref="Open"/>, the frames one by one through <see cref="TryNext"/>. Every
/// refusal is a <see cref="FormatException"/> that starts with <c>path:line:</c>. Values a device could never
/// produce (a look axis of 10^38, a pointer a million pixels off screen) are refused, so nothing a replay
/// holds can push the simulation past what a float holds. Main thread only.
/// </summary>
internal sealed class ReplayReader : IDisposable
{
    /// <summary>Far longer than any frame the recorder writes; a longer line is not a replay.</summary>
    public const int MaxLineBytes = 64 << 10;

    /// <summary>The largest axis accepted, as the input sheet clamps it.</summary>
    public const float MaxAxis = InputFrame.MaxAxis;

    /// <summary>The largest pointer coordinate accepted, in pixels.</summary>
    public const float MaxPointer = 100_000f;

    private readonly Stream _stream;
    private readonly string _path;
    private readonly byte[] _line = new byte[MaxLineBytes];
    private string? _pending;
    private int _lineNumber, _sceneLine;

    private ReplayReader(string path, Stream stream)
    {
        _path = path;
        _stream = stream;
    }

    public int Seed { get; private set; }
    public int Scene { get; private set; }
    public List<KeyValuePair<string, int>> StartPrefs { get; } = new();
    public List<KeyValuePair<string, int>> Marks { get; } = new();

    /// <summary>Opens <paramref name="path"/> and reads everything before the first frame.</summary>
    public static ReplayReader Open(string path)
    {
        var reader = new ReplayReader(path, new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16));
        try
        {
            reader.ReadHead();
            return reader;
        }
        catch
        {
            reader.Dispose();
            throw;
        }
    }

    /// <summary>Refuses a scene that the build order does not have, naming its line.</summary>
    public void CheckScene(int sceneCount)
    {
        if (Scene < 0 || Scene >= sceneCount)
            throw new FormatException($"{_path}:{_sceneLine}: scene {Scene} is not in the build order (0 to {sceneCount - 1})");
    }

    /// <summary>The next frame, or false after the "end" line.</summary>
    public bool TryNext(out float delta, out InputSnapshot input)
    {
        delta = 0;
        input = InputSnapshot.Empty;
        string? line = _pending ?? NextLine();
        _pending = null;
        if (line == null) throw Fail("the recording is cut short (no \"end\" line)", atLine: false);
        if (line == "end")
        {
            while (NextLine() is { } after)
                if (after.Length > 0) throw Fail("text after \"end\"");
            return false;
        }
        if (!line.StartsWith("frame", StringComparison.Ordinal) || (line.Length > 5 && line[5] != ' '))
            throw Fail(HeadWord(line) is "seed" or "scene" or "pref" or "mark" ? $"\"{HeadWord(line)}\" must come before the first frame" : $"unknown record \"{HeadWord(line)}\"");
        try { (delta, input) = ParseFrame(line.Length > 6 ? line[6..] : ""); }
        catch (Exception ex) when (ex is FormatException or OverflowException) { throw Fail(ex.Message); }
        return true;
    }

    public void Dispose() => _stream.Dispose();

    private void ReadHead()
    {
        string? first = NextLine();
        if (first != RunRecording.Header) throw new FormatException($"{_path}:1: not a replay file (expected \"{RunRecording.Header}\")");
        while (NextLine() is { } line)
        {
            string word = HeadWord(line);
            string rest = line.Length > word.Length ? line[(word.Length + 1)..] : "";
            try
            {
                switch (word)
                {
                    case "seed": Seed = int.Parse(rest, CultureInfo.InvariantCulture); break;
                    case "scene": Scene = int.Parse(rest, CultureInfo.InvariantCulture); _sceneLine = _lineNumber; break;
                    case "pref" or "mark":
                        int eq = rest.LastIndexOf('=');
                        if (eq <= 0 || !Storage.PreferenceKeys.IsValid(rest[..eq])) throw new FormatException($"expected {word} key=value");
                        (word == "pref" ? StartPrefs : Marks).Add(new(rest[..eq], int.Parse(rest[(eq + 1)..], CultureInfo.InvariantCulture)));
                        break;
                    case "frame" or "end": _pending = line; return;
                    default: throw new FormatException($"unknown record \"{word}\"");
                }
            }
            catch (Exception ex) when (ex is FormatException or OverflowException) { throw Fail(ex.Message); }
        }
        throw Fail("the recording is cut short (no \"end\" line)", atLine: false);
    }

    private static string HeadWord(string line)
    {
        int sp = line.IndexOf(' ');
        return sp < 0 ? line : line[..sp];
    }

    private FormatException Fail(string message, bool atLine = true) =>
        new(atLine ? $"{_path}:{_lineNumber}: {message}" : $"{_path}: {message}");

    /// <summary>The next line without its LF, or null at the end of the file; a line over the limit is refused before it is all read.</summary>
    private string? NextLine()
    {
        int n = 0;
        while (true)
        {
            int b = _stream.ReadByte();
            if (b < 0)
            {
                if (n == 0) return null;
                break;
            }
            if (b == '\n') break;
            if (n == MaxLineBytes)
            {
                _lineNumber++;
                throw Fail($"line longer than {MaxLineBytes >> 10} KiB");
            }
            _line[n++] = (byte)b;
        }
        _lineNumber++;
        return Encoding.UTF8.GetString(_line, 0, n);
    }

    private static (float, InputSnapshot) ParseFrame(string rest)
    {
        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) throw new FormatException("a frame needs its length");
        float dt = RunRecording.ParseFloat(parts[0]);
        if (!(dt >= 0f && dt <= 1f)) throw new FormatException($"bad frame length {parts[0]}");
        var axes = new List<KeyValuePair<string, float>>();
        var held = new List<string>();
        var taps = new List<string>();
        var keys = new List<Key>();
        var keyTaps = new List<Key>();
        var contacts = new List<PointerContact>();
        foreach (var p in parts.Skip(1))
        {
            int colon = p.IndexOf(':');
            if (colon < 0) throw new FormatException($"bad input item \"{p}\"");
            string kind = p[..colon], v = p[(colon + 1)..];
            switch (kind)
            {
                case "A":
                    int eq = v.LastIndexOf('=');
                    if (eq <= 0) throw new FormatException($"bad axis \"{p}\"");
                    axes.Add(new(RunRecording.Unescape(v[..eq]), Bounded(v[(eq + 1)..], MaxAxis, "axis")));
                    break;
                case "H": held.Add(RunRecording.Unescape(v)); break;
                case "T": taps.Add(RunRecording.Unescape(v)); break;
                case "K": keys.Add(RunRecording.ParseKey(v)); break;
                case "KT": keyTaps.Add(RunRecording.ParseKey(v)); break;
                case "P":
                    var n = v.Split(',');
                    if (n.Length != 5) throw new FormatException($"bad pointer \"{p}\"");
                    var at = new System.Numerics.Vector2(Bounded(n[1], MaxPointer, "pointer"), Bounded(n[2], MaxPointer, "pointer"));
                    contacts.Add(new PointerContact(int.Parse(n[0], CultureInfo.InvariantCulture), at, n[3] == "1", n[4] == "1"));
                    break;
                default: throw new FormatException($"unknown input item \"{p}\"");
            }
        }
        return (dt, new InputSnapshot(axes, held, taps, keys, keyTaps, contacts));
    }

    private static float Bounded(string text, float max, string what)
    {
        float v = RunRecording.ParseFloat(text);
        return MathF.Abs(v) <= max ? v : throw new FormatException($"{what} value {text} is beyond what a device produces (at most {max.ToString(CultureInfo.InvariantCulture)})");
    }
}
