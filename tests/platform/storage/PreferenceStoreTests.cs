// Saving generations, recovering from damaged files, and surviving failed saves without losing a write.
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Platform.Storage;

/// <summary>
/// Follows PreferenceStore through its life on disk: writes change memory at once, Flush saves a
/// new numbered generation, and the generation before it stays as the backup. Opening picks the
/// main file or the backup, and moves damaged files aside. One store at a time may write to a
/// folder; a second one, or one opened for reading, is read-only and leaves the files alone. The
/// failure tests steer the store through two hooks, a clock passed to Open and a FaultPoint called
/// at named steps of a save.
/// </summary>
public class PreferenceStoreTests
{
    /// <summary>
    /// A fixed time makes the names of set-aside files and the wait before a retry predictable.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void WritesAreVisibleAtOnceAndSurviveARestartExactly()
    {
        using var dir = new TempFolder();
        // The keys probe the limits of the format: two that differ only in case, one of
        // punctuation without the equals sign, and one at the full length of 64.
        var values = new Dictionary<string, int>
        {
            ["Gun0"] = 1, ["UnlockedEnv"] = 0, ["gun0"] = 2, ["Max"] = int.MaxValue, ["Min"] = int.MinValue,
            ["!#$%&'()*+,-./:;<>?@[\\]^_`{|}~"] = -1, [new string('k', 64)] = 64,
        };
        using (var store = PreferenceStore.Open(dir.Path, new GameLog()))
        {
            Assert.Equal(PreferenceLoadOutcome.Fresh, store.LoadOutcome);
            foreach (var kv in values) store.Write(kv.Key, kv.Value);
            // A stored zero must win over the fallback, or a saved 0 would look like a missing
            // key.
            Assert.Equal(0, store.Read("UnlockedEnv", fallback: 99));
            Assert.True(store.Exists("UnlockedEnv"));
            Assert.Equal(-3, store.Read("Missing", fallback: -3));
            // Nothing is on disk yet, because writes wait in memory for Flush.
            Assert.Empty(dir.Listing());
            store.Flush();
        }
        using var reopened = PreferenceStore.Open(dir.Path, new GameLog());
        Assert.Equal(PreferenceLoadOutcome.Loaded, reopened.LoadOutcome);
        Assert.Equal(values.OrderBy(kv => kv.Key, StringComparer.Ordinal), reopened.Snapshot());
        Assert.False(reopened.Exists("GUN0"), "keys compare exactly");
    }

    [Theory]
    [InlineData("")]
    [InlineData("a=b")]
    [InlineData("with space")]
    [InlineData("tab\t")]
    [InlineData("é")]
    public void KeysTheFileCannotHoldAreRefused(string key)
    {
        using var dir = new TempFolder();
        using var store = PreferenceStore.Open(dir.Path, new GameLog());
        Assert.Throws<ArgumentException>(() => store.Write(key, 1));
        // One character over the limit of 64.
        Assert.Throws<ArgumentException>(() => store.Write(new string('k', 65), 1));
        // A refused key must leave nothing behind that a later flush would try to save.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void EachSaveKeepsThePreviousGenerationAsTheBackup()
    {
        using var dir = new TempFolder();
        using var store = PreferenceStore.Open(dir.Path, new GameLog());
        store.Write("A", 1);
        store.Flush();
        store.Write("A", 2);
        store.Flush();

        var main = PreferenceFile.Parse(File.ReadAllBytes(store.FilePath));
        var bak = PreferenceFile.Parse(File.ReadAllBytes(dir.File(PreferenceStore.BackupFileName)));
        // The first flush made generation 1 with A=1. The second made generation 2 with A=2 and
        // moved the first into the backup.
        Assert.Equal((2L, 2), (main.Seq, main.Values["A"]));
        Assert.Equal((1L, 1), (bak.Seq, bak.Values["A"]));
        Assert.Equal(new[] { PreferenceStore.FileName, PreferenceStore.BackupFileName }, dir.Listing());

        store.Write("A", 2); // same value: nothing to save
        Assert.False(store.IsDirty);
        store.Flush();
        Assert.Equal(2, store.Generation);
    }

    [Fact]
    public void AfterRecoveringFromTheBackupTheDamagedFileNeverBecomesTheBackup()
    {
        using var dir = new TempFolder();
        // The backup holds generation 4, so the next save is number 5.
        byte[] good = PreferenceFile.Serialize(4, new[] { new KeyValuePair<string, int>("Gun1", 1) });
        File.WriteAllBytes(dir.File(PreferenceStore.FileName), new byte[512]);
        File.WriteAllBytes(dir.File(PreferenceStore.BackupFileName), good);
        var log = new GameLog();

        using (var store = PreferenceStore.Open(dir.Path, log))
        {
            Assert.Equal(PreferenceLoadOutcome.FromBackup, store.LoadOutcome);
            Assert.Contains("restored from the previous save", Assert.Single(log.Notices), StringComparison.Ordinal);
            store.Write("Gun2", 1);
            store.Flush();
            // At this save there was no sound main file to move into the backup, so generation 4
            // has to stay there untouched.
            Assert.Equal(good, File.ReadAllBytes(dir.File(PreferenceStore.BackupFileName)));
            store.Write("Gun3", 1);
            store.Flush();
        }
        var bak = PreferenceFile.Parse(File.ReadAllBytes(dir.File(PreferenceStore.BackupFileName)));
        Assert.True(bak.Ok);
        // The second save wrote generation 6 and moved 5, by then a good main file, into the
        // backup.
        Assert.Equal(5, bak.Seq);

        // Only the main file gone (say, set aside by an earlier run): the backup still serves.
        File.Delete(dir.File(PreferenceStore.FileName));
        using var again = PreferenceStore.Open(dir.Path, new GameLog());
        Assert.Equal(PreferenceLoadOutcome.FromBackup, again.LoadOutcome);
        // Generation 5 already held Gun2, so losing the main file costs only Gun3, which was saved
        // in 6.
        Assert.Equal(1, again.Read("Gun2"));
    }

    [Fact]
    public void SetAsideFilesNeverOverwriteEachOther()
    {
        using var dir = new TempFolder();
        string stamp = "20260301T120000Z";
        File.WriteAllText(dir.File($"prefs.corrupt-{stamp}-1.txt"), "an earlier damaged save");

        File.WriteAllText(dir.File(PreferenceStore.FileName), "first damage");
        File.WriteAllText(dir.File(PreferenceStore.BackupFileName), "backup damage");
        // Both opens see the same time, so the number alone has to keep the names apart. This one
        // finds 1 taken and uses 2 for the main file and 3 for the backup; the next open gets 4.
        // Disposing at once lets the second store become the writer.
        PreferenceStore.Open(dir.Path, new GameLog(), () => Noon).Dispose();
        File.WriteAllText(dir.File(PreferenceStore.FileName), "second damage");
        using var store = PreferenceStore.Open(dir.Path, new GameLog(), () => Noon);

        Assert.Equal(PreferenceLoadOutcome.Discarded, store.LoadOutcome);
        var aside = dir.Listing().Where(n => n.StartsWith("prefs.corrupt-", StringComparison.Ordinal))
            .ToDictionary(n => n, n => File.ReadAllText(dir.File(n)));
        Assert.Equal(new Dictionary<string, string>
        {
            [$"prefs.corrupt-{stamp}-1.txt"] = "an earlier damaged save",
            [$"prefs.corrupt-{stamp}-2.txt"] = "first damage",
            [$"prefs.corrupt-{stamp}-3.txt"] = "backup damage",
            [$"prefs.corrupt-{stamp}-4.txt"] = "second damage",
        }, aside);
    }

    /// <summary>
    /// A save that fails before the rename leaves the old file on disk, and one that fails after it
    /// leaves the new file. Either way the store counts the save as failed.
    /// </summary>
    [Theory]
    [InlineData("written", false)]
    [InlineData("synced", false)]
    [InlineData("renamed", true)]
    public void AFailedSaveLosesNothingAndIsRetried(string failAt, bool newOnDisk)
    {
        using var dir = new TempFolder();
        var now = Noon;
        var log = new GameLog();
        // The lambda reads the local variable on each call, so advancing it below moves the
        // store's clock.
        using var store = PreferenceStore.Open(dir.Path, log, () => now);
        store.Write("A", 1);
        store.Write("B", 1);
        store.Flush();

        store.FaultPoint = step => { if (step == failAt) throw new IOException("disk full"); };
        store.Write("A", 2);
        store.Write("B", 2);
        // The disk error must not escape from Flush; it shows up as a notice and a store that is
        // still dirty.
        store.Flush();

        Assert.True(store.IsDirty);
        Assert.Equal(2, store.Read("A"));
        Assert.Contains("could not save progress (a disk error): kept in memory, will retry", Assert.Single(log.Notices), StringComparison.Ordinal);
        Assert.DoesNotContain(dir.Listing(), n => n.StartsWith("prefs.txt.tmp", StringComparison.Ordinal));
        var disk = PreferenceFile.Parse(File.ReadAllBytes(store.FilePath));
        int expected = newOnDisk ? 2 : 1;
        // Both values change together, so the file holds 1 and 1 or 2 and 2, not a mixture.
        Assert.Equal((expected, expected), (disk.Values["A"], disk.Values["B"]));

        store.FaultPoint = null;
        // The fault is gone but the clock has not moved, so this flush is held back by the retry
        // wait.
        store.Flush();
        Assert.True(store.IsDirty, "a failing disk is not hammered every frame");
        now += TimeSpan.FromSeconds(2);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Contains("progress saved again after 1 failed attempts", log.Notices[^1], StringComparison.Ordinal);
        disk = PreferenceFile.Parse(File.ReadAllBytes(store.FilePath));
        Assert.Equal((2, 2), (disk.Values["A"], disk.Values["B"]));
    }

    [Fact]
    public void ReadingForAListingChangesNoFile()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PreferenceStore.FileName), "damaged");
        File.WriteAllBytes(dir.File(PreferenceStore.BackupFileName), PreferenceFile.Serialize(2, new[] { new KeyValuePair<string, int>("Gun1", 1) }));
        // A leftover temporary file shows whether opening for reading tidies the folder, which it
        // must not.
        File.WriteAllText(dir.File("prefs.txt.tmp-1-00000000"), "half a save");
        var before = dir.Listing();

        using (var lister = PreferenceStore.OpenForReading(dir.Path, new GameLog()))
        {
            Assert.True(lister.IsReadOnly);
            Assert.Equal(PreferenceLoadOutcome.FromBackup, lister.LoadOutcome);
            Assert.Equal(1, lister.Read("Gun1"));
            // A write to a read-only store is accepted without an exception and must not reach the
            // disk.
            lister.Write("Gun2", 1);
        }
        Assert.Equal(before, dir.Listing());
        Assert.Equal("damaged", File.ReadAllText(dir.File(PreferenceStore.FileName)));
        using var writer = PreferenceStore.Open(dir.Path, new GameLog());
        Assert.False(writer.IsReadOnly, "a listing must not keep the lock");
    }

    [Fact]
    public void LeftoverTempFilesAreClearedByTheWriterOnly()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.txt.tmp-123-abcdef12"), "half a save");
        using (var writer = PreferenceStore.Open(dir.Path, new GameLog()))
        {
            Assert.Empty(dir.Listing());
            // The first writer is still open here, so the second store cannot get the lock. It
            // must spare this file, which could be a save the lock holder is in the middle of.
            File.WriteAllText(dir.File("prefs.txt.tmp-456-abcdef12"), "another copy's save in progress");
            using var reader = PreferenceStore.Open(dir.Path, new GameLog());
            Assert.True(reader.IsReadOnly);
            Assert.Single(dir.Listing());
        }
    }

    [Fact]
    public void PrinterListsEveryKeySortedOrdinally()
    {
        var prefs = new MemoryPreferences();
        foreach (var (k, v) in new[] { ("a", 1), ("Gun2", 0), ("Gun10", -7), ("B", 2147483647) }) prefs.Write(k, v);
        var output = new StringWriter();
        PreferencePrinter.Print(prefs, output);
        // Ordinal order puts capitals before small letters and Gun10 before Gun2, since 1 sorts
        // before 2. Lines end in a bare newline on each platform, not in the writer's default.
        Assert.Equal("B=2147483647\nGun10=-7\nGun2=0\na=1\n", output.ToString());

        var empty = new StringWriter();
        PreferencePrinter.Print(new MemoryPreferences(), empty);
        // No keys means no output at all, not even a blank line.
        Assert.Equal("", empty.ToString());
    }
}
