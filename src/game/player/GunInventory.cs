// The in-game gun buttons: the unlocked ones usable, the locked ones shown disabled or left out, the one in hand marked.
using System.Globalization;
using System.Numerics;
using Hollowfield.Game.Progress;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Player;

/// <summary>
/// One button per gun, by gun number, each pressing <see cref="SelectGun"/> with its own number. The lock states are
/// read each time the display becomes active, not while playing.
/// </summary>
public sealed class GunInventory : Component, IAddsChildren, IFilledFromContent
{
    /// <summary>The child of a gun button shown while its gun is in hand.</summary>
    public const string HeldChild = "Held";

    /// <summary>The child of a gun button whose label names its number key.</summary>
    public const string KeyChild = "Key";

    /// <summary>The child of a gun button whose label names its gun.</summary>
    public const string NameChild = "Name";

    /// <summary>The guns on the bar (content/guns): when content loads each gets a copy of <see cref="slot"/>, named
    /// "Gun" and its number, placed <see cref="spacing"/> apart, labelled and bound; they fill the two lists below.</summary>
    public GunTable? gunTable;

    /// <summary>One gun's button, with a Button, a "Held" mark and "Key" and "Name" labels.</summary>
    public Template? slot;

    /// <summary>The gun buttons by gun number, each carrying a button.</summary>
    [SetBy(nameof(gunTable))] public List<SceneObject> gunBtns = new();

    /// <summary>Leave the buttons of locked guns off the bar instead of showing them disabled.</summary>
    public bool hideLocked;

    /// <summary>Reference pixels from one button's left edge to the next: the gun table's buttons are laid out this far
    /// apart, and with <see cref="hideLocked"/> the owned guns close up, side by side with no gaps; 0 leaves every button
    /// where content put it.</summary>
    public float spacing;

    /// <summary>By gun number: shown on the button of the gun in hand, hidden on the others.</summary>
    [SetBy(nameof(gunTable)), LinesUpWith(nameof(gunBtns))] public List<SceneObject> heldMarks = new();

    [NotCopied] private int _markedGun = -2;

    /// <summary>Gun number of the gun in hand as the bar marks it, or -1.</summary>
    public int MarkedGun => _markedGun;

    public IReadOnlyList<ContentChild> ChildrenFromContent()
    {
        if (gunTable == null || slot == null) return [];
        return Enumerable.Range(0, gunTable.Count).Select(i => new ContentChild(slot, SlotName(i), Active: true)).ToList();
    }

    public IReadOnlyList<string> FillFromContent()
    {
        if (gunTable == null) return [];
        if (slot == null) return ["a gunTable needs a slot template for its buttons"];
        gunBtns = new List<SceneObject>();
        heldMarks = new List<SceneObject>();
        for (int i = 0; i < gunTable.Count; i++)
        {
            var entry = Owner.FindChild(SlotName(i))!;
            if (entry.Get<Button>() is not { } button || entry.FindChild(HeldChild) is not { } held
                || entry.FindChild(KeyChild)?.Get<Label>() is not { } key || entry.FindChild(NameChild)?.Get<Label>() is not { } name)
                return [$"the slot template \"{slot.Name}\" needs a Button and \"{HeldChild}\", \"{KeyChild}\" and \"{NameChild}\" children, the last two with a Label"];
            if (button.onClick.Bindings.Count == 0) button.onClick.AddBinding(Binding.ToComponent(this, nameof(SelectGun), BindingArgKind.Int, i));
            key.text = i < GunHotkeys.NumberKeys.Count ? (i + 1).ToString(CultureInfo.InvariantCulture) : "";
            name.text = gunTable.CardOf(i).barName;
            if (spacing > 0f) PlaceAt(entry, i * spacing);
            gunBtns.Add(entry);
            heldMarks.Add(held);
        }
        return [];
    }

    private static string SlotName(int gunNo) => "Gun" + gunNo.ToString(CultureInfo.InvariantCulture);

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
