// The environment screen: one button per environment, the second opened by a rewarded video.
using Hollowfield.Game.Ads;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress;

/// <summary>
/// Enables the environment buttons that "UnlockedEnv" opens and saves the chosen environment.
/// It only ever enables buttons and hides the watch button: the locked look is the scene's starting state.
/// </summary>
public sealed class EnvSelections : Component
{
    /// <summary>The screen of the loaded menu scene; the reward payout refreshes it through this.</summary>
    // A world runs on one thread; worlds side by side (tests, tools) must not claim each other's screen.
    [ThreadStatic] public static EnvSelections? ins;

    /// <summary>One button per environment, by environment index (0 is environment 1).</summary>
    public List<Button> envBtns = new();

    /// <summary>Offers the rewarded video for the locked environment.</summary>
    public SceneObject? watchBtn;

    protected override void OnCreated()
    {
        if (SceneSingleton.Claim(ref ins, this)) RewardPayees.Of(World).Set(AdKeys.RewardEnvironment, this, UnlockNextEnvironment);
    }

    protected override void OnActivated() => CheckLock();

    /// <summary>Pays an environment video: opens one more environment and shows it.</summary>
    public void UnlockNextEnvironment()
    {
        ProgressRules.RaiseByOne(World.Prefs, ProgressKeys.UnlockedEnv);
        CheckLock();
    }

    /// <summary>Enables buttons 0 to "UnlockedEnv" and hides the watch button once one environment is opened.
    /// A screen whose scene is gone does nothing.</summary>
    public void CheckLock()
    {
        if (!this.Exists()) return;
        var prefs = World.Prefs;
        ProgressRules.CreateIfAbsent(prefs, ProgressKeys.UnlockedEnv, 0);
        for (int i = 0; i < envBtns.Count && i <= ProgressRules.UnlockedCount(prefs.Read(ProgressKeys.UnlockedEnv, 0)); i++)
        {
            Log("coming inside");
            if (!envBtns[i].Exists()) return;
            envBtns[i].interactable = true;
        }
        if (prefs.Read(ProgressKeys.UnlockedEnv, 0) >= 1) ScreenParts.SetActive(watchBtn, false);
    }

    [Bindable]
    public void WatchVideoAD()
    {
        if (admanager.instance.Exists()) admanager.instance.ShowRewardedVideAdGeneric(AdKeys.RewardEnvironment);
    }

    /// <summary>Saves the chosen environment; the button's other binding opens the level screen.</summary>
    [Bindable]
    public void SetEnv(int envno) => World.Prefs.Write(ProgressKeys.SelectedEnv, envno);
}
