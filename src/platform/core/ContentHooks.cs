// What content loading offers the types it builds beyond setting their fields: declared asset families and filling from assets.
namespace Hollowfield.Platform.Core;

/// <summary>
/// Declares an asset type whose named assets live in content/<see cref="Folder"/>/*.jsonc, each read as a
/// <see cref="Record"/>. The type has a public static <c>Build(string name, TRecord record)</c>; every content library
/// whose component registry covers the type's assembly registers the family, so a game adds its own kinds of content.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class AssetFamilyAttribute(string folder, Type record) : Attribute
{
    /// <summary>Folder under content/ that holds the family's files.</summary>
    public string Folder { get; } = folder;
    /// <summary>The record type each file is read as.</summary>
    public Type Record { get; } = record;
    /// <summary>Code reads every asset of the family (the desktop's title card), so none needs a scene or template to use it.</summary>
    public bool ReadByCode { get; init; }
}

/// <summary>
/// A component that fills fields of its own from the assets its content names (a level table filling the per-level
/// lists), once every field of its file is set and before its neighbours are checked.
/// </summary>
public interface IFilledFromContent
{
    /// <summary>Fills the fields; returns problems in plain words, empty when the content is usable.</summary>
    IReadOnlyList<string> FillFromContent();
}

/// <summary>
/// A component that adds children to its object when content loads: one copy of a template per row of a table its
/// content names (a gun holder's guns, a gun bar's buttons). The copies are part of the prototype, exactly as if the
/// file had listed them, so they are in place before overrides and <see cref="IFilledFromContent"/> run.
/// </summary>
public interface IAddsChildren
{
    /// <summary>The children to add, in order, after those the file lists; empty when the content names no table.</summary>
    IReadOnlyList<ContentChild> ChildrenFromContent();
}

/// <summary>One child <see cref="IAddsChildren"/> asks for: a copy of <paramref name="Template"/> named <paramref name="Name"/>,
/// under <paramref name="Parent"/> (an object of the same file), or under the asking component's own object when null.</summary>
public readonly record struct ContentChild(Template Template, string Name, bool Active, SceneObject? Parent = null);

/// <summary>
/// Marks a list field whose entries match another list field of the same component one for one (a gun's name label
/// beside its model): when content sets both, differing counts are a load error at the shorter list.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LinesUpWithAttribute(string field) : Attribute
{
    /// <summary>The list field this one lines up with.</summary>
    public string Field { get; } = field;
}

/// <summary>
/// Marks a field that another content field sets when content loads (a button's colours, set by its style): writing
/// both in content is a load error, since the written value would be silently replaced.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SetByAttribute(string field) : Attribute
{
    /// <summary>The field whose value, when set, replaces this one.</summary>
    public string Field { get; } = field;
}

/// <summary>Names an object layer (a constant 0–31) that content writes by name: <c>"layer": "Enemy"</c>, masks <c>["Player"]</c>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentLayerAttribute(string name) : Attribute
{
    /// <summary>The layer's name as content writes it.</summary>
    public string Name { get; } = name;
}

/// <summary>Marks a string constant as a tag content may give an object; any other tag in content is a load error.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentTagAttribute : Attribute { }

/// <summary>Marks an int field as a layer mask (bit n = layer n) that content writes as layer names:
/// <c>["Player"]</c>, or <c>{"allBut": ["Player"]}</c> for every layer except those.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LayerMaskAttribute : Attribute { }
