// The frames bench's command line: what it takes, what it refuses, and the defaults each moment brings.
using Hollowfield.Bench;
using Xunit;

namespace Hollowfield.Tests.Bench;

/// <summary>
/// Checks how FramesOptions.Parse turns command-line words into options, or into null with an error
/// text. One test reads accepted lines, first with a moment alone and then with the other settings
/// given too; the other feeds it one wrong line per case.
/// </summary>
public class FramesOptionsTests
{
    [Fact]
    public void A_moment_brings_its_own_level_and_spacing_unless_told_otherwise()
    {
        foreach (var m in FramesOptions.Moments)
        {
            var o = FramesOptions.Parse(["--moment", m.Name], 2, out string? error);
            Assert.True(o != null, $"{m.Name}: {error}");
            // Level and spacing come from the moment's own entry, while the count is 12 for every
            // moment.
            Assert.Equal((m.Level, m.Every, 12), (o!.Level, o.Every, o.Count));
        }
        var told = FramesOptions.Parse(["--moment", "death", "--env", "1", "--level", "3", "--every", "5", "--count", "8", "--seed", "9", "--graphics", "high", "--out", "x"], 2, out _);
        // The word "high" is stored as 1. Environment 1 passes with 2 as the second argument; the
        // cases below refuse environment 2.
        Assert.Equal((1, 3, 5, 8, 9, 1, "x"), (told!.Env, told.Level, told.Every, told.Count, told.Seed, told.Graphics, told.Out));
    }

    [Theory]
    [InlineData("--moment nap", "no moment 'nap'")]
    [InlineData("--moment hit --env 2", "no environment 2")]
    [InlineData("--moment hit --every 0", "--every 0")]
    [InlineData("--moment hit --count 0", "--count 0")]
    [InlineData("--moment hit --count 65", "--count 65")]
    [InlineData("--moment hit --level -1", "--level takes a whole number, not '-1'")]
    [InlineData("--moment hit --seed", "--seed takes a value")]
    [InlineData("--moment hit --zoom 2", "unknown option --zoom")]
    [InlineData("--moment hit --graphics ultra", "--graphics ultra: low, high or auto")]
    public void A_wrong_word_is_refused_and_named(string line, string expected)
    {
        // Splitting at spaces leaves "--seed" as the last word, with no value after it.
        var o = FramesOptions.Parse(line.Split(' '), 2, out string? error);
        Assert.Null(o);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }
}
