// RIFF WAVE reading and writing: 8/16/24-bit integer and 32-bit float PCM, mono or stereo.
using System.Buffers.Binary;

namespace Hollowfield.Platform.Audio;

/// <summary>Reads and writes WAV data. Every malformed input ends in <see cref="FormatException"/>, never a crash.</summary>
public static class WavFile
{
    /// <summary>
    /// 115,200,000 frames; even in stereo the sample count, 230,400,000, fits an int.
    /// </summary>
    private const int MaxFrames = 192000 * 600; // ten minutes at the highest rate we accept

    /// <summary>Decodes a WAV file's bytes into a clip named <paramref name="name"/>.</summary>
    public static AudioClip Read(string name, ReadOnlySpan<byte> data)
    {
        // The length test comes first because Tag reads four bytes without checking bounds. The
        // size stored in the RIFF header is ignored; the chunk walk relies on the real data
        // length.
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
            throw new FormatException($"sound \"{name}\": not a RIFF WAVE file");
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFmt = false;
        while (pos + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            // Compared as unsigned, so sizes above the int range are refused too and the casts to
            // int below cannot overflow.
            if (size > (uint)(data.Length - body)) throw new FormatException($"sound \"{name}\": a chunk runs past the end of the file");
            var chunk = data.Slice(body, (int)size);
            if (Tag(data, pos, "fmt "))
            {
                if (chunk.Length < 16) throw new FormatException($"sound \"{name}\": short fmt chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // 0xFFFE marks the extensible format, whose actual encoding code is in the first
                // two bytes of the subformat field at offset 24.
                if (format == 0xFFFE && chunk.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                haveFmt = true;
            }
            else if (Tag(data, pos, "data"))
            {
                // The samples cannot be interpreted without the format fields, so fmt must come
                // first. The first data chunk ends the walk; later chunks are not read.
                if (!haveFmt) throw new FormatException($"sound \"{name}\": data before fmt");
                return Decode(name, chunk, format, channels, rate, bits);
            }
            // Chunks are padded to even length: one with 5 bytes of content advances the position
            // by 8 + 5 + 1 = 14. Unknown chunks are skipped this way.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new FormatException($"sound \"{name}\": no data chunk");
    }

    /// <summary>Encodes a clip as 16-bit integer PCM (what every audio device takes).</summary>
    public static byte[] Write16(AudioClip clip)
    {
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: the 44-byte header counts as 36.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        // Scaling by 32767 keeps +1 inside the 16-bit range. Read divides by 32768, so a
        // full-level sample comes back as about 0.99997.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f));
        return b;
    }

    private static AudioClip Decode(string name, ReadOnlySpan<byte> d, int format, int channels, int rate, int bits)
    {
        if (channels is not (1 or 2)) throw new FormatException($"sound \"{name}\": {channels} channels (only mono or stereo)");
        bool isFloat = format == 3 && bits == 32;
        if (!isFloat && !(format == 1 && bits is 8 or 16 or 24))
            throw new FormatException($"sound \"{name}\": unsupported WAV encoding (format {format}, {bits} bits)");
        // The encoding check above leaves only 8, 16, 24 or 32 bits, so the divisor below is never
        // zero.
        int bytes = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo, at 4 bytes a
        // frame, give 2 frames.
        int frames = d.Length / (bytes * channels);
        if (frames == 0) throw new FormatException($"sound \"{name}\": no samples");
        if (frames > MaxFrames) throw new FormatException($"sound \"{name}\": longer than ten minutes");
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var p = d.Slice(i * bytes, bytes);
            // 8-bit samples are unsigned around 128, so 0 becomes -1 and 255 about 0.992. For 24
            // bits the top byte is cast to sbyte so that the shift carries the sign: FF FF FF is
            // -1 before scaling.
            samples[i] = isFloat ? Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(p), -1f, 1f)
                : bits == 8 ? (p[0] - 128) / 128f
                : bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(p) / 32768f
                : ((p[0] | (p[1] << 8) | ((sbyte)p[2] << 16))) / 8388608f;
            // Math.Clamp lets NaN through, and one NaN would spread through any later mixing;
            // infinities have already become ±1.
            if (float.IsNaN(samples[i])) samples[i] = 0f;
        }
        // The sample rate is not checked in this class; if the AudioClip constructor rejects an
        // argument, callers still see the promised FormatException.
        try { return new AudioClip(name, samples, rate, channels); }
        catch (ArgumentException ex) { throw new FormatException(ex.Message); }
    }

    /// <summary>
    /// Compares exact bytes, case and trailing space included. The caller must ensure that four
    /// bytes exist at the offset.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> d, int at, string tag)
    {
        for (int i = 0; i < 4; i++) if (d[at + i] != tag[i]) return false;
        return true;
    }
}
