// Damaged saves, thousands of them: the store always opens, on the newest whole generation or fresh, and saves again.
using System.Text;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Storage;
using Hollowfield.Tests.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Robustness;

/// <summary>
/// Damages a saved prefs file, its backup or both in a repeatable way and checks what the store
/// makes of them. The main test builds both byte arrays once, picks the damage from the loop index,
/// writes the result to a new folder and hands the same bytes to Check, which prints, opens, writes
/// one more value and reopens. RawDamage leaves the old checksum text to its fate, while Reseal
/// computes a new one after the edit. The checks return null or a message, and the messages are
/// gathered so that one run can report several cases. A second test puts a directory where the save
/// belongs.
/// </summary>
public class PreferenceFuzzTests
{
    /// <summary>
    /// The damage kinds are taken in turn, so 1500 cases give each of the six kinds 250.
    /// </summary>
    private const int Mutations = 1500;

    // A player part-way through: the backup is the save before the last level was cleared.
    private static readonly KeyValuePair<string, int>[] Current =
    [
        new("Env1Selectedlvl", 4), new("Env1UnlockedLvls", 5), new("Env2Selectedlvl", 0), new("Env2UnlockedLvls", 0),
        new("Gun0", 1), new("Gun1", 1), new("Gun2", 0), new("Gun3", 0), new("Gun4", 0), new("Gun5", 0),
        new("RewardKey", 2), new("SelectedEnv", 0), new("UnlockedEnv", 0),
    ];

    /// <summary>
    /// Differs from Current in one value, Env1UnlockedLvls at 4 instead of 5, which is how a check
    /// can tell from the loaded values which generation was used.
    /// </summary>
    private static readonly KeyValuePair<string, int>[] Previous = Current.Select(kv => kv.Key == "Env1UnlockedLvls" ? new(kv.Key, 4) : kv).ToArray();

    /// <summary>
    /// The loop casts i % 6 to this enum, so case 7 is Both. A seventh kind would not be reached
    /// until that 6 is raised too.
    /// </summary>
    private enum Damage { MainOnly, Both, BackupOnly, DuplicateKey, HugeValue, ResealedEdit }

    [Fact]
    public void EveryDamagedSaveOpensOnAWholeGenerationOrFreshAndSavesAgain()
    {
        // Check serializes the same generations, 12 and 11, again to recognise an undamaged file,
        // so these numbers must change in both places together.
        byte[] main = PreferenceFile.Serialize(12, Current), backup = PreferenceFile.Serialize(11, Previous);
        var failures = new List<string>();
        var seen = new HashSet<PreferenceLoadOutcome>();
        for (int i = 0; i < Mutations; i++)
        {
            // Seeding with the case number lets the #i in a failure message be replayed alone,
            // with the same damage.
            var rng = new Random(i);
            var damage = (Damage)(i % 6);
            using var dir = new TempFolder();
            // Both names point at arrays shared by the whole loop, so a damage step has to return
            // a new array; an edit in place would spoil the later cases.
            byte[] m = main, b = backup;
            string kind = damage.ToString();
            switch (damage)
            {
                case Damage.MainOnly: m = RawDamage(main, rng, ref kind); break;
                case Damage.Both: m = RawDamage(main, rng, ref kind); b = RawDamage(backup, rng, ref kind); break;
                case Damage.BackupOnly: b = RawDamage(backup, rng, ref kind); break;
                case Damage.DuplicateKey: m = Reseal(main, t => DuplicateKey(t, rng)); break;
                case Damage.HugeValue: m = Reseal(main, t => HugeValue(t, rng, ref kind)); break;
                case Damage.ResealedEdit: m = Reseal(main, t => Mutator.MutateText(t, rng, out kind)); break;
            }
            File.WriteAllBytes(dir.File(PreferenceStore.FileName), m);
            File.WriteAllBytes(dir.File(PreferenceStore.BackupFileName), b);
            // An exception counts as a failure of this one case, so the loop goes on and the final
            // message can show the first eight.
            try
            {
                var problem = Check(dir, m, b, damage, kind, seen);
                if (problem != null) failures.Add($"#{i} {damage} ({kind}): {problem}");
            }
            catch (Exception ex)
            {
                failures.Add($"#{i} {damage} ({kind}): {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
        Assert.True(failures.Count == 0, $"{failures.Count} damaged saves went wrong:\n" + string.Join("\n", failures.Take(8)));
        // Guards the test itself: if the damage never led to a normal load, a fall back to the
        // backup and a discarded save, the checks above would have proved too little.
        Assert.Superset(new HashSet<PreferenceLoadOutcome> { PreferenceLoadOutcome.Loaded, PreferenceLoadOutcome.FromBackup, PreferenceLoadOutcome.Discarded }, seen);
    }

    [Fact]
    public void ADataFolderWhoseSaveIsAFolderStillPlaysAndPrints()
    {
        // The main save is a directory, so the 4 read below can come only from the backup. Write
        // and Flush must then not throw, and the printout is checked for the key, not for its
        // value.
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File(PreferenceStore.FileName));
        File.WriteAllBytes(dir.File(PreferenceStore.BackupFileName), PreferenceFile.Serialize(3, Previous));
        using (var store = PreferenceStore.Open(dir.Path, new GameLog()))
        {
            Assert.Equal(4, store.Read("Env1UnlockedLvls"));
            store.Write("Env1UnlockedLvls", 5);
            store.Flush();
        }
        using var reader = PreferenceStore.OpenForReading(dir.Path, new GameLog());
        var printed = new StringWriter();
        PreferencePrinter.Print(reader, printed);
        Assert.Contains("Env1UnlockedLvls=", printed.ToString(), StringComparison.Ordinal);
    }

    /// <summary>Null when the store behaved; else what it did wrong.</summary>
    private static string? Check(TempFolder dir, byte[] m, byte[] b, Damage damage, string kind, HashSet<PreferenceLoadOutcome> seen)
    {
        // The listing is taken first and its reader closed, so it describes the files as damaged,
        // before the writable store has had a chance to change them.
        var listing = new StringWriter();
        using (var reader = PreferenceStore.OpenForReading(dir.Path, new GameLog())) PreferencePrinter.Print(reader, listing);

        var log = new GameLog(keepHistory: true);
        Dictionary<string, int> loaded;
        PreferenceLoadOutcome outcome;
        using (var store = PreferenceStore.Open(dir.Path, log))
        {
            outcome = store.LoadOutcome;
            // Recorded before any check can return, so a failing case still counts towards the
            // outcomes seen.
            seen.Add(outcome);
            loaded = store.Snapshot().ToDictionary();
            if (Print(store) != listing.ToString()) return "--print-prefs showed other values than the game loaded";
            // Wholeness is judged by comparing bytes, not by the damage kind, because a random
            // edit may give back the same file. With both files changed, the expected result is
            // Discarded and no values.
            bool mainWhole = m.AsSpan().SequenceEqual(PreferenceFile.Serialize(12, Current));
            bool backupWhole = b.AsSpan().SequenceEqual(PreferenceFile.Serialize(11, Previous));
            string? wrong = damage switch
            {
                Damage.MainOnly or Damage.Both or Damage.BackupOnly => Expect(outcome, loaded,
                    mainWhole ? (PreferenceLoadOutcome.Loaded, Current) : backupWhole ? (PreferenceLoadOutcome.FromBackup, Previous) : (PreferenceLoadOutcome.Discarded, [])),
                Damage.DuplicateKey => Expect(outcome, loaded, (PreferenceLoadOutcome.FromBackup, Previous)),
                Damage.HugeValue => ExpectHuge(outcome, loaded, kind),
                _ => null,
            };
            if (wrong != null) return wrong;
            if (outcome != PreferenceLoadOutcome.Loaded && outcome != PreferenceLoadOutcome.Fresh && log.Notices.Count == 0)
                return $"{outcome} without telling the player";
            // A read-only store cannot pass the save and reopen steps below, so a newer version
            // ends the case here as a success.
            if (store.IsReadOnly) return outcome == PreferenceLoadOutcome.NewerVersion ? null : "read-only for no reason";
            // There is no Flush: closing the store at the end of this block has to save Probe, and
            // the reopening below depends on it.
            store.Write("Probe", 7);
        }
        using var again = PreferenceStore.Open(dir.Path, new GameLog());
        if (again.LoadOutcome != PreferenceLoadOutcome.Loaded) return $"the save written after recovery reopened as {again.LoadOutcome}";
        loaded["Probe"] = 7;
        if (!again.Snapshot().ToDictionary().OrderBy(kv => kv.Key).SequenceEqual(loaded.OrderBy(kv => kv.Key)))
            return "the save written after recovery lost values";
        return null;
    }

    /// <summary>
    /// Null means a match. Both sides are sorted by key first, so the order of the values does not
    /// matter, but a missing or extra key does.
    /// </summary>
    private static string? Expect(PreferenceLoadOutcome outcome, Dictionary<string, int> loaded, (PreferenceLoadOutcome Outcome, KeyValuePair<string, int>[] Values) expected)
    {
        if (outcome != expected.Outcome) return $"opened as {outcome}, expected {expected.Outcome}";
        if (!loaded.OrderBy(kv => kv.Key, StringComparer.Ordinal).SequenceEqual(expected.Values.OrderBy(kv => kv.Key, StringComparer.Ordinal)))
            return $"{outcome} with values other than that generation's";
        return null;
    }

    // Only a canonical 32-bit value may load; anything bigger or oddly written costs that key alone, never the rest of a whole file.
    private static string? ExpectHuge(PreferenceLoadOutcome outcome, Dictionary<string, int> loaded, string edit)
    {
        // HugeValue passes its edit through the kind text, as in Gun0=2147483647, which splits
        // here into Gun0 and 2147483647.
        var (key, value) = (edit[..edit.IndexOf('=')], edit[(edit.IndexOf('=') + 1)..]);
        // These two are the ends of the int range and must load. For other text put into Gun1, the
        // main file must still open as Loaded, with the other twelve values.
        if (value is not ("2147483647" or "-2147483648"))
            return Expect(outcome, loaded, (PreferenceLoadOutcome.Loaded, Current.Where(kv => kv.Key != key).ToArray()));
        if (outcome != PreferenceLoadOutcome.Loaded) return $"a value of {value} opened as {outcome}";
        return loaded[key].ToString(System.Globalization.CultureInfo.InvariantCulture) == value ? null : $"{key} loaded as {loaded[key]}";
    }

    private static string Print(IPreferences prefs)
    {
        var w = new StringWriter();
        PreferencePrinter.Print(prefs, w);
        return w.ToString();
    }

    /// <summary>
    /// Damages the bytes without correcting the checksum, and sets kind for the failure message.
    /// When both files are damaged, the second call overwrites kind, so it names the backup's
    /// damage.
    /// </summary>
    private static byte[] RawDamage(byte[] file, Random rng, ref string kind)
    {
        switch (rng.Next(4))
        {
            case 0: kind = "bytes flipped"; return Mutator.FlipBytes(file, rng);
            // The length drawn is from 0 to one less than the whole, so at least one byte is lost
            // and the file may end up empty.
            case 1: kind = "truncated"; return file[..rng.Next(file.Length)];
            case 2:
                kind = "zeroed tail";   // a power cut after the length was written but before the data
                var zeroed = (byte[])file.Clone();
                int from = rng.Next(zeroed.Length);
                Array.Clear(zeroed, from, zeroed.Length - from);
                return zeroed;
            // Latin-1 maps each byte to one character and back, so the parts the edit leaves alone
            // keep their exact bytes.
            default: kind = "text edit"; return Encoding.Latin1.GetBytes(Mutator.MutateText(Encoding.Latin1.GetString(file), rng, out _));
        }
    }

    /// <summary>An edit that keeps the checksum right, so the reader's own rules must catch it.</summary>
    private static byte[] Reseal(byte[] file, Func<string, string> edit)
    {
        string text = Encoding.ASCII.GetString(file);
        // Cuts at the last crc32 so that the old checksum is dropped and the edit sees just the
        // header, the seq line and the values.
        string body = text[..(text.LastIndexOf("crc32 ", StringComparison.Ordinal))];
        return PreferenceFile.Seal(Encoding.Latin1.GetBytes(edit(body)));
    }

    private static string DuplicateKey(string body, Random rng)
    {
        var lines = body.Split('\n').ToList();
        int at = rng.Next(2, lines.Count - 1);
        string key = lines[at][..lines[at].IndexOf('=')];
        // The copy may land before or after the first one and may even hold the same value; the
        // file must be refused for the repeated key either way.
        lines.Insert(rng.Next(2, lines.Count), key + "=" + rng.Next(-5, 5));
        return string.Join('\n', lines);
    }

    private static string HugeValue(string body, Random rng, ref string kind)
    {
        var lines = body.Split('\n');
        int at = rng.Next(2, lines.Length - 1);
        // One case in four takes an end of the int range, so that values which must load are
        // tested beside those which must not.
        string value = rng.Next(4) == 0 ? (rng.Next(2) == 0 ? "2147483647" : "-2147483648") : Mutator.HugeNumbers[rng.Next(Mutator.HugeNumbers.Length)];
        kind = lines[at][..lines[at].IndexOf('=')] + "=" + value;
        lines[at] = lines[at][..(lines[at].IndexOf('=') + 1)] + value;
        return string.Join('\n', lines);
    }
}
