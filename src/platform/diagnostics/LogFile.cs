// The log's file: capped, rotated at a size, and never a reason for the game to stop or a save to fail.
using System.Text;

namespace Hollowfield.Platform.Diagnostics;

/// <summary>
/// <c>game.log</c> and its previous generations (<c>game.1.log</c> is the newest). Lines are buffered and
/// written at <see cref="Flush"/>; the file starts afresh, rotating the old ones, at each open and whenever
/// it passes <see cref="RotateBytes"/>. Any write that fails closes the file for good and is reported once
/// through <see cref="Failure"/>; nothing here throws after <see cref="Open"/>. Main thread only.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "game.log";

    /// <summary>Previous log files kept beside the current one.</summary>
    public const int KeptGenerations = 3;

    /// <summary>A long session's diagnostics fit many times over; four of these are the most the log ever holds.</summary>
    public const long RotateBytes = 1 << 20;

    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly string _directory;
    private readonly Func<string, Stream> _open;
    private readonly MemoryStream _pending = new();
    private Stream? _stream;
    private long _size;

    private LogFile(string directory, Func<string, Stream> open)
    {
        _directory = directory;
        _open = open;
        Path = System.IO.Path.Combine(directory, FileName);
    }

    public string Path { get; }

    /// <summary>Why the file was dropped (null while it is written).</summary>
    public Exception? Failure { get; private set; }

    public bool IsOpen => _stream != null;

    /// <summary>Rotates the previous files and starts <c>game.log</c>; throws when it cannot be created.</summary>
    public static LogFile Open(string directory, Func<string, Stream>? open = null)
    {
        Directory.CreateDirectory(directory);
        var file = new LogFile(directory, open ?? OpenFresh);
        file.Rotate();
        file._stream = file._open(file.Path);
        return file;
    }

    public void WriteLine(string text)
    {
        if (_stream == null) return;
        int before = (int)_pending.Length;
        _pending.SetLength(before + Utf8.GetMaxByteCount(text.Length) + 1);
        int n = Utf8.GetBytes(text, 0, text.Length, _pending.GetBuffer(), before);
        _pending.GetBuffer()[before + n] = (byte)'\n';
        _pending.SetLength(before + n + 1);
        // A frame that logs a lot must not hold it all in memory until the frame ends.
        if (_pending.Length >= 64 << 10) Flush();
    }

    /// <summary>Writes what is buffered; false when the file has just been dropped (see <see cref="Failure"/>).</summary>
    public bool Flush()
    {
        if (_stream == null || _pending.Length == 0) return true;
        try
        {
            if (_size > 0 && _size + _pending.Length > RotateBytes) StartNext();
            _stream.Write(_pending.GetBuffer(), 0, (int)_pending.Length);
            _size += _pending.Length;
            _pending.SetLength(0);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            Drop(e);
            return false;
        }
    }

    /// <summary>Closes the file and deletes it and its old generations, to give the disk back; true when anything went.</summary>
    public bool DeleteAll()
    {
        Drop(null);
        bool freed = false;
        for (int i = 0; i <= KeptGenerations; i++)
        {
            try
            {
                string path = Generation(i);
                if (!File.Exists(path)) continue;
                File.Delete(path);
                freed = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return freed;
    }

    public void Dispose()
    {
        Flush();
        Drop(null);
    }

    private void StartNext()
    {
        _stream!.Dispose();
        _stream = null;
        Rotate();
        _stream = _open(Path);
        _size = 0;
    }

    private void Drop(Exception? why)
    {
        _pending.SetLength(0);
        if (why != null && Failure == null) Failure = why;
        try { _stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _stream = null;
    }

    private string Generation(int i) => System.IO.Path.Combine(_directory, i == 0 ? FileName : $"game.{i}.log");

    private void Rotate()
    {
        try
        {
            if (File.Exists(Generation(KeptGenerations))) File.Delete(Generation(KeptGenerations));
            for (int i = KeptGenerations - 1; i >= 0; i--)
                if (File.Exists(Generation(i))) File.Move(Generation(i), Generation(i + 1), overwrite: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // No buffer of its own: a write the disk refuses fails at once, never later inside Dispose.
    private static FileStream OpenFresh(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
}
