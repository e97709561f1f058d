// The disk faults a player meets, as a table: the fault, what the player is told, and the progress on disk afterwards.
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Storage;
using Hollowfield.Tests.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Robustness;

/// <summary>
/// Runs one short play session against each disk fault and compares three things with the table:
/// what the player was told, what prefs.txt holds and which files are left behind. The test writes
/// a good save and backup, lets FaultyDisk arrange the folder, then opens the log and the store on
/// top of it, writes, flushes and closes. Some faults are real folders or a FIFO, some are
/// exceptions thrown by the overrides, and others lie in the save or the values written. The fault
/// text is the key that links a table row to its behaviour, so a wording must match wherever it is
/// compared.
/// </summary>
public class SaveFaultTests
{
    /// <summary>
    /// The table's messages and the hand-written save below spell this name out, so a change here
    /// has to be made there as well.
    /// </summary>
    private const string Key = "Env1UnlockedLvls";

    // Each session starts from a save holding Key=0 (with its backup) and clears a level: Key=1, saved, then the game exits.
    // "saved" is what prefs.txt holds afterwards ("-" when there is no readable file).
    public static TheoryData<string, string, string> Faults() => new()
    {
        { "disk full, the log holding the space", "game.log was removed to make room for the saved progress", "1" },
        { "disk full, nothing gives way", "Progress not saved: the disk is full. Retrying | progress not saved (the disk is full): Env1UnlockedLvls=1 (saved: 0)", "0" },
        { "disk full for a second", "Progress not saved: the disk is full. Retrying | progress saved again after 1 failed attempts", "1" },
        { "prefs.txt.bak a folder", "could not keep the previous save as prefs.txt.bak (a folder is in the way): saved without it", "1" },
        { "prefs.txt.bak not writable", "could not keep the previous save as prefs.txt.bak (no permission): saved without it", "1" },
        { "prefs.txt a folder", "prefs.txt is a folder, so progress cannot be saved | Progress made now is not saved: prefs.txt is a folder", "-" },
        { "data folder read-only, lock file writable", "Progress cannot be saved (no permission): this session is read-only | progress not saved (prefs.txt cannot be written (no permission)): Env1UnlockedLvls=1 (saved: 0)", "0" },
        { "both save files another user's", "prefs.txt and prefs.txt.bak cannot be read (no permission) | nothing was moved | progress not saved", "0" },
        { "prefs.txt another user's", "prefs.txt cannot be read (no permission) | the previous save (prefs.txt.bak) is in use", "0" },
        { "save counter at its last value", "", "1" },
        { "game.log a folder", "cannot write the log file | (it is a folder): the log goes to the terminal only", "1" },
        { "a best time of abc beside the key", "prefs.txt: Env1Lvl0BestMs=\"abc\" (line 3) is not a whole 32-bit number: that key was left out, the rest loaded", "1" },
        { "prefs.txt a FIFO", "prefs.txt cannot be read (it is not a regular file) | nothing was moved | progress not saved", "-" },
        { "a save over the size the reader takes", "Progress cannot be saved (the save is too large): this session is read-only | progress not saved", "0" },
    };

    /// <summary>
    /// The sees text is split at the bars and each part must appear somewhere in what was told, in
    /// any order. An empty text, as for the save counter, checks no message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultIsToldAndLosesNoSavedProgress(string fault, string sees, string saved)
    {
        using var dir = new TempFolder();
        // Starting at the highest generation leaves no higher number for the next save, which must
        // still store the new value.
        long seq = fault == "save counter at its last value" ? PreferenceFile.MaxGeneration : 5;
        File.WriteAllBytes(dir.File(PreferenceStore.FileName), fault == "a best time of abc beside the key"
            ? PreferenceFile.Seal(System.Text.Encoding.ASCII.GetBytes($"hollowfield-prefs 1\nseq {seq}\nEnv1Lvl0BestMs=abc\nEnv1UnlockedLvls=0\nGun0=1\n"))
            : Save(seq, 0));
        File.WriteAllBytes(dir.File(PreferenceStore.BackupFileName), Save(seq - 1, 0));
        // Read before Arrange, while these are still plain files; a folder could not be read this
        // way, and a FIFO could block.
        var before = dir.Listing().ToDictionary(n => n, n => File.ReadAllBytes(dir.File(n)));
        var disk = new FaultyDisk(dir, fault);
        disk.Arrange();

        // The store gets its time through a lambda over this variable, so moving it forward later
        // moves the store's clock without a real wait.
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var log = new GameLog { OpenStream = disk.OpenLog };
        log.OpenFile(dir.Path);
        // Opening the log can already raise a notice, as when game.log is a folder, so those are
        // copied first and later ones are added by the event.
        var told = new List<string>(log.Notices);
        log.NoticeAdded += told.Add;
        var store = PreferenceStore.Open(dir.Path, log, () => now, disk);
        store.Write(Key, 1);
        // Enough long keys that the save passes the size the reader accepts.
        if (fault == "a save over the size the reader takes")
            for (int i = 0; i < PreferenceFile.MaxBytes / 70; i++) store.Write($"K{i:D8}".PadRight(64, 'x'), int.MinValue);
        store.Flush();
        // Read while the store is still open, since a standing problem is a state of the session
        // and is collected apart from the notices.
        if (store.SaveProblem is { } standing) told.Add(standing);
        if (fault == "disk full for a second")
        {
            // Space returns and two seconds pass before the second Flush, which must clear the
            // problem. The table expects the message to count 1 failed attempt.
            disk.Full = false;
            now += TimeSpan.FromSeconds(2);
            store.Flush();
            Assert.Null(store.SaveProblem);
        }
        // The store closes before the log it was given, and the exit report is read after that,
        // once the last chance to save has passed.
        store.Dispose();
        log.Dispose();
        if (store.ExitReport is { } lost) told.Add(lost);

        string all = string.Join("\n", told);
        foreach (var part in sees.Split(" | ", StringSplitOptions.RemoveEmptyEntries))
            Assert.True(all.Contains(part, StringComparison.Ordinal), $"{fault}: the player should see \"{part}\"; was told:\n{all}");
        Assert.Equal(saved, OnDisk(dir));
        // The unreadable best time must cost that key alone, so Gun0 has to survive in the file
        // saved afterwards.
        if (fault == "a best time of abc beside the key") Assert.Equal(1, PreferenceFile.Parse(File.ReadAllBytes(dir.File(PreferenceStore.FileName))).Values["Gun0"]);
        // Holds for every row: no temporary file stays behind, and no save is set aside as corrupt
        // because of a disk fault.
        Assert.DoesNotContain(dir.Listing(), n => n.StartsWith("prefs.txt.tmp", StringComparison.Ordinal) || n.StartsWith("prefs.corrupt", StringComparison.Ordinal));
        // Files that could not be read must be left byte for byte as they were, both the save and
        // its backup.
        if (fault.Contains("another user's", StringComparison.Ordinal))
            foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(dir.File(name)));
        // Reopening shows that the generation stays at its highest value and that the file still
        // counts as a normal save.
        if (fault == "save counter at its last value")
        {
            using var again = PreferenceStore.Open(dir.Path, new GameLog());
            Assert.Equal((PreferenceLoadOutcome.Loaded, PreferenceFile.MaxGeneration), (again.LoadOutcome, again.Generation));
        }
    }

    private static byte[] Save(long seq, int value) =>
        PreferenceFile.Serialize(seq, [new KeyValuePair<string, int>("Gun0", 1), new KeyValuePair<string, int>(Key, value)]);

    /// <summary>
    /// Reads the real folder, not through FaultyDisk, so a pretended denial does not hide the
    /// contents. A folder fails the Exists test and a FIFO has length 0, so both give a dash before
    /// a read that could block.
    /// </summary>
    private static string OnDisk(TempFolder dir)
    {
        string path = dir.File(PreferenceStore.FileName);
        if (!File.Exists(path) || new FileInfo(path).Length == 0) return "-";
        var parsed = PreferenceFile.Parse(File.ReadAllBytes(path));
        return parsed.Ok ? parsed.Values[Key].ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
    }

    /// <summary>The data folder as each fault leaves it: real folders where a file belongs, or calls that fail as the kernel makes them fail.</summary>
    private sealed class FaultyDisk(TempFolder dir, string fault) : StoreFiles
    {
        /// <summary>
        /// 28 is ENOSPC, the Linux error number for a full disk, passed as the exception's HResult.
        /// </summary>
        private static IOException NoSpace() => new("No space left on device", 28);

        /// <summary>
        /// Starts true for the three disk full rows. The test turns it off in the one where the
        /// space comes back.
        /// </summary>
        public bool Full { get; set; } = fault.StartsWith("disk full", StringComparison.Ordinal);

        /// <summary>
        /// Worked out at each use, so the space counts as freed from the moment game.log is
        /// deleted.
        /// </summary>
        private bool LogHoldsTheSpace => fault == "disk full, the log holding the space" && File.Exists(dir.File("game.log"));

        /// <summary>
        /// Has to run after the saves are written and before the store opens. Faults without a case
        /// here act through the overrides or through the data.
        /// </summary>
        public void Arrange()
        {
            switch (fault)
            {
                case "prefs.txt.bak a folder":
                    File.Delete(dir.File(PreferenceStore.BackupFileName));
                    Directory.CreateDirectory(dir.File(PreferenceStore.BackupFileName));
                    break;
                case "prefs.txt a folder":
                    File.Delete(dir.File(PreferenceStore.FileName));
                    Directory.CreateDirectory(dir.File(PreferenceStore.FileName));
                    break;
                case "game.log a folder":
                    Directory.CreateDirectory(dir.File("game.log"));
                    break;
                case "prefs.txt a FIFO":
                    File.Delete(dir.File(PreferenceStore.FileName));
                    // Waits for mkfifo to finish, so the FIFO is in place before the store looks
                    // for the file.
                    using (var mk = System.Diagnostics.Process.Start("mkfifo", [dir.File(PreferenceStore.FileName)])) mk.WaitForExit();
                    break;
            }
        }

        /// <summary>
        /// With a buffer size of 0 each log write reaches the file, or the refusing stream, at
        /// once. If game.log is a folder, the FileStream constructor itself throws.
        /// </summary>
        public Stream OpenLog(string path)
        {
            var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            return fault == "disk full, the log holding the space" ? new RefusingStream(file, () => Full) : file;
        }

        /// <summary>
        /// Denial goes by file name: with prefs.txt alone denied, the backup can still be read, and
        /// the player is told that it is in use.
        /// </summary>
        public override byte[]? ReadAll(string path, int maxBytes)
        {
            bool denied = fault switch
            {
                "both save files another user's" => true,
                "prefs.txt another user's" => Path.GetFileName(path) == PreferenceStore.FileName,
                _ => false,
            };
            return denied ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : base.ReadAll(path, maxBytes);
        }

        /// <summary>
        /// Throws before anything is moved. The table still expects 1 on disk, so the store must
        /// finish the save without keeping a backup.
        /// </summary>
        public override void Replace(string source, string target, string backup)
        {
            if (fault == "prefs.txt.bak not writable") throw new UnauthorizedAccessException($"Access to the path '{backup}' is denied.");
            base.Replace(source, target, backup);
        }

        public override void WriteNew(string path, byte[] bytes, Action<string>? faultPoint)
        {
            if (fault == "data folder read-only, lock file writable") throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            // In the first row Full stays true all session, so the test is whether game.log still
            // exists: the write fails while it does and succeeds once it is removed. The other
            // rows go by Full.
            if (fault == "disk full, the log holding the space" ? LogHoldsTheSpace : Full) throw NoSpace();
            base.WriteNew(path, bytes, faultPoint);
        }
    }

    /// <summary>A file on a disk that refuses every write while it is full.</summary>
    private sealed class RefusingStream(Stream inner, Func<bool> full) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Asks at the moment of writing and throws before passing anything on, so a refused
            // write leaves no partial bytes.
            if (full()) throw new IOException("No space left on device", 28);
            inner.Write(buffer, offset, count);
        }

        protected override void Dispose(bool disposing)
        {
            // The wrapper owns the file stream, so closing the log through it also releases
            // game.log.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
