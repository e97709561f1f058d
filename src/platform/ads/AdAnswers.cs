// The background thread's answers to ad loads, held until they are due on the engine's real-time clock.
using System.Collections.Concurrent;

namespace Hollowfield.Platform.Ads;

/// <summary>Questions put to the ad network's worker thread and their answers, delivered in due order. Main thread only, but the worker.</summary>
internal sealed class AdAnswers : IDisposable
{
    private readonly ConcurrentQueue<Answer> _answers = new();
    private readonly ConcurrentQueue<Action> _mainThread;
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private readonly AdLoadWorker _worker = new();
    private readonly Random _fillRoll;
    private long _nextId;

    /// <param name="seed">Seed of the fill rolls.</param>
    /// <param name="mainThread">Where due answers are queued for the main thread.</param>
    public AdAnswers(int seed, ConcurrentQueue<Action> mainThread)
    {
        _fillRoll = new Random(seed);
        _mainThread = mainThread;
    }

    /// <summary>Blocks until the worker has answered every question so far, and makes them all due at <paramref name="now"/>.</summary>
    public bool WaitForAll(TimeSpan timeout, double now)
    {
        if (!_worker.WaitIdle(timeout)) return false;
        foreach (var p in _pending) p.Due = Math.Min(p.Due, now);
        return true;
    }

    /// <summary>Has the background thread answer a question; <paramref name="deliver"/> gets the answer (filled or
    /// not, and the answering thread) on the main thread once <paramref name="delaySeconds"/> have passed.</summary>
    public void Ask(double now, double delaySeconds, bool? scripted, double fillRate, Action<bool, int> deliver)
    {
        var p = new Pending(_nextId++, now + Math.Max(0.0, delaySeconds), deliver);
        _pending.Add(p);
        // The fill roll happens on the worker, which serves jobs one at a time in order: the same seed
        // gives the same fills.
        _worker.Post(() => _answers.Enqueue(new Answer(p.Id, scripted ?? Fills(fillRate), Environment.CurrentManagedThreadId)));
    }

    private bool Fills(double fillRate) => fillRate >= 1.0 || (fillRate > 0.0 && _fillRoll.NextDouble() < fillRate);

    /// <summary>Hands the main thread the answers due at <paramref name="now"/>, in the order they fell due.</summary>
    public void QueueDue(double now)
    {
        if (_pending.Count == 0) return;
        TakeAnswers();
        // An answer that is due must be raised now, so wait for a worker that has fallen behind.
        bool behind = false;
        foreach (var p in _pending)
            if (p.Due <= now && p.Answer == null) { behind = true; break; }
        if (behind && _worker.WaitIdle(TimeSpan.FromSeconds(2)))
            TakeAnswers();
        // Checked every frame while a load is out, so it must not allocate when nothing is due.
        _due.Clear();
        foreach (var p in _pending)
            if (p.Due <= now && p.Answer != null) _due.Add(p);
        if (_due.Count == 0) return;
        _due.Sort(DueOrder);
        foreach (var p in _due)
        {
            _pending.Remove(p);
            var a = p.Answer!.Value;
            _mainThread.Enqueue(() => p.Deliver(a.Filled, a.ThreadId));
        }
        _due.Clear();
    }

    private static readonly Comparison<Pending> DueOrder = static (x, y) =>
        x.Due != y.Due ? x.Due.CompareTo(y.Due) : x.Id.CompareTo(y.Id);

    private void TakeAnswers()
    {
        while (_answers.TryDequeue(out var a))
        {
            foreach (var p in _pending)
                if (p.Id == a.Id) { p.Answer = a; break; }
        }
    }

    private sealed class Pending(long id, double due, Action<bool, int> deliver)
    {
        public readonly long Id = id;
        public double Due = due;
        public readonly Action<bool, int> Deliver = deliver;
        public Answer? Answer;
    }

    private readonly record struct Answer(long Id, bool Filled, int ThreadId);

    public void Dispose() => _worker.Dispose();
}
