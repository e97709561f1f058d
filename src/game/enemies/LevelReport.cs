// How the level went, on its outcome panels: time, kills, head hits, accuracy and the best time, or why it was lost.
using System.Globalization;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// On the HUD. Counts shots, shots that hit and shots that hit a head from every gun of the scene, and kills. When
/// <see cref="PlayEvents.LevelEnded"/> tells it the level is over, it fills in the level-complete figures from those
/// and the <see cref="LevelOutcomeKeeper"/>, or says on the level-failed panel why the level was lost.
/// </summary>
public sealed class LevelReport : Component
{
    /// <summary>Level complete: the time taken ("1:05.3").</summary>
    public Label? timeText;

    /// <summary>Level complete: enemies killed.</summary>
    public Label? killsText;

    /// <summary>Level complete: shots that hit a head.</summary>
    public Label? headHitsText;

    /// <summary>Level complete: shots that hit, as a share of shots fired ("64%").</summary>
    public Label? accuracyText;

    /// <summary>Level complete: the best time for this level, this run included.</summary>
    public Label? bestTimeText;

    /// <summary>Shown when this run set the best time.</summary>
    public SceneObject? newBestMark;

    /// <summary>Level failed: the headline ("YOU DIED", "OUT OF AMMUNITION").</summary>
    public Label? failTitle;

    /// <summary>Level failed: why, in a sentence.</summary>
    public Label? failReason;

    private readonly List<WeaponBase> _guns = new();
    [NotCopied] private PlayEvents? _events;
    private bool _shotHit, _shotHead, _over;

    public int ShotsFired { get; private set; }
    public int ShotsHit { get; private set; }
    public int HeadHits { get; private set; }
    public int Kills { get; private set; }

    /// <summary>Shots that hit per shot fired, 0…1; 0 before the first shot.</summary>
    public float Accuracy => ShotsFired == 0 ? 0f : (float)ShotsHit / ShotsFired;

    protected override void OnCreated()
    {
        _events = PlayEvents.Of(World);
        _events.LevelEnded.Listen(OnLevelEnded);
    }

    protected override void OnFirstFrame()
    {
        foreach (var gun in World.FindComponents<WeaponBase>(includeInactive: true))
        {
            gun.ShotFired += OnShot;
            gun.PelletHitEnemy += OnPellet;
            _guns.Add(gun);
        }
    }

    protected override void OnDestroyed()
    {
        _events?.LevelEnded.Unlisten(OnLevelEnded);
        foreach (var gun in _guns)
        {
            gun.ShotFired -= OnShot;
            gun.PelletHitEnemy -= OnPellet;
        }
        _guns.Clear();
    }

    private void OnShot(WeaponBase gun)
    {
        if (_over) return;
        ShotsFired++;
        _shotHit = _shotHead = false;
    }

    private void OnPellet(PelletHit hit)
    {
        if (_over) return;
        if (hit.Killed) Kills++;
        if (!_shotHit) { _shotHit = true; ShotsHit++; }
        if (hit.WeakSpot && !_shotHead) { _shotHead = true; HeadHits++; }
    }

    private void OnLevelEnded(LevelOutcomeKeeper result)
    {
        _over = true;
        if (result.Outcome == LevelOutcome.Complete) Complete(result);
        else Fail(result);
    }

    private void Complete(LevelOutcomeKeeper result)
    {
        Set(timeText, Clock(result.Seconds));
        Set(killsText, Kills.ToString(CultureInfo.InvariantCulture));
        Set(headHitsText, HeadHits.ToString(CultureInfo.InvariantCulture));
        Set(accuracyText, ShotsFired == 0 ? "-" : MathF.Round(Accuracy * 100f).ToString(CultureInfo.InvariantCulture) + "%");
        Set(bestTimeText, Clock(result.BestMilliseconds / 1000f));
        if (newBestMark.Exists()) newBestMark.SetActive(result.NewBest);
    }

    private void Fail(LevelOutcomeKeeper result)
    {
        bool dry = result.Outcome == LevelOutcome.OutOfAmmo;
        int left = result.ZombiesStanding;
        string standing = left == 1 ? "1 zombie still stands" : $"{left} zombies still stand";
        Set(failTitle, dry ? EnemyNames.OutOfAmmoTitle : EnemyNames.KilledTitle);
        Set(failReason, dry
            ? $"Every gun you carry is empty and {standing}. Nothing refills a gun mid-level: make the shots count."
            : $"They got you after {Clock(result.Seconds)}, and {standing}.");
    }

    /// <summary>Minutes, seconds and tenths: "0:42.5", "12:03.0".</summary>
    public static string Clock(float seconds)
    {
        int tenths = (int)MathF.Round(MathF.Max(0f, seconds) * 10f);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }

    private static void Set(Label? label, string text)
    {
        if (label != null) label.text = text;
    }
}
