// A loaded object template: a prototype tree that never runs, copied into the world on demand.
namespace Hollowfield.Platform.Core;

/// <summary>An object template from content. Its prototype never runs; <see cref="World.Copy(Template, System.Numerics.Vector3, System.Numerics.Quaternion)"/> makes live copies.</summary>
public sealed class Template : IAsset
{
    /// <summary>A template named <paramref name="name"/> whose copies are made from <paramref name="prototype"/>.</summary>
    public Template(string name, SceneObject prototype)
    {
        Name = name;
        Prototype = prototype;
    }

    /// <inheritdoc/>
    public string Name { get; }
    /// <summary>The object tree copies are made from; it never runs.</summary>
    public SceneObject Prototype { get; }

    /// <summary>Builds a detached prototype object for content loaders and tests.</summary>
    public static SceneObject NewPrototype(string name) => new(null, name);

    /// <inheritdoc/>
    public override string ToString() => $"template {Name}";
}

/// <summary>Shared, immutable content (clips, templates, meshes): copies of objects share it.</summary>
public interface IAsset
{
    /// <summary>The asset's name, as content names it.</summary>
    string Name { get; }
}

/// <summary>Marks a plain record class held in component fields: set from content and copied deeply with its component.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ContentRecordAttribute : Attribute { }

/// <summary>Marks a non-public field that content files may set.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentSetAttribute : Attribute { }

/// <summary>Marks a public operation that content may bind to a button, an animation event or a listener.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BindableAttribute : Attribute { }

/// <summary>Marks runtime state that a copy must not share: the copy gets what a new instance holds instead (null for references).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>Declares a neighbour component that must sit on the same object; content loading checks it.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class NeedsAttribute(Type component) : Attribute
{
    /// <summary>The component type that must sit beside the marked one.</summary>
    public Type Component { get; } = component;
}

/// <summary>A component that can tell, once its whole file is built, what in the content it cannot work with.</summary>
public interface IContentChecked
{
    /// <summary>Problems in plain words ("no child 'Model' for track …"); empty when the content is usable.</summary>
    IReadOnlyList<string> ContentProblems();
}
