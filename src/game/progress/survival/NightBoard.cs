// The local board of a survival night: the ten best runs of each environment, kept in the preferences under keys of their own.
using System.Globalization;
using Hollowfield.Platform.Storage;

namespace Hollowfield.Game.Progress.Survival;

/// <summary>One run on the board. <see cref="Date"/> is the day it was played as yyyymmdd (UTC); <see cref="Run"/> the
/// number of the run, which names its recording in the data folder.</summary>
public readonly record struct BoardEntry(int Score, int Wave, int Milliseconds, int Date, int Run);

/// <summary>
/// Reads and writes the board. Its keys ("Night1Best0Score" … "Night2Best9Run", and "NightRuns", the count of runs
/// played) are a family of their own: no campaign key is read or written here. The preference store saves the whole
/// set at once, so a crash leaves either the board before a run or the board after it.
/// </summary>
public static class NightBoard
{
    /// <summary>Runs kept per environment.</summary>
    public const int Size = 10;

    /// <summary>Runs begun so far in either environment; the next run's number is this plus one.</summary>
    public const string RunCountKey = "NightRuns";

    private static readonly string[] Fields = ["Score", "Wave", "Ms", "Date", "Run"];

    /// <summary>The key of one field ("Score", "Wave", "Ms", "Date", "Run") of place <paramref name="rank"/> (0 the best).</summary>
    public static string Key(int env, int rank, string field) =>
        string.Create(CultureInfo.InvariantCulture, $"Night{env + 1}Best{rank}{field}");

    /// <summary>True for a key of this family.</summary>
    public static bool IsBoardKey(string key) => key == RunCountKey || key.StartsWith("Night", StringComparison.Ordinal);

    /// <summary>The board of <paramref name="env"/>, best first; empty places are left out, and so is a place that
    /// scored nothing (an older game put such nights there; they sort last, so no run under them is lost).</summary>
    public static List<BoardEntry> Read(IPreferences prefs, int env)
    {
        var entries = new List<BoardEntry>(Size);
        for (int rank = 0; rank < Size; rank++)
        {
            var e = new BoardEntry(prefs.Read(Key(env, rank, "Score"), 0), prefs.Read(Key(env, rank, "Wave"), 0),
                prefs.Read(Key(env, rank, "Ms"), 0), prefs.Read(Key(env, rank, "Date"), 0), prefs.Read(Key(env, rank, "Run"), 0));
            if (!Earns(e)) break;
            entries.Add(e);
        }
        return entries;
    }

    /// <summary>Whether <paramref name="entry"/> may hold a place: something scored, and a run number that names its
    /// recording (a place with none reads as empty and would hide every place under it).</summary>
    public static bool Earns(BoardEntry entry) => entry.Score > 0 && entry.Run > 0;

    /// <summary>Numbers a new run: its recording's name and its place on the board, if it earns one. The number is past
    /// every run either board keeps, so a count set back by hand never reuses (and so overwrites) a kept recording.</summary>
    public static int BeginRun(IPreferences prefs)
    {
        int last = Math.Max(0, prefs.Read(RunCountKey, 0));
        for (int env = 0; env < ProgressKeys.EnvironmentCount; env++)
            foreach (var e in Read(prefs, env)) last = Math.Max(last, e.Run);
        int run = last == int.MaxValue ? last : last + 1;
        prefs.Write(RunCountKey, run);
        return run;
    }

    /// <summary>Puts <paramref name="entry"/> on the board where its score places it (after runs of the same score, which
    /// got there first). Returns its place, or -1 when it falls short or earns none (<see cref="Earns"/>);
    /// <paramref name="dropped"/> is the run pushed off.</summary>
    public static int Add(IPreferences prefs, int env, BoardEntry entry, out BoardEntry? dropped)
    {
        dropped = null;
        if (!Earns(entry)) return -1;
        var entries = Read(prefs, env);
        // The same run twice would share one recording, which the lower place's fall would delete.
        if (entries.Exists(e => e.Run == entry.Run)) return -1;
        int rank = entries.FindIndex(e => e.Score < entry.Score);
        if (rank < 0) rank = entries.Count;
        if (rank >= Size) return -1;
        entries.Insert(rank, entry);
        if (entries.Count > Size)
        {
            dropped = entries[^1];
            entries.RemoveAt(Size);
        }
        for (int i = rank; i < entries.Count; i++) WriteAt(prefs, env, i, entries[i]);
        return rank;
    }

    private static void WriteAt(IPreferences prefs, int env, int rank, BoardEntry e)
    {
        int[] values = [e.Score, e.Wave, e.Milliseconds, e.Date, e.Run];
        for (int f = 0; f < Fields.Length; f++) prefs.Write(Key(env, rank, Fields[f]), values[f]);
    }
}
