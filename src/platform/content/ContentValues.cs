// Plain values in content (text, numbers, vectors, colours, enums, layers and tags), each refused at its own line.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Content;

/// <summary>Reads values that need nothing else in the file, and words every error of one file alike.</summary>
internal sealed class ContentValues
{
    /// <summary>Metres from the origin no object is placed beyond: levels span a few hundred.</summary>
    internal const float MaxCoordinate = 100_000f;

    /// <summary>The largest scale factor on any axis.</summary>
    internal const float MaxScale = 10_000f;

    /// <summary>
    /// Supplies the tag and layer names that ReadTag and ReadLayer accept.
    /// </summary>
    private readonly ComponentRegistry _registry;
    /// <summary>
    /// Goes into each error built here, so one instance serves one file.
    /// </summary>
    private readonly string _file;

    public ContentValues(ComponentRegistry registry, string file)
    {
        _registry = registry;
        _file = file;
    }

    /// <summary>The value of <paramref name="type"/> read from <paramref name="node"/>, or false when the type is not a plain value.</summary>
    public bool TryRead(Type type, JNode node, string? path, string field, out object? value)
    {
        // Go by the return value, not by null: a JSON null read as a string gives null and still
        // returns true.
        value = null;
        // A node of the wrong kind throws. False is kept for a type this method does not handle,
        // so a caller can try another way to read it.
        if (type == typeof(bool)) value = node.Kind == JKind.Bool ? node.Bool : throw Expected("true or false", node, path, field);
        else if (type == typeof(string))
            value = node.Kind switch { JKind.String => node.Text, JKind.Null => null, _ => throw Expected("text", node, path, field) };
        else if (type == typeof(int)) value = (int)Whole(node, path, field, int.MinValue, int.MaxValue);
        else if (type == typeof(long)) value = (long)Whole(node, path, field, long.MinValue, long.MaxValue);
        else if (type == typeof(float)) value = Single(node, path, field);
        else if (type == typeof(double)) value = Number(node, path, field);
        else if (type.IsEnum) value = ReadEnum(type, node, path, field);
        else if (type == typeof(Vector2)) { var v = Numbers(node, 2, path, field); value = new Vector2(v[0], v[1]); }
        else if (type == typeof(Vector3)) { var v = Numbers(node, 3, path, field); value = new Vector3(v[0], v[1], v[2]); }
        else if (type == typeof(Vector4)) { var v = Numbers(node, 4, path, field); value = new Vector4(v[0], v[1], v[2], v[3]); }
        else if (type == typeof(Quaternion)) { var v = Numbers(node, 3, path, field); value = MathUtil.FromEulerDegrees(new Vector3(v[0], v[1], v[2])); }
        else if (type == typeof(Color)) value = ReadColor(node, path, field);
        else return false;
        return true;
    }

    // ---- numbers ----

    public double Number(JNode node, string? path, string field) =>
        node.Kind == JKind.Number ? node.Number : throw Expected("a number", node, path, field);

    /// <summary>
    /// Returns a double that the caller casts, so min and max must fit the type it casts to. 2.0
    /// passes as 2, while 2.5 is refused before the range is looked at.
    /// </summary>
    public double Whole(JNode node, string? path, string field, double min, double max)
    {
        double v = Number(node, path, field);
        if (Math.Floor(v) != v) throw Expected("a whole number", node, path, field);
        if (v < min || v > max) throw Error(node, path, field, $"{node.Text} is out of range");
        return v;
    }

    // 1e39 reads as a finite double but turns into Infinity as a float, and a level placed at Infinity never ends.
    public float Single(JNode node, string? path, string field)
    {
        double v = Number(node, path, field);
        if (Math.Abs(v) > float.MaxValue) throw Error(node, path, field, $"{node.Text} is beyond what a float holds (about 3.4e38)");
        return (float)v;
    }

    /// <summary>
    /// The limit itself is allowed: with a max of 10000, both 10000 and -10000 pass. The vector
    /// comes back unchanged, so the call can wrap a conversion.
    /// </summary>
    public Vector3 Within(Vector3 v, float max, JNode node, string? path, string field)
    {
        if (Math.Abs(v.X) > max || Math.Abs(v.Y) > max || Math.Abs(v.Z) > max)
            throw Error(node, path, field, $"{node.Describe()} is out of range (each value at most {max:0} either way)");
        return v;
    }

    /// <summary>
    /// The count must match exactly; nothing is padded or dropped. Each item goes through Single,
    /// so a bad one is reported at its own line. A rotation also uses three, taken as Euler
    /// degrees.
    /// </summary>
    private float[] Numbers(JNode node, int count, string? path, string field)
    {
        if (node.Kind != JKind.Array || node.Items.Count != count) throw Expected($"a list of {count} numbers", node, path, field);
        var v = new float[count];
        for (int i = 0; i < count; i++) v[i] = Single(node.Items[i], path, field);
        return v;
    }

    // ---- names: enums, colours, layers and tags ----

    private object ReadEnum(Type type, JNode node, string? path, string field)
    {
        // Built up front for the error at the end, which lists the names an author may write.
        string names = string.Join(", ", Enum.GetNames(type));
        // Enum.TryParse also accepts numbers in text, such as "7", so a leading digit or minus is
        // turned away and each part must be a defined name. Several names may be joined by commas:
        // with A = 1 and B = 2, "A, B" gives 3.
        if (node.Kind == JKind.String && node.Text.Length > 0 && !char.IsAsciiDigit(node.Text[0]) && node.Text[0] != '-'
            && Enum.TryParse(type, node.Text, ignoreCase: false, out var value)
            && node.Text.Split(',').All(s => Enum.IsDefined(type, s.Trim())))
            return value!;
        if (node.Kind == JKind.Number)
        {
            // A bare number must equal a defined member. With only A = 1 and B = 2, the number 3
            // is refused although the text "A, B" is accepted.
            var v = Enum.ToObject(type, (int)Whole(node, path, field, int.MinValue, int.MaxValue));
            if (Enum.IsDefined(type, v)) return v;
        }
        throw Error(node, path, field, $"expected one of {names}, got {node.Describe()}");
    }

    private Color ReadColor(JNode node, string? path, string field)
    {
        // Text that is not a valid hex colour falls through to the error at the end.
        if (node.Kind == JKind.String && Color.TryParseHex(node.Text, out var c)) return c;
        // Three numbers get an alpha of 1, so [1, 0.5, 0] is read as 1, 0.5, 0, 1.
        if (node.Kind == JKind.Array && node.Items.Count is 3 or 4)
        {
            var v = Numbers(node, node.Items.Count, path, field);
            return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
        }
        throw Expected("a colour \"#RRGGBB\" or \"#RRGGBBAA\"", node, path, field);
    }

    public string ReadTag(JNode node, string path)
    {
        string tag = ReadString(node, path, "tag");
        var tags = _registry.Tags;
        // An empty tag is accepted without being looked up.
        if (tag.Length > 0 && !tags.Contains(tag))
            throw Error(node, path, "tag", $"unknown tag \"{tag}\" (tags are {string.Join(", ", tags)})");
        return tag;
    }

    // A layer is written by name; a bare number 0 to 31 is still read, for fixtures that number their own layers.
    public int ReadLayer(JNode node, string path, string field)
    {
        var layers = _registry.Layers;
        // Names are matched against the registry, and an unknown one lists the choices. Text is
        // not tried as a number, so "3" works only if a layer has that name.
        if (node.Kind == JKind.String)
            return layers.TryGetValue(node.Text, out int named) ? named
                : throw Error(node, path, field, $"unknown layer \"{node.Text}\" (layers are {string.Join(", ", layers.Keys)})");
        // Nodes that are neither text nor a number end up here too, and Whole refuses them.
        int l = (int)Whole(node, path, field, int.MinValue, int.MaxValue);
        // 31 is the last layer because a mask is an int, with one bit for each layer.
        if (l is < 0 or > 31) throw Error(node, path, field, "a layer is 0 to 31");
        return l;
    }

    /// <summary>
    /// A number is taken as the raw bits, so 5 means layers 0 and 2. For layers numbered 1 and 3, a
    /// list gives 2 + 8 = 10, and "allBut" gives ~10 = -11, which is every other bit.
    /// </summary>
    public int ReadMask(JNode node, string path, string field)
    {
        if (node.Kind == JKind.Number) return (int)Whole(node, path, field, int.MinValue, int.MaxValue);
        if (node.Kind == JKind.Array) return LayerBits(node, path, field);
        // Exactly one property is required, so an extra key next to "allBut" is refused and not
        // ignored.
        if (node.Kind == JKind.Object && node.Properties.Count == 1 && node["allBut"] is { } except) return ~LayerBits(except, path, field);
        throw Expected("a list of layer names, or {\"allBut\": [layer names]}", node, path, field);
    }

    private int LayerBits(JNode list, string path, string field)
    {
        // Needed for the value of "allBut", whose kind ReadMask has not looked at.
        if (list.Kind != JKind.Array) throw Expected("a list of layer names", list, path, field);
        // An empty list leaves this at 0, no layers, which "allBut" then turns into all 32.
        int mask = 0;
        foreach (var item in list.Items)
        {
            // Only names are allowed in a list, although ReadLayer on its own would also take a
            // number.
            if (item.Kind != JKind.String) throw Expected("a layer name", item, path, field);
            // Bits are joined with OR, so naming a layer twice does no harm.
            mask |= 1 << ReadLayer(item, path, field);
        }
        return mask;
    }

    // ---- text and errors ----

    public string ReadString(JNode node, string? path, string field) =>
        node.Kind == JKind.String ? node.Text : throw Expected("text", node, path, field);

    /// <summary>
    /// Checks for unknown keys only; a caller that needs a key must test for it, as ReadScene does.
    /// </summary>
    public void ExpectKeys(JNode doc, string? path, params string[] keys)
    {
        if (doc.Kind != JKind.Object) throw Error(doc, path, null, "expected an object at the top of the file");
        foreach (var p in doc.Properties)
            if (!keys.Contains(p.Key)) throw Error(p.Value, path, p.Key, $"unknown property \"{p.Key}\" (expected {string.Join(", ", keys)})");
    }

    /// <summary>
    /// Returns the exception without throwing it, so callers can write throw inside a switch arm or
    /// after "??".
    /// </summary>
    public ContentException Expected(string what, JNode node, string? path, string field) =>
        Error(node, path, field, $"expected {what}, got {node.Describe()}");

    /// <summary>
    /// The line comes from the node, so pass the most specific one at hand. The path is null when
    /// the problem lies outside any object.
    /// </summary>
    public ContentException Error(JNode node, string? path, string? field, string problem) =>
        new(_file, node.Line, path, field, problem);

    /// <summary>An error about one thing an object uses, at <paramref name="line"/> of this file.</summary>
    public ContentException Error(int line, string? path, string subject, string problem) =>
        new(_file, line, path, null, subject, problem);
}
