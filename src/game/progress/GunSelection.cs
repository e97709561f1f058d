// The gun carousel: one gun on display, step buttons, and unlock-by-video for locked guns.
using System.Globalization;
using Hollowfield.Game.Ads;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress;

/// <summary>
/// Shows one gun of <see cref="guns"/> at a time with its name and damage labels, and either the button
/// that leads on (gun unlocked) or the unlock button (locked). Lock state is the gun's saved key.
/// The index on display lives only as long as the scene.
/// </summary>
public sealed class GunSelection : Component
{
    /// <summary>The screen of the loaded menu scene; the reward payout unlocks the gun on display through it.</summary>
    // A world runs on one thread; worlds side by side (tests, tools) must not claim each other's screen.
    [ThreadStatic] public static GunSelection? ins;

    /// <summary>Gun models in carousel order, which is also the order of the in-game gun buttons.</summary>
    public List<SceneObject> guns = new();

    [NotCopied] private int gunIndex;

    /// <summary>Unlock button (a rewarded video), shown while the gun on display is locked.</summary>
    public SceneObject? unlockBtn;

    /// <summary>Per gun index, the object carrying that gun's name label.</summary>
    public List<SceneObject> gunNameTxt = new();

    /// <summary>Per gun index, the object carrying that gun's damage label.</summary>
    public List<SceneObject> gunDamagetxt = new();

    /// <summary>Steps to the next gun.</summary>
    public Button? nextBtn;

    /// <summary>Steps to the previous gun.</summary>
    public Button? prevBtn;

    /// <summary>The button that leads on to the environment screen, shown while the gun on display is unlocked.</summary>
    public SceneObject? playBtn;

    protected override void OnCreated()
    {
        if (SceneSingleton.Claim(ref ins, this)) RewardPayees.Of(World).Set(AdKeys.RewardGun, this, UnlockCurrentGun);
    }

    protected override void OnActivated()
    {
        SetGunsLocking();
        MoveGuns();
    }

    protected override void OnFrame()
    {
        // The step buttons stop at both ends for the player, though the operations wrap.
        if (!nextBtn.Exists()) return;
        nextBtn.interactable = gunIndex < guns.Count - 1;
        if (!prevBtn.Exists()) return;
        prevBtn.interactable = gunIndex > 0;
    }

    [Bindable]
    public void NextGun()
    {
        if (gunIndex < guns.Count - 1)
        {
            if (!nextBtn.Exists()) return;
            nextBtn.interactable = true;
            gunIndex++;
        }
        else gunIndex = 0;
        MoveGuns();
    }

    [Bindable]
    public void PrevGun()
    {
        if (gunIndex > 0)
        {
            if (!prevBtn.Exists()) return;
            prevBtn.interactable = true;
            gunIndex--;
        }
        else gunIndex = Math.Max(0, guns.Count - 1);
        MoveGuns();
    }

    [Bindable]
    public void WatchVideoAD()
    {
        if (admanager.instance.Exists()) admanager.instance.ShowRewardedVideAdGeneric(AdKeys.RewardGun);
    }

    /// <summary>Pays a gun video: unlocks the gun on display. A screen whose scene is gone does nothing.</summary>
    public void UnlockCurrentGun()
    {
        if (!this.Exists()) return;
        World.Prefs.Write(ProgressKeys.GunKey(gunIndex), 1);
        CheckGunLocking();
    }

    private void SetGunsLocking()
    {
        var prefs = World.Prefs;
        for (int i = 1; i < guns.Count; i++)
        {
            string key = ProgressKeys.GunKey(i);
            if (prefs.Exists(key)) continue;
            prefs.Write(key, 0);
            Log(prefs.Read(key, 0).ToString(CultureInfo.InvariantCulture));
        }
        ProgressRules.CreateIfAbsent(prefs, ProgressKeys.Gun0, 1);
        CheckGunLocking();
    }

    private void MoveGuns()
    {
        for (int j = 0; j < guns.Count; j++)
        {
            if (!ScreenParts.SetActiveAt(guns, j, false)) return;
            if (!ScreenParts.SetActiveAt(gunNameTxt, j, false)) return;
            if (!ScreenParts.SetActiveAt(gunDamagetxt, j, false)) return;
        }
        Log("gunIndex " + gunIndex.ToString(CultureInfo.InvariantCulture));
        if (!ScreenParts.SetActiveAt(guns, gunIndex, true)) return;
        if (!ScreenParts.SetActiveAt(gunNameTxt, gunIndex, true)) return;
        if (!ScreenParts.SetActiveAt(gunDamagetxt, gunIndex, true)) return;
        CheckGunLocking();
    }

    private void CheckGunLocking()
    {
        bool unlocked = World.Prefs.Read(ProgressKeys.GunKey(gunIndex), 0) == 1;
        if (!ScreenParts.SetActive(unlockBtn, !unlocked)) return;
        ScreenParts.SetActive(playBtn, unlocked);
    }
}
