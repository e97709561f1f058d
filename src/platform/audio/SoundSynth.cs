// Turns a sound recipe into samples: oscillators and noise, envelopes, sweeps, biquad filters, a peak limit.
namespace Hollowfield.Platform.Audio;

/// <summary>Builds <see cref="AudioClip"/>s from <see cref="SoundRecipe"/>s. Deterministic: a recipe always gives the same samples.</summary>
public static class SoundSynth
{
    /// <summary>Longest sound a recipe may make, in seconds; a typo in a duration must not eat memory.</summary>
    public const float MaxSeconds = 60f;

    private const float EdgeFade = 0.003f; // seconds faded at every layer or note end, against clicks

    /// <summary>
    /// The clip for <paramref name="recipe"/>. A WAV <see cref="SoundRecipe.file"/> is read from
    /// <paramref name="soundsDir"/>. Throws <see cref="ArgumentException"/> (or <see cref="FormatException"/>,
    /// <see cref="IOException"/> for files) naming the sound and the problem.
    /// </summary>
    public static AudioClip Build(string name, SoundRecipe recipe, string? soundsDir = null)
    {
        bool hasFile = !string.IsNullOrEmpty(recipe.file);
        if (hasFile && recipe.layers.Count > 0) throw new ArgumentException($"sound \"{name}\" has both a file and layers");
        // A file's clip is returned as decoded; the recipe's sampleRate, duration and peak are
        // neither checked nor applied to it.
        if (hasFile) return ReadFile(name, recipe.file!, soundsDir);
        if (recipe.layers.Count == 0) throw new ArgumentException($"sound \"{name}\" needs layers or a file");
        int sr = recipe.sampleRate;
        if (sr is < 8000 or > 96000) throw new ArgumentException($"sound \"{name}\": sampleRate {sr} is outside 8000..96000");
        if (recipe.duration < 0f || recipe.peak < 0f || recipe.peak > 1f)
            throw new ArgumentException($"sound \"{name}\": duration must be at least 0 and peak within 0..1");

        // An explicit duration wins, and Render cuts layers at it. Otherwise the latest layer end
        // counts: layers at 0 s for 0.2 s and at 0.5 s for 0.3 s make 0.8 s.
        float length = recipe.duration > 0f ? recipe.duration : 0f;
        if (length == 0f)
            foreach (var l in recipe.layers)
            {
                float own = OwnLength(l);
                if (own <= 0f) throw new ArgumentException($"sound \"{name}\": a layer needs a duration when the sound has none");
                length = MathF.Max(length, l.start + own);
            }
        // Checked before the buffer is allocated: with the sampleRate limit, a mix holds at most
        // 60 × 96000 = 5,760,000 samples.
        if (length > MaxSeconds) throw new ArgumentException($"sound \"{name}\" is {length:0.##} s long (at most {MaxSeconds} s)");

        var mix = new float[Math.Max(1, (int)MathF.Round(length * sr))];
        for (int i = 0; i < recipe.layers.Count; i++) Render(name, i, recipe.layers[i], mix, sr);

        float peak = 0f;
        foreach (float s in mix) peak = MathF.Max(peak, MathF.Abs(s));
        // Also reached when all layers start past the end; it keeps the division below away from
        // zero.
        if (peak < 1e-4f) throw new ArgumentException($"sound \"{name}\" is silent");
        // Scales up as well as down: with peak 0.9, a mix reaching 1.5 is multiplied by 0.6 and
        // one reaching 0.3 by 3. With peak 0, the clamp cuts whatever exceeds 1.
        float scale = recipe.peak > 0f ? recipe.peak / peak : 1f;
        for (int i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(mix[i] * scale, -1f, 1f);
        return new AudioClip(name, mix, sr);
    }

    /// <summary>
    /// Zero means the layer has no length of its own: Build rejects it if the sound has no duration
    /// either, otherwise Render runs it to the end of the mix.
    /// </summary>
    private static float OwnLength(SoundLayer l) =>
        l.duration > 0f ? l.duration : l.notes.Count > 0 ? l.notes.Count * l.noteLength : 0f;

    /// <summary>
    /// Adds one layer onto what earlier layers left in the mix, after checking its values. Sums may
    /// exceed 1 here; Build scales them afterwards.
    /// </summary>
    private static void Render(string name, int index, SoundLayer l, float[] mix, int sr)
    {
        string where = $"sound \"{name}\" layer {index}";
        float nyquist = sr / 2f;
        if (l.start < 0f || l.duration < 0f || l.attack < 0f || l.hold < 0f || l.decay < 0f || l.noteLength <= 0f)
            throw new ArgumentException($"{where}: times must not be negative");
        // Noise and melodies skip this check because neither takes its pitch from frequency. A
        // tone at or above half the sample rate would alias.
        if (l.wave != Waveform.Noise && l.notes.Count == 0 && (l.frequency <= 0f || l.frequency >= nyquist))
            throw new ArgumentException($"{where}: frequency {l.frequency} Hz must be above 0 and below {nyquist} Hz");
        if (l.endFrequency < 0f || l.endFrequency >= nyquist || l.lowPass < 0f || l.lowPass >= nyquist
            || l.lowPassEnd < 0f || l.lowPassEnd >= nyquist || l.highPass < 0f || l.highPass >= nyquist)
            throw new ArgumentException($"{where}: frequencies and cutoffs must lie within 0..{nyquist} Hz");
        foreach (float n in l.notes)
            if (n < 0f || n >= nyquist) throw new ArgumentException($"{where}: note {n} Hz must lie within 0..{nyquist} Hz");

        int first = (int)MathF.Round(l.start * sr);
        float own = OwnLength(l);
        int count = own > 0f ? (int)MathF.Round(own * sr) : mix.Length - first;
        // In a 1 s clip at 22050 Hz, a layer at 0.9 s lasting 0.3 s starts at frame 19845 and is
        // cut from 6615 frames to 2205.
        count = Math.Min(count, mix.Length - first);
        if (count <= 0) return;

        // Taken from the cut count, so sweeps and the closing fade still finish on the layer's
        // last frame.
        float seconds = count / (float)sr;
        var low = l.lowPass > 0f ? new Biquad() : null;
        var high = l.highPass > 0f ? new Biquad() : null;
        high?.SetHighPass(l.highPass, sr);
        // The low bit keeps the state non-zero; NextNoise would turn a zero state into zero for
        // ever.
        uint noise = (uint)l.seed * 2654435761u | 1u;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)sr;
            float u = t / seconds;
            float freq, local, span;
            if (l.notes.Count > 0)
            {
                // With 0.25 s notes, t = 0.6 gives note 2 at local time 0.1. Beyond the melody the
                // index stays on the last note, where local exceeds span and Envelope returns 0.
                int k = Math.Min((int)(t / l.noteLength), l.notes.Count - 1);
                freq = l.notes[k];
                local = t - k * l.noteLength;
                span = l.noteLength;
                // A rest adds nothing and leaves the filter history untouched; the next note
                // starts at the beginning of its wave cycle.
                if (freq == 0f) { phase = 0; continue; }
            }
            else
            {
                // Equal times give equal pitch ratios: 440 to 110 Hz passes 220 Hz halfway.
                freq = l.endFrequency > 0f ? l.frequency * MathF.Pow(l.endFrequency / l.frequency, u) : l.frequency;
                local = t;
                span = seconds;
            }
            if (l.vibratoRate > 0f) freq *= 1f + l.vibratoDepth * MathF.Sin(2f * MathF.PI * l.vibratoRate * t);
            // Phase counts cycles and is accumulated, so a change of pitch bends the wave without
            // a jump. Only the fraction is kept, in 0..1.
            phase += freq / sr;
            phase -= Math.Floor(phase);

            float x = l.wave switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * (float)phase),
                Waveform.Square => phase < 0.5 ? 1f : -1f,
                Waveform.Triangle => 4f * MathF.Abs((float)phase - 0.5f) - 1f,
                Waveform.Saw => 2f * (float)phase - 1f,
                _ => NextNoise(ref noise),
            };
            // The cutoff is refreshed on every 32nd frame, about 1.5 ms at 22050 Hz, to spare the
            // trigonometry per sample. The filter's history survives the refresh.
            if (low != null && (i & 31) == 0)
                low.SetLowPass(l.lowPassEnd > 0f ? l.lowPass * MathF.Pow(l.lowPassEnd / l.lowPass, u) : l.lowPass, sr);
            if (low != null) x = low.Process(x);
            if (high != null) x = high.Process(x);
            // Dividing by tanh(drive) maps full level to full level: at drive 3, an input of 0.5
            // becomes about 0.91 and 1 stays 1.
            if (l.drive > 0f) x = MathF.Tanh(l.drive * x) / MathF.Tanh(l.drive);
            mix[first + i] += x * l.gain * Envelope(l, local, span);
        }
    }

    private static float Envelope(SoundLayer l, float t, float span)
    {
        float e = l.attack > 0f && t < l.attack ? t / l.attack : 1f;
        float after = t - l.attack - l.hold;
        // The exponent reaches -3, a factor of 0.001, after one decay time and keeps falling.
        // Halfway through the decay the factor is about 0.032.
        if (l.decay > 0f && after > 0f) e *= MathF.Pow(10f, -3f * after / l.decay);
        float left = span - t;
        if (left < EdgeFade) e *= MathF.Max(0f, left / EdgeFade);
        return e;
    }

    private static float NextNoise(ref uint s)
    {
        // Xorshift step: the same starting state always yields the same sequence, which keeps
        // recipes repeatable.
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return s / (float)uint.MaxValue * 2f - 1f;
    }

    private static AudioClip ReadFile(string name, string file, string? soundsDir)
    {
        if (soundsDir == null) throw new ArgumentException($"sound \"{name}\": files can only be read from the content folder");
        // A rooted path would make Path.Combine discard soundsDir. Splitting on both slashes finds
        // ".." as a whole segment, so a name like "a..b.wav" passes.
        if (Path.IsPathRooted(file) || file.Split('/', '\\').Contains("..") || !file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"sound \"{name}\": \"{file}\" must be a .wav path inside content/sounds/");
        string path = Path.Combine(soundsDir, file);
        if (!File.Exists(path)) throw new ArgumentException($"sound \"{name}\": no file \"{file}\" in content/sounds/");
        return WavFile.Read(name, File.ReadAllBytes(path));
    }

    /// <summary>Second-order filter (cookbook coefficients, Q = 0.707).</summary>
    private sealed class Biquad
    {
        /// <summary>
        /// The x and y fields hold the last two inputs and outputs, so each layer needs its own
        /// instance.
        /// </summary>
        private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public void SetLowPass(float cutoff, int sr)
        {
            var (cos, alpha) = Prepare(cutoff, sr);
            float a0 = 1f + alpha;
            // These weights pass a constant signal at gain 1; the high-pass weights sum to zero
            // and block it.
            _b1 = (1f - cos) / a0; _b0 = _b2 = _b1 / 2f;
            _a1 = -2f * cos / a0; _a2 = (1f - alpha) / a0;
        }

        public void SetHighPass(float cutoff, int sr)
        {
            var (cos, alpha) = Prepare(cutoff, sr);
            float a0 = 1f + alpha;
            _b0 = _b2 = (1f + cos) / 2f / a0; _b1 = -(1f + cos) / a0;
            _a1 = -2f * cos / a0; _a2 = (1f - alpha) / a0;
        }

        private static (float Cos, float Alpha) Prepare(float cutoff, int sr)
        {
            float w = 2f * MathF.PI * Math.Clamp(cutoff, 10f, sr * 0.49f) / sr;
            return (MathF.Cos(w), MathF.Sin(w) / (2f * 0.7071f));
        }

        public float Process(float x)
        {
            float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            // Older values must move first, or the newest sample would overwrite both history
            // slots.
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
