// What each kind of file on disk loads as, with and without a good previous generation beside it.
using System.Text;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Platform.Storage;

/// <summary>
/// Gives PreferenceFile and PreferenceStore whole, damaged and unusual files, and checks what
/// loads, what stays on disk and what is reported. Build turns the name of a kind into bytes, Cases
/// lists each kind with and without a backup, and EachFileLoadsAsItsOwnValuesOrFallsBack chooses
/// its expectations by the same name. A new kind therefore needs an entry in Build and in Cases,
/// and its own case in that test unless it should count as unreadable. The last two tests call
/// Parse directly on damaged bytes, without a store or a folder.
/// </summary>
public class PreferenceFileTests
{
    /// <summary>
    /// Holds a zero and a negative value, and is not in key order, so comparisons with a snapshot
    /// sort it first. Build searches the written text for "Gun0=" and "=7", so those two entries
    /// must stay findable.
    /// </summary>
    private static readonly KeyValuePair<string, int>[] Saved =
    {
        new("Gun0", 1), new("UnlockedEnv", 0), new("Env1UnlockedLvls", 7), new("Neg", -5),
    };

    /// <summary>
    /// Differs from Saved in having 6 levels instead of 7 and two keys fewer, so a test can tell
    /// which file was loaded.
    /// </summary>
    private static readonly KeyValuePair<string, int>[] Previous = { new("Gun0", 1), new("Env1UnlockedLvls", 6) };

    private static byte[] Valid() => PreferenceFile.Serialize(9, Saved);

    /// <summary>
    /// Seals a body written by hand, so these files are judged on their content and not turned away
    /// for a missing checksum.
    /// </summary>
    private static byte[] Sealed(string body) => PreferenceFile.Seal(Encoding.ASCII.GetBytes(body));

    private static byte[] Build(string kind)
    {
        byte[] valid = Valid();
        // ASCII has one byte for each character, so a position found in the text is also the
        // position in the bytes.
        string text = Encoding.ASCII.GetString(valid);
        switch (kind)
        {
            case "valid": return valid;
            case "extremes": return Sealed("hollowfield-prefs 1\nseq 3\nHi=2147483647\nLo=-2147483648\nZero=0\n");
            case "empty": return Array.Empty<byte>();
            case "NUL-filled": return new byte[4096];
            // The three extra bytes keep "Gun" and cut the line inside its key.
            case "truncated mid-line": return valid[..(text.IndexOf("Gun0=", StringComparison.Ordinal) + 3)];
            // Every value is still whole here; only the checksum line is gone, and that alone must
            // make the file unreadable.
            case "truncated before checksum": return valid[..(text.IndexOf("crc32", StringComparison.Ordinal))];
            case "header only": return Encoding.ASCII.GetBytes("hollowfield-prefs 1\n");
            case "one flipped byte":
                var flipped = (byte[])valid.Clone();
                // The changed file is still well formed, so only the checksum can tell that the 7
                // was lost.
                flipped[text.IndexOf("=7", StringComparison.Ordinal) + 1] ^= 0x01; // 7 becomes 6: still a number
                return flipped;
            // Both lines give the same value, so it is the repeat itself that is refused, and it
            // costs the whole file, not just the key.
            case "duplicate key": return Sealed("hollowfield-prefs 1\nseq 3\nGun0=1\nGun0=1\n");
            // One more than the largest int. The good key beside it is there to show that the rest
            // of the file survives.
            case "value above int range": return Sealed("hollowfield-prefs 1\nseq 3\nEnv1UnlockedLvls=4\nGun0=2147483648\n");
            case "value below int range": return Sealed("hollowfield-prefs 1\nseq 3\nEnv1UnlockedLvls=4\nGun0=-2147483649\n");
            // A lenient number parser would read this as 1, but it is not how a value is written,
            // so the key is dropped.
            case "non-canonical value": return Sealed("hollowfield-prefs 1\nseq 3\nEnv1UnlockedLvls=4\nGun0=+01\n");
            case "a best time of abc": return Sealed("hollowfield-prefs 1\nseq 3\nEnv1UnlockedLvls=4\nGun0=abc\n");
            // The line ends change after the checksum was made, so the sealed bytes are no longer
            // the ones in the file.
            case "CRLF line ends": return Encoding.ASCII.GetBytes(text.Replace("\n", "\r\n"));
            // The second line means nothing in version 1, so the version has to be recognised
            // before the rest is judged, or the file would pass for a damaged one.
            case "newer version": return Sealed("hollowfield-prefs 2\nsomething else entirely\n");
            default: throw new ArgumentException(kind);
        }
    }

    // A whole campaign's save, written by the game before its checksum came from System.IO.Hashing.
    [Fact]
    public void ASaveWrittenByAnEarlierBuildLoadsAndIsWrittenBackByteForByte()
    {
        // Read from beside the built tests, so the fixture must be copied to the output folder
        // with its bytes unchanged, line ends included.
        byte[] old = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "platform", "storage", "fixtures", "campaign-prefs.txt"));
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(PreferenceStore.FileName), old);
        var log = new GameLog(keepHistory: true);

        using (var store = PreferenceStore.Open(dir.Path, log))
        {
            Assert.Equal(35, store.Snapshot().Count);
            Assert.Equal((10, 10, 1, 44516), (store.Read("Env1UnlockedLvls"), store.Read("Env2UnlockedLvls"), store.Read("UnlockedEnv"), store.Read("Env1Lvl9BestMs")));
            // A file set aside as corrupt would appear under this prefix, so finding none shows
            // that the old checksum was accepted.
            Assert.Empty(Directory.GetFiles(dir.Path, PreferenceStore.CorruptPrefix + "*"));
            var parsed = PreferenceFile.Parse(old);
            Assert.True(parsed.Ok, parsed.Error);
            // Writing the parsed sequence number and values again must give the same bytes, which
            // covers the layout, the order of keys and the checksum together.
            Assert.Equal(old, PreferenceFile.Serialize(parsed.Seq, parsed.Values));
        }
    }

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var kind in new[]
                 {
                     "valid", "extremes", "empty", "NUL-filled", "truncated mid-line", "truncated before checksum", "header only",
                     "one flipped byte", "duplicate key", "value above int range", "value below int range", "non-canonical value", "a best time of abc",
                     "CRLF line ends", "newer version",
                 })
        {
            data.Add(kind, false);
            data.Add(kind, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachFileLoadsAsItsOwnValuesOrFallsBack(string kind, bool withBackup)
    {
        using var dir = new TempFolder();
        byte[] bytes = Build(kind);
        File.WriteAllBytes(dir.File(PreferenceStore.FileName), bytes);
        // Sequence 8 is one behind the 9 that Valid writes, as a previous generation would be.
        byte[] backupBytes = PreferenceFile.Serialize(8, Previous);
        if (withBackup) File.WriteAllBytes(dir.File(PreferenceStore.BackupFileName), backupBytes);
        var log = new GameLog(keepHistory: true);

        using var store = PreferenceStore.Open(dir.Path, log);

        switch (kind)
        {
            case "valid":
                Assert.Equal(PreferenceLoadOutcome.Loaded, store.LoadOutcome);
                // Snapshots come in ordinal key order, so the expected pairs are sorted the same
                // way. This holds with a backup present too: the good main file wins.
                Assert.Equal(Saved.OrderBy(kv => kv.Key, StringComparer.Ordinal), store.Snapshot());
                Assert.True(store.Exists("UnlockedEnv"), "a key saved with 0 must still exist");
                Assert.Equal(9, store.Generation);
                Assert.Empty(log.Notices);
                break;
            case "extremes":
                Assert.Equal(PreferenceLoadOutcome.Loaded, store.LoadOutcome);
                Assert.Equal(int.MaxValue, store.Read("Hi"));
                Assert.Equal(int.MinValue, store.Read("Lo"));
                Assert.True(store.Exists("Zero"));
                break;
            case "newer version":
                Assert.Equal(PreferenceLoadOutcome.NewerVersion, store.LoadOutcome);
                Assert.True(store.IsReadOnly);
                // A write and a flush are tried on purpose: on a read-only store they must neither
                // throw nor change a byte of the newer file.
                store.Write("Gun0", 1);
                store.Flush();
                Assert.Equal(bytes, File.ReadAllBytes(dir.File(PreferenceStore.FileName)));
                Assert.Empty(store.Quarantined);
                Assert.Contains(log.Notices, n => n.Contains("newer version", StringComparison.Ordinal));
                break;
            case "value above int range" or "value below int range" or "non-canonical value" or "a best time of abc":
                // A whole file with one value the game never writes loses that key and keeps the rest, where it is.
                Assert.Equal((PreferenceLoadOutcome.Loaded, 3L, false), (store.LoadOutcome, store.Generation, store.IsReadOnly));
                // The value is the file's own 4 even when a backup holding 6 is present, so one
                // bad value does not cause a fallback.
                Assert.Equal([new KeyValuePair<string, int>("Env1UnlockedLvls", 4)], store.Snapshot());
                Assert.Equal(bytes, File.ReadAllBytes(dir.File(PreferenceStore.FileName)));
                Assert.Empty(store.Quarantined);
                Assert.Contains("Gun0=", Assert.Single(store.DroppedKeys), StringComparison.Ordinal);
                Assert.Contains("that key was left out, the rest loaded", Assert.Single(log.Notices), StringComparison.Ordinal);
                break;
            // All the kinds not named above are unreadable as a whole: empty, zero-filled, cut
            // short, header only, flipped, duplicated or with changed line ends.
            default:
                Assert.False(store.IsReadOnly);
                Assert.False(File.Exists(dir.File(PreferenceStore.FileName)), "the unreadable file must be moved aside");
                var aside = Assert.Single(store.Quarantined);
                Assert.StartsWith("prefs.corrupt-", Path.GetFileName(aside), StringComparison.Ordinal);
                // The damaged file is moved, not rewritten, so its bytes can still be examined or
                // recovered.
                Assert.Equal(bytes, File.ReadAllBytes(aside));
                Assert.Single(log.Notices);
                if (withBackup)
                {
                    Assert.Equal(PreferenceLoadOutcome.FromBackup, store.LoadOutcome);
                    Assert.Equal(Previous.OrderBy(kv => kv.Key, StringComparer.Ordinal), store.Snapshot());
                    // Loading from the backup only reads it. The main file is still absent at this
                    // point, so the backup is the one good copy and must stay as it was.
                    Assert.Equal(backupBytes, File.ReadAllBytes(dir.File(PreferenceStore.BackupFileName)));
                }
                else
                {
                    // With nothing to fall back on the store starts empty, yet it is still
                    // writable, as checked above.
                    Assert.Equal(PreferenceLoadOutcome.Discarded, store.LoadOutcome);
                    Assert.Empty(store.Snapshot());
                }
                break;
        }
    }

    [Fact]
    public void AnySingleByteChangeOrCutIsDetected()
    {
        byte[] valid = Valid();
        Assert.True(PreferenceFile.Parse(valid).Ok);
        // The masks flip the lowest bit, the bit that separates upper from lower case in ASCII,
        // the top bit, and all eight. None is zero, so the byte always changes: with 0x20, G
        // becomes g.
        foreach (byte mask in new byte[] { 0x01, 0x20, 0x80, 0xFF })
            for (int i = 0; i < valid.Length; i++)
            {
                var bad = (byte[])valid.Clone();
                bad[i] ^= mask;
                Assert.False(PreferenceFile.Parse(bad).Ok, $"byte {i} ^ 0x{mask:X2} went unnoticed");
            }
        // Runs from an empty file to one byte short of the whole, since the full length is the
        // valid file.
        for (int len = 0; len < valid.Length; len++)
            Assert.False(PreferenceFile.Parse(valid.AsSpan(0, len)).Ok, $"a cut at {len} went unnoticed");
    }

    [Fact]
    public void RandomDamageNeverThrowsNorInventsValues()
    {
        byte[] valid = Valid();
        // A fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var rng = new Random(7);
        for (int round = 0; round < 3000; round++)
        {
            var bad = (byte[])valid.Clone();
            // The upper bound is exclusive, so a round makes 1 to 5 edits. An edit may hit the
            // same place twice or write the byte already there.
            int edits = rng.Next(1, 6);
            for (int e = 0; e < edits; e++) bad[rng.Next(bad.Length)] = (byte)rng.Next(256);
            // About one round in four also cuts the file, to anything from nothing to one byte
            // short.
            if (rng.Next(4) == 0) bad = bad[..rng.Next(bad.Length)];
            var parsed = PreferenceFile.Parse(bad);
            // Success is allowed, since the edits may have changed nothing, but then the values
            // must be exactly the saved ones. A refused file needs no check: an exception from
            // Parse would already have failed the test.
            if (parsed.Ok) Assert.Equal(Saved.ToDictionary(kv => kv.Key, kv => kv.Value), parsed.Values);
        }
    }
}
