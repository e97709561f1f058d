// The game's own executable run as a separate process, the way a player or a script starts it.
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Hollowfield.Tests.Scenarios.Whole;

internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _out = new();
    private readonly ConcurrentQueue<string> _err = new();

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) _out.Enqueue(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) _err.Enqueue(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The desktop program beside the test binaries; its content folder is theirs.</summary>
    public static string ProgramPath { get; } = Path.Combine(AppContext.BaseDirectory, "Hollowfield.Desktop.dll");

    public static GameProcess Start(params string[] args) => Start(null, args);

    /// <summary>Starts the game; <paramref name="configure"/> may change its environment first.</summary>
    public static GameProcess Start(Action<ProcessStartInfo>? configure, params string[] args)
    {
        if (!File.Exists(ProgramPath)) throw new FileNotFoundException("the game was not built beside the tests", ProgramPath);
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host))
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        configure?.Invoke(info);
        return new GameProcess(Process.Start(info)!);
    }

    /// <summary>Runs the game to its end; fails with its output when it takes longer than <paramref name="timeout"/>.</summary>
    public static (int ExitCode, string[] Output) Run(TimeSpan timeout, params string[] args)
    {
        using var p = Start(args);
        if (!p.WaitForExit(timeout)) throw new TimeoutException($"the game did not end within {timeout}: {string.Join(' ', args)}\n{p.Tail()}");
        return (p.ExitCode, p.Output);
    }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public string[] Output => _out.ToArray();

    public string Errors => string.Join("\n", _err);

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit(); // drains what it printed
        return true;
    }

    /// <summary>Sends the signal <paramref name="name"/> (TERM, INT, HUP) as a shell's kill does.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-s", name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>SIGKILL: no code of the game runs after this, not even a finally block.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>The last lines it printed, for failure messages.</summary>
    public string Tail(int lines = 30) => string.Join("\n", Output.TakeLast(lines)) + (Errors.Length > 0 ? "\nstderr:\n" + Errors : "");

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
