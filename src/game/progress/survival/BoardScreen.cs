// The menu's board of survival nights: the ten best runs of each environment, in columns a player reads across.
using System.Globalization;
using System.Text;
using Hollowfield.Game.Enemies.Survival;
using Hollowfield.Platform.App;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress.Survival;

/// <summary>
/// Fills its columns from <see cref="NightBoard"/> each time it is shown. Every list is by environment index; a board
/// with no run yet says so in <see cref="emptyTexts"/>.
/// </summary>
public sealed class BoardScreen : Component
{
    /// <summary>Per environment: the places and scores, one run per line ("1.  12,340").</summary>
    public List<Label> scoreColumns = new();

    /// <summary>Per environment: the wave each run reached.</summary>
    public List<Label> waveColumns = new();

    /// <summary>Per environment: how long each run lasted ("4:31").</summary>
    public List<Label> timeColumns = new();

    /// <summary>Per environment: the day each run was played ("2027-01-04").</summary>
    public List<Label> dateColumns = new();

    /// <summary>Per environment: shown while its board is empty.</summary>
    public List<SceneObject> emptyTexts = new();

    /// <summary>Per environment: the column heads, shown while its board has a night (over no rows they read as a
    /// table that failed to load).</summary>
    public List<SceneObject> heads = new();

    /// <summary>Per environment: the button that watches its best night, shown while that night's recording is kept.</summary>
    public List<SceneObject> watchBtns = new();

    /// <summary>Says why a night cannot be watched.</summary>
    public Label? watchProblem;

    /// <summary>Plays the recording of the best night of <paramref name="env"/> in the window, from its start.</summary>
    [Bindable]
    public void Watch(int env)
    {
        if (env < 0 || env >= ProgressKeys.EnvironmentCount || NightBoard.Read(World.Prefs, env) is not [var best, ..]) return;
        var tape = World.Service<RunTape>();
        string? why = tape == null ? "this game has no recorder"
            : NightTape.PathOf(World, best.Run) is { } path && File.Exists(path) ? tape.Play(path, key => !NightBoard.IsBoardKey(key))
            : "its recording is gone";
        if (why == null) { NightChoice.Choose(World, env, best); return; }
        if (watchProblem != null) watchProblem.text = "The best night cannot be watched: " + why + ".";
    }

    protected override void OnActivated()
    {
        if (watchProblem != null) watchProblem.text = "";
        for (int env = 0; env < ProgressKeys.EnvironmentCount; env++) Fill(env, NightBoard.Read(World.Prefs, env));
    }

    private void Fill(int env, List<BoardEntry> entries)
    {
        var scores = new StringBuilder();
        var waves = new StringBuilder();
        var times = new StringBuilder();
        var dates = new StringBuilder();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            string sep = i == 0 ? "" : "\n";
            scores.Append(sep).Append(CultureInfo.InvariantCulture, $"{i + 1}.  {e.Score:N0}");
            waves.Append(sep).Append(e.Wave.ToString(CultureInfo.InvariantCulture));
            times.Append(sep).Append(Clock(e.Milliseconds));
            dates.Append(sep).Append(Date(e.Date));
        }
        Set(scoreColumns, env, scores.ToString());
        Set(waveColumns, env, waves.ToString());
        Set(timeColumns, env, times.ToString());
        Set(dateColumns, env, dates.ToString());
        if (env < emptyTexts.Count && emptyTexts[env].Exists()) emptyTexts[env].SetActive(entries.Count == 0);
        if (env < heads.Count && heads[env].Exists()) heads[env].SetActive(entries.Count > 0);
        bool kept = entries.Count > 0 && NightTape.PathOf(World, entries[0].Run) is { } path && File.Exists(path);
        if (env < watchBtns.Count && watchBtns[env].Exists()) watchBtns[env].SetActive(kept);
    }

    /// <summary>Minutes and seconds: "4:31", "61:05".</summary>
    public static string Clock(int milliseconds)
    {
        int s = Math.Max(0, milliseconds) / 1000;
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    /// <summary>A yyyymmdd day as "2027-01-04"; empty for none.</summary>
    public static string Date(int day) =>
        day <= 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"{day / 10000:0000}-{day / 100 % 100:00}-{day % 100:00}");

    private static void Set(List<Label> labels, int env, string text)
    {
        if (env < labels.Count && labels[env] != null) labels[env].text = text;
    }
}
