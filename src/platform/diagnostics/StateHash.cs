// A hash of what a run left behind, for replays and determinism checks: poses, component state, saved progress.
using System.Globalization;
using System.Numerics;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Diagnostics;

/// <summary>Implemented by components whose state belongs in the run's hash (hit points, ammunition, …).</summary>
public interface IHashedState
{
    /// <summary>Adds the component's state to <paramref name="hash"/>.</summary>
    void AddToHash(ref StateHash hash);
}

/// <summary>64-bit FNV-1a over a canonical walk of the world. Positions are rounded to a millimetre so that
/// harmless float noise in the last bits cannot change the hash, while any real divergence does.</summary>
public struct StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;
    private const float Grid = 1000f;

    private ulong _value;

    /// <summary>A hash of nothing yet.</summary>
    public static StateHash Start() => new() { _value = Offset };

    /// <summary>The hash so far.</summary>
    public readonly ulong Value => _value;

    /// <summary>Mixes in an int.</summary>
    public void Add(int v)
    {
        for (int i = 0; i < 4; i++) { _value ^= (byte)(v >> (8 * i)); _value *= Prime; }
    }

    /// <summary>Mixes in a bool.</summary>
    public void Add(bool v) => Add(v ? 1 : 0);

    /// <summary>Mixes in a float, rounded to a fine grid so tiny differences in the last bits do not count.</summary>
    public void Add(float v) => Add((int)MathF.Round(v * Grid));

    /// <summary>Mixes in a vector, axis by axis.</summary>
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

    /// <summary>Mixes in a string, character by character, with its length.</summary>
    public void Add(string s)
    {
        foreach (char c in s) Add(c);
        Add(-1);
    }

    /// <summary>Every live object (name, active flag, world position) and every <see cref="IHashedState"/> component,
    /// in hierarchy order, then every saved key and value.</summary>
    public static ulong Of(World world)
    {
        var h = Start();
        foreach (var root in world.Roots) AddObject(ref h, root);
        foreach (var (key, value) in world.Prefs.Snapshot()) { h.Add(key); h.Add(value); }
        return h.Value;
    }

    /// <summary><paramref name="value"/> as 16 lower-case hex digits.</summary>
    public static string Format(ulong value) => value.ToString("x16", CultureInfo.InvariantCulture);

    private static void AddObject(ref StateHash h, SceneObject o)
    {
        if (o.IsDestroyed) return;
        h.Add(o.Name);
        h.Add(o.ActiveInHierarchy);
        h.Add(o.Transform.Position);
        foreach (var c in o.Components)
            if (c is IHashedState s && !c.IsDestroyed) s.AddToHash(ref h);
        for (int i = 0; i < o.ChildCount; i++) AddObject(ref h, o.GetChild(i));
    }
}
