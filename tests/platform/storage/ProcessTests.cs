// Real processes: a writer killed mid-save, and a second copy of the game on the same data folder.
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Storage;
using Hollowfield.Tools.PrefsWriter;
using Xunit;

namespace Hollowfield.Tests.Platform.Storage;

/// <summary>
/// Starts a separate writer process on a temporary data folder, kills it, and then opens the same
/// folder from the test process. Both tests read what a dead or still running owner left behind,
/// through PreferenceStore and, for raw bytes, the file itself. The first repeats this over one
/// folder and carries the last generation found from round to round. The second keeps a writer
/// alive while another store opens beside it, and kills it before a third takes over.
/// </summary>
public class ProcessTests
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    [Fact]
    public void AKilledWriterAlwaysLeavesOneWholeGenerationBehind()
    {
        using var dir = new TempFolder();
        var rng = new Random(2026);
        // onDisk is the generation the previous round read back. It is the floor for the next
        // round, so going backwards after a kill fails the range check.
        int onDisk = 0, killsAfterSaves = 0;
        const int Kills = 50;
        for (int i = 0; i < Kills; i++)
        {
            // A child killed before it reports anything leaves lastSaved at the old generation,
            // and the store must then still hold that one or the next.
            int lastSaved = onDisk;
            using (var child = ChildProcess.StartWriter("loop", dir.Path))
            {
                // Most kills land in the save loop; every fifth lands anywhere from start-up to the first saves.
                if (i % 5 == 0) Thread.Sleep(rng.Next(0, 200));
                else
                {
                    child.WaitForLine("start ", StartTimeout);
                    Thread.Sleep(rng.Next(0, 40));
                }
                child.Kill();
                foreach (var line in child.Lines)
                    if (line.StartsWith("saved ", StringComparison.Ordinal)) lastSaved = Math.Max(lastSaved, int.Parse(line[6..]));
                if (lastSaved > onDisk) killsAfterSaves++;
            }

            var log = new GameLog();
            using var store = PreferenceStore.Open(dir.Path, log);
            Assert.False(store.IsReadOnly, $"kill {i}: the dead writer's lock must be free at once");
            // Fresh is expected when no earlier round saved, this child reported nothing and no
            // file exists. The file check covers a first save that reached the disk while its
            // "saved" line did not.
            Assert.Equal(onDisk == 0 && lastSaved == 0 && !File.Exists(store.FilePath) ? PreferenceLoadOutcome.Fresh : PreferenceLoadOutcome.Loaded,
                store.LoadOutcome);
            Assert.Empty(log.Notices);
            int gen = store.Read(Snapshots.GenKey);
            // With 7 as the last report, 7 or 8 passes: the kill can fall between the write and
            // its report.
            Assert.InRange(gen, lastSaved, lastSaved + 1); // a reported save is never lost; at most one more got in
            if (gen > 0)
                for (int k = 0; k < Snapshots.KeyCount; k++)
                    Assert.True(Snapshots.Value(gen, k) == store.Read("K" + k), $"kill {i}: key K{k} is not from generation {gen}");
            Assert.DoesNotContain(dir.Listing(), n => !n.StartsWith(PreferenceStore.FileName, StringComparison.Ordinal)
                                                       || n.Contains("tmp", StringComparison.Ordinal));
            onDisk = gen;
        }
        // Guards against a run where the writer never got to save, which would prove nothing.
        Assert.True(killsAfterSaves >= Kills / 5, $"only {killsAfterSaves} of {Kills} kills came after a save");
    }

    [Fact]
    public void ASecondCopyIsReadOnlyUntilTheFirstDies()
    {
        using var dir = new TempFolder();
        using var first = ChildProcess.StartWriter("hold", dir.Path);
        Assert.Equal("ready readonly=False", first.WaitForLine("ready", StartTimeout));
        // Bytes and file names are captured before the second copy opens, as the baseline for the
        // comparisons after it closes.
        byte[] savedByFirst = File.ReadAllBytes(dir.File(PreferenceStore.FileName));
        var listing = dir.Listing();

        var log = new GameLog(keepHistory: true);
        using (var second = PreferenceStore.Open(dir.Path, log))
        {
            Assert.True(second.IsReadOnly);
            Assert.Equal(new[] { PreferenceStore.ReadOnlyNotice }, log.Notices);
            Assert.Equal(1, second.Read("Held"));
            second.Write("Second", 5);
            // The read-only copy still sees its own write in memory. The flush that follows must
            // not carry it to the file.
            Assert.Equal(5, second.Read("Second"));
            second.Flush();
        }
        using (var lister = PreferenceStore.OpenForReading(dir.Path, new GameLog()))
            Assert.Equal(1, lister.Read("Held"));
        Assert.Equal(listing, dir.Listing());
        Assert.Equal(savedByFirst, File.ReadAllBytes(dir.File(PreferenceStore.FileName)));

        first.Kill();
        using var third = PreferenceStore.Open(dir.Path, new GameLog());
        Assert.False(third.IsReadOnly);
        Assert.Equal(1, third.Read("Held"));
        Assert.False(third.Exists("Second"), "the read-only copy's write reached the disk");
        third.Write("Third", 3);
        third.Flush();
        // Parsing the file directly shows the value reached the disk, where a read through the
        // open store could be answered from memory.
        Assert.Equal(3, PreferenceFile.Parse(File.ReadAllBytes(third.FilePath)).Values["Third"]);
    }
}
