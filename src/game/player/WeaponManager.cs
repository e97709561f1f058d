// The gun holder: draws the first gun when the level starts and switches guns for the gun buttons.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Player;

/// <summary>
/// The scene's single gun holder; its children are the gun objects, one per row of the gun table, named after their
/// templates. Activating a gun always clears its fire lock and reload flag, so a gun put away mid-shot or mid-reload is
/// ready when it comes back.
/// </summary>
public sealed class WeaponManager : Component, IAddsChildren, IFilledFromContent
{
    /// <summary>The scene's manager, claimed when its object is created.</summary>
    // A world runs on one thread; worlds side by side (tests, tools) must not see each other's manager.
    [ThreadStatic] public static WeaponManager? instance;

    /// <summary>The guns the holder carries (content/guns): when content loads each becomes a child, the first one out and
    /// the rest put away, and fills <see cref="weapons"/>.</summary>
    public GunTable? gunTable;

    /// <summary>The gun objects by gun number, in the order of the gun buttons and the saved gun keys.</summary>
    [SetBy(nameof(gunTable))] public List<SceneObject> weapons = new();

    private SceneObject? currentWeaponObj;

    /// <summary>Index into <see cref="weapons"/> of the gun <see cref="ChangeWeapon"/> activates.</summary>
    public int currentWeaponIndex;

    public IReadOnlyList<ContentChild> ChildrenFromContent() =>
        gunTable == null ? [] : gunTable.Guns.Select((gun, i) => new ContentChild(gun, gun.Name, Active: i == 0)).ToList();

    public IReadOnlyList<string> FillFromContent()
    {
        if (gunTable == null) return [];
        weapons = gunTable.Guns.Select(gun => Owner.FindChild(gun.Name)!).ToList();
        return [];
    }

    protected override void OnCreated() => SceneSingleton.ClaimOrDestroy(ref instance, this);

    // Gun 0 is drawn at the start; the others are expected to be put away already.
    protected override void OnFirstFrame()
    {
        currentWeaponObj = weapons.Count > 0 ? weapons[0] : null;
        SelectCurrentWeapon();
    }

    /// <summary>Puts every gun away and draws the one at <see cref="currentWeaponIndex"/>.</summary>
    [Bindable]
    public void ChangeWeapon()
    {
        for (int i = 0; i < weapons.Count; i++)
            if (weapons[i].Exists()) weapons[i].SetActive(false);
        if (currentWeaponIndex < 0 || currentWeaponIndex >= weapons.Count) return;
        var chosen = weapons[currentWeaponIndex];
        if (!chosen.Exists()) return;
        chosen.SetActive(true);
        // An entry that is not a gun ends the switch here: the log names only guns actually drawn.
        if (!ClearFlags(chosen)) return;
        Log(chosen.Name);
    }

    private void SelectCurrentWeapon()
    {
        if (!currentWeaponObj.Exists()) return;
        currentWeaponObj.SetActive(true);
        ClearFlags(currentWeaponObj);
    }

    private static bool ClearFlags(SceneObject gunObject)
    {
        var gun = gunObject.Get<WeaponBase>();
        if (gun == null) return false;
        gun.fireLock = false;
        gun.isReloading = false;
        return true;
    }
}
