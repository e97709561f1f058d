// A sound held in memory: PCM float samples shared by every source that plays it.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Audio;

/// <summary>
/// Immutable PCM sound: samples in [-1, 1], interleaved when <see cref="Channels"/> is 2.
/// Built at load from a recipe or a WAV file; never changed afterwards, so copies of objects share it.
/// </summary>
public sealed class AudioClip : IAsset
{
    private readonly float[] _samples;

    /// <summary>A clip over <paramref name="samples"/> (taken, not copied). Throws <see cref="ArgumentException"/> for a bad shape.</summary>
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate is < 1000 or > 192000) throw new ArgumentException($"sound \"{name}\": sample rate {sampleRate} is out of range");
        if (channels is not (1 or 2)) throw new ArgumentException($"sound \"{name}\": {channels} channels (only mono or stereo)");
        if (samples.Length == 0 || samples.Length % channels != 0) throw new ArgumentException($"sound \"{name}\" has no whole frames");
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <inheritdoc/>
    public string Name { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (interleaved stereo).</summary>
    public int Channels { get; }

    /// <summary>Number of frames (one sample per channel each).</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The samples, interleaved by channel. Read only.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Largest absolute sample value.</summary>
    public float Peak()
    {
        float p = 0f;
        foreach (float s in _samples) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    /// <summary>Root-mean-square level over the whole clip.</summary>
    public float Rms()
    {
        double sum = 0;
        foreach (float s in _samples) sum += s * s;
        return (float)Math.Sqrt(sum / _samples.Length);
    }

    /// <inheritdoc/>
    public override string ToString() => $"sound {Name} ({Length:0.###} s)";
}
