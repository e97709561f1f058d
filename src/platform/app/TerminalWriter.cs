// The program's stdout and stderr: a stream the shell closed (`>&-`) loses what was written to it, never the run.
namespace Hollowfield.Platform.App;

/// <summary>
/// Writes through to a console stream and drops what it refuses (a closed descriptor, a pipe whose reader left), so
/// a result line printed at exit cannot crash the run after its progress was saved.
/// </summary>
public sealed class TerminalWriter(TextWriter inner) : TextWriter
{
    /// <inheritdoc/>
    public override System.Text.Encoding Encoding => inner.Encoding;

    /// <inheritdoc/>
    public override void Write(char value) => Try(() => inner.Write(value));

    /// <inheritdoc/>
    public override void Write(string? value) => Try(() => inner.Write(value));

    /// <inheritdoc/>
    public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));

    /// <inheritdoc/>
    public override void Flush() => Try(inner.Flush);

    private static void Try(Action write)
    {
        try { write(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { }
    }
}
