// The room's echo: a clap in the town rings on and dies away in about the room's decay; a dry room leaves the mix alone.
using Hollowfield.Desktop.Audio;
using Hollowfield.Platform.Audio;
using Xunit;

namespace Hollowfield.Tests.Desktop;

public class ReverbFilterTests
{
    [Fact]
    public void AClapRingsOnAndDiesAwayByTheRoomsDecay()
    {
        const float decay = 1.2f;
        var filter = new ReverbFilter();
        filter.Set(new RoomSound(0.3f, decay, 0.35f));
        var clap = Clap(seconds: 2f * decay);
        filter.Process(clap);

        float early = Level(clap, 0.05f, 0.15f), late = Level(clap, decay - 0.1f, decay);
        Assert.True(early > 1e-3f, $"no echo a tenth of a second after the clap (level {early})");
        float dropDb = 20f * MathF.Log10(early / MathF.Max(late, 1e-9f));
        Assert.InRange(dropDb, 35f, 85f); // about 60 dB over the decay, from a tail that builds up first
        Assert.All(clap.ToArray(), s => Assert.True(float.IsFinite(s) && MathF.Abs(s) < 2f, "the tail blew up"));
    }

    [Fact]
    public void ADryRoomLeavesTheMixAsItIs()
    {
        var filter = new ReverbFilter();
        filter.Set(new RoomSound(0.3f, 1f, 0.5f));
        filter.Set(RoomSound.Dry);
        var clap = Clap(seconds: 0.5f);
        filter.Process(clap);
        Assert.False(filter.Wet);
        Assert.Equal(0f, Level(clap, 0.01f, 0.5f));
    }

    private static float[] Clap(float seconds)
    {
        var stereo = new float[(int)(seconds * ReverbFilter.SampleRate) * 2];
        stereo[0] = stereo[1] = 1f;
        return stereo;
    }

    private static float Level(float[] stereo, float from, float to)
    {
        int a = (int)(from * ReverbFilter.SampleRate) * 2, b = (int)(to * ReverbFilter.SampleRate) * 2;
        double sum = 0;
        for (int i = a; i < b; i++) sum += stereo[i] * stereo[i];
        return (float)Math.Sqrt(sum / (b - a));
    }
}
