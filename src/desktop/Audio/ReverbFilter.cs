// A room's echo as a filter over stereo blocks: four damped comb filters and two all-passes a side.
using Hollowfield.Platform.Audio;

namespace Hollowfield.Desktop.Audio;

/// <summary>
/// Adds the room's reverberation to interleaved stereo samples in place. <see cref="Set"/> may be called from another
/// thread than <see cref="Process"/>: it only writes whole numbers the next block reads. Nothing here throws.
/// </summary>
internal sealed class ReverbFilter
{
    /// <summary>Frames per second the delay lengths are tuned for (the usual device rate).</summary>
    public const float SampleRate = 48000f;

    // Mutually prime so the echoes do not ring on one note; the right side's a little longer so the tail spreads
    // across the stereo field.
    private static readonly int[] CombFrames = [1557, 1617, 1491, 1422];
    private static readonly int[] PassFrames = [556, 441];
    private const int Spread = 23;

    private readonly float[][] _combs = new float[8][];
    private readonly float[][] _passes = new float[4][];
    private readonly int[] _combAt = new int[8], _passAt = new int[4];
    private readonly float[] _combLow = new float[8];
    private readonly float[] _feedback = new float[8];
    private volatile float _wet, _damp;

    public ReverbFilter()
    {
        for (int i = 0; i < 8; i++) _combs[i] = new float[CombFrames[i % 4] + (i >= 4 ? Spread : 0)];
        for (int i = 0; i < 4; i++) _passes[i] = new float[PassFrames[i % 2] + (i >= 2 ? Spread : 0)];
    }

    /// <summary>True when the room adds anything.</summary>
    public bool Wet => _wet > 0f;

    /// <summary>Takes the room's level, decay and damping.</summary>
    public void Set(in RoomSound room)
    {
        bool dry = room.Reverb <= 0f || room.Decay <= 0f;
        for (int i = 0; i < 8; i++)
            _feedback[i] = dry ? 0f : MathF.Pow(10f, -3f * _combs[i].Length / (room.Decay * SampleRate));
        _damp = Math.Clamp(room.Damping, 0f, 0.95f);
        // The four combs add up; a quarter each keeps the tail's level near the room's figure.
        _wet = dry ? 0f : Math.Clamp(room.Reverb, 0f, 1f) * 0.25f;
    }

    /// <summary>Adds the echo to <paramref name="stereo"/> (left, right, left, …) in place.</summary>
    public void Process(Span<float> stereo)
    {
        float wet = _wet, damp = _damp;
        if (wet <= 0f) return;
        for (int f = 0; f + 1 < stereo.Length; f += 2)
        {
            float input = (stereo[f] + stereo[f + 1]) * 0.5f;
            stereo[f] += wet * Side(input, 0, damp);
            stereo[f + 1] += wet * Side(input, 1, damp);
        }
    }

    private float Side(float input, int side, float damp)
    {
        float sum = 0f;
        for (int c = side * 4; c < side * 4 + 4; c++)
        {
            var line = _combs[c];
            int at = _combAt[c];
            float echo = line[at];
            // The damping low-pass inside the loop: each trip round loses more of the highs, as soft walls do.
            _combLow[c] = echo * (1f - damp) + _combLow[c] * damp;
            line[at] = input + _combLow[c] * _feedback[c];
            _combAt[c] = at + 1 < line.Length ? at + 1 : 0;
            sum += echo;
        }
        for (int p = side * 2; p < side * 2 + 2; p++)
        {
            var line = _passes[p];
            int at = _passAt[p];
            float held = line[at];
            float passed = held - 0.5f * sum;
            line[at] = sum + 0.5f * passed;
            sum = passed;
            _passAt[p] = at + 1 < line.Length ? at + 1 : 0;
        }
        return sum;
    }
}
