// Deep copies of object trees: components cloned field by field, references remapped into the copy.
using System.Collections;
using System.Reflection;

namespace Hollowfield.Platform.Core;

/// <summary>
/// Copies an object tree. Fields that refer to objects, transforms or components inside the
/// original tree point at the copy's own parts; lists, arrays, signals and [ContentRecord]
/// records are copied deeply; assets and outside references are shared; [NotCopied] fields reset
/// to what a new instance holds (references to null).
/// </summary>
internal static class ObjectCopier
{
    private static readonly MethodInfo CloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly Dictionary<Type, object?> FreshCache = new();

    public static SceneObject CopyTree(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyObjects(original, null, map);
        object? Remap(object? o) => o != null && map.TryGetValue(o, out var c) ? c : o;
        foreach (var (src, dst) in map.ToList())
            if (src is Component sc) CopyFields(sc, (Component)dst, Remap, map);
        return root;
    }

    private static SceneObject CopyObjects(SceneObject src, SceneObject? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(null, src.Name) { Tag = src.Tag };
        dst.Layer = src.Layer;
        dst.SetActiveSelfRaw(src.ActiveSelf);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (parent != null) dst.Transform.SetParentRaw(parent.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = (Component)CloneMethod.Invoke(c, null)!;
            copy.ResetEngineState();
            dst.AddRaw(copy);
            map[c] = copy;
        }
        for (int i = 0; i < src.ChildCount; i++) CopyObjects(src.GetChild(i), dst, map);
        return dst;
    }

    private static void CopyFields(object src, object dst, Func<object?, object?> remap, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            if (f.GetCustomAttribute<NotCopiedAttribute>() != null)
            {
                f.SetValue(dst, f.FieldType.IsValueType ? f.GetValue(Fresh(src.GetType())) ?? Activator.CreateInstance(f.FieldType) : null);
                continue;
            }
            var v = f.GetValue(src);
            if (v == null || f.FieldType.IsPrimitive || f.FieldType.IsEnum) continue;
            f.SetValue(dst, CopyValue(v, remap, map));
        }
    }

    private static object? CopyValue(object? v, Func<object?, object?> remap, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string or IAsset: return v;
            case SceneObject or Transform or Component: return remap(v);
            case Signal s: return s.CopyWith(remap);
            case Delegate: return null;
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), remap, map), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, remap, map));
                return copy;
            }
        }
        var t = v.GetType();
        if (t.GetCustomAttribute<ContentRecordAttribute>() != null)
        {
            if (map.TryGetValue(v, out var already)) return already;
            var copy = CloneMethod.Invoke(v, null)!;
            map[v] = copy;
            CopyFields(v, copy, remap, map);
            return copy;
        }
        return v; // value types were copied by MemberwiseClone; other classes are shared services
    }

    /// <summary>A new instance of <paramref name="type"/>, kept per type, whose field initialisers give reset values
    /// ("no slot yet" is -1, not 0); null when the type cannot be made without arguments.</summary>
    private static object? Fresh(Type type)
    {
        lock (FreshCache)
        {
            if (FreshCache.TryGetValue(type, out var fresh)) return fresh;
            try { fresh = Activator.CreateInstance(type, nonPublic: true); }
            catch (MissingMethodException) { fresh = null; }
            FreshCache[type] = fresh;
            return fresh;
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            fs = list.ToArray();
            FieldCache[type] = fs;
            return fs;
        }
    }
}
