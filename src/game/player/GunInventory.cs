// The in-game gun buttons: every gun shown, only the unlocked ones usable.
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Player;

/// <summary>
/// One button per gun, by gun number; content binds each button's press to <see cref="SelectGun"/>
/// with its own number. The lock states are read each time the display becomes active, not while playing.
/// </summary>
public sealed class GunInventory : Component
{
    /// <summary>The gun buttons by gun number, each carrying a button.</summary>
    public List<SceneObject> gunBtns = new();

    protected override void OnActivated() => CheckGunsLockStatus();

    /// <summary>Draws gun <paramref name="gunNo"/> through the scene's weapon manager.</summary>
    [Bindable]
    public void SelectGun(int gunNo)
    {
        var manager = WeaponManager.instance;
        if (!manager.Exists()) return;
        manager.currentWeaponIndex = gunNo;
        manager.ChangeWeapon();
    }

    private void CheckGunsLockStatus()
    {
        for (int i = 0; i < gunBtns.Count; i++)
        {
            var entry = gunBtns[i];
            if (!entry.Exists()) return;
            entry.SetActive(true);
            var button = entry.Get<Button>();
            if (button == null) return;
            // Only exactly 1 unlocks: the carousel writes 1, and any other value counts as locked.
            button.interactable = World.Prefs.Read(ProgressKeys.GunKey(i), 0) == 1;
        }
    }
}
