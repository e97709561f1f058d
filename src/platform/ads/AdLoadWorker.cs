// The network's far side: a background thread that finishes each load after its delay, in due order.
using System.Diagnostics;

namespace Hollowfield.Platform.Ads;

/// <summary>
/// Runs each posted job on a background thread once its delay of real time has passed. The thread
/// starts when work arrives and ends when none is left, so an idle network holds no thread.
/// Jobs must only hand results back to the main thread; they never touch game state.
/// </summary>
internal sealed class AdLoadWorker : IDisposable
{
    private readonly object _gate = new();
    private readonly List<(long Due, Action Job)> _jobs = new();
    private Thread? _thread;
    private int _running; // jobs taken off the list but not yet finished
    private bool _disposed;

    /// <summary>Jobs posted and not yet finished.</summary>
    public int Pending
    {
        get { lock (_gate) return _jobs.Count + _running; }
    }

    /// <summary>Runs <paramref name="job"/> on the background thread after <paramref name="delay"/>.</summary>
    public void Post(TimeSpan delay, Action job)
    {
        long due = Stopwatch.GetTimestamp() + (long)(Math.Max(0, delay.TotalSeconds) * Stopwatch.Frequency);
        lock (_gate)
        {
            if (_disposed) return;
            int i = _jobs.Count;
            while (i > 0 && _jobs[i - 1].Due > due) i--;
            _jobs.Insert(i, (due, job));
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "ad network" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks until every posted job has finished; false if <paramref name="timeout"/> ran out first.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var end = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (_gate)
        {
            while (_jobs.Count + _running > 0)
            {
                long left = end - Stopwatch.GetTimestamp();
                if (left <= 0) return false;
                Monitor.Wait(_gate, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            Action job;
            lock (_gate)
            {
                while (true)
                {
                    if (_disposed || _jobs.Count == 0)
                    {
                        _thread = null;
                        Monitor.PulseAll(_gate);
                        return;
                    }
                    long wait = _jobs[0].Due - Stopwatch.GetTimestamp();
                    if (wait <= 0) break;
                    Monitor.Wait(_gate, TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                }
                job = _jobs[0].Job;
                _jobs.RemoveAt(0);
                _running++;
            }
            try { job(); }
            finally
            {
                lock (_gate)
                {
                    _running--;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _jobs.Clear();
            Monitor.PulseAll(_gate);
        }
    }
}
