// The room's echo, added to the whole mix on the audio thread: four damped comb filters and two all-passes a side.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hollowfield.Platform.Audio;
using Raylib_cs;

namespace Hollowfield.Desktop.Audio;

/// <summary>
/// raylib hands every mixed block (interleaved stereo floats) to <see cref="Process"/> on its own thread. The main
/// thread only swaps in new settings as whole numbers; the filters' state belongs to the audio thread alone. Nothing
/// here may throw: an exception on that thread would end the program.
/// </summary>
internal static unsafe class RoomReverb
{
    // Delay lengths in frames at the device's usual 48 kHz, mutually prime so the echoes do not ring on one note;
    // the right side's are a little longer so the tail spreads across the stereo field.
    private static readonly int[] CombFrames = [1557, 1617, 1491, 1422];
    private static readonly int[] PassFrames = [556, 441];
    private const int Spread = 23;
    private const float SampleRate = 48000f;

    private static readonly float[][] Combs = new float[8][];
    private static readonly float[][] Passes = new float[4][];
    private static readonly int[] CombAt = new int[8], PassAt = new int[4];
    private static readonly float[] CombLow = new float[8];
    private static readonly float[] Feedback = new float[8];
    private static volatile float _wet, _damp;
    private static bool _attached;

    static RoomReverb()
    {
        for (int i = 0; i < 8; i++) Combs[i] = new float[CombFrames[i % 4] + (i >= 4 ? Spread : 0)];
        for (int i = 0; i < 4; i++) Passes[i] = new float[PassFrames[i % 2] + (i >= 2 ? Spread : 0)];
    }

    /// <summary>Takes the room's sound; a dry room takes the filters off the mix.</summary>
    public static void Set(in RoomSound room)
    {
        if (room.Reverb <= 0f || room.Decay <= 0f)
        {
            Detach();
            return;
        }
        for (int i = 0; i < 8; i++)
            Feedback[i] = MathF.Pow(10f, -3f * Combs[i].Length / (room.Decay * SampleRate));
        _damp = Math.Clamp(room.Damping, 0f, 0.95f);
        // The four combs add up; a quarter each keeps the tail's level near the room's figure.
        _wet = Math.Clamp(room.Reverb, 0f, 1f) * 0.25f;
        if (_attached) return;
        Raylib.AttachAudioMixedProcessor(&Process);
        _attached = true;
    }

    /// <summary>Takes the filters off the mix (before the device closes).</summary>
    public static void Detach()
    {
        if (!_attached) return;
        Raylib.DetachAudioMixedProcessor(&Process);
        _attached = false;
        _wet = 0f;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Process(void* buffer, uint frames)
    {
        var samples = (float*)buffer;
        float wet = _wet, damp = _damp;
        for (uint f = 0; f < frames; f++)
        {
            float* frame = samples + f * 2;
            float input = (frame[0] + frame[1]) * 0.5f;
            frame[0] += wet * Side(input, 0, damp);
            frame[1] += wet * Side(input, 1, damp);
        }
    }

    private static float Side(float input, int side, float damp)
    {
        float sum = 0f;
        for (int c = side * 4; c < side * 4 + 4; c++)
        {
            var line = Combs[c];
            int at = CombAt[c];
            float echo = line[at];
            // The damping low-pass inside the loop: each trip round loses more of the highs, as soft walls do.
            CombLow[c] = echo * (1f - damp) + CombLow[c] * damp;
            line[at] = input + CombLow[c] * Feedback[c];
            CombAt[c] = at + 1 < line.Length ? at + 1 : 0;
            sum += echo;
        }
        for (int p = side * 2; p < side * 2 + 2; p++)
        {
            var line = Passes[p];
            int at = PassAt[p];
            float held = line[at];
            float passed = held - 0.5f * sum;
            line[at] = sum + 0.5f * passed;
            sum = passed;
            PassAt[p] = at + 1 < line.Length ? at + 1 : 0;
        }
        return sum;
    }
}
