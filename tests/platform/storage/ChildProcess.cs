// Runs the PrefsWriter tool as a real separate process and collects what it prints.
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace Hollowfield.Tests.Platform.Storage;

/// <summary>
/// Starts the writer tool under the dotnet host with its streams redirected, and gathers its output
/// while the test goes on. Background handlers put each line into a queue, and WaitForLine searches
/// that queue until the wanted line appears, time runs out or the child is gone. A test can then
/// kill the child at a known point; Dispose kills it if it still runs, so no child outlives its
/// test.
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly ConcurrentQueue<string> _errors = new();
    private readonly SemaphoreSlim _lineArrived = new(0);

    private ChildProcess(Process process)
    {
        _process = process;
        // The line is queued before the semaphore is released, so a woken waiter is sure to find
        // it. Null data marks the end of the stream.
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) { _lines.Enqueue(e.Data); _lineArrived.Release(); } };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) _errors.Enqueue(e.Data); };
    }

    public static string WriterPath { get; } = typeof(ChildProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "PrefsWriterPath").Value!;

    public static ChildProcess StartWriter(string mode, string dataDir)
    {
        if (!File.Exists(WriterPath)) throw new FileNotFoundException("the writer tool was not built", WriterPath);
        // The host named by the environment comes first, then the current process if it is dotnet
        // itself, and last whatever dotnet the search path finds.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host))
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        info.ArgumentList.Add(WriterPath);
        info.ArgumentList.Add(mode);
        info.ArgumentList.Add(dataDir);
        var child = new ChildProcess(Process.Start(info)!);
        child._process.BeginOutputReadLine();
        child._process.BeginErrorReadLine();
        return child;
    }

    public IReadOnlyCollection<string> Lines => _lines;

    public string Errors => string.Join("\n", _errors);

    /// <summary>Waits for a line starting with <paramref name="prefix"/>; fails with the child's stderr after the timeout.</summary>
    public string WaitForLine(string prefix, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            // Lines are not removed, so this also finds one printed before the call, and asking
            // twice returns the same line.
            var found = _lines.FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
            if (found != null) return found;
            var left = deadline - DateTime.UtcNow;
            // Output can arrive after the exit is seen, so an exited child gets 200 ms for one
            // more line before this gives up. A line that does arrive leads to another search.
            if (left <= TimeSpan.Zero || _process.HasExited && !_lineArrived.Wait(200))
                throw new TimeoutException($"no '{prefix}' line from the writer; stderr:\n{Errors}");
            // Waking at least every 100 ms lets the loop notice an exit that brings no line; near
            // the deadline the wait shrinks to the time left.
            _lineArrived.Wait(left < TimeSpan.FromMilliseconds(100) ? left : TimeSpan.FromMilliseconds(100));
        }
    }

    /// <summary>SIGKILL on Unix: no managed code of the child runs after this.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit(); // also drains what it printed before dying
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
        _lineArrived.Dispose();
    }
}
