// One kind of asset in a content library: the named records of content/<folder>/*.jsonc, each built on first use.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Content;

/// <summary>A family as the library keeps it, whatever its record and asset types.</summary>
internal interface IAssetFamily
{
    string Folder { get; }
    Type AssetType { get; }
    void Index(string display, JNode doc);
    IAsset? Get(ContentLibrary lib, string name);
    IEnumerable<IAsset> All(ContentLibrary lib);
    void BuildAll(ContentLibrary lib);
    bool Has(string name);
    IEnumerable<AssetSource> Sources();
}

/// <summary>Indexes each file's named records, builds an asset on first use and refuses one that names itself.</summary>
internal sealed class AssetFamily<TRecord, TAsset>(string folder, Func<string, TRecord, TAsset> build) : IAssetFamily
    where TRecord : class, new() where TAsset : class, IAsset
{
    /// <summary>
    /// Index writes here with the record still unread JSON; Get reads it later. The file and line
    /// are kept so that an error found at build time can still point at the place that wrote it.
    /// </summary>
    private readonly Dictionary<string, (string Display, JProperty Node)> _sources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TAsset> _built = new(StringComparer.Ordinal);
    /// <summary>
    /// Names whose Get has not returned yet. Meeting one again means that reading or building the
    /// asset led back to itself, which would otherwise recurse without end.
    /// </summary>
    private readonly HashSet<string> _building = new(StringComparer.Ordinal);

    public string Folder => folder;
    public Type AssetType => typeof(TAsset);

    public void Index(string display, JNode doc)
    {
        if (doc.Kind != JKind.Object) throw new ContentException(display, doc.Line, null, null, "expected an object of named assets");
        foreach (var p in doc.Properties)
        {
            // Names are shared by the whole family, not by one file, so a second definition is
            // refused instead of replacing the first.
            if (_sources.TryGetValue(p.Key, out var other))
                throw new ContentException(display, p.Line, p.Key, null, $"\"{p.Key}\" is also defined in {other.Display}");
            _sources[p.Key] = (display, p);
        }
    }

    public IAsset? Get(ContentLibrary lib, string name)
    {
        if (_built.TryGetValue(name, out var a)) return a;
        if (!_sources.TryGetValue(name, out var src)) return null;
        if (!_building.Add(name)) throw new ContentException(src.Display, src.Node.Line, name, null, $"\"{name}\" refers to itself");
        try
        {
            var record = (TRecord)new ContentReader(lib, src.Display, folder + "/" + name).ReadRecord(typeof(TRecord), src.Node.Value, name);
            try { a = build(name, record); }
            catch (AssetFieldException ex)
            {
                // The builder knows the field but not the line, so NodeAt looks the field up in
                // the JSON. When that gives null, the line of the record's own key is used.
                throw new ContentException(src.Display, NodeAt(src.Node.Value, ex.Field)?.Line ?? src.Node.Line, name, ex.Field, ex.Message);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or FormatException or IOException)
            {
                // Only these kinds are taken as content problems and given a file and line; other
                // exceptions leave as they are.
                throw new ContentException(src.Display, src.Node.Line, name, null, ex.Message);
            }
            // Reached only when reading and building both succeeded, so a failed asset is not kept
            // and the next Get tries it again.
            _built[name] = a;
            return a;
        }
        finally { _building.Remove(name); }
    }

    public IEnumerable<IAsset> All(ContentLibrary lib)
    {
        // Assets are built as the caller enumerates, so a ContentException comes out of the
        // caller's loop. Get returns null only for a name missing from _sources, which cannot
        // happen here.
        foreach (var name in _sources.Keys) yield return Get(lib, name)!;
    }

    public void BuildAll(ContentLibrary lib)
    {
        foreach (var name in _sources.Keys) Get(lib, name);
    }

    public bool Has(string name) => _sources.ContainsKey(name);

    // The node at "pages[1].rows[3]" under a record's node, or null where the path leaves what the file wrote.
    private static JNode? NodeAt(JNode record, string path)
    {
        JNode? at = record;
        foreach (var part in path.Split('.'))
        {
            int open = part.IndexOf('[');
            // For "pages[1]", open is 5: the key is "pages", and the loop below then reads the
            // index 1 between the brackets. Without a bracket, open is -1 and the loop is skipped.
            at = at?[open < 0 ? part : part[..open]];
            for (int i = open; at != null && i >= 0 && i < part.Length; i = part.IndexOf('[', i + 1))
            {
                int close = part.IndexOf(']', i);
                if (close < 0 || !int.TryParse(part.AsSpan(i + 1, close - i - 1), out int index) || index < 0 || at.Kind != JKind.Array || index >= at.Items.Count) return null;
                at = at.Items[index];
            }
        }
        return at;
    }

    public IEnumerable<AssetSource> Sources() =>
        _sources.Select(s => new AssetSource(folder + "/" + s.Key, s.Value.Display, s.Value.Node.Line, s.Key));
}
