// A night on the HUD: the wave, what is left of it, the score and streak, the breather's countdown, and the end's figures.
using System.Globalization;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Enemies.Survival;

/// <summary>
/// Reads the night's <see cref="WaveSpawner"/> and <see cref="NightScore"/> each frame and writes a label only when its
/// figure changes, so a steady HUD makes no garbage; when <see cref="NightEvents.NightEnded"/> tells it the night is over
/// it hides the controls and fills the end panel from the <see cref="NightOutcomeKeeper"/>.
/// </summary>
public sealed class NightHud : Component
{
    /// <summary>The night's spawner (its score and outcome sit beside it).</summary>
    public WaveSpawner? waves;

    /// <summary>"WAVE 3".</summary>
    public Label? waveText;

    /// <summary>"12 LEFT" during a wave.</summary>
    public Label? leftText;

    /// <summary>The score, "12,340".</summary>
    public Label? scoreText;

    /// <summary>"x3  ·  12 IN A ROW" while a streak multiplies; empty at x1.</summary>
    public Label? streakText;

    /// <summary>The breather's countdown, "NEXT WAVE IN 8".</summary>
    public Label? countdownText;

    /// <summary>Shown while a supply drop waits to be taken.</summary>
    public SceneObject? dropHint;

    /// <summary>Shown when the night is over.</summary>
    public SceneObject? endPanel;

    /// <summary>End panel: why the night ended.</summary>
    public Label? endReason;

    /// <summary>End panel: the figures, one per line (score, wave, time, kills, accuracy).</summary>
    public Label? endFigures;

    /// <summary>End panel: the run's place on the board ("3rd on the town's board").</summary>
    public Label? rankText;

    /// <summary>Says a recording of the board is being watched; empty otherwise (a label, so the watch changes no object
    /// of the scene and its state is the run's own).</summary>
    public Label? watchText;

    /// <summary>What <see cref="watchText"/> says during a watch.</summary>
    public const string WatchingText = "WATCHING THE BEST NIGHT";

    /// <summary>Shown when the run made the board.</summary>
    public SceneObject? newMark;

    /// <summary>End panel: the caption of the way out, which after a watch leads back to the board.</summary>
    public Label? homeText;

    /// <summary>What <see cref="homeText"/> says after a watch.</summary>
    public const string BackToBoardText = "BACK TO THE BOARD";

    /// <summary>The canvas order this HUD takes when the night ends, above the gameplay HUD's, so the end panel dims its hit
    /// points, minimap and blood as the level's own outcome panels do; during play it stays under them (and the pause panel).</summary>
    public int endSortOrder = 1;

    [NotCopied] private NightScore? _score;
    [NotCopied] private NightEvents? _events;
    private int _wave = -1, _left = -1, _multiplier = -1, _streak = -1, _countdown = -1;
    private long _points = -1;

    protected override void OnCreated()
    {
        _events = NightEvents.Of(World);
        _events.NightEnded.Listen(OnNightEnded);
    }

    protected override void OnDestroyed() => _events?.NightEnded.Unlisten(OnNightEnded);

    protected override void OnFirstFrame()
    {
        _score = waves.Exists() ? waves.Owner.Get<NightScore>() : null;
        if (endPanel.Exists()) endPanel.SetActive(false);
        if (newMark.Exists()) newMark.SetActive(false);
        if (watchText != null) watchText.text = NightChoice.IsWatching(World) ? WatchingText : "";
    }

    protected override void OnFrame()
    {
        if (!waves.Exists() || waves.Phase == NightPhase.Idle) return;
        bool fighting = waves.Phase == NightPhase.Fighting;
        Show(waveText, ref _wave, Math.Max(1, waves.Wave + (waves.Phase == NightPhase.Breather ? 1 : 0)), static n => "WAVE " + Num(n));
        Show(leftText, ref _left, fighting ? waves.Standing : -2, static n => n < 0 ? "" : Num(n) + " LEFT");
        int countdown = waves.Phase == NightPhase.Breather ? (int)MathF.Ceiling(waves.BreatherLeft) : -2;
        // The first breather's count is told apart from the rest by its sign, so the label's text is a pure function of it.
        if (countdown >= 0 && waves.Wave == 0) countdown = -3 - countdown;
        Show(countdownText, ref _countdown, countdown, static n => n >= 0 ? "NEXT WAVE IN " + Num(n) : n <= -3 ? "FIRST WAVE IN " + Num(-3 - n) : "");
        if (dropHint.Exists())
        {
            bool offered = waves.supplyDrop.Exists() && waves.supplyDrop.Offered && waves.Phase != NightPhase.Over;
            if (dropHint.ActiveSelf != offered) dropHint.SetActive(offered);
        }
        if (_score == null) return;
        if (scoreText != null && _score.Score != _points)
        {
            _points = _score.Score;
            scoreText.text = _points.ToString("N0", CultureInfo.InvariantCulture);
        }
        int streak = _score.Multiplier > 1 ? _score.Streak : 0;
        if (streakText != null && (streak != _streak || _score.Multiplier != _multiplier))
        {
            (_streak, _multiplier) = (streak, _score.Multiplier);
            streakText.text = streak == 0 ? "" : $"x{Num(_multiplier)}  \u00b7  {Num(streak)} IN A ROW";
        }
    }

    /// <summary>The end panel's button for another night in the same place.</summary>
    [Bindable]
    public void Again()
    {
        // After a watch, another night is the player's own, recorded and put on the board.
        if (NightChoice.EnvOf(World) is int env && NightChoice.IsWatching(World))
        {
            NightChoice.Choose(World, env);
            NightTape.Arm(World, env);
        }
        GamePlayUI.ins?.PauseRestart();
    }

    /// <summary>The end panel's button back to the menu, or to the board a watch was started from.</summary>
    [Bindable]
    public void Home()
    {
        if (NightChoice.IsWatching(World)) NightChoice.LeaveWatch(World);
        else GamePlayUI.ins?.Home();
    }

    private void OnNightEnded(NightOutcomeKeeper night)
    {
        var ui = GamePlayUI.ins;
        if (ui.Exists() && ui.ControlsPanel.Exists()) ui.ControlsPanel.SetActive(false);
        if (!endPanel.Exists()) return;
        if (Get<Canvas>() is { } canvas) canvas.sortOrder = Math.Max(canvas.sortOrder, endSortOrder);
        endPanel.SetActive(true);
        if (endReason != null)
            endReason.text = night.Outcome == LevelOutcome.OutOfAmmo
                ? "Every gun you carry ran dry with the dead still coming."
                : $"They got you in wave {Num(night.Entry.Wave)}.";
        var report = World.FindComponent<LevelReport>();
        string accuracy = report == null || report.ShotsFired == 0 ? "-" : Num((int)MathF.Round(report.Accuracy * 100f)) + "%";
        if (endFigures != null)
            endFigures.text = $"{night.Entry.Score.ToString("N0", CultureInfo.InvariantCulture)}\n{Num(night.Entry.Wave)}\n"
                + $"{LevelReport.Clock(night.Seconds)}\n{Num(_score?.Kills ?? 0)}\n{accuracy}";
        if (newMark.Exists()) newMark.SetActive(night.Rank >= 0);
        if (rankText != null) rankText.text = RankLine(night);
        if (!NightChoice.IsWatching(World)) return;
        if (watchText != null) watchText.text = "";
        if (homeText != null) homeText.text = BackToBoardText;
        if (rankText != null) rankText.text = night.Diverged ? "" : "That was the night as it was played.";
        if (!night.Diverged) return;
        // A recording the game no longer plays the same is not shown as the run: its figures would be another night's.
        if (endReason != null) endReason.text = "This recording no longer plays back as that night: the game has changed since.";
        if (endFigures != null) endFigures.text = "-\n-\n-\n-\n-";
    }

    private static string RankLine(NightOutcomeKeeper night) =>
        night.Rank >= 0 ? $"#{Num(night.Rank + 1)} on this board"
        : night.Entry.Score <= 0 ? "Not on the board: a night with no kill scores nothing."
        : "Not on the board: its ten best all scored more.";

    private static void Show(Label? label, ref int shown, int value, Func<int, string> text)
    {
        if (label == null || value == shown) return;
        shown = value;
        label.text = text(value);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
