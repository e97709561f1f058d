// Turns parsed content into objects: builds the tree first, then sets fields, so references can point anywhere in the file.
using System.Numerics;
using System.Reflection;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Content;

/// <summary>Reads one content file. Not reused across files.</summary>
internal sealed class ContentReader
{
    /// <summary>
    /// Checked before anything is built, so a misspelled key is an error and not a setting silently
    /// ignored. "override" passes here for any object, but BuildObject refuses it without a
    /// "template".
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "override",
    };

    private readonly ContentLibrary _library;
    private readonly ContentValues _values;
    private readonly ContentFields _fields;
    private readonly CopyEdits _edits;
    /// <summary>
    /// Handed to ContentFields while still empty and filled later, so keep this one list instance.
    /// ReadScene also returns it as its result.
    /// </summary>
    private readonly List<SceneObject> _roots = new();
    /// <summary>
    /// Filled by BuildComponent and worked through in Finish, once the whole tree stands. Path is
    /// the owner's path at the time the component was read, kept for error messages.
    /// </summary>
    private readonly List<(object Target, JNode Node, string Path, bool SkipType)> _pendingFields = new();
    /// <summary>
    /// Children queue theirs before their parent does, so inner overrides are applied first and an
    /// outer one has the last word.
    /// </summary>
    private readonly List<(SceneObject Obj, JNode Node)> _pendingOverrides = new();
    /// <summary>
    /// Components written in this file, plus those an override swapped in. Other components copied
    /// from a template stay out, since the template's own reader has already checked them.
    /// </summary>
    private readonly List<(Component C, JNode Node)> _needsChecks = new();
    /// <summary>
    /// Components an override has set fields on, one entry each with the first override node that
    /// touched it. A component may be in _needsChecks as well.
    /// </summary>
    private readonly List<(Component C, JNode Node)> _overridden = new();
    /// <summary>
    /// Holds the objects written in this file, not the inner objects that came along with a
    /// template copy. NodeOf relies on that difference to find a line to report.
    /// </summary>
    private readonly Dictionary<SceneObject, JNode> _objectNodes = new();

    /// <summary>A reader of <paramref name="file"/>; <paramref name="asset"/> ("folder/name") when it reads that asset's record.</summary>
    public ContentReader(ContentLibrary library, string file, string? asset = null)
    {
        _library = library;
        _values = new ContentValues(library.Registry, file);
        _fields = new ContentFields(library, _values, _roots, asset);
        _edits = new CopyEdits(library.Registry, _values, _fields);
    }

    // ---- files ----

    public List<SceneObject> ReadScene(JNode doc)
    {
        // Refuses unknown keys only; a missing "objects" list passes here and is caught by the
        // null test below.
        _values.ExpectKeys(doc, null, "objects");
        var objects = doc["objects"];
        if (objects == null) throw _values.Error(doc, null, null, "a scene needs an \"objects\" list");
        if (objects.Kind != JKind.Array) throw _values.Error(objects, null, "objects", "expected a list of objects");
        foreach (var o in objects.Items) _roots.Add(BuildObject(o, null));
        Finish();
        return _roots;
    }

    public SceneObject ReadTemplate(JNode doc, string templateName)
    {
        _values.ExpectKeys(doc, null, "object");
        var o = doc["object"];
        if (o == null) throw _values.Error(doc, null, null, "a template needs an \"object\"");
        // Must be set before BuildObject, because ReadPlacing already converts values through
        // _fields while the tree is being built.
        _fields.InTemplate = true;
        // The template's name stands in when its top object has no "name". Children get no such
        // default and must be named or come from a template.
        var root = BuildObject(o, null, templateName);
        _roots.Add(root);
        Finish();
        return root;
    }

    public object ReadRecord(Type recordType, JNode node, string assetName)
    {
        if (node.Kind != JKind.Object) throw _values.Error(node, null, assetName, "expected an object");
        var record = Activator.CreateInstance(recordType)!;
        // A record has no object tree to wait for, so its fields are set at once and Finish is not
        // called. No "type" key is skipped here, unlike for a component.
        _fields.SetFields(record, node, assetName, skipType: false);
        _fields.CheckRecord(record, node, assetName, null);
        return record;
    }

    /// <summary>
    /// The order matters: own fields, added children, overrides, filling, then the checks, which
    /// must see final values. The first problem found throws, so later steps can count on the
    /// earlier ones having succeeded.
    /// </summary>
    private void Finish()
    {
        foreach (var (target, node, path, skipType) in _pendingFields) _fields.SetFields(target, node, path, skipType);
        // Runs after the components have their own fields and before the overrides, whose child
        // paths are looked up in the tree as it stands by then.
        foreach (var (c, node) in _needsChecks.ToList())
            if (c is IAddsChildren adds) _edits.AddChildren(c, adds, node);
        foreach (var (obj, node) in _pendingOverrides) ApplyOverrides(obj, node);
        // A component copied from a template is filled again once an override has changed what it fills from.
        foreach (var (c, node) in _needsChecks.Concat(_overridden))
            if (c is IFilledFromContent filled && filled.FillFromContent() is { Count: > 0 } fillProblems)
                throw _values.Error(node, c.Owner.Path, null, $"{c.GetType().Name}: {fillProblems[0]}");
        // Runs after the overrides, so a component that was swapped in is judged, and also counts
        // as present for the others. A need is met by a derived type too.
        foreach (var (c, node) in _needsChecks)
        {
            foreach (var need in c.GetType().GetCustomAttributes<NeedsAttribute>(true))
                if (!c.Owner.Components.Any(need.Component.IsInstanceOfType))
                    throw _values.Error(node, c.Owner.Path, null, $"{c.GetType().Name} needs a {need.Component.Name} on the same object");
            if (c is IContentChecked checkedComponent && checkedComponent.ContentProblems() is { Count: > 0 } problems)
                throw _values.Error(node, c.Owner.Path, null, $"{c.GetType().Name}: {problems[0]}");
        }
        // A component in both lists is checked twice, which changes nothing. The error points at
        // the field's own line when that node names the field, otherwise at the node itself.
        foreach (var (c, node) in _needsChecks.Concat(_overridden))
            if (LineUpCheck.Check(c) is { } uneven)
                throw _values.Error(node[uneven.Field] ?? node, c.Owner.Path, uneven.Field, $"{c.GetType().Name}: {uneven.Problem}");
        // The two-part pattern does not match null, so nothing is thrown when no object is
        // reported. The object returned must be one of the keys passed in, as its node is looked
        // up again.
        if (ColliderScales.Flattened(_objectNodes.Keys) is var (flat, problem))
            throw _values.Error(_objectNodes[flat]["scale"] ?? _objectNodes[flat], flat.Path, "scale", problem);
        CheckNamesInCode();
    }

    // Every component of the file, copies from templates included, against the names its code uses on what it drives.
    private void CheckNamesInCode()
    {
        // Keyed by instance, so two components that compare equal would still keep their own
        // nodes.
        var nodes = new Dictionary<Component, JNode>(ReferenceEqualityComparer.Instance);
        // A component may come up twice here. TryAdd keeps the first, so the node from
        // _needsChecks wins over the one from an override.
        foreach (var (c, node) in _needsChecks.Concat(_overridden)) nodes.TryAdd(c, node);
        foreach (var root in _roots) CheckNamesInCode(root, nodes);
    }

    private void CheckNamesInCode(SceneObject obj, Dictionary<Component, JNode> nodes)
    {
        // The list pattern matches only a result with at least one entry, and just the first miss
        // is reported.
        foreach (var c in obj.Components)
            if (Animation.AnimatorNames.Check(c) is [var miss, ..])
                throw _values.Error(NodeOf(c, nodes).Line, obj.Path, $"animator \"{miss.Machine}\"", miss.Problem);
        for (int i = 0; i < obj.ChildCount; i++) CheckNamesInCode(obj.GetChild(i), nodes);
    }

    // A component copied from a template is reported where its copy was placed: the nearest object written in this file.
    private JNode NodeOf(Component c, Dictionary<Component, JNode> nodes)
    {
        // For example, a component on "Arm" inside a copied "Guard" has no node, and neither has
        // "Arm". The walk up reaches "Guard", which this file placed, and its node gives the line.
        if (nodes.TryGetValue(c, out var node)) return node;
        for (var o = c.Owner; o != null; o = o.Transform.Parent?.Owner)
            if (_objectNodes.TryGetValue(o, out var n)) return n;
        return _objectNodes.Values.First();
    }

    // ---- objects ----

    private SceneObject BuildObject(JNode node, SceneObject? parent, string? defaultName = null)
    {
        if (node.Kind != JKind.Object) throw _values.Error(node, parent?.Path, null, "expected an object");
        // The object does not exist yet, so PathOf works out its path from the raw node.
        foreach (var p in node.Properties)
            if (!ObjectKeys.Contains(p.Key))
                throw _values.Error(p.Value, PathOf(node, parent), p.Key, $"unknown object property \"{p.Key}\" (expected one of {string.Join(", ", ObjectKeys)})");

        SceneObject obj;
        var templateNode = node["template"];
        if (templateNode != null)
        {
            string tname = _values.ReadString(templateNode, parent?.Path, "template");
            var template = _library.TemplateFor(tname) ?? throw _values.Error(templateNode, parent?.Path, "template", $"no template named \"{tname}\"");
            // The library keeps one Template per name, so everything below is applied to a copy
            // and not to the shared prototype. Its components were filled when the template was
            // read, so they are not queued again.
            obj = ObjectCopier.CopyTree(template.Prototype);
            if (node["name"] is { } n) obj.Name = _values.ReadString(n, parent?.Path, "name");
        }
        else
        {
            if (node["override"] != null) throw _values.Error(node["override"]!, parent?.Path, "override", "\"override\" needs a \"template\"");
            string name = node["name"] is { } n ? _values.ReadString(n, parent?.Path, "name")
                : defaultName ?? throw _values.Error(node, parent?.Path, "name", "an object needs a \"name\"");
            obj = Template.NewPrototype(name);
        }
        // Set before obj.Path is read, so that messages name the object by its place in the tree.
        if (parent != null) obj.Transform.SetParentRaw(parent.Transform);
        _objectNodes[obj] = node;
        ReadPlacing(obj, node);

        string path = obj.Path;
        if (node["components"] is { } comps)
        {
            if (comps.Kind != JKind.Array) throw _values.Error(comps, path, "components", "expected a list of components");
            foreach (var cn in comps.Items) obj.AddRaw(BuildComponent(cn, path));
        }
        // The returned child is not needed, because BuildObject attaches it to the parent it was
        // given.
        if (node["children"] is { } children)
        {
            if (children.Kind != JKind.Array) throw _values.Error(children, path, "children", "expected a list of objects");
            foreach (var ch in children.Items) BuildObject(ch, obj);
        }
        if (node["override"] is { } ov) _pendingOverrides.Add((obj, ov));
        return obj;
    }

    // Tag, layer, active flag and transform: what every object may set beside its components.
    private void ReadPlacing(SceneObject obj, JNode node)
    {
        // A key that is absent leaves the value alone, so a template copy keeps its own tag,
        // layer, active flag and transform unless this node sets them.
        string path = obj.Path;
        if (node["tag"] is { } tag) obj.Tag = _values.ReadTag(tag, path);
        if (node["layer"] is { } layer) obj.Layer = _values.ReadLayer(layer, path, "layer");
        if (node["active"] is { } active) obj.SetActiveSelfRaw((bool)_fields.Convert(typeof(bool), active, path, "active")!);
        if (node["position"] is { } pos)
            obj.Transform.LocalPosition = _values.Within((Vector3)_fields.Convert(typeof(Vector3), pos, path, "position")!, ContentValues.MaxCoordinate, pos, path, "position");
        if (node["rotation"] is { } rot) obj.Transform.LocalRotation = (Quaternion)_fields.Convert(typeof(Quaternion), rot, path, "rotation")!;
        if (node["scale"] is { } scale)
            obj.Transform.LocalScale = _values.Within((Vector3)_fields.Convert(typeof(Vector3), scale, path, "scale")!, ContentValues.MaxScale, scale, path, "scale");
    }

    private Component BuildComponent(JNode node, string path)
    {
        if (node.Kind != JKind.Object) throw _values.Error(node, path, null, "expected a component object with a \"type\"");
        var typeNode = node["type"] ?? throw _values.Error(node, path, null, "a component needs a \"type\"");
        string typeName = _values.ReadString(typeNode, path, "type");
        var type = _library.Registry.Find(typeName) ?? throw _values.Error(typeNode, path, "type", $"unknown component type \"{typeName}\"");
        var c = (Component)Activator.CreateInstance(type)!;
        // Only queued, because a field may refer to an object further down the file that is not
        // built yet. The true skips the "type" key, which is not a field.
        _pendingFields.Add((c, node, path, true));
        _needsChecks.Add((c, node));
        return c;
    }

    private void ApplyOverrides(SceneObject obj, JNode node)
    {
        if (node.Kind != JKind.Object) throw _values.Error(node, obj.Path, "override", "expected an object of \"Type\" or \"Child/Path#Type\" keys");
        foreach (var p in node.Properties)
        {
            // "Arm/Hand#Lamp" splits into the path "Arm/Hand" and the type "Lamp"; plain "Lamp"
            // means the object itself. Splitting at the last '#' lets a child's name contain one.
            int hash = p.Key.LastIndexOf('#');
            string childPath = hash < 0 ? "" : p.Key[..hash];
            string typeName = hash < 0 ? p.Key : p.Key[(hash + 1)..];
            var target = childPath.Length == 0 ? obj : obj.FindPath(childPath)
                ?? throw _values.Error(p.Value, obj.Path, "override", $"no child \"{childPath}\"");
            if (p.Value.Kind != JKind.Object) throw _values.Error(p.Value, target.Path, "override", "expected an object of fields");
            // Handled apart from the components, so this key never reaches the type lookup below.
            if (typeName == CopyEdits.TransformKey)
            {
                _edits.Move(target, p.Value);
                continue;
            }
            var type = _library.Registry.FindKind(typeName) ?? throw _values.Error(p.Value, target.Path, "override", $"unknown component type \"{typeName}\"");
            // A derived component matches as well, and the first match is taken when the object
            // has several.
            var c = target.Components.FirstOrDefault(type.IsInstanceOfType)
                ?? throw _values.Error(p.Value, target.Path, "override", $"no {typeName} on this object");
            if (p.Value["type"] is { } kindNode && _edits.SwapKind(c, kindNode, target.Path) is { } swapped)
            {
                // The replaced component leaves both lists, or Finish would go on to check one no
                // longer in use. The new one joins _needsChecks because its type has not been
                // checked on this object.
                _overridden.RemoveAll(o => ReferenceEquals(o.C, c));
                _needsChecks.RemoveAll(o => ReferenceEquals(o.C, c));
                _needsChecks.Add((swapped, kindNode));
                c = swapped;
            }
            _fields.SetFields(c, p.Value, target.Path, skipType: true);
            // Several overrides may reach one component. All their fields are set, but only the
            // first node is kept for error lines.
            if (!_overridden.Any(o => ReferenceEquals(o.C, c))) _overridden.Add((c, p.Value));
        }
    }

    /// <summary>
    /// Reads only text values, so a malformed "name" cannot fail here and hide the error being
    /// reported. An unnamed "Lamp" template under "Yard" gives "Yard/Lamp"; with neither key it
    /// gives "Yard/?".
    /// </summary>
    private static string PathOf(JNode node, SceneObject? parent)
    {
        string name = node["name"] is { Kind: JKind.String } n ? n.Text : node["template"] is { Kind: JKind.String } t ? t.Text : "?";
        return parent == null ? name : parent.Path + "/" + name;
    }
}
