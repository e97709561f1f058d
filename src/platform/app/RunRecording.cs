// A recorded run: the seed, the scene, the saved progress at the start, and every frame's length and raw input.
using System.Globalization;
using System.Text;
using Hollowfield.Platform.Input;

namespace Hollowfield.Platform.App;

/// <summary>
/// The replay file, plain text, one record per line:
/// <code>
/// hollowfield-replay 1
/// seed -12345
/// scene 0
/// pref Gun0=1                   (one line per saved key at the start)
/// mark night=0                  (what the game asked to be told on replay, one line each; none from --record)
/// frame 0.016666668 A:Horizontal=0.5 H:Fire1 T:Jump K:LeftShift KT:Escape P:0,640,360,1,0
/// end
/// </code>
/// A: axis=value, H: held button, T: tapped button, K: held key, KT: tapped key, P: pointer id,x,y,held,tapped.
/// Axis and button names are written with '%', '=', spaces and other non-printing bytes as %XX of their UTF-8
/// ("A:Mouse%20X=1.5"), so a name can never split its item.
/// Floats use the round-trip format, so a replay feeds the simulation the very same numbers. Lines are at most
/// <see cref="ReplayReader.MaxLineBytes"/> long; axes and pointer coordinates stay within what a device produces.
/// </summary>
internal sealed class RunRecording
{
    public const string Header = "hollowfield-replay 1";

    public int Seed { get; set; }
    public int Scene { get; set; }
    public List<KeyValuePair<string, int>> StartPrefs { get; } = new();
    public List<KeyValuePair<string, int>> Marks { get; } = new();
    public List<(float Delta, InputSnapshot Input)> Frames { get; } = new();

    public void Save(string path)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("scene ").Append(Scene.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (k, v) in StartPrefs) sb.Append("pref ").Append(k).Append('=').Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (k, v) in Marks) sb.Append("mark ").Append(k).Append('=').Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (dt, input) in Frames) { sb.Append("frame ").Append(F(dt)); AppendInput(sb, input); sb.Append('\n'); }
        sb.Append("end\n");
        OutputFile.WriteBytes(path, Encoding.UTF8.GetBytes(sb.ToString()));
    }

    /// <summary>Reads a whole replay (tools and tests; a run streams it with <see cref="ReplayReader"/>);
    /// <see cref="FormatException"/> names the line that is wrong.</summary>
    public static RunRecording Load(string path)
    {
        using var reader = ReplayReader.Open(path);
        var r = new RunRecording { Seed = reader.Seed, Scene = reader.Scene };
        r.StartPrefs.AddRange(reader.StartPrefs);
        r.Marks.AddRange(reader.Marks);
        while (reader.TryNext(out float delta, out var input)) r.Frames.Add((delta, input));
        return r;
    }

    private static void AppendInput(StringBuilder sb, InputSnapshot s)
    {
        foreach (var (name, v) in s.Axes) sb.Append(" A:").Append(Escape(name)).Append('=').Append(F(v));
        foreach (var b in s.HeldButtons) sb.Append(" H:").Append(Escape(b));
        foreach (var b in s.TappedButtons) sb.Append(" T:").Append(Escape(b));
        foreach (var k in s.HeldKeys) sb.Append(" K:").Append(k);
        foreach (var k in s.TappedKeys) sb.Append(" KT:").Append(k);
        foreach (var c in s.Contacts)
            sb.Append(" P:").Append(c.Id.ToString(CultureInfo.InvariantCulture)).Append(',').Append(F(c.Position.X)).Append(',')
              .Append(F(c.Position.Y)).Append(',').Append(c.IsHeld ? '1' : '0').Append(',').Append(c.Tapped ? '1' : '0');
    }

    private static string Escape(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(name))
        {
            if (b is > 0x20 and < 0x7F and not (byte)'%' and not (byte)'=') sb.Append((char)b);
            else sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    internal static string Unescape(string text)
    {
        if (text.Length == 0) throw new FormatException("an input item needs a name");
        if (!text.Contains('%')) return text;
        var bytes = new List<byte>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] > 0x7E) throw new FormatException($"unescaped byte in \"{text}\"");
            if (text[i] != '%') { bytes.Add((byte)text[i]); continue; }
            if (i + 2 >= text.Length || !byte.TryParse(text.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b))
                throw new FormatException($"bad escape in \"{text}\"");
            bytes.Add(b);
            i += 2;
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    internal static Key ParseKey(string v) =>
        Enum.TryParse<Key>(v, ignoreCase: false, out var k) && Enum.IsDefined(k) && !char.IsAsciiDigit(v[0]) ? k : throw new FormatException($"unknown key \"{v}\"");

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    internal static float ParseFloat(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw new FormatException($"bad number \"{s}\"");
}

/// <summary>Captures what the sources before it wrote into each frame (the devices, the bot).</summary>
internal sealed class InputRecorder(RunRecording recording) : IInputSource
{
    private float _nextDelta;

    /// <inheritdoc/>
    public int Order => InputSourceOrder.Recorder;

    /// <summary>The length of the frame about to be sampled; the host sets it before each frame.</summary>
    public void BeginFrame(float delta) => _nextDelta = delta;

    /// <inheritdoc/>
    public void Poll(InputFrame frame) => recording.Frames.Add((_nextDelta, frame.Snapshot()));
}

/// <summary>Feeds a replay's input back: the host hands it each frame's input before the frame runs.</summary>
internal sealed class InputReplayer : IInputSource
{
    /// <summary>The input of the frame about to run.</summary>
    public InputSnapshot Next { get; set; } = InputSnapshot.Empty;

    /// <inheritdoc/>
    public int Order => InputSourceOrder.Scripted;

    /// <inheritdoc/>
    public void Poll(InputFrame frame) => frame.Apply(Next);
}
