// The board keeps the ten best runs of each environment, best first, under keys of its own.
using Hollowfield.Game.Progress.Survival;
using Hollowfield.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Game.Progress.Survival;

public class NightBoardTests
{
    private static BoardEntry Run(int score, int run) => new(score, Wave: 3, Milliseconds: 60_000, Date: 20270104, Run: run);

    [Fact]
    public void RunsAreKeptBestFirstAndTheEleventhFallsOff()
    {
        var prefs = new MemoryPreferences();
        int[] scores = [500, 900, 100, 900, 700, 300, 1000, 200, 800, 600];
        for (int i = 0; i < scores.Length; i++) NightBoard.Add(prefs, 0, Run(scores[i], i + 1), out _);

        // A tie goes after the run that got there first; a run beneath the tenth earns no place and drops nothing.
        Assert.Equal([1000, 900, 900, 800, 700, 600, 500, 300, 200, 100], NightBoard.Read(prefs, 0).Select(e => e.Score));
        Assert.Equal([2, 4], NightBoard.Read(prefs, 0).Where(e => e.Score == 900).Select(e => e.Run));
        Assert.Equal(-1, NightBoard.Add(prefs, 0, Run(50, 11), out var none));
        Assert.Null(none);

        Assert.Equal(1, NightBoard.Add(prefs, 0, Run(950, 12), out var dropped));
        Assert.Equal(3, dropped?.Run);   // the 100, whose recording goes with it
        Assert.Equal(NightBoard.Size, NightBoard.Read(prefs, 0).Count);
        Assert.Empty(NightBoard.Read(prefs, 1));
        Assert.All(prefs.Snapshot(), kv => Assert.True(NightBoard.IsBoardKey(kv.Key), kv.Key + " is not the board's"));
    }

    [Fact]
    public void RunsAreNumberedOnwardFromWhatTheSaveHolds()
    {
        var prefs = new MemoryPreferences();
        Assert.Equal(1, NightBoard.BeginRun(prefs));
        Assert.Equal(2, NightBoard.BeginRun(prefs));
        prefs.Write(NightBoard.RunCountKey, -7);   // a hand-edited save starts again from 1 rather than reuse a number below it
        Assert.Equal(1, NightBoard.BeginRun(prefs));

        // Set back below a run the board keeps, the count goes on past it: a reused number would overwrite that run's recording.
        NightBoard.Add(prefs, 1, Run(400, 9), out _);
        prefs.Write(NightBoard.RunCountKey, 3);
        Assert.Equal(10, NightBoard.BeginRun(prefs));
    }

    public static TheoryData<string, BoardEntry> Refused => new()
    {
        { "a night with no kill scores nothing: it is no best night", Run(0, 5) },
        { "a negative score (a hand-edited save's sum)", Run(-40, 5) },
        { "a run with no number reads as an empty place and would hide every place under it", Run(700, 0) },
        { "the same run twice would share one recording, which the lower place's fall deletes", Run(900, 1) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void TheBoardRefusesWhatIsNoRunAndLosesNoEntry(string why, BoardEntry entry)
    {
        var prefs = new MemoryPreferences();
        NightBoard.Add(prefs, 0, Run(600, 1), out _);
        NightBoard.Add(prefs, 0, Run(300, 2), out _);
        var before = prefs.Snapshot().ToList();

        Assert.True(NightBoard.Add(prefs, 0, entry, out var dropped) == -1, why);
        Assert.Null(dropped);
        Assert.Equal(before, prefs.Snapshot());
        Assert.Equal([1, 2], NightBoard.Read(prefs, 0).Select(e => e.Run));
    }

    [Fact]
    public void ANoKillNightAnOlderGameSavedIsNoPlaceAndTheNextRunTakesIt()
    {
        var prefs = new MemoryPreferences();
        NightBoard.Add(prefs, 0, Run(500, 1), out _);
        string[] fields = ["Score", "Wave", "Ms", "Date", "Run"];
        int[] zeroNight = [0, 1, 9_000, 20270104, 2];
        for (int f = 0; f < fields.Length; f++) prefs.Write(NightBoard.Key(0, 1, fields[f]), zeroNight[f]);

        Assert.Equal([1], NightBoard.Read(prefs, 0).Select(e => e.Run));
        Assert.Equal(1, NightBoard.Add(prefs, 0, Run(20, 3), out var dropped));
        Assert.Null(dropped);
        Assert.Equal([500, 20], NightBoard.Read(prefs, 0).Select(e => e.Score));
    }
}
