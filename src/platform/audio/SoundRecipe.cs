// Content records of content/sounds/*.jsonc: a sound is a WAV file or a mix of synthesised layers.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Audio;

/// <summary>Shape of one synthesised layer's wave.</summary>
public enum Waveform
{
    /// <summary>A pure tone.</summary>
    Sine,
    /// <summary>A hollow, buzzing tone.</summary>
    Square,
    /// <summary>A soft tone.</summary>
    Triangle,
    /// <summary>A bright, harsh tone.</summary>
    Saw,
    /// <summary>White noise.</summary>
    Noise,
}

/// <summary>One sound asset: either <see cref="file"/> or <see cref="layers"/>, never both.</summary>
[ContentRecord]
public sealed class SoundRecipe
{
    /// <summary>A WAV file beside the recipe file (relative to content/sounds/), instead of layers.</summary>
    public string? file;

    /// <summary>Frames per second of the synthesised clip.</summary>
    public int sampleRate = 22050;

    /// <summary>Length in seconds; 0 means up to the end of the last layer.</summary>
    public float duration;

    /// <summary>The mix is scaled so its loudest sample has this level; 0 keeps the sum as it is.</summary>
    public float peak = 0.9f;

    /// <summary>Layers summed into the clip.</summary>
    public List<SoundLayer> layers = new();
}

/// <summary>A tone or noise burst with its own envelope, pitch sweep and filters.</summary>
[ContentRecord]
public sealed class SoundLayer
{
    /// <summary>Wave shape.</summary>
    public Waveform wave = Waveform.Sine;

    /// <summary>Seconds from the start of the clip to the start of this layer.</summary>
    public float start;

    /// <summary>Seconds this layer lasts; 0 means to the end of the clip (or of its notes).</summary>
    public float duration;

    /// <summary>Level of this layer in the mix.</summary>
    public float gain = 1f;

    /// <summary>Pitch in Hz at the layer's start (ignored by noise).</summary>
    public float frequency = 440f;

    /// <summary>Pitch in Hz at the layer's end, swept exponentially; 0 keeps <see cref="frequency"/>.</summary>
    public float endFrequency;

    /// <summary>Seconds of the linear rise from silence at the start (of each note).</summary>
    public float attack = 0.002f;

    /// <summary>Seconds at full level after the attack.</summary>
    public float hold;

    /// <summary>Seconds after the hold to fall by 60 dB; 0 holds full level to the end.</summary>
    public float decay;

    /// <summary>Low-pass cutoff in Hz at the layer's start; 0 means no low-pass.</summary>
    public float lowPass;

    /// <summary>Low-pass cutoff in Hz at the layer's end, swept exponentially; 0 keeps <see cref="lowPass"/>.</summary>
    public float lowPassEnd;

    /// <summary>High-pass cutoff in Hz; 0 means no high-pass.</summary>
    public float highPass;

    /// <summary>Pitch wobbles per second (groans); 0 means none.</summary>
    public float vibratoRate;

    /// <summary>Size of the wobble as a fraction of the pitch.</summary>
    public float vibratoDepth;

    /// <summary>Soft saturation: 0 clean, higher values push the layer into a rounded clip.</summary>
    public float drive;

    /// <summary>Seed of the noise, so a recipe always gives the same samples.</summary>
    public int seed = 1;

    /// <summary>A melody: pitches in Hz, each <see cref="noteLength"/> seconds with the envelope restarted; 0 is a rest.</summary>
    public List<float> notes = new();

    /// <summary>Seconds of each entry of <see cref="notes"/>.</summary>
    public float noteLength = 0.25f;
}
