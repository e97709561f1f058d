// The in-game gun buttons: the unlocked ones usable, the locked ones shown disabled or left out, the one in hand marked.
using System.Numerics;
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

    /// <summary>Leave the buttons of locked guns off the bar instead of showing them disabled.</summary>
    public bool hideLocked;

    /// <summary>With <see cref="hideLocked"/>: reference pixels from one shown button's left edge to the next, so the
    /// owned guns sit side by side with no gaps; 0 leaves every button where content put it.</summary>
    public float spacing;

    /// <summary>By gun number: shown on the button of the gun in hand, hidden on the others.</summary>
    public List<SceneObject> heldMarks = new();

    [NotCopied] private int _markedGun = -2;

    /// <summary>Gun number of the gun in hand as the bar marks it, or -1.</summary>
    public int MarkedGun => _markedGun;

    protected override void OnActivated()
    {
        CheckGunsLockStatus();
        _markedGun = -2;
    }

    protected override void OnFrame()
    {
        int held = HeldGunNumber();
        if (held == _markedGun) return;
        _markedGun = held;
        for (int i = 0; i < heldMarks.Count; i++)
            if (heldMarks[i].Exists() && heldMarks[i].ActiveSelf != (i == held)) heldMarks[i].SetActive(i == held);
    }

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
        int slot = 0;
        for (int i = 0; i < gunBtns.Count; i++)
        {
            var entry = gunBtns[i];
            if (!entry.Exists()) return;
            // Only exactly 1 unlocks: the carousel writes 1, and any other value counts as locked.
            bool owned = World.Prefs.Read(ProgressKeys.GunKey(i), 0) == 1;
            entry.SetActive(owned || !hideLocked);
            var button = entry.Get<Button>();
            if (button == null) return;
            button.interactable = owned;
            if (hideLocked && owned && spacing > 0f) PlaceAt(entry, slot * spacing);
            if (owned) slot++;
        }
    }

    private static void PlaceAt(SceneObject entry, float x)
    {
        var rect = entry.Get<UiRect>();
        if (rect == null) return;
        float width = rect.offsetMax.X - rect.offsetMin.X;
        rect.offsetMin = new Vector2(x, rect.offsetMin.Y);
        rect.offsetMax = new Vector2(x + width, rect.offsetMax.Y);
    }

    // The gun whose object is out: the manager keeps exactly one active after its start step.
    private static int HeldGunNumber()
    {
        var manager = WeaponManager.instance;
        if (!manager.Exists()) return -1;
        var guns = manager.weapons;
        for (int i = 0; i < guns.Count; i++)
            if (guns[i].Exists() && guns[i].ActiveSelf) return i;
        return -1;
    }
}
