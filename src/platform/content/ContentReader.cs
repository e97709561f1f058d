// Turns parsed content into objects: builds the tree first, then sets fields, so references can point anywhere in the file.
using System.Collections;
using System.Numerics;
using System.Reflection;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Content;

/// <summary>Reads one content file. Not reused across files.</summary>
internal sealed partial class ContentReader
{
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "override",
    };

    private readonly ContentLibrary _library;
    private readonly string _file;
    private readonly List<SceneObject> _roots = new();
    private readonly List<(object Target, JNode Node, string Path, bool SkipType)> _pendingFields = new();
    private readonly List<(SceneObject Obj, JNode Node)> _pendingOverrides = new();
    private readonly List<(Component C, JNode Node)> _needsChecks = new();
    private readonly List<(Component C, JNode Node)> _overridden = new();
    private readonly Dictionary<SceneObject, JNode> _objectNodes = new();
    private bool _inTemplate;

    // _asset: the asset ("folder/name") this reader reads, whose uses of other assets count only if it is used itself.
    private readonly string? _asset;

    public ContentReader(ContentLibrary library, string file, string? asset = null)
    {
        _library = library;
        _file = file;
        _asset = asset;
    }

    // ---- files ----

    public List<SceneObject> ReadScene(JNode doc)
    {
        ExpectKeys(doc, null, "objects");
        var objects = doc["objects"];
        if (objects == null) throw Error(doc, null, null, "a scene needs an \"objects\" list");
        if (objects.Kind != JKind.Array) throw Error(objects, null, "objects", "expected a list of objects");
        foreach (var o in objects.Items) _roots.Add(BuildObject(o, null));
        Finish();
        return _roots;
    }

    public SceneObject ReadTemplate(JNode doc, string templateName)
    {
        ExpectKeys(doc, null, "object");
        var o = doc["object"];
        if (o == null) throw Error(doc, null, null, "a template needs an \"object\"");
        _inTemplate = true;
        var root = BuildObject(o, null, templateName);
        _roots.Add(root);
        Finish();
        return root;
    }

    public object ReadRecord(Type recordType, JNode node, string assetName)
    {
        if (node.Kind != JKind.Object) throw Error(node, null, assetName, "expected an object");
        var record = Activator.CreateInstance(recordType)!;
        SetFields(record, node, assetName, skipType: false);
        CheckRecord(record, node, assetName, null);
        return record;
    }

    // A record that knows its own rules (a level's count and mix) is refused at its own line.
    private void CheckRecord(object record, JNode node, string? path, string? field)
    {
        if (record is IContentChecked checkedRecord && checkedRecord.ContentProblems() is { Count: > 0 } problems)
            throw Error(node, path, field, problems[0]);
    }

    private void Finish()
    {
        foreach (var (target, node, path, skipType) in _pendingFields) SetFields(target, node, path, skipType);
        foreach (var (c, node) in _needsChecks.ToList())
            if (c is IAddsChildren adds) AddChildren(c, adds, node);
        foreach (var (obj, node) in _pendingOverrides) ApplyOverrides(obj, node);
        // A component copied from a template is filled again once an override has changed what it fills from.
        foreach (var (c, node) in _needsChecks.Concat(_overridden))
            if (c is IFilledFromContent filled && filled.FillFromContent() is { Count: > 0 } fillProblems)
                throw Error(node, c.Owner.Path, null, $"{c.GetType().Name}: {fillProblems[0]}");
        foreach (var (c, node) in _needsChecks)
        {
            foreach (var need in c.GetType().GetCustomAttributes<NeedsAttribute>(true))
                if (!c.Owner.Components.Any(need.Component.IsInstanceOfType))
                    throw Error(node, c.Owner.Path, null, $"{c.GetType().Name} needs a {need.Component.Name} on the same object");
            if (c is IContentChecked checkedComponent && checkedComponent.ContentProblems() is { Count: > 0 } problems)
                throw Error(node, c.Owner.Path, null, $"{c.GetType().Name}: {problems[0]}");
        }
        foreach (var (c, node) in _needsChecks.Concat(_overridden))
            if (LineUpCheck.Check(c) is { } uneven)
                throw Error(node[uneven.Field] ?? node, c.Owner.Path, uneven.Field, $"{c.GetType().Name}: {uneven.Problem}");
        CheckNamesInCode();
    }

    // Every component of the file, copies from templates included, against the names its code uses on what it drives.
    private void CheckNamesInCode()
    {
        var nodes = new Dictionary<Component, JNode>(ReferenceEqualityComparer.Instance);
        foreach (var (c, node) in _needsChecks.Concat(_overridden)) nodes.TryAdd(c, node);
        foreach (var root in _roots) CheckNamesInCode(root, nodes);
    }

    private void CheckNamesInCode(SceneObject obj, Dictionary<Component, JNode> nodes)
    {
        foreach (var c in obj.Components)
            if (Animation.AnimatorNames.Check(c) is [var miss, ..])
                throw new ContentException(_file, NodeOf(c, nodes).Line, obj.Path, null, $"animator \"{miss.Machine}\"", miss.Problem);
        for (int i = 0; i < obj.ChildCount; i++) CheckNamesInCode(obj.GetChild(i), nodes);
    }

    // A component copied from a template is reported where its copy was placed: the nearest object written in this file.
    private JNode NodeOf(Component c, Dictionary<Component, JNode> nodes)
    {
        if (nodes.TryGetValue(c, out var node)) return node;
        for (var o = c.Owner; o != null; o = o.Transform.Parent?.Owner)
            if (_objectNodes.TryGetValue(o, out var n)) return n;
        return _objectNodes.Values.First();
    }

    // ---- objects ----

    private SceneObject BuildObject(JNode node, SceneObject? parent, string? defaultName = null)
    {
        if (node.Kind != JKind.Object) throw Error(node, parent?.Path, null, "expected an object");
        foreach (var p in node.Properties)
            if (!ObjectKeys.Contains(p.Key))
                throw Error(p.Value, PathOf(node, parent), p.Key, $"unknown object property \"{p.Key}\" (expected one of {string.Join(", ", ObjectKeys)})");

        SceneObject obj;
        var templateNode = node["template"];
        if (templateNode != null)
        {
            string tname = ReadString(templateNode, parent?.Path, "template");
            var template = _library.TemplateFor(tname) ?? throw Error(templateNode, parent?.Path, "template", $"no template named \"{tname}\"");
            obj = ObjectCopier.CopyTree(template.Prototype);
            if (node["name"] is { } n) obj.Name = ReadString(n, parent?.Path, "name");
        }
        else
        {
            if (node["override"] != null) throw Error(node["override"]!, parent?.Path, "override", "\"override\" needs a \"template\"");
            string name = node["name"] is { } n ? ReadString(n, parent?.Path, "name") : defaultName ?? throw Error(node, parent?.Path, "name", "an object needs a \"name\"");
            obj = Template.NewPrototype(name);
        }
        if (parent != null) obj.Transform.SetParentRaw(parent.Transform);
        _objectNodes[obj] = node;
        string path = obj.Path;

        if (node["tag"] is { } tag) obj.Tag = ReadTag(tag, path);
        if (node["layer"] is { } layer) obj.Layer = ReadLayer(layer, path, "layer");
        if (node["active"] is { } active) obj.SetActiveSelfRaw((bool)Convert(typeof(bool), active, path, "active")!);
        if (node["position"] is { } pos) obj.Transform.LocalPosition = Within((Vector3)Convert(typeof(Vector3), pos, path, "position")!, MaxCoordinate, pos, path, "position");
        if (node["rotation"] is { } rot) obj.Transform.LocalRotation = (Quaternion)Convert(typeof(Quaternion), rot, path, "rotation")!;
        if (node["scale"] is { } scale) obj.Transform.LocalScale = Within((Vector3)Convert(typeof(Vector3), scale, path, "scale")!, MaxScale, scale, path, "scale");

        if (node["components"] is { } comps)
        {
            if (comps.Kind != JKind.Array) throw Error(comps, path, "components", "expected a list of components");
            foreach (var cn in comps.Items) obj.AddRaw(BuildComponent(cn, path));
        }
        if (node["children"] is { } children)
        {
            if (children.Kind != JKind.Array) throw Error(children, path, "children", "expected a list of objects");
            foreach (var ch in children.Items) BuildObject(ch, obj);
        }
        if (node["override"] is { } ov) _pendingOverrides.Add((obj, ov));
        return obj;
    }

    private Component BuildComponent(JNode node, string path)
    {
        if (node.Kind != JKind.Object) throw Error(node, path, null, "expected a component object with a \"type\"");
        var typeNode = node["type"] ?? throw Error(node, path, null, "a component needs a \"type\"");
        string typeName = ReadString(typeNode, path, "type");
        var type = _library.Registry.Find(typeName) ?? throw Error(typeNode, path, "type", $"unknown component type \"{typeName}\"");
        var c = (Component)Activator.CreateInstance(type)!;
        _pendingFields.Add((c, node, path, true));
        _needsChecks.Add((c, node));
        return c;
    }

    // Copies made here are part of the prototype, as if the file had listed them after its own children.
    private void AddChildren(Component c, IAddsChildren adds, JNode node)
    {
        foreach (var child in adds.ChildrenFromContent())
        {
            var parent = child.Parent ?? c.Owner;
            if (parent.FindChild(child.Name) != null)
                throw Error(node, c.Owner.Path, null, $"{c.GetType().Name}: '{parent.Path}' already has a child \"{child.Name}\"");
            var copy = ObjectCopier.CopyTree(child.Template.Prototype);
            copy.Name = child.Name;
            copy.SetActiveSelfRaw(child.Active);
            copy.Transform.SetParentRaw(parent.Transform);
        }
    }

    private void ApplyOverrides(SceneObject obj, JNode node)
    {
        if (node.Kind != JKind.Object) throw Error(node, obj.Path, "override", "expected an object of \"Type\" or \"Child/Path#Type\" keys");
        foreach (var p in node.Properties)
        {
            int hash = p.Key.LastIndexOf('#');
            string childPath = hash < 0 ? "" : p.Key[..hash];
            string typeName = hash < 0 ? p.Key : p.Key[(hash + 1)..];
            var target = childPath.Length == 0 ? obj : obj.FindPath(childPath)
                ?? throw Error(p.Value, obj.Path, "override", $"no child \"{childPath}\"");
            if (p.Value.Kind != JKind.Object) throw Error(p.Value, target.Path, "override", "expected an object of fields");
            if (typeName == "Transform")
            {
                MoveByOverride(target, p.Value);
                continue;
            }
            var type = _library.Registry.FindKind(typeName) ?? throw Error(p.Value, target.Path, "override", $"unknown component type \"{typeName}\"");
            var c = target.Components.FirstOrDefault(type.IsInstanceOfType)
                ?? throw Error(p.Value, target.Path, "override", $"no {typeName} on this object");
            if (p.Value["type"] is { } kindNode) c = SwapKind(c, kindNode, target.Path);
            SetFields(c, p.Value, target.Path, skipType: true);
            if (!_overridden.Any(o => ReferenceEquals(o.C, c))) _overridden.Add((c, p.Value));
        }
    }

    // "Child#Transform" in an override places a copied child: a gun's muzzle sits where its own barrel ends.
    private void MoveByOverride(SceneObject target, JNode node)
    {
        string path = target.Path;
        foreach (var p in node.Properties)
        {
            if (p.Key == "position") target.Transform.LocalPosition = Within((Vector3)Convert(typeof(Vector3), p.Value, path, "position")!, MaxCoordinate, p.Value, path, "position");
            else if (p.Key == "rotation") target.Transform.LocalRotation = (Quaternion)Convert(typeof(Quaternion), p.Value, path, "rotation")!;
            else if (p.Key == "scale") target.Transform.LocalScale = Within((Vector3)Convert(typeof(Vector3), p.Value, path, "scale")!, MaxScale, p.Value, path, "scale");
            else throw Error(p.Value, path, p.Key, $"a Transform override sets \"position\", \"rotation\" or \"scale\", not \"{p.Key}\"");
        }
    }

    private Component SwapKind(Component c, JNode kindNode, string path)
    {
        string kindName = ReadString(kindNode, path, "type");
        var kind = _library.Registry.Find(kindName) ?? throw Error(kindNode, path, "type", $"unknown component type \"{kindName}\"");
        var (swapped, problem) = KindSwap.Replace(c, kind);
        if (swapped == null) throw Error(kindNode, path, "type", problem!);
        if (!ReferenceEquals(swapped, c))
        {
            _overridden.RemoveAll(o => ReferenceEquals(o.C, c));
            _needsChecks.Add((swapped, kindNode));
        }
        return swapped;
    }

    private string PathOf(JNode node, SceneObject? parent)
    {
        string name = node["name"] is { Kind: JKind.String } n ? n.Text : node["template"] is { Kind: JKind.String } t ? t.Text : "?";
        return parent == null ? name : parent.Path + "/" + name;
    }

    // ---- fields ----

    // Fields of a record inside a field are named from the outer field ("levels[3].mix"), so the error points at one place.
    private void SetFields(object target, JNode node, string path, bool skipType, string? outerField = null)
    {
        var type = target.GetType();
        foreach (var p in node.Properties)
        {
            if (skipType && p.Key == "type") continue;
            string name = outerField == null ? p.Key : outerField + "." + p.Key;
            var field = ComponentRegistry.ContentField(type, p.Key)
                ?? throw Error(p.Value, path, name, $"{type.Name} has no content field \"{p.Key}\"");
            if (field.FieldType == typeof(Signal))
            {
                var signal = (Signal?)field.GetValue(target) ?? new Signal();
                ReadBindings(signal, p.Value, path, name);
                field.SetValue(target, signal);
                continue;
            }
            if (field.FieldType == typeof(int) && field.GetCustomAttribute<LayerMaskAttribute>() != null)
            {
                field.SetValue(target, ReadMask(p.Value, path, name));
                continue;
            }
            field.SetValue(target, Convert(field.FieldType, p.Value, path, name));
        }
        foreach (var p in node.Properties)
            if (ComponentRegistry.ContentField(type, p.Key) is { } written && SetByCheck.Check(target, written) is { } problem)
                throw Error(p.Value, path, outerField == null ? p.Key : outerField + "." + p.Key, problem);
    }

    // ---- names the code declares: layers and tags ----

    private string ReadTag(JNode node, string path)
    {
        string tag = ReadString(node, path, "tag");
        var tags = _library.Registry.Tags;
        if (tag.Length > 0 && !tags.Contains(tag))
            throw Error(node, path, "tag", $"unknown tag \"{tag}\" (tags are {string.Join(", ", tags)})");
        return tag;
    }

    // A layer is written by name; a bare number 0 to 31 is still read, for fixtures that number their own layers.
    private int ReadLayer(JNode node, string path, string field)
    {
        var layers = _library.Registry.Layers;
        if (node.Kind == JKind.String)
            return layers.TryGetValue(node.Text, out int named) ? named
                : throw Error(node, path, field, $"unknown layer \"{node.Text}\" (layers are {string.Join(", ", layers.Keys)})");
        int l = (int)Convert(typeof(int), node, path, field)!;
        if (l is < 0 or > 31) throw Error(node, path, field, "a layer is 0 to 31");
        return l;
    }

    private int ReadMask(JNode node, string path, string field)
    {
        if (node.Kind == JKind.Number) return (int)Convert(typeof(int), node, path, field)!;
        if (node.Kind == JKind.Array) return LayerBits(node, path, field);
        if (node.Kind == JKind.Object && node.Properties.Count == 1 && node["allBut"] is { } except) return ~LayerBits(except, path, field);
        throw Expected("a list of layer names, or {\"allBut\": [layer names]}", node, path, field);
    }

    private int LayerBits(JNode list, string path, string field)
    {
        if (list.Kind != JKind.Array) throw Expected("a list of layer names", list, path, field);
        int mask = 0;
        foreach (var item in list.Items)
        {
            if (item.Kind != JKind.String) throw Expected("a layer name", item, path, field);
            mask |= 1 << ReadLayer(item, path, field);
        }
        return mask;
    }


    private void ReadBindings(Signal signal, JNode node, string path, string field)
    {
        if (node.Kind != JKind.Array) throw Error(node, path, field, "expected a list of bindings");
        foreach (var b in node.Items)
        {
            if (b.Kind != JKind.Object) throw Error(b, path, field, "expected a binding {\"target\", \"component\", \"op\", \"arg\"}");
            foreach (var p in b.Properties)
                if (p.Key is not ("target" or "component" or "op" or "arg"))
                    throw Error(p.Value, path, field, $"unknown binding property \"{p.Key}\"");
            var targetNode = b["target"] ?? throw Error(b, path, field, "a binding needs a \"target\"");
            var op = b["op"] is { } opNode ? ReadString(opNode, path, field) : throw Error(b, path, field, "a binding needs an \"op\"");
            var obj = ResolvePath(ReadString(targetNode, path, field), targetNode, path, field);
            var argNode = b["arg"];
            var kind = argNode == null ? BindingArgKind.None
                : argNode.Kind == JKind.Bool ? BindingArgKind.Bool
                : argNode.Kind == JKind.Number ? BindingArgKind.Int
                : throw Error(argNode, path, field, $"a binding's argument is a whole number or true/false, not {argNode.Describe()}");
            int intArg = kind == BindingArgKind.Int ? (int)Convert(typeof(int), argNode!, path, field)! : 0;
            bool boolArg = kind == BindingArgKind.Bool && argNode!.Bool;

            if (b["component"] == null)
            {
                if (op != "SetActive" || kind != BindingArgKind.Bool)
                    throw Error(b, path, field, op == "SetActive" ? "SetActive takes true or false" : $"binding to \"{op}\" needs a \"component\"");
                signal.AddBinding(Binding.ToSetActive(obj, boolArg));
                continue;
            }
            string typeName = ReadString(b["component"]!, path, field);
            var type = _library.Registry.Find(typeName) ?? throw Error(b["component"]!, path, field, $"unknown component type \"{typeName}\"");
            var comp = obj.Components.FirstOrDefault(type.IsInstanceOfType)
                ?? throw Error(targetNode, path, field, $"object '{obj.Path}' has no {typeName}");
            try { signal.AddBinding(Binding.ToComponent(comp, op, kind, intArg, boolArg)); }
            catch (ArgumentException ex) { throw Error(b["op"]!, path, field, ex.Message); }
        }
    }

    private object? Convert(Type type, JNode node, string? path, string field)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return node.Kind == JKind.Null ? null : Convert(inner, node, path, field);
        if (type == typeof(bool)) return node.Kind == JKind.Bool ? node.Bool : throw Expected("true or false", node, path, field);
        if (type == typeof(string))
            return node.Kind switch { JKind.String => node.Text, JKind.Null => null, _ => throw Expected("text", node, path, field) };
        if (type == typeof(int)) return (int)Whole(node, path, field, int.MinValue, int.MaxValue);
        if (type == typeof(long)) return (long)Whole(node, path, field, long.MinValue, long.MaxValue);
        if (type == typeof(float)) return Single(node, path, field);
        if (type == typeof(double)) return Number(node, path, field);
        if (type.IsEnum) return ReadEnum(type, node, path, field);
        if (type == typeof(Vector2)) { var v = Numbers(node, 2, path, field); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Numbers(node, 3, path, field); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Numbers(node, 4, path, field); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) return MathUtil.FromEulerDegrees(ToVector3(Numbers(node, 3, path, field)));
        if (type == typeof(Color)) return ReadColor(node, path, field);
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return ReadReference(type, node, path, field);
        if (type == typeof(Template))
        {
            if (node.Kind == JKind.Null) return null;
            string name = ReadString(node, path, field);
            return _library.TemplateFor(name) ?? throw Error(node, path, field, $"no template named \"{name}\"");
        }
        if (typeof(IAsset).IsAssignableFrom(type))
        {
            if (node.Kind == JKind.Null) return null;
            string name = ReadString(node, path, field);
            var asset = _library.AssetFor(type, name) ?? throw Error(node, path, field, $"no {type.Name} named \"{name}\"");
            _library.NoteUse(type, name, _asset);
            return asset;
        }
        if (type.IsArray)
        {
            var list = ReadList(type.GetElementType()!, node, path, field);
            var arr = Array.CreateInstance(type.GetElementType()!, list.Count);
            list.CopyTo(arr, 0);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(type.GetGenericArguments()[0], node, path, field);
        if (type.IsClass && type.GetCustomAttribute<ContentRecordAttribute>() != null)
        {
            if (node.Kind == JKind.Null) return null;
            if (node.Kind != JKind.Object) throw Expected("an object", node, path, field);
            var record = Activator.CreateInstance(type)!;
            SetFields(record, node, path ?? "", skipType: false, field);
            CheckRecord(record, node, path, field);
            return record;
        }
        throw Error(node, path, field, $"fields of type {type.Name} cannot be set from content");
    }

    private IList ReadList(Type element, JNode node, string? path, string field)
    {
        if (node.Kind != JKind.Array) throw Expected("a list", node, path, field);
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        for (int i = 0; i < node.Items.Count; i++) list.Add(Convert(element, node.Items[i], path, $"{field}[{i}]"));
        return list;
    }

    private object? ReadReference(Type type, JNode node, string? path, string field)
    {
        if (node.Kind == JKind.Null) return null;
        if (node.Kind != JKind.Object || node["ref"] is not { } refNode)
            throw Expected("a reference {\"ref\": \"Object/Path\"}", node, path, field);
        foreach (var p in node.Properties)
            if (p.Key is not ("ref" or "component")) throw Error(p.Value, path, field, $"unknown reference property \"{p.Key}\"");
        var obj = ResolvePath(ReadString(refNode, path, field), refNode, path, field);
        if (type == typeof(SceneObject)) return obj;
        if (type == typeof(Transform)) return obj.Transform;
        var want = type;
        if (node["component"] is { } cn)
        {
            string typeName = ReadString(cn, path, field);
            want = _library.Registry.Find(typeName) ?? throw Error(cn, path, field, $"unknown component type \"{typeName}\"");
            if (!type.IsAssignableFrom(want)) throw Error(cn, path, field, $"{typeName} is not a {type.Name}");
        }
        return obj.Components.FirstOrDefault(want.IsInstanceOfType)
            ?? throw Error(refNode, path, field, $"object '{obj.Path}' has no {want.Name}");
    }

    // In a template a path starts at the template's root ("Rig/Model", "." for the root itself), so a kind that
    // copies it under another name needs no path of its own; the root's own name as first step is read the same way.
    private SceneObject ResolvePath(string target, JNode node, string? path, string field)
    {
        if (_roots.Count == 0 && _pendingFields.Count == 0)
            throw Error(node, path, field, "references to objects are not allowed here");
        if (_inTemplate && _roots.Count == 1)
        {
            var root = _roots[0];
            if (target == ".") return root;
            if (root.FindPath(target) is { } child) return child;
            int first = target.IndexOf('/');
            if (target == root.Name) return root;
            if (first > 0 && target[..first] == root.Name && root.FindPath(target[(first + 1)..]) is { } old) return old;
            throw Error(node, path, field, $"no object at \"{target}\" in this template (paths start at its root; \".\" is the root)");
        }
        int slash = target.IndexOf('/');
        string head = slash < 0 ? target : target[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != head) continue;
            var found = slash < 0 ? r : r.FindPath(target[(slash + 1)..]);
            if (found != null) return found;
        }
        throw Error(node, path, field, $"no object at \"{target}\" in this file");
    }


    private object ReadEnum(Type type, JNode node, string? path, string field)
    {
        string names = string.Join(", ", Enum.GetNames(type));
        if (node.Kind == JKind.String && node.Text.Length > 0 && !char.IsAsciiDigit(node.Text[0]) && node.Text[0] != '-'
            && Enum.TryParse(type, node.Text, ignoreCase: false, out var value)
            && node.Text.Split(',').All(s => Enum.IsDefined(type, s.Trim())))
            return value!;
        if (node.Kind == JKind.Number)
        {
            var v = Enum.ToObject(type, (int)Whole(node, path, field, int.MinValue, int.MaxValue));
            if (Enum.IsDefined(type, v)) return v;
        }
        throw Error(node, path, field, $"expected one of {names}, got {node.Describe()}");
    }

    private Color ReadColor(JNode node, string? path, string field)
    {
        if (node.Kind == JKind.String && Color.TryParseHex(node.Text, out var c)) return c;
        if (node.Kind == JKind.Array && node.Items.Count is 3 or 4)
        {
            var v = Numbers(node, node.Items.Count, path, field);
            return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
        }
        throw Expected("a colour \"#RRGGBB\" or \"#RRGGBBAA\"", node, path, field);
    }

    private float[] Numbers(JNode node, int count, string? path, string field)
    {
        if (node.Kind != JKind.Array || node.Items.Count != count) throw Expected($"a list of {count} numbers", node, path, field);
        var v = new float[count];
        for (int i = 0; i < count; i++) v[i] = Single(node.Items[i], path, field);
        return v;
    }

    private static Vector3 ToVector3(float[] v) => new(v[0], v[1], v[2]);

    private double Number(JNode node, string? path, string field) =>
        node.Kind == JKind.Number ? node.Number : throw Expected("a number", node, path, field);

    private double Whole(JNode node, string? path, string field, double min, double max)
    {
        double v = Number(node, path, field);
        if (Math.Floor(v) != v) throw Expected("a whole number", node, path, field);
        if (v < min || v > max) throw Error(node, path, field, $"{node.Text} is out of range");
        return v;
    }

    private string ReadString(JNode node, string? path, string field) =>
        node.Kind == JKind.String ? node.Text : throw Expected("text", node, path, field);

    private void ExpectKeys(JNode doc, string? path, params string[] keys)
    {
        if (doc.Kind != JKind.Object) throw Error(doc, path, null, "expected an object at the top of the file");
        foreach (var p in doc.Properties)
            if (!keys.Contains(p.Key)) throw Error(p.Value, path, p.Key, $"unknown property \"{p.Key}\" (expected {string.Join(", ", keys)})");
    }

    private ContentException Expected(string what, JNode node, string? path, string field) =>
        Error(node, path, field, $"expected {what}, got {node.Describe()}");

    private ContentException Error(JNode node, string? path, string? field, string problem) =>
        new(_file, node.Line, path, field, problem);
}
