// A compiled clip: sorted keys per channel of a child transform, and the events along it.
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Animation;

/// <summary>What a track drives on its transform.</summary>
public enum AnimatedChannel
{
    /// <summary>Local position.</summary>
    Position,
    /// <summary>Local rotation.</summary>
    Rotation,
    /// <summary>Local scale.</summary>
    Scale,
    /// <summary>The active flag.</summary>
    Active,
}

/// <summary>Keys of one channel of one child, in time order. Rotation keys hold Euler degrees.</summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(string path, AnimatedChannel channel, float[] times, Vector3[] values)
    {
        Path = path;
        Channel = channel;
        Times = times;
        Values = values;
    }

    /// <summary>Slash path from the animated object to the child it moves ("" for the object itself).</summary>
    public string Path { get; }
    /// <summary>Which of the child's values the track sets.</summary>
    public AnimatedChannel Channel { get; }
    internal float[] Times { get; }
    internal Vector3[] Values { get; }

    /// <summary>The channel's value at <paramref name="t"/> seconds: linear between keys, held before the first and after the last.
    /// Rotations come back as a quaternion in (X, Y, Z, W); the active flag as X = 0 or 1.</summary>
    public Vector4 Sample(float t)
    {
        var times = Times;
        int n = times.Length;
        Vector3 v;
        if (t <= times[0] || n == 1) v = Values[0];
        else if (t >= times[n - 1]) v = Values[n - 1];
        else
        {
            // Tracks hold a handful of keys: a forward scan beats a binary search's calls.
            int hi = 1;
            while (times[hi] < t) hi++;
            if (times[hi] == t) v = Values[hi];
            else
            {
                int lo = hi - 1;
                if (Channel == AnimatedChannel.Active) v = Values[lo];
                else v = Vector3.Lerp(Values[lo], Values[hi], (t - times[lo]) / (times[hi] - times[lo]));
            }
        }
        if (Channel == AnimatedChannel.Rotation)
        {
            var q = MathUtil.FromEulerDegrees(v);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return new Vector4(v, 0f);
    }
}

/// <summary>An event of a clip: an operation name with at most one argument.</summary>
public readonly record struct AnimationEvent(float Time, string Op, BindingArgKind ArgKind, int IntArg, bool BoolArg);

/// <summary>Immutable keyframed motion of an object's children, with events.</summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, bool loop, AnimationTrack[] tracks, AnimationEvent[] events)
    {
        Name = name;
        Length = length;
        Loop = loop;
        TrackArray = tracks;
        Events = events;
    }

    /// <summary>The clip's name within its machine.</summary>
    public string Name { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }

    /// <summary>Starts again from 0 at its end.</summary>
    public bool Loop { get; }
    /// <summary>The clip's tracks, one per child and channel.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => TrackArray;

    internal AnimationTrack[] TrackArray { get; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    internal static AnimationClip Build(string where, AnimationClipRecord r)
    {
        string at = $"{where} clip \"{r.name}\"";
        var tracks = new List<AnimationTrack>();
        float last = 0f;
        foreach (var t in r.tracks)
        {
            int before = tracks.Count;
            AddTrack(at, t.path, AnimatedChannel.Position, t.position.Select(k => (k.X, new Vector3(k.Y, k.Z, k.W))), tracks);
            AddTrack(at, t.path, AnimatedChannel.Rotation, t.rotation.Select(k => (k.X, new Vector3(k.Y, k.Z, k.W))), tracks);
            AddTrack(at, t.path, AnimatedChannel.Scale, t.scale.Select(k => (k.X, new Vector3(k.Y, k.Z, k.W))), tracks);
            AddTrack(at, t.path, AnimatedChannel.Active, t.active.Select(k => (k.X, new Vector3(k.Y >= 0.5f ? 1f : 0f, 0, 0))), tracks);
            if (tracks.Count == before) throw new ArgumentException($"{at}: the track of \"{t.path}\" has no keys");
        }
        foreach (var t in tracks) last = MathF.Max(last, t.Times[^1]);
        var events = new List<AnimationEvent>();
        foreach (var e in r.events)
        {
            if (string.IsNullOrWhiteSpace(e.op)) throw new ArgumentException($"{at}: an event needs an \"op\"");
            if (e.time < 0f) throw new ArgumentException($"{at}: event {e.op} is at a negative time");
            if (e.intArg.HasValue && e.boolArg.HasValue) throw new ArgumentException($"{at}: event {e.op} takes one argument, not two");
            var kind = e.intArg.HasValue ? BindingArgKind.Int : e.boolArg.HasValue ? BindingArgKind.Bool : BindingArgKind.None;
            events.Add(new AnimationEvent(e.time, e.op, kind, e.intArg ?? 0, e.boolArg ?? false));
            last = MathF.Max(last, e.time);
        }
        float length = r.length > 0f ? r.length : last;
        if (r.length < 0f || length <= 0f) throw new ArgumentException($"{at} needs a length above 0");
        foreach (var t in tracks)
            if (t.Times[^1] > length + 1e-5f) throw new ArgumentException($"{at}: a key of \"{t.Path}\" lies past the clip's length {length}");
        foreach (var e in events)
            if (e.Time > length + 1e-5f) throw new ArgumentException($"{at}: event {e.Op} lies past the clip's length {length}");
        return new AnimationClip(r.name, length, r.loop, tracks.ToArray(), events.OrderBy(e => e.Time).ToArray());
    }

    private static void AddTrack(string at, string path, AnimatedChannel ch, IEnumerable<(float T, Vector3 V)> keys, List<AnimationTrack> into)
    {
        var list = keys.ToList();
        if (list.Count == 0) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].T < 0f || float.IsNaN(list[i].T)) throw new ArgumentException($"{at}: a {ch} key of \"{path}\" is at a negative time");
            if (i > 0 && list[i].T <= list[i - 1].T) throw new ArgumentException($"{at}: {ch} keys of \"{path}\" must go forward in time");
        }
        into.Add(new AnimationTrack(path, ch, list.Select(k => k.T).ToArray(), list.Select(k => k.V).ToArray()));
    }
}
