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
