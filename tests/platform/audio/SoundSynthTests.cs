// Recipes become bounded, audible, deterministic samples; filters and sweeps do what they say; bad recipes and files are refused.
using Hollowfield.Platform.Audio;
using Xunit;

namespace Hollowfield.Tests.Platform.Audio;

/// <summary>
/// Checks SoundSynth.Build and WavFile by measuring the samples they produce, with no sound device
/// involved. The theories take their recipes from the Shapes and Bad tables, most of them put
/// together by Recipe. Roughness, Crossings and Level reduce a run of samples to one number, so
/// that filters, pitch sweeps and envelopes can be compared by ratio.
/// </summary>
public class SoundSynthTests
{
    private static SoundRecipe Recipe(params SoundLayer[] layers)
    {
        var r = new SoundRecipe();
        r.layers.AddRange(layers);
        return r;
    }

    /// <summary>
    /// The last value is the expected length in seconds. The late layer ends at 0.5 + 0.25 = 0.75,
    /// and the melody's four notes of 0.125 s make 0.5, so the note with frequency 0 takes up its
    /// slot too.
    /// </summary>
    public static TheoryData<string, SoundRecipe, float> Shapes => new()
    {
        { "noise burst", Recipe(new SoundLayer { wave = Waveform.Noise, duration = 0.2f, decay = 0.15f, lowPass = 3000f }), 0.2f },
        { "tone sweep", Recipe(new SoundLayer { wave = Waveform.Square, frequency = 800f, endFrequency = 200f, duration = 0.3f, decay = 0.3f }), 0.3f },
        { "late layer", Recipe(new SoundLayer { wave = Waveform.Saw, frequency = 110f, start = 0.5f, duration = 0.25f, highPass = 60f, drive = 3f }), 0.75f },
        { "melody", Recipe(new SoundLayer { wave = Waveform.Triangle, notes = { 220f, 0f, 330f, 440f }, noteLength = 0.125f, decay = 0.1f }), 0.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void RecipesMakeAudibleBoundedClipsOfTheirLength(string what, SoundRecipe recipe, float seconds)
    {
        var clip = SoundSynth.Build(what, recipe);
        // A second build of the same recipe must match sample for sample, noise included, so the
        // noise has to be repeatable.
        var again = SoundSynth.Build(what, recipe);

        Assert.Equal(seconds, clip.Length, 2);
        // The shapes differ in wave, filter and drive yet share this peak, so Build scales its
        // result to 0.9.
        Assert.Equal(0.9f, clip.Peak(), 3);
        Assert.True(clip.Rms() > 0.01f, $"{what} should be audible, rms {clip.Rms()}");
        Assert.All(clip.Samples.ToArray(), s => Assert.InRange(s, -1f, 1f));
        Assert.Equal(clip.Samples.ToArray(), again.Samples.ToArray());
    }

    [Fact]
    public void ALowPassRemovesHighsAndAPitchSweepFallsInPitch()
    {
        var raw = SoundSynth.Build("raw", Recipe(new SoundLayer { wave = Waveform.Noise, duration = 0.5f }));
        var dull = SoundSynth.Build("dull", Recipe(new SoundLayer { wave = Waveform.Noise, duration = 0.5f, lowPass = 500f }));
        // Build brings clips to a common peak, so the lower roughness cannot come from the
        // filtered clip merely being quieter.
        Assert.True(Roughness(dull.Samples) < Roughness(raw.Samples) / 4,
            "a 500 Hz low-pass should smooth white noise by far");

        // If the pitch fell linearly, the halves would average 1550 and 650 Hz, a ratio of about
        // 2.4, which clears the factor of two asked for below.
        var sweep = SoundSynth.Build("sweep", Recipe(new SoundLayer { frequency = 2000f, endFrequency = 200f, duration = 1f }));
        int half = sweep.FrameCount / 2;
        int early = Crossings(sweep.Samples[..half]), late = Crossings(sweep.Samples[half..]);
        Assert.True(early > 2 * late, $"the first half should cross zero far more often ({early} vs {late})");
    }

    [Fact]
    public void AnEnvelopeDecaysAndAttacksFromSilence()
    {
        var clip = SoundSynth.Build("hit", Recipe(new SoundLayer { wave = Waveform.Noise, duration = 1f, attack = 0.05f, decay = 0.3f }));
        var s = clip.Samples;
        Assert.True(MathF.Abs(s[0]) < 0.05f, "the attack starts from silence");
        // The two windows lie 0.55 s apart, which at 60 dB per 0.3 s is a drop of about 110 dB. A
        // factor of 20 is just 26 dB, so the check has ample room.
        Assert.True(Level(s, 0.05f, 0.1f, clip.SampleRate) > 20 * Level(s, 0.6f, 0.65f, clip.SampleRate),
            "60 dB per 0.3 s leaves the tail far quieter than the attack");
    }

    /// <summary>
    /// Each row gives the name to build under, a recipe that breaks a rule, and a piece of the
    /// message that must name the problem. Changing the wording of an error in the synth means
    /// changing it here.
    /// </summary>
    public static TheoryData<string, SoundRecipe, string> Bad => new()
    {
        { "empty", new SoundRecipe(), "needs layers or a file" },
        { "both", new SoundRecipe { file = "a.wav", layers = { new SoundLayer { duration = 1 } } }, "both a file and layers" },
        { "endless", Recipe(new SoundLayer { frequency = 100f }), "needs a duration" },
        { "too long", Recipe(new SoundLayer { duration = 600f }), "at most" },
        { "silent", Recipe(new SoundLayer { duration = 0.1f, gain = 0f }), "is silent" },
        { "ultrasonic", Recipe(new SoundLayer { duration = 0.1f, frequency = 20000f }), "below 11025 Hz" },
        { "bad filter", Recipe(new SoundLayer { duration = 0.1f, lowPass = -5f }), "cutoffs" },
        { "backwards", Recipe(new SoundLayer { duration = 0.1f, decay = -1f }), "negative" },
        { "rate", new SoundRecipe { sampleRate = 100, layers = { new SoundLayer { duration = 1 } } }, "sampleRate" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void BadRecipesAreRefusedWithTheSoundsName(string name, SoundRecipe recipe, string problem)
    {
        var ex = Assert.Throws<ArgumentException>(() => SoundSynth.Build(name, recipe));
        Assert.Contains($"\"{name}\"", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void WavFilesRoundTripAndAreReadOnlyFromTheSoundsFolder()
    {
        string dir = Directory.CreateTempSubdirectory("hf-sounds").FullName;
        try
        {
            var tone = SoundSynth.Build("tone", Recipe(new SoundLayer { duration = 0.1f, frequency = 300f }));
            File.WriteAllBytes(Path.Combine(dir, "tone.wav"), WavFile.Write16(tone));

            // The recipe's file name is looked up in the folder passed as the third argument.
            var read = SoundSynth.Build("from_file", new SoundRecipe { file = "tone.wav" }, dir);
            Assert.Equal(tone.FrameCount, read.FrameCount);
            Assert.Equal(tone.SampleRate, read.SampleRate);
            // One step of a 16-bit sample is about 0.00003, so the tolerance allows for rounding
            // to 16 bits but not for a wrong scale.
            for (int i = 0; i < tone.FrameCount; i++) Assert.Equal(tone.Samples[i], read.Samples[i], 1e-4f);

            // A path that climbs out, an absolute path, another extension and an absent file must
            // all surface as ArgumentException, the type used for other bad recipes.
            foreach (var evil in new[] { "../tone.wav", "/etc/passwd.wav", "tone.ogg", "missing.wav" })
                Assert.Throws<ArgumentException>(() => SoundSynth.Build("x", new SoundRecipe { file = evil }, dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void MalformedWavDataIsAFormatErrorNotACrash()
    {
        // The patches below rely on Write16 producing the plain 44-byte header, where the channel
        // count sits at offset 22 and the data size at offset 40. The 30-byte slice ends inside
        // the format chunk.
        var good = WavFile.Write16(new AudioClip("c", new float[] { 0.1f, -0.2f, 0.3f }, 8000));
        var truncatedChunk = (byte[])good.Clone();
        BitConverter.GetBytes(int.MaxValue).CopyTo(truncatedChunk, 40); // data chunk claims 2 GB
        var stereoOdd = (byte[])good.Clone();
        stereoOdd[22] = 7; // seven channels

        foreach (var bad in new[] { Array.Empty<byte>(), "RIFF0000WAVX"u8.ToArray(), good[..30], truncatedChunk, stereoOdd })
            Assert.Throws<FormatException>(() => WavFile.Read("bad", bad));
    }

    /// <summary>
    /// Mean absolute step between neighbouring samples: 0, 1, 0, 1 has three steps of 1 over four
    /// samples, giving 0.75. High frequencies make larger steps at the same level.
    /// </summary>
    private static float Roughness(ReadOnlySpan<float> s)
    {
        double d = 0;
        for (int i = 1; i < s.Length; i++) d += MathF.Abs(s[i] - s[i - 1]);
        return (float)(d / s.Length);
    }

    /// <summary>
    /// Counts changes between negative and not negative, with zero on the positive side: 0.5, -0.5,
    /// 0, 0.5 gives 2. A tone crosses about twice per cycle, so the count follows its pitch.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f != s[i] < 0f) n++;
        return n;
    }

    /// <summary>
    /// Root mean square of the samples between two times in seconds, end excluded. At 8000 samples
    /// a second, 0.05 to 0.1 covers samples 400 to 799. The window must hold at least one sample,
    /// or the division is 0 by 0.
    /// </summary>
    private static float Level(ReadOnlySpan<float> s, float from, float to, int rate)
    {
        double sum = 0;
        int a = (int)(from * rate), b = (int)(to * rate);
        for (int i = a; i < b; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / (b - a));
    }
}
