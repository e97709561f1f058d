// A small JSON-with-comments reader that keeps line numbers, so content errors can name the line.
using System.Globalization;
using System.Text;

namespace Hollowfield.Platform.Content;

/// <summary>
/// Turns JSON text with comments into a tree of nodes, each carrying the line it began on, so code
/// that later rejects a value can still point at it. Jsonc.Parse runs a single forward pass: a
/// Parser holds one cursor and a line count, and ReadValue picks a reader by the first character,
/// while the object and array readers call back into ReadValue for their contents. The readers
/// share that cursor, and each leaves it just past what it consumed. The first syntax error throws
/// JsoncSyntaxException, so no partial tree is returned.
/// </summary>
internal enum JKind { Null, Bool, Number, String, Array, Object }

/// <summary>One parsed value with the line it started on. Object properties keep file order.</summary>
internal sealed class JNode
{
    /// <summary>
    /// One empty list serves all nodes that have no items, so nothing may ever be added to it.
    /// </summary>
    private static readonly List<JNode> NoItems = new();
    private static readonly List<JProperty> NoProps = new();

    public JKind Kind { get; init; }
    public int Line { get; init; }
    /// <summary>
    /// Unescaped content for a string, the digits as written for a number, the word itself for
    /// true, false and null, and empty for lists and objects.
    /// </summary>
    public string Text { get; init; } = "";
    public bool Bool { get; init; }
    public double Number { get; init; }
    internal List<JNode>? ItemList { get; init; }
    internal List<JProperty>? PropList { get; init; }

    /// <summary>
    /// Never null, so callers can loop over any node; an empty result does not prove the node is a
    /// list, only Kind does.
    /// </summary>
    public IReadOnlyList<JNode> Items => ItemList ?? NoItems;
    public IReadOnlyList<JProperty> Properties => PropList ?? NoProps;

    /// <summary>The property named <paramref name="key"/> of an object, or null.</summary>
    public JNode? this[string key]
    {
        get
        {
            // A missing key and a node that is not an object both give null, whereas a property
            // written as null gives a node of kind Null.
            if (PropList == null) return null;
            foreach (var p in PropList) if (p.Key == key) return p.Value;
            return null;
        }
    }

    /// <summary>How an error message names this value's kind.</summary>
    public string Describe() => Kind switch
    {
        JKind.Null => "null",
        JKind.Bool => Bool ? "true" : "false",
        JKind.Number => "the number " + Text,
        JKind.String => $"the text \"{Text}\"",
        JKind.Array => "a list",
        _ => "an object",
    };
}

/// <summary>
/// Line is where the key stands; Value.Line differs when the value starts on a later line.
/// </summary>
internal sealed record JProperty(string Key, int Line, JNode Value);

/// <summary>Thrown by <see cref="Jsonc.Parse"/> with the line and column of the first syntax error.</summary>
internal sealed class JsoncSyntaxException(int line, int column, string message) : Exception(message)
{
    public int Line { get; } = line;
    public int Column { get; } = column;
}

/// <summary>JSON plus // and /* */ comments and trailing commas. Duplicate keys are errors.</summary>
internal static class Jsonc
{
    /// <summary>
    /// Each nesting level uses call stack, and a stack overflow cannot be caught in .NET, so depth
    /// is capped to give an ordinary syntax error instead.
    /// </summary>
    private const int MaxDepth = 128;

    public static JNode Parse(string text)
    {
        var p = new Parser(text);
        // ReadValue expects the cursor on a value's first character. Blank or comment-only text
        // therefore ends there as "unexpected end of file".
        p.SkipSpace();
        var node = p.ReadValue(0);
        p.SkipSpace();
        if (!p.AtEnd) p.Fail("unexpected text after the end of the document");
        return node;
    }

    private sealed class Parser(string text)
    {
        private int _pos;
        private int _line = 1;
        /// <summary>
        /// Index in the text of the first character of the current line; it must move whenever
        /// _line does, or columns come out wrong.
        /// </summary>
        private int _lineStart;

        public bool AtEnd => _pos >= text.Length;

        /// <summary>
        /// Always throws, but the compiler cannot tell from a void method, hence the unreachable
        /// return in ReadValue. Columns count from 1: with _lineStart 2 and _pos 4 the column is 3.
        /// </summary>
        public void Fail(string message) => throw new JsoncSyntaxException(_line, _pos - _lineStart + 1, message);

        public void SkipSpace()
        {
            while (_pos < text.Length)
            {
                char c = text[_pos];
                // Only '\n' advances the count, so "\r\n" is one line. A // comment stops before
                // its '\n' so that this branch counts it.
                if (c == '\n') { _pos++; _line++; _lineStart = _pos; }
                else if (c is ' ' or '\t' or '\r' or '\uFEFF') _pos++;
                else if (c == '/' && _pos + 1 < text.Length && text[_pos + 1] == '/')
                {
                    while (_pos < text.Length && text[_pos] != '\n') _pos++;
                }
                else if (c == '/' && _pos + 1 < text.Length && text[_pos + 1] == '*')
                {
                    int startLine = _line;
                    _pos += 2;
                    while (true)
                    {
                        // Checked before reading two characters, which keeps the second index in
                        // range. The opening line is reported because _line may have moved on to
                        // the end of the text by now.
                        if (_pos + 1 >= text.Length) throw new JsoncSyntaxException(startLine, 1, "comment is never closed");
                        if (text[_pos] == '*' && text[_pos + 1] == '/') { _pos += 2; break; }
                        if (text[_pos] == '\n') { _line++; _lineStart = _pos + 1; }
                        _pos++;
                    }
                }
                else break;
            }
        }

        public JNode ReadValue(int depth)
        {
            // The root has depth 0, so a value inside 128 containers is accepted and one inside
            // 129 fails.
            if (depth > MaxDepth) Fail("nesting is too deep");
            if (AtEnd) Fail("unexpected end of file");
            char c = text[_pos];
            int line = _line;
            switch (c)
            {
                case '{': return ReadObject(depth);
                case '[': return ReadArray(depth);
                case '"': return new JNode { Kind = JKind.String, Line = line, Text = ReadString() };
                case 't': Expect("true"); return new JNode { Kind = JKind.Bool, Line = line, Bool = true, Text = "true" };
                case 'f': Expect("false"); return new JNode { Kind = JKind.Bool, Line = line, Bool = false, Text = "false" };
                case 'n': Expect("null"); return new JNode { Kind = JKind.Null, Line = line, Text = "null" };
                default:
                    if (c == '-' || char.IsAsciiDigit(c)) return ReadNumber();
                    Fail($"unexpected character '{c}'");
                    return null!;
            }
        }

        private void Expect(string word)
        {
            // Text that ends early compares as unequal rather than throwing. Only the word's
            // length is compared, so "trueish" passes here and its "ish" is rejected by the
            // caller.
            if (string.CompareOrdinal(text, _pos, word, 0, word.Length) != 0) Fail($"expected '{word}'");
            _pos += word.Length;
        }

        private JNode ReadObject(int depth)
        {
            int line = _line;
            _pos++;
            var props = new List<JProperty>();
            while (true)
            {
                SkipSpace();
                if (AtEnd) Fail("object is never closed");
                // Also reached after a comma, which is what permits a trailing one; "{,}" still
                // fails, at the quote test below.
                if (text[_pos] == '}') { _pos++; break; }
                if (text[_pos] != '"') Fail("expected a quoted property name");
                int keyLine = _line;
                string key = ReadString();
                // Keys compare by exact case, so "Hp" and "hp" may coexist.
                foreach (var p in props)
                    if (p.Key == key) throw new JsoncSyntaxException(keyLine, 1, $"property \"{key}\" appears twice");
                SkipSpace();
                if (AtEnd || text[_pos] != ':') Fail($"expected ':' after \"{key}\"");
                _pos++;
                SkipSpace();
                props.Add(new JProperty(key, keyLine, ReadValue(depth + 1)));
                SkipSpace();
                if (AtEnd) Fail("object is never closed");
                if (text[_pos] == ',') { _pos++; continue; }
                if (text[_pos] == '}') { _pos++; break; }
                Fail("expected ',' or '}'");
            }
            return new JNode { Kind = JKind.Object, Line = line, PropList = props };
        }

        private JNode ReadArray(int depth)
        {
            int line = _line;
            _pos++;
            var items = new List<JNode>();
            while (true)
            {
                SkipSpace();
                if (AtEnd) Fail("list is never closed");
                // "[1,]" ends here with one item, while "[,]" goes on to ReadValue and fails on
                // the comma.
                if (text[_pos] == ']') { _pos++; break; }
                items.Add(ReadValue(depth + 1));
                SkipSpace();
                if (AtEnd) Fail("list is never closed");
                if (text[_pos] == ',') { _pos++; continue; }
                if (text[_pos] == ']') { _pos++; break; }
                Fail("expected ',' or ']'");
            }
            return new JNode { Kind = JKind.Array, Line = line, ItemList = items };
        }

        private string ReadString()
        {
            _pos++;
            var sb = new StringBuilder();
            while (true)
            {
                if (AtEnd) Fail("text is never closed");
                char c = text[_pos++];
                if (c == '"') return sb.ToString();
                // Rejecting raw breaks also keeps _line right, since this loop does not count
                // lines.
                if (c == '\n') Fail("line break inside text");
                if (c != '\\') { sb.Append(c); continue; }
                if (AtEnd) Fail("text is never closed");
                char e = text[_pos++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        // The length test comes first so the four-character slice cannot run past
                        // the end. Each escape adds one UTF-16 unit, so a character beyond U+FFFF
                        // takes two escapes in a row.
                        if (_pos + 4 > text.Length || !ushort.TryParse(text.AsSpan(_pos, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var u))
                            Fail("bad \\u escape");
                        else { sb.Append((char)u); _pos += 4; }
                        break;
                    default: Fail($"unknown escape '\\{e}'"); break;
                }
            }
        }

        private JNode ReadNumber()
        {
            int line = _line, start = _pos;
            if (text[_pos] == '-') _pos++;
            while (_pos < text.Length && (char.IsAsciiDigit(text[_pos]) || text[_pos] is '.' or 'e' or 'E' or '+' or '-')) _pos++;
            string raw = text[start.._pos];
            // The scan above only gathers number-like characters; validity is decided here. "1-2"
            // is taken whole and refused, and "1e999" is refused because it does not fit a finite
            // double.
            if (!double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
                Fail($"bad number '{raw}'");
            return new JNode { Kind = JKind.Number, Line = line, Number = v, Text = raw };
        }
    }
}
