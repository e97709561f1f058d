// What a file may do to a template's copy beyond setting fields: add rows as children, move a child, give a component a kind.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Content;

/// <summary>The edits of one file's reader to prototypes it builds; errors name that file.</summary>
internal sealed class CopyEdits(ComponentRegistry registry, ContentValues values, ContentFields fields)
{
    /// <summary>The override key's type part that moves a child instead of setting a component's fields.</summary>
    public const string TransformKey = "Transform";

    /// <summary>Copies what <paramref name="adds"/> asks for into the prototype, as if the file had listed the copies after
    /// its own children.</summary>
    public void AddChildren(Component c, IAddsChildren adds, JNode node)
    {
        foreach (var child in adds.ChildrenFromContent())
        {
            var parent = child.Parent ?? c.Owner;
            if (parent.FindChild(child.Name) != null)
                throw values.Error(node, c.Owner.Path, null, $"{c.GetType().Name}: '{parent.Path}' already has a child \"{child.Name}\"");
            var copy = ObjectCopier.CopyTree(child.Template.Prototype);
            copy.Name = child.Name;
            copy.SetActiveSelfRaw(child.Active);
            copy.Transform.SetParentRaw(parent.Transform);
        }
    }

    /// <summary>"Child#Transform" in an override places a copied child: a gun's muzzle sits where its own barrel ends.</summary>
    public void Move(SceneObject target, JNode node)
    {
        string path = target.Path;
        foreach (var p in node.Properties)
        {
            if (p.Key == "position")
                target.Transform.LocalPosition = values.Within((Vector3)fields.Convert(typeof(Vector3), p.Value, path, "position")!, ContentValues.MaxCoordinate, p.Value, path, "position");
            else if (p.Key == "rotation") target.Transform.LocalRotation = (Quaternion)fields.Convert(typeof(Quaternion), p.Value, path, "rotation")!;
            else if (p.Key == "scale")
                target.Transform.LocalScale = values.Within((Vector3)fields.Convert(typeof(Vector3), p.Value, path, "scale")!, ContentValues.MaxScale, p.Value, path, "scale");
            else throw values.Error(p.Value, path, p.Key, $"a Transform override sets \"position\", \"rotation\" or \"scale\", not \"{p.Key}\"");
        }
    }

    /// <summary>"type" in an override: <paramref name="c"/> replaced in its place by the kind named, or null when it already
    /// is that kind.</summary>
    public Component? SwapKind(Component c, JNode kindNode, string path)
    {
        string kindName = values.ReadString(kindNode, path, "type");
        var kind = registry.Find(kindName) ?? throw values.Error(kindNode, path, "type", $"unknown component type \"{kindName}\"");
        var (swapped, problem) = KindSwap.Replace(c, kind);
        if (swapped == null) throw values.Error(kindNode, path, "type", problem!);
        return ReferenceEquals(swapped, c) ? null : swapped;
    }
}
