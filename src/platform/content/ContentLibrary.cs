// Every content file of the game: the manifest's scene order, scenes, templates and asset families.
using System.Reflection;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Content;

/// <summary>
/// Loads and checks content. <see cref="Load"/> reads the manifest, indexes templates and assets and
/// builds every scene once, so a bad file stops the game at start, never halfway into a level.
/// Scenes are rebuilt from their parsed text on every load. Main thread only.
/// </summary>
public sealed class ContentLibrary : ISceneSource
{
    /// <summary>The file listing the scenes in build order.</summary>
    public const string ManifestFile = "manifest.jsonc";
    /// <summary>Extension of every content file.</summary>
    public const string FileExtension = ".jsonc";

    private readonly List<(string Name, string File)> _scenes = new();
    private readonly Dictionary<string, SourceFile> _templateFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _templatesLoading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JNode> _sceneDocs = new(StringComparer.Ordinal);
    private readonly List<IAssetFamily> _families = new();
    private readonly UnusedAssetCheck _uses = new();
    private readonly HashSet<string> _readByCode = new(StringComparer.Ordinal);

    /// <summary>A library over the folder <paramref name="contentDir"/> (holding manifest.jsonc).</summary>
    public ContentLibrary(string contentDir, ComponentRegistry registry)
    {
        Root = Path.GetFullPath(contentDir);
        Registry = registry;
        AddDeclaredFamilies();
    }

    /// <summary>A library with no folder: scenes and templates come from <see cref="AddSceneText"/> and <see cref="AddTemplateText"/>.</summary>
    public ContentLibrary(ComponentRegistry registry)
    {
        Root = "";
        Registry = registry;
        AddDeclaredFamilies();
    }

    /// <summary>The content folder; empty for a library built from text.</summary>
    public string Root { get; }
    /// <summary>The component types content may name.</summary>
    public ComponentRegistry Registry { get; }
    /// <summary>Names of every template.</summary>
    public IEnumerable<string> TemplateNames => _templateFiles.Keys;

    /// <summary>Registers a kind of asset read from content/<paramref name="folder"/>/*.jsonc: each file is an object of
    /// asset names, each a <typeparamref name="TRecord"/> that <paramref name="build"/> turns into the asset.</summary>
    public void AddFamily<TRecord, TAsset>(string folder, Func<string, TRecord, TAsset> build)
        where TRecord : class, new() where TAsset : class, IAsset =>
        _families.Add(new AssetFamily<TRecord, TAsset>(folder, build));

    private void AddDeclaredFamilies()
    {
        var add = typeof(ContentLibrary).GetMethod(nameof(AddFamily))!;
        foreach (var assetType in Registry.AssetFamilies)
        {
            var family = assetType.GetCustomAttribute<AssetFamilyAttribute>()!;
            var build = assetType.GetMethod("Build", BindingFlags.Public | BindingFlags.Static, [typeof(string), family.Record])
                ?? throw new InvalidOperationException($"{assetType.Name} declares an asset family but has no static Build(string, {family.Record.Name})");
            var func = build.CreateDelegate(typeof(Func<,,>).MakeGenericType(typeof(string), family.Record, assetType));
            add.MakeGenericMethod(family.Record, assetType).Invoke(this, [family.Folder, func]);
            if (family.ReadByCode) _readByCode.Add(family.Folder);
        }
    }

    /// <summary>Reads the manifest and every file; throws <see cref="ContentException"/> for the first bad one.</summary>
    public void Load()
    {
        if (Root.Length > 0)
        {
            string manifest = Path.Combine(Root, ManifestFile);
            if (Directory.Exists(manifest)) throw new ContentException(Display(manifest), 1, null, null, "this is a folder, not the content manifest");
            if (!File.Exists(manifest)) throw new ContentException(Display(manifest), 1, null, null, "the content manifest is missing");
            ReadManifest(manifest);
            string templates = Path.Combine(Root, "templates");
            if (Directory.Exists(templates))
                foreach (var f in ContentFiles.List(templates, "*" + FileExtension, Display(templates)).Order(StringComparer.Ordinal))
                    AddTemplateFile(Path.GetFileNameWithoutExtension(f), new SourceFile(Display(f), () => ContentFiles.ReadText(f, Display(f))));
            foreach (var family in _families)
            {
                string dir = Path.Combine(Root, family.Folder);
                if (!Directory.Exists(dir)) continue;
                foreach (var f in ContentFiles.List(dir, "*" + FileExtension, Display(dir)).Order(StringComparer.Ordinal))
                    family.Index(Display(f), Parse(Display(f), ContentFiles.ReadText(f, Display(f))));
            }
        }
        foreach (var family in _families) family.BuildAll(this);
        foreach (var name in _templateFiles.Keys.ToList()) TemplateFor(name);
        for (int i = 0; i < _scenes.Count; i++) Build(i);
        // Only a whole content folder can say what nothing uses; inline fixtures add their pieces one by one.
        if (Root.Length > 0 && _uses.Unused(_families.SelectMany(f => f.Sources()), _readByCode) is { } unused) throw unused;
    }

    /// <summary>Content named <paramref name="asset"/> of <paramref name="type"/>: in the asset <paramref name="byAsset"/>
    /// ("folder/name"), or in a scene or template when that is null.</summary>
    internal void NoteUse(Type type, string asset, string? byAsset) =>
        _uses.NoteUse(_families.Where(f => type.IsAssignableFrom(f.AssetType) && f.Has(asset)).Select(f => f.Folder + "/" + asset), byAsset);

    /// <summary>Adds an inline scene at the next build index (tests and tools).</summary>
    public void AddSceneText(string name, string text)
    {
        string file = $"<{name}>";
        _sceneDocs[file] = Parse(file, text);
        _scenes.Add((name, file));
    }

    /// <summary>Adds an inline template (tests and tools).</summary>
    public void AddTemplateText(string name, string text) => AddTemplateFile(name, new SourceFile($"<template {name}>", () => text));

    /// <summary>Adds an inline asset file to a registered family (tests and tools).</summary>
    public void AddAssetText(string folder, string text)
    {
        var family = _families.FirstOrDefault(f => f.Folder == folder) ?? throw new ArgumentException($"no asset family in '{folder}'");
        family.Index($"<{folder}>", Parse($"<{folder}>", text));
    }

    // ---- scenes ----

    /// <inheritdoc/>
    public int Count => _scenes.Count;
    /// <inheritdoc/>
    public string NameOf(int buildIndex) => _scenes[buildIndex].Name;
    /// <inheritdoc/>
    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

    /// <summary>Builds scene <paramref name="buildIndex"/>'s root objects, configured but not yet created.</summary>
    public IReadOnlyList<SceneObject> Build(int buildIndex)
    {
        var (name, file) = _scenes[buildIndex];
        if (!_sceneDocs.TryGetValue(file, out var doc))
        {
            if (!File.Exists(file)) throw new ContentException(Display(file), 1, null, null, $"scene \"{name}\" has no file");
            doc = Parse(Display(file), ContentFiles.ReadText(file, Display(file)));
            _sceneDocs[file] = doc;
        }
        return new ContentReader(this, Display(file)).ReadScene(doc);
    }

    // ---- templates and assets ----

    /// <summary>The template named <paramref name="name"/> (its file name), loaded on first use; null if there is none.</summary>
    public Template? TemplateFor(string name)
    {
        if (_templates.TryGetValue(name, out var t)) return t;
        if (!_templateFiles.TryGetValue(name, out var src)) return null;
        if (!_templatesLoading.Add(name))
            throw new ContentException(src.Display, 1, name, null, $"template \"{name}\" contains itself");
        try
        {
            var root = new ContentReader(this, src.Display).ReadTemplate(Parse(src.Display, src.Read()), name);
            t = new Template(name, root);
            _templates[name] = t;
            return t;
        }
        finally { _templatesLoading.Remove(name); }
    }

    /// <summary>The template named <paramref name="name"/>; throws when it does not exist.</summary>
    public Template GetTemplate(string name) =>
        TemplateFor(name) ?? throw new KeyNotFoundException($"no template named \"{name}\"");

    /// <summary>An asset of type <paramref name="type"/> (or a subtype) by name, built on first use; null if there is none.</summary>
    public IAsset? AssetFor(Type type, string name)
    {
        foreach (var f in _families)
            if (type.IsAssignableFrom(f.AssetType) && f.Get(this, name) is { } a) return a;
        return null;
    }

    /// <summary>The asset named <paramref name="name"/> of type <typeparamref name="T"/>; throws when there is none.</summary>
    public T GetAsset<T>(string name) where T : class, IAsset =>
        (T?)AssetFor(typeof(T), name) ?? throw new KeyNotFoundException($"no {typeof(T).Name} named \"{name}\"");

    /// <summary>Every asset of a family's type, for lint and tools.</summary>
    public IEnumerable<T> AllAssets<T>() where T : class, IAsset
    {
        foreach (var f in _families)
            if (typeof(T).IsAssignableFrom(f.AssetType))
                foreach (var a in f.All(this)) yield return (T)a;
    }

    // ---- helpers ----

    private void ReadManifest(string manifest)
    {
        string display = Display(manifest);
        var doc = Parse(display, ContentFiles.ReadText(manifest, display));
        if (doc.Kind != JKind.Object || doc["scenes"] is not { Kind: JKind.Array } list)
            throw new ContentException(display, doc.Line, null, "scenes", "the manifest needs a \"scenes\" list of scene names");
        foreach (var p in doc.Properties)
            if (p.Key != "scenes") throw new ContentException(display, p.Line, null, p.Key, $"unknown manifest property \"{p.Key}\"");
        foreach (var item in list.Items)
        {
            if (item.Kind != JKind.String || item.Text.Length == 0 || item.Text.IndexOfAny(['/', '\\', '.']) >= 0)
                throw new ContentException(display, item.Line, null, "scenes", $"a scene is named by its file name in scenes/, not {item.Describe()}");
            if (_scenes.Any(s => s.Name == item.Text))
                throw new ContentException(display, item.Line, null, "scenes", $"scene \"{item.Text}\" is listed twice");
            string file = Path.Combine(Root, "scenes", item.Text + FileExtension);
            if (Directory.Exists(file))
                throw new ContentException(Display(file), 1, null, null, $"this is a folder, not the file of scene \"{item.Text}\" (listed in {display} line {item.Line})");
            if (!File.Exists(file))
                throw new ContentException(display, item.Line, null, "scenes", $"scene \"{item.Text}\" has no file {Display(file)}");
            _scenes.Add((item.Text, file));
        }
        CheckNumberedScenes(display, list);
    }

    // The game opens some scenes by number; a manifest that lists fewer fails here, not when a level starts.
    private void CheckNumberedScenes(string display, JNode list)
    {
        var needed = Registry.GameSetup?.NumberedScenes ?? [];
        if (_scenes.Count == 0)
            throw new ContentException(display, list.Line, null, "scenes", "the manifest lists no scenes: the game starts at the first");
        if (_scenes.Count >= needed.Count) return;
        string want = string.Join(", ", needed.Select((what, i) => $"{i} {what}"));
        throw new ContentException(display, list.Line, null, "scenes",
            $"the game opens {needed.Count} scenes by number ({want}); the manifest lists {_scenes.Count}");
    }

    private void AddTemplateFile(string name, SourceFile src)
    {
        if (_templateFiles.TryGetValue(name, out var other))
            throw new ContentException(src.Display, 1, null, null, $"template \"{name}\" is also defined in {other.Display}");
        _templateFiles[name] = src;
    }

    internal static JNode Parse(string display, string text)
    {
        try { return Jsonc.Parse(text); }
        catch (JsoncSyntaxException ex) { throw new ContentException(display, ex.Line, null, null, $"syntax error at column {ex.Column}: {ex.Message}"); }
    }

    /// <summary>A path as the player sees it: relative to the folder holding content/.</summary>
    private string Display(string path)
    {
        if (Root.Length == 0 || path.StartsWith('<')) return path;
        string baseDir = Path.GetDirectoryName(Root) ?? Root;
        return Path.GetRelativePath(baseDir, path).Replace('\\', '/');
    }

    private sealed record SourceFile(string Display, Func<string> Read);
}
