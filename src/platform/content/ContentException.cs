// One clear content error: the file, the line, the object path and the field it is about.
namespace Hollowfield.Platform.Content;

/// <summary>A content file that cannot be used. <see cref="Exception.Message"/> is the whole line shown to the player.</summary>
public sealed class ContentException : Exception
{
    /// <summary>A problem at <paramref name="file"/>:<paramref name="line"/>, in the object and field named (either may be null).</summary>
    public ContentException(string file, int line, string? objectPath, string? field, string problem)
        : this(file, line, objectPath, field, null, problem) { }

    /// <summary>An error about one thing an object uses (<paramref name="subject"/>, e.g. <c>animator "zombie_shamble"</c>).</summary>
    public ContentException(string file, int line, string? objectPath, string? field, string? subject, string problem)
        : base(Format(file, line, objectPath, field, subject, problem))
    {
        File = file;
        Line = line;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    /// <summary>The content file, relative to the content folder.</summary>
    public string File { get; }
    /// <summary>1-based line of the problem.</summary>
    public int Line { get; }
    /// <summary>Slash path of the object, or null when the problem is outside one.</summary>
    public string? ObjectPath { get; }
    /// <summary>The field or key at fault, or null.</summary>
    public string? Field { get; }
    /// <summary>What is wrong, in plain words.</summary>
    public string Problem { get; }

    private static string Format(string file, int line, string? objectPath, string? field, string? subject, string problem)
    {
        var where = new List<string>();
        if (!string.IsNullOrEmpty(objectPath)) where.Add($"object '{objectPath}'");
        if (!string.IsNullOrEmpty(field)) where.Add($"field '{field}'");
        if (!string.IsNullOrEmpty(subject)) where.Add(subject);
        string at = where.Count == 0 ? "" : " " + string.Join(", ", where) + ":";
        return $"{file}:{line}:{at} {problem}";
    }
}
