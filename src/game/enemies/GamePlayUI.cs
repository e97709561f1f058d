// The heads-up display of a level: outcome panels, labels, blood screen, auto-shoot switch, pause and its exits.
using System.Globalization;
using Hollowfield.Game.Ads;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Animation;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// Listens to <see cref="PlayEvents"/>: the spawner's count fills the remaining-zombie label, a blow on the player
/// plays the blood screen and writes the hit points, and the level's end shows its panel and hides the controls.
/// Holds the buttons' operations. Pause stops game time (time scale 0); resume, restart and home start it again.
/// </summary>
[AnimatorState(EnemyNames.BloodState, Animator = nameof(bloodScreen))]
public sealed class GamePlayUI : Component, IAutoShootSwitch
{
    /// <summary>The scene's heads-up display.</summary>
    // A world runs on one thread; worlds side by side (tests, tools) must not see each other's display.
    [ThreadStatic] public static GamePlayUI? ins;

    /// <summary>Shown while paused.</summary>
    public SceneObject? pausePanel;

    /// <summary>Shown when the last zombie dies.</summary>
    public SceneObject? levelCompletePanel;

    /// <summary>The on-screen controls; hidden at either outcome.</summary>
    public SceneObject? ControlsPanel;

    /// <summary>Shown when the player dies.</summary>
    public SceneObject? levelFailPanel;

    /// <summary>The player's hit points after each blow ("Health 92").</summary>
    public Label? playerHealthtxt;

    /// <summary>How many zombies still stand ("Remaining Zombie 3").</summary>
    public Label? remainingZombieText;

    /// <summary>The blood-screen effect, with a state "Blood".</summary>
    public Animator? bloodScreen;

    /// <summary>Whether guns fire by themselves at a zombie in their sights.</summary>
    public bool autoShoot;

    /// <summary>The auto-shoot button's tick, shown while <see cref="autoShoot"/> is on after a toggle.</summary>
    public SceneObject? autoShootTick;

    [NotCopied] private PlayEvents? _events;
    [NotCopied] private HitPointText? _strikeText;

    bool IAutoShootSwitch.AutoShootOn => autoShoot;

    protected override void OnCreated()
    {
        // A second display stays in the scene but shows nothing of the level.
        if (!SceneSingleton.Claim(ref ins, this)) return;
        _events = PlayEvents.Of(World);
        _events.WaveSpawned.Listen(ShowRemaining);
        _events.ZombieCountedOff.Listen(ShowRemaining);
        _events.PlayerHit.Listen(OnPlayerHit);
        _events.LevelEnded.Listen(OnLevelEnded);
    }

    protected override void OnDestroyed()
    {
        if (_events == null) return;
        _events.WaveSpawned.Unlisten(ShowRemaining);
        _events.ZombieCountedOff.Unlisten(ShowRemaining);
        _events.PlayerHit.Unlisten(OnPlayerHit);
        _events.LevelEnded.Unlisten(OnLevelEnded);
    }

    /// <summary>Plays the blood screen; every blow on the player does.</summary>
    public void showBloodScreen() => bloodScreen?.CrossFade(EnemyNames.BloodState, EnemyNames.BloodScreenFade);

    /// <summary>The auto-shoot button.</summary>
    [Bindable]
    public void AutoShoot()
    {
        autoShoot = !autoShoot;
        if (autoShootTick.Exists()) autoShootTick.SetActive(autoShoot);
    }

    /// <summary>The pause button: offers an interstitial, shows the pause panel and stops game time.</summary>
    [Bindable]
    public void Pausegame()
    {
        // A level started without the menu has no ad coordinator; it still pauses.
        if (admanager.instance.Exists()) admanager.instance.ShowGenericVideoAd();
        if (!pausePanel.Exists()) return;
        pausePanel.SetActive(true);
        Time.Scale = 0f;
    }

    /// <summary>Leaving the window mid-game: stops game time and shows the pause panel as the pause button does,
    /// but without the interstitial the button asks for.</summary>
    public void PauseWithoutAd()
    {
        Time.Scale = 0f;
        if (pausePanel.Exists()) pausePanel.SetActive(true);
    }

    /// <summary>The resume button.</summary>
    [Bindable]
    public void ResumeGame()
    {
        Time.Scale = 1f;
        if (pausePanel.Exists()) pausePanel.SetActive(false);
    }

    /// <summary>The restart button: plays the same level again from the start.</summary>
    [Bindable]
    public void PauseRestart()
    {
        Time.Scale = 1f;
        World.LoadScene(World.ActiveSceneName);
    }

    /// <summary>The home button: back to the menu.</summary>
    [Bindable]
    public void Home()
    {
        Time.Scale = 1f;
        World.LoadScene(EnemyNames.MenuScene);
    }

    // ---- what play tells it ----

    private void ShowRemaining(int left)
    {
        if (remainingZombieText != null)
            remainingZombieText.text = EnemyNames.RemainingZombiesPrefix + left.ToString(CultureInfo.InvariantCulture);
    }

    // The blow is told before the hit points are clamped at 0; a killing blow must not read "Health -4".
    private void OnPlayerHit(Health player)
    {
        showBloodScreen();
        if (playerHealthtxt == null) return;
        playerHealthtxt.text = (_strikeText ??= new HitPointText(EnemyNames.StrikeHealthPrefix)).Of(MathF.Max(0f, player.totalHealth));
    }

    private void OnLevelEnded(LevelOutcomeKeeper result)
    {
        var panel = result.Outcome == LevelOutcome.Complete ? levelCompletePanel : levelFailPanel;
        if (!panel.Exists()) return;
        panel.SetActive(true);
        if (ControlsPanel.Exists()) ControlsPanel.SetActive(false);
    }
}
