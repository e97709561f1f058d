// A value over time from keys with tangents, evaluated by cubic Hermite interpolation.
namespace Hollowfield.Platform.Core;

/// <summary>One key of a <see cref="Curve"/>: a value at a time, with the slopes arriving and leaving.</summary>
[ContentRecord]
public sealed class CurveKey
{
    /// <summary>Where the key sits on the curve's time axis.</summary>
    public float time;
    /// <summary>The curve's value at <see cref="time"/>.</summary>
    public float value;
    /// <summary>Slope arriving at the key.</summary>
    public float inTangent;
    /// <summary>Slope leaving the key.</summary>
    public float outTangent;

    /// <summary>A key at time 0 with value 0, flat.</summary>
    public CurveKey() { }

    /// <summary>A key at <paramref name="time"/> with <paramref name="value"/> and the given slopes.</summary>
    public CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// Keys in ascending time; before the first key the curve holds the first value, after the last the last.
/// An empty curve is 0 everywhere.
/// </summary>
[ContentRecord]
public sealed class Curve
{
    /// <summary>The keys, in rising time.</summary>
    public List<CurveKey> keys = new();

    /// <summary>A curve with no keys (it reads 0 everywhere).</summary>
    public Curve() { }

    /// <summary>A curve through <paramref name="keys"/>.</summary>
    public Curve(params CurveKey[] keys) => this.keys = new List<CurveKey>(keys);

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float Length => keys.Count == 0 ? 0f : keys[^1].time;

    /// <summary>The value at <paramref name="t"/>: Hermite between keys, the end values beyond them.</summary>
    public float Evaluate(float t)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        if (!(t > keys[0].time)) return keys[0].value;   // also catches NaN
        if (t >= keys[n - 1].time) return keys[n - 1].value;
        int i = 1;
        while (keys[i].time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float s = (t - a.time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f, h10 = s3 - 2f * s2 + s, h01 = -2f * s3 + 3f * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
