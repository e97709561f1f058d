// How the level went: time, kills, head hits and accuracy on the outcome panels, the best time kept, and why a level was lost.
using System.Globalization;
using Hollowfield.Game.Player;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Enemies;

/// <summary>How a level ended, or that it has not.</summary>
public enum LevelOutcome { Playing, Complete, Killed, OutOfAmmo }

/// <summary>
/// On the HUD. Counts game time (a pause stops it), shots, shots that hit and shots that hit a head from every gun of
/// the scene, and kills. When the level-complete panel shows it fills in the figures and keeps the level's best time
/// under its own key; when the level-failed panel shows it says why. A level whose owned guns are all empty while
/// zombies still stand is lost, since nothing refills a reserve mid-level.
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

    /// <summary>Seconds every owned gun must stay empty, with zombies standing, before the level is lost: the last
    /// round's kill counts itself off a frame later, and a reload in hand finishes first.</summary>
    public float dryGraceSeconds = 1f;

    private readonly List<WeaponBase> _guns = new();
    private readonly List<WeaponBase> _owned = new();
    private bool _shotHit, _shotHead;
    private float _dryFor;

    public LevelOutcome Outcome { get; private set; }

    /// <summary>Game seconds from the level's first frame to its end.</summary>
    public float Seconds { get; private set; }

    public int ShotsFired { get; private set; }
    public int ShotsHit { get; private set; }
    public int HeadHits { get; private set; }
    public int Kills { get; private set; }

    /// <summary>Shots that hit per shot fired, 0…1; 0 before the first shot.</summary>
    public float Accuracy => ShotsFired == 0 ? 0f : (float)ShotsHit / ShotsFired;

    /// <summary>The level's best time in milliseconds after this run, 0 while none is kept.</summary>
    public int BestMilliseconds { get; private set; }

    public bool NewBest { get; private set; }

    protected override void OnFirstFrame()
    {
        var manager = WeaponManager.instance;
        foreach (var gun in World.FindComponents<WeaponBase>(includeInactive: true))
        {
            gun.ShotFired += OnShot;
            gun.PelletHitEnemy += OnPellet;
            _guns.Add(gun);
        }
        if (!manager.Exists()) return;
        for (int i = 0; i < manager.weapons.Count; i++)
        {
            var gun = manager.weapons[i].Exists() ? manager.weapons[i].Get<WeaponBase>() : null;
            // The gun in hand at the start is the player's even on a level started without the menus.
            bool owned = World.Prefs.Read(ProgressKeys.GunKey(i), 0) == 1 || manager.weapons[i].ActiveSelf;
            if (gun != null && owned) _owned.Add(gun);
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var gun in _guns)
        {
            gun.ShotFired -= OnShot;
            gun.PelletHitEnemy -= OnPellet;
        }
        _guns.Clear();
    }

    protected override void OnFrame()
    {
        if (Outcome != LevelOutcome.Playing) return;
        var ui = GamePlayUI.ins;
        if (!ui.Exists()) return;
        if (Shown(ui.levelCompletePanel)) { Complete(); return; }
        if (Shown(ui.levelFailPanel)) { Fail(LevelOutcome.Killed); return; }
        Seconds += Time.FrameDelta;
        WatchAmmunition();
    }

    private void OnShot(WeaponBase gun)
    {
        if (Outcome != LevelOutcome.Playing) return;
        ShotsFired++;
        _shotHit = _shotHead = false;
    }

    private void OnPellet(PelletHit hit)
    {
        if (Outcome != LevelOutcome.Playing) return;
        if (hit.Killed) Kills++;
        if (!_shotHit) { _shotHit = true; ShotsHit++; }
        if (hit.WeakSpot && !_shotHead) { _shotHead = true; HeadHits++; }
    }

    private void WatchAmmunition()
    {
        var level = EnemySpawner.ins;
        if (_owned.Count == 0 || !level.Exists() || level.totalZombies <= 0 || !AllDry())
        {
            _dryFor = 0f;
            return;
        }
        _dryFor += Time.FrameDelta;
        if (_dryFor < dryGraceSeconds) return;
        Outcome = LevelOutcome.OutOfAmmo;
        level.LevelFail();
        Fail(LevelOutcome.OutOfAmmo);
    }

    private bool AllDry()
    {
        foreach (var gun in _owned)
            if (gun.Exists() && gun.RoundsLeft > 0) return false;
        return true;
    }

    private void Complete()
    {
        Outcome = LevelOutcome.Complete;
        SaveBestTime();
        Set(timeText, Clock(Seconds));
        Set(killsText, Kills.ToString(CultureInfo.InvariantCulture));
        Set(headHitsText, HeadHits.ToString(CultureInfo.InvariantCulture));
        Set(accuracyText, ShotsFired == 0 ? "-" : MathF.Round(Accuracy * 100f).ToString(CultureInfo.InvariantCulture) + "%");
        Set(bestTimeText, Clock(BestMilliseconds / 1000f));
        if (newBestMark.Exists()) newBestMark.SetActive(NewBest);
    }

    private void Fail(LevelOutcome why)
    {
        Outcome = why;
        int left = EnemySpawner.ins.Exists() ? Math.Max(0, EnemySpawner.ins.totalZombies) : 0;
        string standing = left == 1 ? "1 zombie still stands" : $"{left} zombies still stand";
        Set(failTitle, why == LevelOutcome.OutOfAmmo ? EnemyNames.OutOfAmmoTitle : EnemyNames.KilledTitle);
        Set(failReason, why == LevelOutcome.OutOfAmmo
            ? $"Every gun you carry is empty and {standing}. Nothing refills a gun mid-level: make the shots count."
            : $"They got you after {Clock(Seconds)}, and {standing}.");
    }

    private void SaveBestTime()
    {
        var level = EnemySpawner.ins;
        int env = ProgressRules.EnvironmentOrFirst(World.Prefs.Read(ProgressKeys.SelectedEnv, 0));
        int ms = (int)MathF.Round(Seconds * 1000f);
        if (!level.Exists()) { BestMilliseconds = ms; return; }
        string key = EnemyNames.BestTimeKey(env, level.CurrentLevel);
        int before = World.Prefs.Read(key, 0);
        NewBest = before <= 0 || ms < before;
        BestMilliseconds = NewBest ? ms : before;
        if (NewBest) World.Prefs.Write(key, ms);
    }

    /// <summary>Minutes, seconds and tenths: "0:42.5", "12:03.0".</summary>
    public static string Clock(float seconds)
    {
        int tenths = (int)MathF.Round(MathF.Max(0f, seconds) * 10f);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }

    private static bool Shown(SceneObject? panel) => panel.Exists() && panel.ActiveSelf;

    private static void Set(Label? label, string text)
    {
        if (label != null) label.text = text;
    }
}
