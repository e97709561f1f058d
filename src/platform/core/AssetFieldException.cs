// What an asset's builder throws about one part of its record (a table's row), so the load names that part's line.
namespace Hollowfield.Platform.Core;

/// <summary>
/// A problem with the part of an asset's record at <see cref="Field"/> ("pages[1].rows[3]": field names and list
/// indexes, as content writes them), found only when the record is seen whole: the content load reports it at that
/// part's file and line, as it reports a field it could not read.
/// </summary>
public sealed class AssetFieldException(string field, string problem) : ArgumentException(problem)
{
    /// <summary>Where in the record: field names and list indexes, joined by dots.</summary>
    public string Field { get; } = field;
}
