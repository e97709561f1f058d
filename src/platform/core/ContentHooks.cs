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
