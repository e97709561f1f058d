// SIGTERM, SIGINT and SIGHUP end the run through its normal shutdown: the final save, the exit report, the unsaved list.
using System.Runtime.InteropServices;

namespace Hollowfield.Platform.App;

/// <summary>
/// Turns the first termination signal into a request the frame loop reads at its next frame, so the run ends as a
/// quit does; a second one ends the process at once, the way out of a shutdown that hangs. The handlers run on a
/// thread of the runtime's; everything else reads <see cref="Received"/> from the main thread.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    private ShutdownSignals() { }

    /// <summary>The number of the signal that asked the run to end (1 SIGHUP, 2 SIGINT, 15 SIGTERM), or 0.</summary>
    public int Received => Volatile.Read(ref _received);

    /// <summary>The exit code of a run a signal ended: 128 plus its number, as a shell reports it.</summary>
    public int ExitCode => 128 + Received;

    /// <summary>Starts listening; a system that cannot deliver one of the signals is simply not listened to for it.</summary>
    public static ShutdownSignals Listen()
    {
        var signals = new ShutdownSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle)); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    /// <summary>Stops listening: a signal after this takes its default action.</summary>
    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }

    /// <summary>The POSIX number of a signal .NET names by a negative constant.</summary>
    public static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        PosixSignal.SIGTERM => 15,
        _ => (int)signal,
    };

    private void Handle(PosixSignalContext context)
    {
        // Left uncancelled, a second signal takes its default action and ends the process.
        if (Interlocked.CompareExchange(ref _received, Number(context.Signal), 0) != 0) return;
        context.Cancel = true;
    }
}
