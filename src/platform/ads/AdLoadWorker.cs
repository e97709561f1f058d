// The network's far side: a background thread that serves each posted job in order.
namespace Hollowfield.Platform.Ads;

/// <summary>
/// Runs posted jobs one at a time, in the order posted, on a background thread. The thread starts when
/// work arrives and ends when none is left, so an idle network holds no thread. Jobs hand their results
/// back through a thread-safe queue; they never touch game state.
/// </summary>
internal sealed class AdLoadWorker : IDisposable
{
    private readonly object _gate = new();
    private readonly Queue<Action> _jobs = new();
    private Thread? _thread;
    private int _running; // jobs taken off the queue but not yet finished
    private bool _disposed;

    /// <summary>Runs <paramref name="job"/> on the background thread after the jobs posted before it.</summary>
    public void Post(Action job)
    {
        lock (_gate)
        {
            if (_disposed) return;
            _jobs.Enqueue(job);
            if (_thread != null) return;
            _thread = new Thread(Run) { IsBackground = true, Name = "ad network" };
            _thread.Start();
        }
    }

    /// <summary>Blocks until every posted job has finished; false if <paramref name="timeout"/> ran out first.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        long end = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (_jobs.Count + _running > 0)
            {
                long left = end - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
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
                if (_disposed || _jobs.Count == 0)
                {
                    _thread = null;
                    Monitor.PulseAll(_gate);
                    return;
                }
                job = _jobs.Dequeue();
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
