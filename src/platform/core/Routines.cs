// Resumable routines: iterators that wait for game time or for the next fixed step.
using System.Collections;

namespace Hollowfield.Platform.Core;

/// <summary>What a routine yields to pause itself.</summary>
public abstract class Wait
{
    /// <summary>Resume after the next fixed step (never while the time scale is 0).</summary>
    public static readonly Wait NextFixedStep = new FixedWait();

    /// <summary>Resume once <paramref name="seconds"/> of game time have passed.</summary>
    public static Wait Seconds(float seconds)
    {
        // Waits are immutable and routines mostly repeat a few fixed pauses: share them, up to a bound.
        if (Shared.TryGetValue(seconds, out var w)) return w;
        w = new SecondsWait(seconds);
        if (Shared.Count < MaxShared && !float.IsNaN(seconds)) Shared.TryAdd(seconds, w);
        return w;
    }

    private const int MaxShared = 256;
    // Worlds on other threads (parallel tests) wait too.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, SecondsWait> Shared = new();

    internal sealed class FixedWait : Wait { }

    internal sealed class SecondsWait : Wait
    {
        public readonly float Duration;
        public SecondsWait(float seconds) => Duration = seconds;
    }
}

/// <summary>Handle of a running routine.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body) { Owner = owner; Body = body; }
    internal readonly Component Owner;
    internal readonly IEnumerator Body;
    internal double WakeAt;
    internal bool WaitsFixed;
    internal bool Scheduled;

    /// <summary>False once the routine ended or was dropped.</summary>
    public bool Running { get; internal set; } = true;
}

/// <summary>Runs the routines of one world. Routines are dropped when their object becomes inactive or is destroyed.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _timed = new();
    private readonly List<Routine> _fixed = new();
    private readonly List<Routine> _resume = new();

    internal RoutineRunner(World world) => _world = world;

    /// <summary>Routines running now, for leak checks.</summary>
    public int Count => _timed.Count + _fixed.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.Owner.ActiveInHierarchy) { r.Running = false; return r; }
        Step(r);
        return r;
    }

    /// <summary>Stops one routine.</summary>
    public void Stop(Routine r)
    {
        r.Running = false;
        _timed.Remove(r);
        _fixed.Remove(r);
    }

    internal void StopAllOf(Component owner)
    {
        for (int i = _timed.Count - 1; i >= 0; i--)
            if (_timed[i].Owner == owner) { _timed[i].Running = false; _timed.RemoveAt(i); }
        for (int i = _fixed.Count - 1; i >= 0; i--)
            if (_fixed[i].Owner == owner) { _fixed[i].Running = false; _fixed.RemoveAt(i); }
    }

    internal void ResumeTimed()
    {
        if (_timed.Count == 0) return;
        double now = _world.Time.Now;
        _resume.Clear();
        for (int i = _timed.Count - 1; i >= 0; i--)
            if (_timed[i].WakeAt <= now) { _resume.Add(_timed[i]); _timed.RemoveAt(i); }
        for (int i = _resume.Count - 1; i >= 0; i--) Step(_resume[i]);
        _resume.Clear();
    }

    internal void ResumeFixed()
    {
        if (_fixed.Count == 0) return;
        _resume.Clear();
        _resume.AddRange(_fixed);
        _fixed.Clear();
        for (int i = 0; i < _resume.Count; i++) Step(_resume[i]);
        _resume.Clear();
    }

    internal void Clear()
    {
        foreach (var r in _timed) r.Running = false;
        foreach (var r in _fixed) r.Running = false;
        _timed.Clear();
        _fixed.Clear();
    }

    private void Step(Routine r)
    {
        if (!r.Running) return;
        if (!r.Owner.Exists() || !r.Owner.Owner.ActiveInHierarchy) { r.Running = false; return; }
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception ex) { _world.ReportFault(r.Owner, ex); more = false; }
        if (!more || !r.Running) { r.Running = false; return; }
        switch (r.Body.Current)
        {
            case Wait.SecondsWait s:
                r.WakeAt = _world.Time.Now + Math.Max(0f, s.Duration);
                _timed.Add(r);
                break;
            case Wait.FixedWait:
                _fixed.Add(r);
                break;
            default:
                _world.ReportFault(r.Owner, new InvalidOperationException("a routine must yield Wait.Seconds or Wait.NextFixedStep"));
                r.Running = false;
                break;
        }
    }
}
