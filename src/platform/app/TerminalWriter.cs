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
    public override void Write(char value)
    {
        try { inner.Write(value); }
        catch (Exception e) when (Refused(e)) { }
    }

    /// <inheritdoc/>
    public override void Write(char[] buffer, int index, int count)
    {
        try { inner.Write(buffer, index, count); }
        catch (Exception e) when (Refused(e)) { }
    }

    /// <inheritdoc/>
    public override void Write(string? value)
    {
        try { inner.Write(value); }
        catch (Exception e) when (Refused(e)) { }
    }

    /// <inheritdoc/>
    public override void WriteLine(string? value)
    {
        try { inner.WriteLine(value); }
        catch (Exception e) when (Refused(e)) { }
    }

    /// <inheritdoc/>
    public override void Flush()
    {
        try { inner.Flush(); }
        catch (Exception e) when (Refused(e)) { }
    }

    private static bool Refused(Exception e) => e is IOException or ObjectDisposedException or UnauthorizedAccessException;
}
