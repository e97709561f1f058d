// Fills content fields: plain values, references to objects in the same file, templates, assets, lists, records and bindings.
using System.Collections;
using System.Reflection;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Content;

/// <summary>Sets the fields a file writes on components and records, once every object of the file is built.</summary>
internal sealed class ContentFields
{
    private readonly ContentLibrary _library;
    private readonly ContentValues _values;
    private readonly List<SceneObject> _roots;
    private readonly string? _asset;

    // The file's top objects are filled in as they are built; references resolve against them. _asset: the asset
    // ("folder/name") being read, whose uses of other assets count only if it is used itself; null in a scene or template.
    public ContentFields(ContentLibrary library, ContentValues values, List<SceneObject> roots, string? asset = null)
    {
        _library = library;
        _values = values;
        _roots = roots;
        _asset = asset;
    }

    /// <summary>True while reading a template: paths then start at the template's root.</summary>
    public bool InTemplate { get; set; }

    // Fields of a record inside a field are named from the outer field ("levels[3].mix"), so the error points at one place.
    public void SetFields(object target, JNode node, string path, bool skipType, string? outerField = null)
    {
        var type = target.GetType();
        foreach (var p in node.Properties)
        {
            if (skipType && p.Key == "type") continue;
            string name = outerField == null ? p.Key : outerField + "." + p.Key;
            // ContentField also gives null for read-only fields, constants and non-public fields
            // without [ContentSet], so those get this same message.
            var field = ComponentRegistry.ContentField(type, p.Key)
                ?? throw _values.Error(p.Value, path, name, $"{type.Name} has no content field \"{p.Key}\"");
            if (field.FieldType == typeof(Signal))
            {
                // A signal the target already holds is reused, so bindings from the file are added
                // to it; a new one is made only where the field is null.
                var signal = (Signal?)field.GetValue(target) ?? new Signal();
                ReadBindings(signal, p.Value, path, name);
                field.SetValue(target, signal);
                continue;
            }
            // A mask is stored in an ordinary int field, so the attribute has to be tested before
            // Convert, which sees only the type and would treat it as a plain number.
            if (field.FieldType == typeof(int) && field.GetCustomAttribute<LayerMaskAttribute>() != null)
            {
                field.SetValue(target, _values.ReadMask(p.Value, path, name));
                continue;
            }
            object? value = Convert(field.FieldType, p.Value, path, name);
            // Checked before SetValue, so a value out of range stops the load without reaching the
            // target.
            if (ContentRangeAttribute.Problem(field, value) is { } outside) throw _values.Error(p.Value, path, name, outside);
            field.SetValue(target, value);
        }
        // A second pass, because this check is handed the target itself: run inside the first
        // loop, it would see fields still unset and its answer would depend on the order of keys
        // in the file.
        foreach (var p in node.Properties)
            if (ComponentRegistry.ContentField(type, p.Key) is { } written && SetByCheck.Check(target, written) is { } problem)
                throw _values.Error(p.Value, path, outerField == null ? p.Key : outerField + "." + p.Key, problem);
    }

    // A record that knows its own rules (a level's count and mix) is refused at its own line.
    public void CheckRecord(object record, JNode node, string? path, string? field)
    {
        // Only the first problem is reported. A record that is not IContentChecked, or that
        // returns an empty list, passes.
        if (record is IContentChecked checkedRecord && checkedRecord.ContentProblems() is { Count: > 0 } problems)
            throw _values.Error(node, path, field, problems[0]);
    }

    /// <summary>
    /// Turns one JSON value into an object of the field's type, or throws with the place. The first
    /// branch that matches wins, and nesting works by recursion: ReadList calls back here for each
    /// element, and a record goes through SetFields, which calls back here for its fields.
    /// </summary>
    public object? Convert(Type type, JNode node, string? path, string field)
    {
        // For an int? field, null gives null and 5 is read again as a plain int.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return node.Kind == JKind.Null ? null : Convert(inner, node, path, field);
        if (_values.TryRead(type, node, path, field, out var plain)) return plain;
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return ReadReference(type, node, path, field);
        if (type == typeof(Template))
        {
            if (node.Kind == JKind.Null) return null;
            string name = _values.ReadString(node, path, field);
            // An unknown name is an error, not a null field; only a written null leaves the
            // reference empty.
            return _library.TemplateFor(name) ?? throw _values.Error(node, path, field, $"no template named \"{name}\"");
        }
        if (typeof(IAsset).IsAssignableFrom(type))
        {
            if (node.Kind == JKind.Null) return null;
            string name = _values.ReadString(node, path, field);
            var asset = _library.AssetFor(type, name) ?? throw _values.Error(node, path, field, $"no {type.Name} named \"{name}\"");
            // Noted only after the name has resolved, so a misspelt asset leaves no use behind.
            _library.NoteUse(type, name, _asset);
            return asset;
        }
        if (type.IsArray)
        {
            // An array's length is fixed when it is made, so the elements are gathered in a list
            // first and then copied.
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
            if (node.Kind != JKind.Object) throw _values.Expected("an object", node, path, field);
            // The constructor runs the field initialisers, so a key the file leaves out keeps its
            // default: a SoundLayer without "gain" keeps 1.
            var record = Activator.CreateInstance(type)!;
            SetFields(record, node, path ?? "", skipType: false, field);
            // Has to follow SetFields, since a record's rules may compare several of its fields.
            CheckRecord(record, node, path, field);
            return record;
        }
        throw _values.Error(node, path, field, $"fields of type {type.Name} cannot be set from content");
    }

    private IList ReadList(Type element, JNode node, string? path, string field)
    {
        if (node.Kind != JKind.Array) throw _values.Expected("a list", node, path, field);
        // Built as a real List of the element type, because the result is assigned straight to a
        // List<T> field; a List<object> would not fit there.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        // The index becomes part of the field name, counted from 0: an error in the third layer is
        // reported at "layers[2]".
        for (int i = 0; i < node.Items.Count; i++) list.Add(Convert(element, node.Items[i], path, $"{field}[{i}]"));
        return list;
    }

    // ---- references and bindings ----

    private object? ReadReference(Type type, JNode node, string? path, string field)
    {
        if (node.Kind == JKind.Null) return null;
        if (node.Kind != JKind.Object || node["ref"] is not { } refNode)
            throw _values.Expected("a reference {\"ref\": \"Object/Path\"}", node, path, field);
        // Without this check a misspelt "component" would be ignored and the first component that
        // fits the field's type taken instead.
        foreach (var p in node.Properties)
            if (p.Key is not ("ref" or "component")) throw _values.Error(p.Value, path, field, $"unknown reference property \"{p.Key}\"");
        var obj = ResolvePath(_values.ReadString(refNode, path, field), refNode, path, field);
        if (type == typeof(SceneObject)) return obj;
        if (type == typeof(Transform)) return obj.Transform;
        var want = type;
        // "component" narrows the choice where the field's type is broad: a Collider field may
        // name one kind of collider. The named type must still fit the field, or setting it would
        // fail later.
        if (node["component"] is { } cn)
        {
            want = ComponentType(cn, path, field);
            if (!type.IsAssignableFrom(want)) throw _values.Error(cn, path, field, $"{cn.Text} is not a {type.Name}");
        }
        // IsInstanceOfType accepts derived types too, and where several components match, the
        // first in the object's component order is taken.
        return obj.Components.FirstOrDefault(want.IsInstanceOfType)
            ?? throw _values.Error(refNode, path, field, $"object '{obj.Path}' has no {want.Name}");
    }

    /// <summary>
    /// Each entry names a target object and an op, with an optional component and argument;
    /// bindings are added in the order written.
    /// </summary>
    private void ReadBindings(Signal signal, JNode node, string path, string field)
    {
        if (node.Kind != JKind.Array) throw _values.Error(node, path, field, "expected a list of bindings");
        foreach (var b in node.Items)
        {
            if (b.Kind != JKind.Object) throw _values.Error(b, path, field, "expected a binding {\"target\", \"component\", \"op\", \"arg\"}");
            foreach (var p in b.Properties)
                if (p.Key is not ("target" or "component" or "op" or "arg"))
                    throw _values.Error(p.Value, path, field, $"unknown binding property \"{p.Key}\"");
            var targetNode = b["target"] ?? throw _values.Error(b, path, field, "a binding needs a \"target\"");
            var op = b["op"] is { } opNode ? _values.ReadString(opNode, path, field) : throw _values.Error(b, path, field, "a binding needs an \"op\"");
            var obj = ResolvePath(_values.ReadString(targetNode, path, field), targetNode, path, field);
            var argNode = b["arg"];
            // The argument's kind comes from the JSON itself: no "arg" gives None, true gives
            // Bool, 3 gives Int. Text, lists and a written null are refused.
            var kind = argNode == null ? BindingArgKind.None
                : argNode.Kind == JKind.Bool ? BindingArgKind.Bool
                : argNode.Kind == JKind.Number ? BindingArgKind.Int
                : throw _values.Error(argNode, path, field, $"a binding's argument is a whole number or true/false, not {argNode.Describe()}");
            // The limits passed are int's own, which the cast relies on.
            int intArg = kind == BindingArgKind.Int ? (int)_values.Whole(argNode!, path, field, int.MinValue, int.MaxValue) : 0;
            bool boolArg = kind == BindingArgKind.Bool && argNode!.Bool;

            // Without a component the binding acts on the object itself, and SetActive with true
            // or false is the one op allowed there. So "SetActive" without a Bool is told what it
            // takes, and another op is told to name a component.
            if (b["component"] == null)
            {
                if (op != "SetActive" || kind != BindingArgKind.Bool)
                    throw _values.Error(b, path, field, op == "SetActive" ? "SetActive takes true or false" : $"binding to \"{op}\" needs a \"component\"");
                signal.AddBinding(Binding.ToSetActive(obj, boolArg));
                continue;
            }
            var type = ComponentType(b["component"]!, path, field);
            var comp = obj.Components.FirstOrDefault(type.IsInstanceOfType)
                ?? throw _values.Error(targetNode, path, field, $"object '{obj.Path}' has no {b["component"]!.Text}");
            // ToComponent rejects a binding with an ArgumentException that knows no file, so it is
            // turned into a content error at the "op" value.
            try { signal.AddBinding(Binding.ToComponent(comp, op, kind, intArg, boolArg)); }
            catch (ArgumentException ex) { throw _values.Error(b["op"]!, path, field, ex.Message); }
        }
    }

    private Type ComponentType(JNode node, string? path, string field)
    {
        string typeName = _values.ReadString(node, path, field);
        // Uses Find, not FindKind, so an abstract type that AddAssembly put among the bases is not
        // accepted here.
        return _library.Registry.Find(typeName) ?? throw _values.Error(node, path, field, $"unknown component type \"{typeName}\"");
    }

    // In a template a path starts at the template's root ("Rig/Model", "." for the root itself), so a kind that
    // copies it under another name needs no path of its own; the root's own name as first step is read the same way.
    private SceneObject ResolvePath(string target, JNode node, string? path, string field)
    {
        // The list is looked at on each call, so the objects must be in it before fields that
        // refer to them are set.
        if (_roots.Count == 0) throw _values.Error(node, path, field, "references to objects are not allowed here");
        if (InTemplate && _roots.Count == 1)
        {
            var root = _roots[0];
            if (target == ".") return root;
            // Tried before the root's own name, so a child that shares that name wins over the
            // root.
            if (root.FindPath(target) is { } child) return child;
            int first = target.IndexOf('/');
            if (target == root.Name) return root;
            // With a root named "Zombie", "Zombie/Arm" has its slash at 6: the first step equals
            // the root's name, and "Arm" is looked up under the root.
            if (first > 0 && target[..first] == root.Name && root.FindPath(target[(first + 1)..]) is { } old) return old;
            throw _values.Error(node, path, field, $"no object at \"{target}\" in this template (paths start at its root; \".\" is the root)");
        }
        // Outside a template the first step names a top object: "Door/Hinge/Bolt" gives the head
        // "Door" and leaves "Hinge/Bolt" to FindPath.
        int slash = target.IndexOf('/');
        string head = slash < 0 ? target : target[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != head) continue;
            var found = slash < 0 ? r : r.FindPath(target[(slash + 1)..]);
            // A miss goes on to the next root, so where two top objects share a name, the first
            // one that holds the rest of the path is used.
            if (found != null) return found;
        }
        throw _values.Error(node, path, field, $"no object at \"{target}\" in this file");
    }
}
